using System.Numerics;
using Catbox.Art;

namespace Catbox;

/// <summary>
/// The main screen: the showcase (a world box the reached cats drop into, floored by the start
/// button), gold, hearts, the title and the four menus.
/// </summary>
public static class MainScreen
{
    /// <summary>Top of the start plate the showcase cats land on.</summary>
    public const float PlateTop = -330;

    /// <param name="goldLabel">Hears of a gold label built after the scene (the upgrade menu's, when it first opens).</param>
    public static (Node canvas, Node showcase, UIStartCoin coins, Text gold, Image title) Build(Node parent, Node world, ArtLibrary art, Popups popups,
        IReadOnlyList<Lang> langs, Action<Text> goldLabel)
    {
        var showcase = BuildShowcase(world, art);
        var canvas = UIKit.Canvas(parent, "MainScreen", sortOrder: 0);
        canvas.Hide();
        var game = () => GameManager.instance;
        var data = () => PlayData.instance;

        // Title (over the empty upper part of the showcase).
        var title = UIKit.Picture(canvas, "Title", art["ui/title/en"], new Vector2(0, -170), anchor: new Vector2(0.5f, 1));

        // Gold on the left, hearts and their timer on the right.
        var top = UIKit.Box(canvas, "TopBar", new Vector2(720, 100), Vector2.Zero, anchor: new Vector2(0.5f, 1));
        UIKit.Panel(top, "GoldPill", new Vector2(210, 70), new Vector2(-220, -10), Layout.Cream, radius: 35);
        UIKit.Picture(top, "Coin", art["ui/coin"], new Vector2(-290, -10), new Vector2(52, 52));
        var gold = UIKit.Label(top, "Gold", "0", 36, new Vector2(-200, -8), Layout.Ink, bold: true, box: new Vector2(140, 44));
        // The day's challenge: the same game for everyone today.
        UIKit.Button(top, "Daily", new Vector2(210, 60), new Vector2(-220, -90), Layout.Yellow, () => DailyChallenge.instance?.Play(),
            label: "Daily", labelSize: 30);
        UIKit.Panel(top, "HeartPill", new Vector2(300, 70), new Vector2(190, -10), Layout.Cream, radius: 35);
        var hearts = new Image[3];
        for (int i = 0; i < 3; i++)
        {
            // 42 high, as wide as the heart picture's shape makes them.
            UIKit.Picture(top, HeartSlotNames[i], art["ui/heart_empty"], new Vector2(80 + i * 46, -10), new Vector2(42, 42)).Node.Add<GetSpritePerSize>();
            hearts[i] = UIKit.Picture(top, HeartNames[i], art["ui/heart"], new Vector2(80 + i * 46, -10), new Vector2(42, 42));
            hearts[i].Node.Add<GetSpritePerSize>();
        }
        var timer = UIKit.Label(top, "Timer", "MAX", 28, new Vector2(272, -10), Layout.Ink, bold: true, box: new Vector2(110, 36), localize: false);
        var plus = UIKit.Button(top, "Plus", new Vector2(56, 56), new Vector2(318, -80), Layout.MintButton, () => data()?.uiStartCoin?.PopupChargeView(), label: "+", labelSize: 40);
        var coins = top.Add(new UIStartCoin
        {
            textStartCoinTimer = timer,
            imgStartCoinCount = hearts,
            btnStartCoinPlus = plus.Node,
            popupStartCoinCharge = popups.StartCoinCharge.Node,
        });
        popups.StartCoinTimerBuilt = coins.AddPopupTimer;

        // The start button is the showcase's floor: cats land on it.
        var start = UIKit.Button(canvas, "Start", new Vector2(560, 120), new Vector2(0, PlateTop - 60), Layout.Pink, () =>
        {
            GameManager.instance?.SfxPlay(GameManager.Sfx.PageOpen);
            data()?.OnClickUseStartCoin();
        }, label: "PLAY", icon: art["ui/icon/play"], labelSize: 56, labelColor: Color.White, click: false);
        UIKit.HeartCostBadge(start.Node, art["ui/heart"]);
        start.FocusFirst = true;
        // PLAY breathes while the main screen is up: the one thing to press.
        start.Node.Add(new UIAnimController { onEnablePlay = true, isButton = true });

        // While a menu is open a light veil lies over the screen under it: a press there closes the
        // menu and reaches nothing beneath (PLAY peeks out below the panels).
        UIMain? main = null;
        var veil = UIKit.Fill(canvas, "MenuVeil");
        veil.Add(new Blocker { Color = Layout.Ink.WithAlpha(0.18f) });
        // Only the pointer closes a menu this way; keys and pads have Back.
        var veilButton = veil.Add(new Button { Focusable = false });
        veilButton.OnClick.Subscribe(() => main?.MenuPopupAllClose());
        veil.Hide();

        // Menu panels, one open at a time.
        var cats = MenuPanels.Cats(canvas, art);
        MenuNotice? menuNotice = null;
        var rank = MenuPanels.Ranking(canvas, art, () => menuNotice);
        var upgrade = MenuPanels.Upgrade(canvas, art, goldLabel);
        var option = MenuPanels.Option(canvas, art, langs);

        // A small notice that drops in under the top bar, stays a moment and leaves (shown by code
        // that has something to tell, such as the games service).
        var notice = UIKit.Panel(canvas, "Notice", new Vector2(560, 90), new Vector2(0, 150), Layout.Mint, radius: 45).Node;
        var noticeText = UIKit.Label(notice, "Text", " ", 30, new Vector2(0, 3), Layout.Ink, bold: true, box: new Vector2(520, 40));
        // The games service puts its key here ("Login Failed").
        noticeText.Node.Add(new LocalizeSrcript());
        menuNotice = notice.Add(new MenuNotice { textNotice = noticeText });
        notice.Hide();

        // A strip under the top bar while progress cannot be saved (a read-only or full disk, an unusable folder).
        var saveStrip = UIKit.Panel(canvas, "SaveWarning", new Vector2(680, 48), new Vector2(0, -118), Layout.Pink, radius: 24, anchor: new Vector2(0.5f, 1)).Node;
        var saveText = UIKit.Label(saveStrip, "Text", " ", 22, new Vector2(0, 2), Color.White, bold: true, box: new Vector2(650, 30), localize: false);
        saveStrip.Hide();
        canvas.Add(new SaveWarning { strip = saveStrip, text = saveText });

        var bar = UIKit.Box(canvas, "MenuBar", new Vector2(720, 120), new Vector2(0, 20), anchor: new Vector2(0.5f, 0));
        Button MenuButton(string name, string icon, float x, Action click) =>
            UIKit.Button(bar, name, new Vector2(150, 100), new Vector2(x, 0), Layout.Cream, click, icon: art["ui/icon/" + icon], flat: true);
        var btnCats = MenuButton("Cats", "cat", -255, () => main?.ViewCats());
        var btnRank = MenuButton("Ranking", "trophy", -85, () => main?.ViewRanking());
        var btnUpgrade = MenuButton("Upgrade", "upgrade", 85, () => main?.ViewUpgrade());
        var btnOption = MenuButton("Options", "gear", 255, () => main?.ViewOption());

        main = canvas.Add(new UIMain
        {
            mainBubble = showcase.Get<MainBubble>(),
            myGold = gold,
            cats = cats,
            rank = rank,
            option = option,
            upgrade = upgrade,
            menuVeil = veil,
            btnCats = btnCats,
            btnRank = btnRank,
            btnOption = btnOption,
            btnUpgrade = btnUpgrade,
            colorBg = Layout.Yellow,
            colorAlpha = Layout.Cream,
        });
        return (canvas, showcase, coins, gold, title);
    }

