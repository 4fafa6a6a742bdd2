using System.Globalization;

namespace Catbox;

/// <summary>A developers' read-out of one node's height (world y), on its own label, every frame.</summary>
public sealed class TestTextUpdate : Component
{
    public Text? testText;
    public Node? testObj;
    public string? testString;

    float? shownY;

    protected override void OnFirstFrame() => testText = Node.Get<Text>();

    protected override void OnFrame()
    {
        if (testText is null || testObj is null || testObj.Position.Y == shownY) return;
        shownY = testObj.Position.Y;
        testText.Value = testObj.Position.Y.ToString("0.0", CultureInfo.InvariantCulture);
    }
}
