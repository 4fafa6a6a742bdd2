using System.Numerics;

namespace Catbox.Host;

/// <summary>
/// A label: lines split at '\n', optionally wrapped to the rect's width, placed as a block
/// centred vertically in the rect and aligned left, centre or right. Labels let the pointer
/// through unless <see cref="UiElement.RaycastTarget"/> is set, so text on a button never
/// steals its click.
/// </summary>
public sealed class Text : UiElement
{
    readonly List<string> lines = [];
    string? laidText;
    float laidSize, laidWidth;
    bool laidWrap;
    int laidMeasurer = -1;

    public Text() => RaycastTarget = false;

    public string Value { get; set; } = "";

    /// <summary>Font size in canvas units. (The label's rectangle is <see cref="UiElement.Rect"/>.)</summary>
    public new float Size { get; set; } = 40f;

    public Color Color { get; set; } = Color.Black;
    public TextAlign Align { get; set; } = TextAlign.Center;
    public bool Wrap { get; set; }
    public bool Bold { get; set; }

    /// <summary>Line advance as a multiple of the font size.</summary>
    public float LineSpacing { get; set; } = 1.2f;

    /// <summary>The lines as laid out for the current text, size and width (kept until one of them changes).</summary>
    public IReadOnlyList<string> Lines
    {
        get
        {
            Layout();
            return lines;
        }
    }

    /// <summary>Width and height of the laid-out block in canvas units (before scale).</summary>
    public Vector2 PreferredSize
    {
        get
        {
            Layout();
            var measure = Measurer;
            float w = 0f;
            foreach (var l in lines) w = Math.Max(w, measure(l, Size).X);
            return new Vector2(w, BlockHeight);
        }
    }

    float BlockHeight => lines.Count == 0 ? 0f : Size * (1f + (lines.Count - 1) * LineSpacing);

    Func<string, float, Vector2> Measurer => Node?.Scene is not null ? Host.Ui.Measure : TextMetrics.Estimate;

    int MeasurerVersion => Node?.Scene is not null ? Host.Ui.MeasurerVersion : 0;

    void Layout()
    {
        var measure = Measurer;
        float width = Wrap ? Rect.Size.X : 0f;
        if (Wrap && (Rect.Stretch & UiStretch.Horizontal) != 0) width = WorldRect.Width / Math.Max(1e-6f, UiFrame.Of(Node).Scale.X);
        if (ReferenceEquals(laidText, Value) && laidSize == Size && laidWidth == width && laidWrap == Wrap && laidMeasurer == MeasurerVersion) return;
        TextMetrics.Wrap(Value ?? "", Size, width, measure, lines);
        laidText = Value;
        laidSize = Size;
        laidWidth = width;
        laidWrap = Wrap;
        laidMeasurer = MeasurerVersion;
    }

    protected internal override void Draw(IRenderer renderer, in UiDrawState state)
    {
        Layout();
        if (lines.Count == 0) return;
        var color = state.Apply(Color);
        if (color.A <= 0f) return;
        float size = Size * state.Scale;
        float advance = size * LineSpacing;
        var r = state.Rect;
        float blockHeight = BlockHeight * state.Scale;
        float top = r.Center.Y + blockHeight / 2f;
        float x = Align switch { TextAlign.Left => r.X, TextAlign.Right => r.XMax, _ => r.Center.X };
        for (int i = 0; i < lines.Count; i++)
        {
            // The position is the line's top at the alignment point (y up).
            var pos = new Vector2(x, top - i * advance);
            renderer.DrawText(lines[i], pos, size, color, Align);
            // No bold face is loaded: a second pass a hair to the right thickens the strokes.
            if (Bold) renderer.DrawText(lines[i], pos + new Vector2(size * 0.04f, 0f), size, color, Align);
        }
    }
}
