using System.Numerics;
using Catbox.Art;

namespace Catbox;

/// <summary>The main screen's four menu panels and the upgrade list they share with the result screen.</summary>
public static class MenuPanels
{
    static readonly Vector2 PanelSize = new(640, 820);
    static readonly Vector2 PanelAt = new(0, 40);

    /// <summary>
    /// A menu panel: a cream card, hidden, whose content (a small settle as it opens, its title and
    /// what <paramref name="fill"/> adds) is built when the menu first opens: many visits open none.
    /// </summary>
    static Node Menu(Node canvas, string name, string title, Action<Node> fill)
    {
        var card = UIKit.Panel(canvas, name, PanelSize, PanelAt, Layout.Cream, radius: 36).Node;
        card.Hide();
        card.BuildWhenShown(body =>
        {
            // The settle must not fly in from nothing each time a tab is switched.
            body.Add(new UIAnimController { onEnablePlay = true, isBounce = true });
            UIKit.Label(body, "Title", title, 46, new Vector2(0, PanelSize.Y / 2 - 56), Layout.Ink, bold: true, box: new Vector2(560, 60));
            fill(body);
        });
        return card;
    }

    /// <summary>Each cat's name in the collection (and its key in the language table).</summary>
    public static readonly string[] CatNames =
    [
        "Cream kitten", "Grey kitten", "Orange tabby", "Black cat", "Calico", "Siamese", "Tuxedo", "Silver tabby",
        "Chocolate cat", "Strawberry cat", "Lucky cat", "Long-haired tabby", "Spotted gold cat", "Folded-ear blue cat", "Royal cat", "The last cat",
    ];

    /// <summary>Rows of the collection: one cat each, 110 units apart, under a margin at either end.</summary>
    const float CatRow = 110, CatMargin = 50;

    public static Node Cats(Node canvas, ArtLibrary art) => Menu(canvas, "CatsMenu", "Cats", body => CatsContent(body, art));

    static void CatsContent(Node body, ArtLibrary art)
    {
        // A window onto a tall column of the sixteen cats: the wheel or a drag scrolls it, and it
        // scrolls on its own to the best cat when opened.
        var view = UIKit.Box(body, "View", new Vector2(600, 690), new Vector2(0, -40));
        view.Add<Mask>();
        float height = CatArt.Levels * CatRow + 2 * CatMargin;
        var content = UIKit.Box(view, "Content", new Vector2(600, height), new Vector2(0, 0));
        var scroll = view.Add(new ScrollArea { Content = content, WheelStep = CatRow });
        var cats = new List<Image>();
        var names = new List<Node>();
        var unknowns = new List<Node>();
        for (int i = 0; i < CatArt.Levels; i++)
        {
            // Two columns, zig-zagging down the content, level 0 at the top, the name on the open side.
            bool left = i % 2 == 0;
            float x = left ? -170 : 170;
            float y = height / 2 - CatMargin - CatRow / 2 - i * CatRow;
            float h = 104;
            var img = UIKit.Picture(content, "Cat " + i, art.Cat1[i], new Vector2(x, y), new Vector2(h * art.Cat1[i].Width / art.Cat1[i].Height, h));
            var align = left ? TextAlign.Left : TextAlign.Right;
            float tx = left ? 50 : -50;
            names.Add(UIKit.Label(content, "Name " + i, CatNames[i], 28, new Vector2(tx, y + 8), Layout.Ink, align, box: new Vector2(330, 36), bold: true).Node);
            unknowns.Add(UIKit.Label(content, "Unknown " + i, "???", 28, new Vector2(tx, y + 8), Layout.InkSoft, align, box: new Vector2(330, 36), bold: true).Node);
            UIKit.Label(content, "Level " + i, "#" + (i + 1), 20, new Vector2(tx, y - 24), Layout.InkSoft, align, box: new Vector2(330, 26), localize: false);
            cats.Add(img);
        }
        body.Add(new MenuCats { scrollContent = content, scroll = scroll, cats = cats, names = names, unknowns = unknowns });
    }

