using System.Numerics;
using Catbox.Art;
using Catbox.Audio;

namespace Catbox;

/// <summary>
/// Builds the "Main" scene: every node, component and scene value of the game, the way a scene
/// file would hold them. Components are created in tree order, so the order below matters:
/// sound, then the play controller (the player data reads its limits), then the player data,
/// then the screens.
/// </summary>
public static class MainSceneBuilder
{
    /// <summary>
    /// Gold cost of the next drop, by the current drops per game (index = drops). Rises gently past
    /// the first upgrades so the last drops are a long-term goal.
    /// </summary>
    public static readonly int[] DropCountCost =
        [1, 10, 20, 30, 40, 50, 60, 70, 80, 90, 100, 120, 140, 160, 180, 200, 230, 260, 290, 320, 360, 400, 450, 500, 550];

    /// <summary>Effect players: enough that a burst of merges never cuts a sound short.</summary>
    public const int EffectPlayers = 6;

    // Node names made once, not at every scene load.
    static readonly string[] SfxNames = [.. Enumerable.Range(0, EffectPlayers).Select(i => "Sfx " + i)];

    public static void Build(Scene scene)
    {
        var art = ArtLibrary.Shared;
        var root = scene.Root;

        // ---- sound
        var sound = root.AddChild("Sound");
        var music = sound.Add(new MusicPlayer { Clip = SoundBank.Music, Loop = true });
        var players = new EffectPlayer[EffectPlayers];
        for (int i = 0; i < players.Length; i++) players[i] = sound.AddChild(SfxNames[i]).Add<EffectPlayer>();
        var fx = SoundBank.Effects;
        // The game's clip table: four landing plops, one spare, then button, page, over and score.
        AudioClip[] clips = [fx[SoundBank.Attach1], fx[SoundBank.Attach2], fx[SoundBank.Attach3], fx[SoundBank.Attach4],
            fx[SoundBank.Spare], fx[SoundBank.Button], fx[SoundBank.Page], fx[SoundBank.Over], fx[SoundBank.Score]];

        // ---- managers; the language holder first, so it has chosen the language before any label is created
        var managers = root.AddChild("Managers");
        var language = managers.AddChild("LanguageSingleton").Add(new LanguageSingleton
        {
            Langs = LangTable.Load(TablePath(scene.Host), scene.Host.Log),
            sprTitles = [art["ui/title/en"], art["ui/title/ko"]],
        });
        // The second holder is kept across scene loads (the first start's stays; later ones choose, then go).
        managers.AddChild("SingletonZenth").Add(new SingletonZenth { table = language.Langs });
        var game = managers.AddChild("GameManager").Add(new GameManager
        {
            bgmPlayer = music,
            sfxPlayers = players,
            sfxClips = clips,
            linePositon = Layout.OverLineY,
            levelScore = Layout.LevelScore,
            upgradeDropCountCost = DropCountCost,
            cat1 = art.Cat1,
            cat2 = art.Cat2,
            cat3 = art.Cat3,
            catLast = art.CatLast,
        });
        var data = managers.AddChild("PlayData").Add(new PlayData
        {
            spriteLevel = art.SpriteLevel,
            spriteNewLevel = art.SpriteNewLevel,
            isTestMode = GameSettings.Bool(scene.Host, "test.mode"),
        });
        managers.AddChild("ReducedMotion").Add<ReducedMotion>();
        managers.AddChild("PlayActions").Add<PlayActions>();
        // Before any label lays itself out.
        managers.AddChild("LargeText").Add<LargeText>();
        managers.AddChild("ReplayKeeper").Add<ReplayKeeper>();
        var daily = managers.AddChild("DailyChallenge").Add<DailyChallenge>();
        // The games service's cloud file and the game's progress in it.
        var cloudFile = managers.AddChild("ExamplePlayDataSave").Add<ExamplePlayDataSave>();
        var cloudSave = managers.AddChild("CloudSave").Add(new CloudSave { cloud = cloudFile });
        var ui = managers.AddChild("UIManager").Add<UIManager>();
        var back = managers.AddChild("AdBackManager").Add<AdBackManager>();
        managers.AddChild("ScreenManager").Add<ScreenManager>();
        // With ads off the scene has no ad controller, and the screens make no ad offer.
        bool adsOn = scene.Host.Ads.Enabled;
        var ads = adsOn ? managers.AddChild("AdsReward").Add(new AdsReward
        {
            rewardStartCoinID = GameSettings.Text(scene.Host, "ads.reward_unit_id"),
            bannerID = GameSettings.Text(scene.Host, "ads.banner_unit_id"),
            testDeviceID = GameSettings.Text(scene.Host, "ads.test_device_id"),
        }) : null;

        // ---- the world
        var world = PlayWorld.Build(root, art);
        game.dropPoint = world.DropPoint;
        game.bubbleGroup = world.BubbleGroup;
        game.effectGroup = world.EffectGroup;
        game.bubbleTemplate = PieceTemplates.Bubble(art, Bubble.BubbleType.Play);
        game.effectTemplate = PieceTemplates.Effect(art);
        game.overLine = world.OverLine;
        game.bottomBg = world.BottomBg;
        game.bgMove = world.Glow;

        // ---- screens and popups
        var popups = Popups.Build(root, art, adsOn);
        if (ads is not null) ads.popupInfo = popups.AdInfo.Node;
        var (mainCanvas, showcase, coins, mainGold, title) = MainScreen.Build(root, world.Root, art, popups, language.Langs, data.AddGoldLabel);
        language.imgTitle = title;
        var playCanvas = PlayHud.Build(root, art, game, popups.Pause);
        var resultCanvas = ResultScreen.Build(root, art, adsOn, data.AddGoldLabel);

        game.popupDropCharge = popups.DropCharge;
        game.playGuide = PlayGuide(playCanvas);
        data.uiStartCoin = coins;
        data.textGold = [mainGold];
        ui.uiCanvas = [mainCanvas, playCanvas, resultCanvas];
        ui.mainBubble = showcase;
        ui.getLastBubble = popups.LastCat;
        game.leaveCurtain = LeaveCurtain(root);
        back.popups = [popups.Quit, popups.Pause, popups.DropCharge, popups.LastCat, popups.StartCoinCharge, popups.AdInfo, popups.LoginNotice, popups.CloudReplace];
        data.popupLoading = popups.Loading.Node;
        data.popupNotice = popups.LoginNotice.Node;
        cloudSave.popupReplace = popups.CloudReplace;
        popups.CloudColumnsBuilt = (copy, local) =>
        {
            cloudSave.textCopy = copy;
            cloudSave.textLocal = local;
        };
        cloudSave.notice = mainCanvas.Find("Notice")!.Require<MenuNotice>();
        daily.notice = cloudSave.notice;

        // ---- developer aids, shown in test mode only
        var upgradeMenu = mainCanvas.Find("UpgradeMenu")!;
        var test = TestPanel.Build(mainCanvas, art, showcase.Find("Cat " + (CatArt.Levels - 1))!,
            () => upgradeMenu.Require<MenuUpgrade>(), back.popups.Add);
        if (adsOn) test.AddTool("Ad test screens", () => scene.Host.LoadScene(CatboxGame.AdsTestScene));
        data.testObject = [test.Root, LineHeightReadout(playCanvas, world.OverLine)];
    }

