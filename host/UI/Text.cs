using System.Numerics;
using Catbox.Host.Core;
using Catbox.Host.Drawing;

namespace Catbox.Host.UI;

/// <summary>
/// A label: lines split at '\n', optionally wrapped to the rect's width, placed as a block
/// centred vertically in the rect and aligned left, centre or right. Labels let the pointer
/// through unless <see cref="UIElement.RaycastTarget"/> is set, so text on a button never
/// steals its click. With <see cref="BestFit"/> a text too big for its rect is drawn smaller,
/// down to <see cref="MinSize"/>, instead of spilling out of it (translations run long).
/// </summary>
public sealed class Text : UIElement
{
    readonly List<string> lines = [];
    string? laidText;
    float laidSize, laidWidth, laidBoxHeight, laidMinSize, fitSize;
    bool laidWrap, laidBestFit;
    int laidMeasurer = -1;

    public Text() => RaycastTarget = false;

    public string Value { get; set; } = "";

    /// <summary>Font size in canvas units. (The label's rectangle is <see cref="UIElement.Rect"/>.)</summary>
    public new float Size { get; set; } = 40f;

    public Color Color { get; set; } = Color.Black;
    public TextAlign Align { get; set; } = TextAlign.Center;
    public bool Wrap { get; set; }
    public bool Bold { get; set; }

    /// <summary>Shrink the text until it fits its rect (width, and height for every line together).</summary>
    public bool BestFit { get; set; }

    /// <summary>The smallest size <see cref="BestFit"/> goes down to; below it the text may spill.</summary>
    public float MinSize { get; set; } = 12f;

    /// <summary>The size the text is laid out and drawn at: <see cref="Size"/>, or smaller when best-fit shrank it.</summary>
    public float FittedSize
    {
        get
        {
            Layout();
            return fitSize;
        }
    }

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
            foreach (var l in lines) w = Math.Max(w, measure(l, fitSize).X);
            return new Vector2(w, BlockHeight(fitSize));
        }
    }

    float BlockHeight(float size) => lines.Count == 0 ? 0f : size * (1f + (lines.Count - 1) * LineSpacing);

    Func<string, float, Vector2> Measurer => Node?.Scene is not null ? Host.UI.Measure : TextMetrics.Estimate;

    int MeasurerVersion => Node?.Scene is not null ? Host.UI.MeasurerVersion : 0;

    void Layout()
    {
        var measure = Measurer;
        var rect = Rect;
        var box = rect.Stretch == UIStretch.None ? rect.Size : UIFrame.Of(Node).Local.Size;
        float scale = Node?.Scene is not null ? Host.UI.TextScale : 1f;
        float width = Wrap || BestFit ? box.X : 0f;
        float height = BestFit ? box.Y * scale : 0f;
        if (ReferenceEquals(laidText, Value) && laidSize == Size && laidWidth == width && laidBoxHeight == height && laidWrap == Wrap
            && laidBestFit == BestFit && laidMinSize == MinSize && laidMeasurer == MeasurerVersion) return;
        string text = Value ?? "";
        float size = Size * scale, min = MinSize * scale;
        TextMetrics.Wrap(text, size, Wrap ? width : 0f, measure, lines);
        if (BestFit)
        {
            // Steps of 4% from the asked size: a few passes for the worst translation, none when it fits.
            while (size > min && !Fits(size, width, height, measure))
            {
                size = Math.Max(min, size * 0.96f);
                TextMetrics.Wrap(text, size, Wrap ? width : 0f, measure, lines);
            }
        }
        fitSize = size;
        laidText = Value;
        laidSize = Size;
        laidWidth = width;
        laidBoxHeight = height;
        laidWrap = Wrap;
        laidBestFit = BestFit;
        laidMinSize = MinSize;
        laidMeasurer = MeasurerVersion;
    }

    bool Fits(float size, float width, float height, Func<string, float, Vector2> measure)
    {
        if (BlockHeight(size) > height + 0.5f) return false;
        foreach (var l in lines)
            if (measure(l, size).X > width + 0.5f) return false;
        return true;
    }

    protected internal override void Draw(IRenderer renderer, in UIDrawState state)
    {
        Layout();
        if (lines.Count == 0) return;
        var color = state.Apply(Color);
        if (color.A <= 0f) return;
        float size = fitSize * state.Scale;
        float advance = size * LineSpacing;
        var r = state.Rect;
        float blockHeight = BlockHeight(fitSize) * state.Scale;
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