    /// <param name="notice">The main screen's notice, which the ranking uses to say a replay cannot be watched.</param>
    public static Node Ranking(Node canvas, ArtLibrary art, Func<MenuNotice?> notice) =>
        Menu(canvas, "RankingMenu", "Best games", body => RankingContent(body, art, notice()));

    static void RankingContent(Node body, ArtLibrary art, MenuNotice? notice)
    {
        var scores = new Text[4];
        var dates = new Text[4];
        var levels = new Image[4];
        var watch = new Button[4];
        MenuRanking? ranking = null;
        // Rows 0..2 are the ranking lowest first, so row 2 sits on top as first place; row 3 is the last game.
        float[] ys = [40, 170, 300, -190];
        string[] captions = ["3rd", "2nd", "1st", "Last game"];
        for (int row = 0; row < 4; row++)
        {
            var r = UIKit.Panel(body, "Row " + row, new Vector2(580, 110), new Vector2(0, ys[row] - 60), row == 2 ? Layout.Yellow : Layout.Peach, radius: 28).Node;
            (levels[row], scores[row], dates[row]) = RankRow(r, captions[row], art);
            // Watch the game again, in a window of its own (shown when its replay was kept).
            int index = row;
            watch[row] = UIKit.Button(r, "Watch", new Vector2(96, 76), new Vector2(232, 0), Layout.Mint, () => ranking?.Watch(index), icon: art["ui/icon/play"]);
            watch[row].Node.Hide();
        }
        // The games service's leaderboard: signs in first when needed.
        UIKit.Button(body, "Leaderboard", new Vector2(200, 72), new Vector2(-200, -352), Layout.Blue, () => PlayData.instance?.OpenUILeaderBoard(),
            label: "Leaderboard", icon: art["ui/icon/trophy"], labelSize: 26);
        // The day's challenge: today's board, and yesterday's best game to watch.
        UIKit.Button(body, "DailyBoard", new Vector2(180, 72), new Vector2(0, -352), Layout.Yellow, () => DailyChallenge.instance?.ShowBoard(),
            label: "Today's board", labelSize: 26);
        UIKit.Button(body, "YesterdaysBest", new Vector2(180, 72), new Vector2(195, -352), Layout.Mint, () => DailyChallenge.instance?.WatchYesterdaysBest(),
            label: "Yesterday's best", labelSize: 26);
        ranking = body.Add(new MenuRanking { textScore = scores, textDate = dates, imgLevel = levels, btnWatch = watch, notice = notice });
    }

    /// <summary>
    /// One ranking row's content (place, cat, score, date), shared by the ranking menu and the result
    /// screen. The cat starts hidden: an empty row shows none, a filled one shows its level's.
    /// </summary>
    public static (Image cat, Text score, Text date) RankRow(Node row, string caption, ArtLibrary art)
    {
        // Place, cat, then score over date, each with room of its own: the cat ends 40 units before the text.
        UIKit.Label(row, "Place", caption, 28, new Vector2(-205, 0), Layout.InkSoft, box: new Vector2(140, 36), bold: true);
        var cat = UIKit.Picture(row, "Cat", art.SpriteLevel[0], new Vector2(-100, 0), new Vector2(70, 70));
        cat.Node.Add<GetSpritePerSize>(); // 70 high; the cat's ears make it taller than wide
        cat.Node.Hide();
        var score = UIKit.Label(row, "Score", "-", 40, new Vector2(90, 12), Layout.Ink, TextAlign.Left, box: new Vector2(240, 46), bold: true);
        var date = UIKit.Label(row, "Date", " ", 22, new Vector2(90, -26), Layout.InkSoft, TextAlign.Left, box: new Vector2(240, 28));
        return (cat, score, date);
    }

    /// <param name="goldLabel">Hears of the menu's gold label when the menu is built.</param>
    public static Node Upgrade(Node canvas, ArtLibrary art, Action<Text> goldLabel) =>
        Menu(canvas, "UpgradeMenu", "Upgrades", body => UpgradeContent(body, art, goldLabel));

