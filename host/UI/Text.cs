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
    readonly List<TextLine> lines = [];
    List<string>? lineTexts;
    string? laidText;
    float laidSize, laidWidth, laidBoxHeight, laidMinSize, fitSize;
    bool laidWrap, laidBestFit, laidNumber, laidPlus;
    int laidMeasurer = -1, laidNumberValue;

    string value = "";
    // A number shown by ShowNumber: its characters in a buffer kept by the label, and its text
    // only once someone reads Value.
    char[]? numberChars;
    int numberLength, number;
    bool showsNumber, numberPlus;
    string? numberValue;

    public Text() => RaycastTarget = false;

    public string Value
    {
        get => showsNumber ? numberValue ??= numberPlus ? NumberText.Plus(number) : NumberText.Of(number) : value;
        set
        {
            this.value = value;
            showsNumber = false;
            numberValue = null;
        }
    }

    /// <summary>
    /// Shows a whole number, spelled as <see cref="NumberText.Of"/> spells it, without making a
    /// string for it: a score that counts up through numbers never shown before is laid out and
    /// drawn from characters the label keeps. <see cref="Value"/> still reads the number's text.
    /// </summary>
    /// <param name="n">The number.</param>
    /// <param name="plus">With a plus sign before it, as <see cref="NumberText.Plus"/> spells it (points gained).</param>
    public void ShowNumber(int n, bool plus = false)
    {
        if (showsNumber && number == n && numberPlus == plus) return;
        numberChars ??= new char[NumberText.MaxLength + 1];
        int sign = plus ? 1 : 0;
        if (plus) numberChars[0] = '+';
        if (!NumberText.TryWrite(n, numberChars.AsSpan(sign), out int written))
        {
            Value = plus ? NumberText.Plus(n) : NumberText.Of(n);
            return;
        }
        numberLength = sign + written;
        number = n;
        numberPlus = plus;
        showsNumber = true;
        numberValue = null;
    }

    /// <summary>The characters shown: the text set, or the number's.</summary>
    ReadOnlySpan<char> Shown => showsNumber ? numberChars.AsSpan(0, numberLength) : (value ?? "").AsSpan();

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
            return LineTexts();
        }
    }

    // The lines as strings, made once per layout: a text set as a string is drawn from them (a
    // line that is the whole text is that string itself), as every renderer takes strings.
    List<string> LineTexts()
    {
        if (lineTexts is not null) return lineTexts;
        lineTexts = new List<string>(lines.Count);
        if (showsNumber)
            foreach (var l in lines) lineTexts.Add(l.Of(Shown).ToString());
        else
        {
            string text = value ?? "";
            foreach (var l in lines) lineTexts.Add(text.Substring(l.Start, l.Length));
        }
        return lineTexts;
    }

    /// <summary>Width and height of the laid-out block in canvas units (before scale).</summary>
    public Vector2 PreferredSize
    {
        get
        {
            Layout();
            var measure = Measurer;
            float w = 0f;
            var shown = Shown;
            foreach (var l in lines) w = Math.Max(w, measure(l.Of(shown), fitSize).X);
            return new Vector2(w, BlockHeight(fitSize));
        }
    }

    float BlockHeight(float size) => lines.Count == 0 ? 0f : size * (1f + (lines.Count - 1) * LineSpacing);

    TextMeasure Measurer => Node?.Scene is not null ? Host.UI.Measure : EstimateMeasure;

    static readonly TextMeasure EstimateMeasure = TextMetrics.Estimate;

    int MeasurerVersion => Node?.Scene is not null ? Host.UI.MeasurerVersion : 0;

    void Layout()
    {
        var measure = Measurer;
        var rect = Rect;
        var box = rect.Stretch == UIStretch.None ? rect.Size : UIFrame.Of(Node).Local.Size;
        float scale = Node?.Scene is not null ? Host.UI.TextScale : 1f;
        float width = Wrap || BestFit ? box.X : 0f;
        float height = BestFit ? box.Y * scale : 0f;
        bool sameText = showsNumber ? laidNumber && laidNumberValue == number && laidPlus == numberPlus : !laidNumber && ReferenceEquals(laidText, value);
        if (sameText && laidSize == Size && laidWidth == width && laidBoxHeight == height && laidWrap == Wrap
            && laidBestFit == BestFit && laidMinSize == MinSize && laidMeasurer == MeasurerVersion) return;
        var text = Shown;
        lineTexts = null;
        float size = Size * scale, min = MinSize * scale;
        TextMetrics.Wrap(text, size, Wrap ? width : 0f, measure, lines);
        if (BestFit)
        {
            // Steps of 4% from the asked size: a few passes for the worst translation, none when it fits.
            while (size > min && !Fits(text, size, width, height, measure))
            {
                size = Math.Max(min, size * 0.96f);
                TextMetrics.Wrap(text, size, Wrap ? width : 0f, measure, lines);
            }
        }
        fitSize = size;
        laidText = value;
        laidNumber = showsNumber;
        laidNumberValue = number;
        laidPlus = numberPlus;
        laidSize = Size;
        laidWidth = width;
        laidBoxHeight = height;
        laidWrap = Wrap;
        laidBestFit = BestFit;
        laidMinSize = MinSize;
        laidMeasurer = MeasurerVersion;
    }

    bool Fits(ReadOnlySpan<char> text, float size, float width, float height, TextMeasure measure)
    {
        if (BlockHeight(size) > height + 0.5f) return false;
        foreach (var l in lines)
            if (measure(l.Of(text), size).X > width + 0.5f) return false;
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
        // A number is drawn from its characters; a text set as a string from its lines' strings.
        var shown = Shown;
        var texts = showsNumber ? null : LineTexts();
        for (int i = 0; i < lines.Count; i++)
        {
            // The position is the line's top at the alignment point (y up).
            var pos = new Vector2(x, top - i * advance);
            var bold = pos + new Vector2(size * 0.04f, 0f);
            if (texts is not null)
            {
                renderer.DrawText(texts[i], pos, size, color, Align);
                // No bold face is loaded: a second pass a hair to the right thickens the strokes.
                if (Bold) renderer.DrawText(texts[i], bold, size, color, Align);
            }
            else
            {
                renderer.DrawText(lines[i].Of(shown), pos, size, color, Align);
                if (Bold) renderer.DrawText(lines[i].Of(shown), bold, size, color, Align);
            }
        }
    }
}
