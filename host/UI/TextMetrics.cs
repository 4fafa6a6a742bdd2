using System.Numerics;

namespace Catbox.Host.UI;

/// <summary>
/// Text sizes without a font. Headless there is no renderer, so wrapping and layout use an
/// estimate: 0.55 × size per character, 1.0 × size for a Hangul syllable or other wide
/// (CJK, full-width) character, 0.3 × size for a space; a line is 1.0 × size high. The window
/// backend installs the font's real measure in <see cref="UISystem.TextMeasurer"/>.
/// </summary>
public static class TextMetrics
{
    public const float NarrowEm = 0.55f;
    public const float WideEm = 1.0f;
    public const float SpaceEm = 0.3f;

    public static Vector2 Estimate(ReadOnlySpan<char> text, float size)
    {
        float w = 0f;
        foreach (char c in text) w += CharEm(c);
        return new Vector2(w * size, size);
    }

    static float CharEm(char c)
    {
        if (c == ' ') return SpaceEm;
        if (IsWide(c)) return WideEm;
        return NarrowEm;
    }

    static bool IsWide(char c) =>
        c is >= '\uAC00' and <= '\uD7A3'     // Hangul syllables
        or >= '\u1100' and <= '\u11FF'       // Hangul jamo
        or >= '\u3130' and <= '\u318F'       // Hangul compatibility jamo
        or >= '\u2E80' and <= '\u9FFF'       // CJK
        or >= '\uFF00' and <= '\uFF60';      // full-width forms

    /// <summary>
    /// Splits text into lines at '\n' and, when a width is given, between words so that no
    /// line is wider than it (a word wider than the line is broken between characters).
    /// </summary>
    public static void Wrap(string text, float size, float maxWidth, TextMeasure measure, List<string> into)
    {
        var lines = new List<TextLine>();
        Wrap(text, size, maxWidth, measure, lines);
        into.Clear();
        foreach (var line in lines) into.Add(text.Substring(line.Start, line.Length));
    }

    /// <summary>
    /// The same split as ranges of the text: no line is made as a string of its own, so a text
    /// that changes every frame (a counting score) is laid out without garbage.
    /// </summary>
    public static void Wrap(ReadOnlySpan<char> text, float size, float maxWidth, TextMeasure measure, List<TextLine> into)
    {
        into.Clear();
        int start = 0;
        while (true)
        {
            int nl = text[start..].IndexOf('\n');
            int end = nl < 0 ? text.Length : start + nl;
            int length = end - start;
            if (length > 0 && text[end - 1] == '\r') length--;
            if (maxWidth > 0f && float.IsFinite(maxWidth)) WrapParagraph(text, start, length, size, maxWidth, measure, into);
            else into.Add(new TextLine(start, length));
            if (nl < 0) break;
            start = end + 1;
        }
    }

    // Words are the runs between single spaces; a line grows a word at a time (with the one space
    // before it), and a line that is still empty takes the next word alone, spaces before it dropped.
    static void WrapParagraph(ReadOnlySpan<char> text, int start, int length, float size, float maxWidth, TextMeasure measure, List<TextLine> into)
    {
        if (length == 0 || measure(text.Slice(start, length), size).X <= maxWidth) { into.Add(new TextLine(start, length)); return; }
        int end = start + length;
        int lineStart = start, lineLength = 0;
        int word = start;
        while (true)
        {
            int space = text[word..end].IndexOf(' ');
            int wordEnd = space < 0 ? end : word + space;
            // The line and this word together: the line always ends right before the word's space.
            int candidateStart = lineLength == 0 ? word : lineStart;
            int candidateLength = wordEnd - candidateStart;
            if (measure(text.Slice(candidateStart, candidateLength), size).X <= maxWidth)
            {
                lineStart = candidateStart;
                lineLength = candidateLength;
            }
            else
            {
                if (lineLength > 0) into.Add(new TextLine(lineStart, lineLength));
                lineStart = word;
                lineLength = wordEnd - word;
                // A single word too long for the line: cut it between characters.
                while (lineLength > 1 && measure(text.Slice(lineStart, lineLength), size).X > maxWidth)
                {
                    int cut = lineLength - 1;
                    while (cut > 1 && measure(text.Slice(lineStart, cut), size).X > maxWidth) cut--;
                    into.Add(new TextLine(lineStart, cut));
                    lineStart += cut;
                    lineLength -= cut;
                }
            }
            if (space < 0) break;
            word = wordEnd + 1;
        }
        into.Add(new TextLine(lineStart, lineLength));
    }
}