    // Node names made once, not at every scene load.
    static readonly string[] CatNames = [.. Enumerable.Range(0, CatArt.Levels).Select(i => "Cat " + i)];
    static readonly string[] HeartSlotNames = ["HeartSlot 0", "HeartSlot 1", "HeartSlot 2"];
    static readonly string[] HeartNames = ["Heart 0", "Heart 1", "Heart 2"];

    static Node BuildShowcase(Node world, ArtLibrary art)
    {
        var showcase = world.AddChild("Showcase");
        var box = showcase.AddChild("Walls");
        box.Add(new RigidBody { Kind = BodyKind.Static });
        void Wall(string name, Vector2 centre, Vector2 size)
        {
            var n = box.AddChild(name);
            n.LocalPosition = centre;
            n.Add(new BoxCollider { Size = size });
        }
        Wall("Left", new Vector2(-Layout.BoxHalfWidth - 100, 600), new Vector2(200, 2400));
        Wall("Right", new Vector2(Layout.BoxHalfWidth + 100, 600), new Vector2(200, 2400));
        // The plate under the start button: the cats' floor, and what makes the button meow.
        var plate = box.AddChild("StartPlate");
        plate.LocalPosition = new Vector2(0, PlateTop - 100);
        plate.Add(new RigidBody { Kind = BodyKind.Static });
        plate.Add(new BoxCollider { Size = new Vector2(2 * Layout.BoxHalfWidth + 400, 200) });
        plate.Add<StartButtonSound>();

        var cats = new List<Bubble>();
        for (int i = 0; i < CatArt.Levels; i++)
        {
            // Cat i only ever shows level i: it is built with that level's child alone.
            var n = PieceTemplates.Bubble(art, Bubble.BubbleType.Main, onlyLevel: i).Instantiate(showcase, CatNames[i]);
            // Staggered above the screen so they tumble in one after another, never on one spot.
            n.LocalPosition = new Vector2(((i * 5) % 7 - 3) * 85, 760 + i * 150);
            var cat = n.Require<Bubble>();
            cat.sizeScale = Layout.ShowcaseCatScale;
            cats.Add(cat);
        }
        showcase.Add(new MainBubble { mainBubbles = cats, testAllBubble = true });
        return showcase;
    }
}