    /// <summary>The over-line's height, beside the line's right end.</summary>
    static Node LineHeightReadout(Node playCanvas, Node overLine)
    {
        var label = UIKit.Label(playCanvas, "LineHeight", " ", 20, new Vector2(318, Layout.OverLineY + 20), Layout.InkSoft, box: new Vector2(80, 26));
        label.Node.Add(new TestTextUpdate { testObj = overLine });
        return label.Node;
    }

    /// <summary>An invisible catcher over everything, shown while the scene is being left.</summary>
    static Node LeaveCurtain(Node root)
    {
        var canvas = UIKit.Canvas(root, "LeaveCurtain", sortOrder: 1000);
        UIKit.Fill(canvas, "Catcher").Add(new Blocker());
        canvas.Hide();
        return canvas;
    }

    /// <summary>The language table file: the one the settings name, else the one shipped beside the game.</summary>
    public static string TablePath(GameHost host) =>
        GameSettings.Text(host, "lang.table") is { Length: > 0 } path ? path : Path.Combine(AppContext.BaseDirectory, LangTable.FileName);

    /// <summary>"Drag to aim, let go to drop": shown at the start of a game until the first drop.</summary>
    static Node PlayGuide(Node canvas)
    {
        var guide = UIKit.Box(canvas, "PlayGuide", new Vector2(520, 80), new Vector2(0, 170));
        guide.Add<Group>().BlocksInput = false;
        UIKit.Panel(guide, "Bg", new Vector2(520, 80), Vector2.Zero, Layout.Cream.WithAlpha(0.9f), radius: 40, edge: false);
        // Two lines where a translation needs them, rather than one tiny one.
        var hint = UIKit.Label(guide, "Text", "Drag to aim, let go to drop", 30, Vector2.Zero, Layout.Ink, bold: true, box: new Vector2(490, 72));
        hint.Wrap = true;
        guide.Add(new PlayHint { label = hint });
        guide.Hide();
        return guide;
    }
}