    static void UpgradeContent(Node body, ArtLibrary art, Action<Text> goldLabel)
    {
        UpgradeList(body, art, new Vector2(0, -30));
        var goldRow = UIKit.Box(body, "Gold", new Vector2(300, 60), new Vector2(0, -350));
        UIKit.Picture(goldRow, "Coin", art["ui/coin"], new Vector2(-60, 0), new Vector2(44, 44));
        var gold = UIKit.Label(goldRow, "Amount", "0", 36, new Vector2(30, 0), Layout.Ink, bold: true, box: new Vector2(150, 44));
        body.Add(new MenuUpgrade { textMyGold = gold });
        goldLabel(gold);
    }

    /// <summary>The two upgrades (starting cat and drops per game), each with its next cost and a buy button.</summary>
    public static UIUpgradeList UpgradeList(Node parent, ArtLibrary art, Vector2 position)
    {
        var list = UIKit.Box(parent, "UpgradeList", new Vector2(580, 560), position);
        var ul = new UIUpgradeList { colorDefault = Layout.Ink, colorLack = Color.Hex("#e0524d") };

        var lv = UIKit.Panel(list, "StartLevel", new Vector2(580, 260), new Vector2(0, 140), Layout.Mint, radius: 28).Node;
        UIKit.Label(lv, "Name", "Starting cat", 30, new Vector2(0, 100), Layout.Ink, bold: true, box: new Vector2(500, 40));
        ul.imgCurrentLevel = UIKit.Picture(lv, "Current", art.SpriteLevel[0], new Vector2(-170, 10), new Vector2(90, 90));
        ul.textCurrentLevel = UIKit.Label(lv, "CurrentText", "0", 26, new Vector2(-170, -58), Layout.InkSoft, box: new Vector2(100, 30));
        UIKit.Label(lv, "Arrow", "→", 48, new Vector2(-85, 10), Layout.InkSoft, box: new Vector2(60, 60));
        ul.imgNextLevel = UIKit.Picture(lv, "Next", art.SpriteLevel[1], new Vector2(0, 10), new Vector2(90, 90));
        ul.textNextLevel = UIKit.Label(lv, "NextText", "1", 26, new Vector2(0, -58), Layout.InkSoft, box: new Vector2(100, 30));
        ul.btnUpgradeLevel = UIKit.Button(lv, "Buy", new Vector2(180, 90), new Vector2(170, 0), Layout.Yellow, () => ul.OnClickedUpgradeLevel(), label: "1", icon: art["ui/coin"], labelSize: 34);
        ul.textCostLevel = ul.btnUpgradeLevel.Node.Find("Face/Label")!.Get<Text>();
        ul.textLackLevel = UIKit.Label(lv, "Lack", "Need more gold", 20, new Vector2(170, -60), Layout.InkSoft, box: new Vector2(190, 26), bold: true);
        ul.textMaxLevel = UIKit.Label(lv, "Max", "MAX", 44, new Vector2(170, 0), Color.Hex("#e0524d"), bold: true, box: new Vector2(180, 60));
        ul.textMaxLevelInfo = UIKit.Label(lv, "Info", "Start a game at a bigger cat (up to (i))", 22, new Vector2(0, -104), Layout.InkSoft, box: new Vector2(540, 28));

        var dr = UIKit.Panel(list, "Drops", new Vector2(580, 260), new Vector2(0, -140), Layout.Peach, radius: 28).Node;
        UIKit.Label(dr, "Name", "Drops per game", 30, new Vector2(0, 100), Layout.Ink, bold: true, box: new Vector2(500, 40));
        UIKit.Picture(dr, "Paw", art["ui/paw"], new Vector2(-200, 10), new Vector2(56, 56));
        ul.textCurrentDrop = UIKit.Label(dr, "Current", "8", 44, new Vector2(-135, 10), Layout.Ink, bold: true, box: new Vector2(80, 56));
        UIKit.Label(dr, "Arrow", "→", 48, new Vector2(-70, 10), Layout.InkSoft, box: new Vector2(60, 60));
        ul.textNextDrop = UIKit.Label(dr, "Next", "9", 44, new Vector2(-5, 10), Layout.Ink, bold: true, box: new Vector2(80, 56));
        ul.btnUpgradeDrop = UIKit.Button(dr, "Buy", new Vector2(180, 90), new Vector2(170, 0), Layout.Yellow, () => ul.OnClickedUpgradeDrop(), label: "80", icon: art["ui/coin"], labelSize: 34);
        ul.textCostDrop = ul.btnUpgradeDrop.Node.Find("Face/Label")!.Get<Text>();
        ul.textLackDrop = UIKit.Label(dr, "Lack", "Need more gold", 20, new Vector2(170, -60), Layout.InkSoft, box: new Vector2(190, 26), bold: true);
        ul.textMaxDrop = UIKit.Label(dr, "Max", "MAX", 44, new Vector2(170, 0), Color.Hex("#e0524d"), bold: true, box: new Vector2(180, 60));
        ul.textMaxDropInfo = UIKit.Label(dr, "Info", "More drops for every game (up to (i))", 22, new Vector2(0, -104), Layout.InkSoft, box: new Vector2(540, 28));
        ul.cheerLevel = Cheer(lv, ul.imgCurrentLevel.Node);
        ul.cheerDrop = Cheer(dr, ul.textCurrentDrop.Node);
        list.Add(ul);
        return ul;
    }

