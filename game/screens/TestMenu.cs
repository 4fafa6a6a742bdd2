using System.Globalization;
using System.Numerics;

namespace Catbox;

/// <summary>
/// The developers' panel (shown in test mode only): live read-outs of a node's position, the
/// gold and the two upgrades, and a popup of test controls. Only one panel lives in a scene;
/// showing the same panel again keeps it.
/// </summary>
public sealed class TestMenu : Component
{
    public static TestMenu? instance;

    public Node? popup;
    public Node? testObj;
    public Text? testText;
    public Text? testGold;
    public Text? testStartLevel;
    public Text? testStartDrop;
    public Text? testStartCoin;

    // Last values written, so an unchanged read-out formats nothing.
    Vector2? shownPosition;
    int? shownGold, shownLevel, shownDrop;

    protected override void OnShown()
    {
        if (!ClaimInstance(ref instance)) return;
        popup?.Hide();
    }

    protected override void OnDestroyed() => ReleaseInstance(ref instance);

    protected override void OnFrame()
    {
        if (testText is not null && testObj is not null && testObj.Position != shownPosition)
        {
            shownPosition = testObj.Position;
            testText.Value = VectorText(testObj.Position);
        }
        var data = PlayData.instance;
        if (data is null) return;
        Show(testGold, "골드 \n {0}", data.myGold, ref shownGold);
        Show(testStartLevel, "시작레벨 \n {0}", data.upgradeStartLevel, ref shownLevel);
        Show(testStartDrop, "시작드랍 \n {0}", data.upgradeDropCount, ref shownDrop);
    }

    static void Show(Text? label, string format, int value, ref int? shown)
    {
        if (label is null || value == shown) return;
        shown = value;
        label.Value = string.Format(CultureInfo.InvariantCulture, format, value);
    }

    /// <summary>A world position as three components with two decimals: "(12.00, -340.50, 0.00)".</summary>
    public static string VectorText(Vector2 p) =>
        string.Create(CultureInfo.InvariantCulture, $"({p.X:0.00}, {p.Y:0.00}, 0.00)");

    /// <summary>Opens the test controls (as a popup the Back key closes, when it is one).</summary>
    public void TestPopup()
    {
        if (popup?.Get<Popup>() is { } p) p.Open();
        else popup?.Show();
    }
}
