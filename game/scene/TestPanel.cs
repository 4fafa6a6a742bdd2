using System.Numerics;
using Catbox.Art;

namespace Catbox;

/// <summary>
/// The developers' panel on the main screen (a test object: shown in test mode only): a strip of
/// read-outs under the top bar with a TEST button, and the popup of test controls it opens.
/// Other developer screens join the popup through <see cref="AddTool"/>. Its texts are for the
/// developers, so they stay in English and are not in the language table. Only test mode shows it,
/// so what is on it is built when it is first shown.
/// </summary>
public sealed class TestPanel
{
    static readonly Vector2 ToolSize = new(260, 78);
    const float FirstRowY = 250, RowStep = 96;

    public Node Root = null!;
    public TestMenu? Menu;
    public Popup? Popup;
    Node body = null!;
    int tools;
    /// <summary>Controls asked for before the panel was built: added, in order, when it is.</summary>
    readonly List<(string label, Action onClick)> waiting = [];

    /// <param name="showcaseCat">The node whose position the strip shows.</param>
    /// <param name="upgradeMenu">The upgrade menu, whose buy operations the controls call (looked up when pressed).</param>
    /// <param name="popupBuilt">Hears of the test popup when the panel is built (the Back key closes it).</param>
    public static TestPanel Build(Node mainCanvas, ArtLibrary art, Node showcaseCat, Func<MenuUpgrade> upgradeMenu, Action<Popup> popupBuilt)
    {
        var t = new TestPanel { Root = UIKit.Fill(mainCanvas, "TestMenu") };
        t.Root.BuildWhenShown(root =>
        {
            t.Content(root, art, showcaseCat, upgradeMenu);
            popupBuilt(t.Popup!);
        });
        return t;
    }

    void Content(Node root, ArtLibrary art, Node showcaseCat, Func<MenuUpgrade> upgradeMenu)
    {
        var t = this;
        var data = () => PlayData.instance;

        // The strip: a dark band so it reads as a developer aid, not as part of the game.
        var strip = UIKit.Panel(root, "Strip", new Vector2(700, 54), new Vector2(0, -125), Layout.Ink.WithAlpha(0.88f), radius: 18,
            anchor: new Vector2(0.5f, 1), edge: false).Node;
        strip.Add<TestSetTextLoad>();
        var ink = Layout.Cream;
        var position = UIKit.Label(strip, "Position", " ", 19, new Vector2(-222, 0), ink, box: new Vector2(240, 30));
        var gold = UIKit.Label(strip, "Gold", " ", 19, new Vector2(-45, 0), ink, box: new Vector2(100, 60));
        var level = UIKit.Label(strip, "StartLevel", " ", 19, new Vector2(55, 0), ink, box: new Vector2(100, 60));
        var drop = UIKit.Label(strip, "StartDrop", " ", 19, new Vector2(155, 0), ink, box: new Vector2(100, 60));

        var popupNode = UIKit.Fill(root, "TestPopup");
        popupNode.Add(new Blocker { Color = Layout.Shade });
        var card = UIKit.Panel(popupNode, "Card", new Vector2(600, 820), Vector2.Zero, Layout.Cream, radius: 36);
        card.Node.Add<TweenScaleBounce>();
        t.body = card.Node;
        UIKit.Label(t.body, "Title", "Test tools", 44, new Vector2(0, 350), Layout.Ink, bold: true, box: new Vector2(520, 56), localize: false);
        t.Popup = popupNode.Add<Popup>();
        var popup = t.Popup;
        UIKit.Button(t.body, "Close", new Vector2(300, 84), new Vector2(0, -340), Layout.Yellow, popup.DisableSelf, label: "Close", localize: false);

        var menu = root.Add(new TestMenu
        {
            popup = popupNode,
            testObj = showcaseCat,
            testText = position,
            testGold = gold,
            testStartLevel = level,
            testStartDrop = drop,
        });
        t.Menu = menu;
        UIKit.Button(strip, "Open", new Vector2(96, 46), new Vector2(290, 0), Layout.Yellow, menu.TestPopup, label: "TEST", labelSize: 26, localize: false);

        t.AddTool("Reset ranking", () => data()?.SetRankReset());
        t.AddTool("Reset upgrades", () => data()?.UpgradeReset());
        t.AddTool("Use a heart", () => data()?.TestUseStartCoin());
        t.AddTool("Refill hearts", () => data()?.TestGainStartCoin());
        // Past the last cat a game could not draw its start level.
        t.AddTool("+1 start level", () =>
        {
            if (data() is { upgradeStartLevel: < CatArt.Levels - 1 }) upgradeMenu().UpgradeStartLevel();
        });
        t.AddTool("+1 drop", () => upgradeMenu().UpgradeStartDrop());

        // The games service: its own debug column (over the main screen's left side while on), and a
        // sign-in panel of its own with a status line.
        var gamesPanel = root.AddChild("TestLogin").Add<TestLogin>();
        gamesPanel.Node.Hide();
        t.AddTool("Games panel", () =>
        {
            gamesPanel.Node.SetShown(!gamesPanel.Node.IsShownSelf);
            popup.DisableSelf();
        });
        var status = UIKit.Label(t.body, "LoginStatus", " ", 22, new Vector2(0, -284), Layout.InkSoft, box: new Vector2(540, 28), localize: false);
        var login = t.body.Add(new LoginManager { _status = status });
        t.AddTool("Panel sign-in", login.PlayLogin);
        t.AddTool("Panel sign-out", login.PlayLogout);
        foreach (var (label, onClick) in waiting) Tool(label, onClick);
        waiting.Clear();
        popupNode.Hide();
    }

    /// <summary>
    /// Adds a control to the test popup, two to a row (when the panel is built, if it is not yet).
    /// The ad test screens and the games-service overlay come in here when they are part of the scene.
    /// </summary>
    public void AddTool(string label, Action onClick)
    {
        if (Root.IsBuildPending) waiting.Add((label, onClick));
        else Tool(label, onClick);
    }

    void Tool(string label, Action onClick)
    {
        int i = tools++;
        var at = new Vector2(i % 2 == 0 ? -140 : 140, FirstRowY - i / 2 * RowStep);
        UIKit.Button(body, label, ToolSize, at, i < 6 ? Layout.Peach : Layout.Blue, onClick, label: label, labelSize: 28, localize: false);
    }
}