    /// <summary>A row's purchase cheer: its "Upgraded!" tag rises from above the buy button.</summary>
    static UpgradeCheer Cheer(Node row, Node value)
    {
        var from = new Vector2(170, 60);
        var tag = UIKit.Label(row, "Upgraded", "Upgraded!", 30, from, Color.Hex("#2f9e6a"), bold: true, box: new Vector2(220, 40));
        tag.Node.Hide();
        return row.Add(new UpgradeCheer { value = value, tag = tag, tagFrom = from });
    }

    public static Node Option(Node canvas, ArtLibrary art, IReadOnlyList<Lang> langs) =>
        Menu(canvas, "OptionMenu", "Options", body => OptionContent(body, art, langs));

    static void OptionContent(Node body, ArtLibrary art, IReadOnlyList<Lang> langs)
    {
        SoundOption? sound = null;
        // Rows from the top: music, sounds, motion, then the language pickers, the sign-in line, the version.
        // Music and sounds: the name, the loudness slider, the switch.
        UIKit.Label(body, "MusicLabel", "Music", 36, new Vector2(-170, 270), Layout.Ink, TextAlign.Left, box: new Vector2(150, 44), bold: true);
        VolumeSlider(body, "MusicVolume", new Vector2(0, 270), () => GameManager.instance?.musicLevel ?? 1, v => GameManager.instance?.SetMusicLevel(v));
        var music = UIKit.Button(body, "Music", new Vector2(120, 84), new Vector2(200, 270), Layout.MintButton, () => sound?.ChangeBGM(), icon: art["ui/icon/sound_on"], click: false);
        UIKit.Label(body, "SfxLabel", "Sounds", 36, new Vector2(-170, 175), Layout.Ink, TextAlign.Left, box: new Vector2(150, 44), bold: true);
        VolumeSlider(body, "SfxVolume", new Vector2(0, 175), () => GameManager.instance?.effectsLevel ?? 1, v =>
        {
            GameManager.instance?.SetEffectsLevel(v);
            GameManager.instance?.ButtonSound(); // hear the new loudness
        });
        var sfx = UIKit.Button(body, "Sfx", new Vector2(120, 84), new Vector2(200, 175), Layout.MintButton, () => sound?.ChangeSFX(), icon: art["ui/icon/sound_on"], click: false);
        sound = body.Add(new SoundOption
        {
            imgBGM = music.Node.Find("Face/Icon")!.Get<Image>(),
            imgSFX = sfx.Node.Find("Face/Icon")!.Get<Image>(),
            bgmON = art["ui/icon/sound_on"],
            bgmOFF = art["ui/icon/sound_off"],
            sfxON = art["ui/icon/sound_on"],
            sfxOFF = art["ui/icon/sound_off"],
        });
        UIKit.Label(body, "MotionLabel", "Reduced motion", 36, new Vector2(-95, 80), Layout.Ink, TextAlign.Left, box: new Vector2(300, 44), bold: true);
        MotionOption? motion = null;
        var motionButton = UIKit.Button(body, "Motion", new Vector2(120, 84), new Vector2(200, 80), Layout.MintButton, () => motion?.ChangeMotion(),
            label: "OFF", labelSize: 32, click: false);
        motion = body.Add(new MotionOption { textSwitch = motionButton.Node.Find("Face/Label")!.Get<Text>() });
        LanguagePickers(body, langs, new Vector2(0, -10));
        // Signed out: the login text and a sign-in; signed in: who, the save text, the cloud copy and a sign-out.
        var login = UIKit.Label(body, "Login", "Not signed in", 26, new Vector2(0, -238), Layout.InkSoft, box: new Vector2(500, 34));
        UIKit.Button(login.Node, "SignIn", new Vector2(280, 70), new Vector2(0, -76), Layout.Blue, () => PlayData.instance?.GoogleLogin(),
            label: "Sign in", icon: art["ui/icon/trophy"], labelSize: 30);
        var save = UIKit.Label(body, "Save", "Signed in: your best score is on the leaderboard", 22, new Vector2(0, -266), Layout.InkSoft, box: new Vector2(560, 30));
        var user = UIKit.Label(save.Node, "User", " ", 28, new Vector2(0, 29), Layout.Ink, bold: true, box: new Vector2(560, 34), localize: false);
        UIKit.Button(save.Node, "LoadCloud", new Vector2(300, 66), new Vector2(-140, -60), Layout.MintButton, () => CloudSave.instance?.LoadFromCloud(),
            label: "Load from cloud", labelSize: 28);
        UIKit.Button(save.Node, "SignOut", new Vector2(220, 66), new Vector2(150, -60), Layout.Peach, () => PlayData.instance?.GoogleLogout(),
            label: "Sign out", labelSize: 28);
        var ver = UIKit.Label(body, "Version", "v.", 22, new Vector2(0, -393), Layout.InkSoft, box: new Vector2(300, 28), localize: false);
        body.Add(new MenuOption { textLogin = login, textSave = save, textVer = ver, textUser = user });
        MoreOptions(body);
    }

