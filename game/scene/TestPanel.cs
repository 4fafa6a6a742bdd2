using System.Numerics;
using Catbox.Art;

namespace Catbox;

/// <summary>
/// The developers' panel on the main screen (a test object: shown in test mode only): a strip of
/// read-outs under the top bar with a TEST button, and the popup of test controls it opens.
/// Other developer screens join the popup through <see cref="AddTool"/>. Its texts are for the
/// developers, so they stay in English and are not in the language table.
/// </summary>
public sealed class TestPanel
{
    static readonly Vector2 ToolSize = new(260, 78);
    const float FirstRowY = 250, RowStep = 96;

    public Node Root = null!;
    public TestMenu Menu = null!;
    public Popup Popup = null!;
    Node body = null!;
    int tools;

    /// <param name="showcaseCat">The node whose position the strip shows.</param>
    /// <param name="upgradeMenu">The upgrade menu, whose buy operations the controls call.</param>
    public static TestPanel Build(Node mainCanvas, ArtLibrary art, Node showcaseCat, MenuUpgrade upgradeMenu)
    {
        var t = new TestPanel { Root = UIKit.Fill(mainCanvas, "TestMenu") };
        var data = () => PlayData.instance;

        // The strip: a dark band so it reads as a developer aid, not as part of the game.
        var strip = UIKit.Panel(t.Root, "Strip", new Vector2(700, 54), new Vector2(0, -125), Layout.Ink.WithAlpha(0.88f), radius: 18,
            anchor: new Vector2(0.5f, 1), edge: false).Node;
        strip.Add<TestSetTextLoad>();
        var ink = Layout.Cream;
        var position = UIKit.Label(strip, "Position", " ", 19, new Vector2(-222, 0), ink, box: new Vector2(240, 30));
        var gold = UIKit.Label(strip, "Gold", " ", 19, new Vector2(-45, 0), ink, box: new Vector2(100, 60));
        var level = UIKit.Label(strip, "StartLevel", " ", 19, new Vector2(55, 0), ink, box: new Vector2(100, 60));
        var drop = UIKit.Label(strip, "StartDrop", " ", 19, new Vector2(155, 0), ink, box: new Vector2(100, 60));

        var popupNode = UIKit.Fill(t.Root, "TestPopup");
        popupNode.Add(new Blocker { Color = Layout.Shade });
        var card = UIKit.Panel(popupNode, "Card", new Vector2(600, 820), Vector2.Zero, Layout.Cream, radius: 36);
        card.Node.Add<TweenScaleBounce>();
        t.body = card.Node;
        UIKit.Label(t.body, "Title", "Test tools", 44, new Vector2(0, 350), Layout.Ink, bold: true, box: new Vector2(520, 56), localize: false);
        t.Popup = popupNode.Add<Popup>();
        UIKit.Button(t.body, "Close", new Vector2(300, 84), new Vector2(0, -340), Layout.Yellow, t.Popup.DisableSelf, label: "Close", localize: false);

        var menu = t.Root.Add(new TestMenu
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
            if (data() is { upgradeStartLevel: < CatArt.Levels - 1 }) upgradeMenu.UpgradeStartLevel();
        });
        t.AddTool("+1 drop", upgradeMenu.UpgradeStartDrop);

        // The games service: its own debug column (over the main screen's left side while on), and a
        // sign-in panel of its own with a status line.
        var gamesPanel = t.Root.AddChild("TestLogin").Add<TestLogin>();
        gamesPanel.Node.Hide();
        t.AddTool("Games panel", () =>
        {
            gamesPanel.Node.SetShown(!gamesPanel.Node.IsShownSelf);
            t.Popup.DisableSelf();
        });
        var status = UIKit.Label(t.body, "LoginStatus", " ", 22, new Vector2(0, -284), Layout.InkSoft, box: new Vector2(540, 28), localize: false);
        var login = t.body.Add(new LoginManager { _status = status });
        t.AddTool("Panel sign-in", login.PlayLogin);
        t.AddTool("Panel sign-out", login.PlayLogout);
        popupNode.Hide();
        return t;
    }

    /// <summary>
    /// Adds a control to the test popup, two to a row. The ad test screens and the games-service
    /// overlay come in here when they are part of the scene.
    /// </summary>
    public Button AddTool(string label, Action onClick)
    {
        int i = tools++;
        var at = new Vector2(i % 2 == 0 ? -140 : 140, FirstRowY - i / 2 * RowStep);
        return UIKit.Button(body, label, ToolSize, at, i < 6 ? Layout.Peach : Layout.Blue, onClick, label: label, labelSize: 28, localize: false);
    }
}
