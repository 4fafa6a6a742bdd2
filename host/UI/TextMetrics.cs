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

    public static Vector2 Estimate(string text, float size)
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
    public static void Wrap(string text, float size, float maxWidth, Func<string, float, Vector2> measure, List<string> into)
    {
        into.Clear();
        int start = 0;
        while (true)
        {
            int nl = text.IndexOf('\n', start);
            string para = nl < 0 ? text[start..] : text[start..nl];
            if (para.EndsWith('\r')) para = para[..^1];
            if (maxWidth > 0f && float.IsFinite(maxWidth)) WrapParagraph(para, size, maxWidth, measure, into);
            else into.Add(para);
            if (nl < 0) break;
            start = nl + 1;
        }
    }

    static void WrapParagraph(string para, float size, float maxWidth, Func<string, float, Vector2> measure, List<string> into)
    {
        if (para.Length == 0 || measure(para, size).X <= maxWidth) { into.Add(para); return; }
        string line = "";
        foreach (var word in para.Split(' '))
        {
            string candidate = line.Length == 0 ? word : line + " " + word;
            if (measure(candidate, size).X <= maxWidth) { line = candidate; continue; }
            if (line.Length > 0) into.Add(line);
            line = word;
            // A single word too long for the line: cut it between characters.
            while (line.Length > 1 && measure(line, size).X > maxWidth)
            {
                int cut = line.Length - 1;
                while (cut > 1 && measure(line[..cut], size).X > maxWidth) cut--;
                into.Add(line[..cut]);
                line = line[cut..];
            }
        }
        into.Add(line);
    }
}