    /// <summary>A loudness slider 0..1 in steps of a tenth; it shows the saved level each time the menu opens.</summary>
    static void VolumeSlider(Node body, string name, Vector2 at, Func<float> read, Action<float> write)
    {
        var node = UIKit.Box(body, name, new Vector2(170, 18), at);
        var slider = node.Add(new Slider { Interactive = true, Step = 0.1f, FillColor = Layout.MintButton, TrackColor = UIKit.Darker(Layout.Cream, 0.88f) });
        slider.OnValueChanged += write;
        node.Add(new ShowValue { slider = slider, read = read });
    }

    /// <summary>
    /// The second page of the options, over the first: the guide line, the numbers on the cats and
    /// the larger text, each an ON/OFF switch; Done goes back to the first page.
    /// </summary>
    static void MoreOptions(Node body)
    {
        // Beside the title: the way to the second page, under it (the page covers it). The options always open on the first page.
        Node? pageNode = null;
        UIKit.Button(body, "More", new Vector2(150, 64), new Vector2(215, PanelSize.Y / 2 - 56), Layout.Peach, () => pageNode?.Show(), label: "More", labelSize: 28);
        var page = UIKit.Panel(body, "MorePage", PanelSize, Vector2.Zero, Layout.Cream, radius: 36, edge: false).Node;
        UIKit.Label(page, "Title", "More options", 46, new Vector2(0, PanelSize.Y / 2 - 56), Layout.Ink, bold: true, box: new Vector2(560, 60));
        (string name, string label, Func<bool> read, Action<bool> write)[] rows =
        [
            ("GuideLineSwitch", "Guide line", () => GuideLine.instance?.isOn ?? true, on => GuideLine.instance?.SetOn(on)),
            ("NumbersSwitch", "Numbers on cats", () => CatNumbers.instance?.isOn ?? false, on => CatNumbers.instance?.SetOn(on)),
            ("LargeTextSwitch", "Large text", () => LargeText.instance?.isOn ?? false, on => LargeText.instance?.SetOn(on)),
        ];
        for (int i = 0; i < rows.Length; i++)
        {
            var (name, label, read, write) = rows[i];
            float y = 250 - i * 110;
            UIKit.Label(page, name + "Label", label, 36, new Vector2(-95, y), Layout.Ink, TextAlign.Left, box: new Vector2(300, 44), bold: true);
            OptionSwitch? option = null;
            var button = UIKit.Button(page, name, new Vector2(140, 84), new Vector2(200, y), Layout.MintButton, () => option?.Flip(), label: "OFF", labelSize: 32, click: false);
            option = button.Node.Add(new OptionSwitch
            {
                textSwitch = button.Node.Find("Face/Label")!.Get<Text>(),
                face = button.Node.Find("Face")!.Get<Image>(),
                read = read,
                write = write,
            });
        }
        var done = UIKit.Button(page, "Done", new Vector2(300, 90), new Vector2(0, -300), Layout.Yellow, () => page.Hide(), label: "Done");
        done.FocusFirst = true;
        page.Hide();
        pageNode = page;
        body.Add(new HideOnShown { target = page });
    }

    /// <summary>
    /// The language choice, two ways: a row of toggles (one per language, each named in its own
    /// language) and a drop-down under it; choosing with one moves the other.
    /// </summary>
    static void LanguagePickers(Node body, IReadOnlyList<Lang> langs, Vector2 at)
    {
        UIKit.Label(body, "LanguageLabel", "Language", 32, at, Layout.Ink, bold: true, box: new Vector2(560, 42));
        var row = UIKit.Box(body, "LanguageToggles", new Vector2(600, 72), at + new Vector2(0, -72));
        var group = row.Add(new ToggleGroup { AllowSwitchOff = false });
        var picker = row.Add(new LocalizeSetting());
        int count = Math.Max(1, langs.Count);
        float width = Math.Min(190, (600 - (count - 1) * 12) / (float)count);
        var toggles = new Toggle[langs.Count];
        for (int i = 0; i < langs.Count; i++)
        {
            float x = (i - (langs.Count - 1) / 2f) * (width + 12);
            var face = UIKit.Panel(row, "Lang " + i, new Vector2(width, 72), new Vector2(x, 0), Layout.Peach, radius: 24);
            var on = UIKit.Panel(face.Node, "On", new Vector2(width, 72), Vector2.Zero, Layout.Yellow, radius: 24);
            on.RaycastTarget = false;
            on.Node.Hide();
            // The toggle picker writes each language's own name here.
            UIKit.Label(face.Node, "Name", langs[i].langLocalize, 28, new Vector2(0, 2), Layout.Ink, bold: true, box: new Vector2(width - 16, 40), localize: false);
            var toggle = face.Node.Add(new Toggle { DrawBox = false, OnGraphic = on.Node, Group = group });
            int index = i;
            toggle.OnValueChanged += isOn =>
            {
                if (!isOn) return;
                GameManager.instance?.ButtonSound();
                picker.ChangeLocalize(index);
            };
            toggles[i] = toggle;
        }
        picker.BtnChangeLang = toggles;

        var box = UIKit.Box(body, "LanguageDropdown", new Vector2(400, 64), at + new Vector2(0, -162));
        var dropdown = box.Add(new Dropdown { CaptionSize = 30, BoxColor = Layout.Peach, ListColor = Color.Hex("#fffdf8"), SelectedColor = Layout.Yellow, CaptionColor = Layout.Ink, ArrowColor = Layout.Ink, CornerRadius = 24 });
        // Authored with the table's own names, so the picker keeps them.
        foreach (var l in langs) dropdown.Options.Add(l.langLocalize);
        // The toggles follow a choice made here (they listen to nothing themselves).
        dropdown.OnValueChanged += v => picker.ShowToggles(v);
        box.Add(new LocalizeSettingDropDown());
    }
}
