using System.Text;

namespace Catbox.Host.Drawing;

/// <summary>
/// Every character the game has drawn or announced, so the window loads its fonts with just
/// those glyphs (a full Hangul font would cost tens of megabytes of texture). Printable ASCII
/// is always in. The renderer adds each string it draws; the game may add its whole string
/// table at start-up so that no text ever shows a missing glyph for a frame.
/// </summary>
public sealed class GlyphSet
{
    readonly HashSet<int> codepoints = [];

    public GlyphSet()
    {
        for (int c = 32; c < 127; c++) codepoints.Add(c);
    }

    /// <summary>Bumped whenever a character is added: fonts loaded at an older version lack some.</summary>
    public int Version { get; private set; }

    public int Count => codepoints.Count;

    public bool Contains(int codepoint) => codepoints.Contains(codepoint);

    /// <summary>Adds the characters of a text; true if any was new.</summary>
    public bool Add(string? text) => Add(text.AsSpan());

    /// <summary>Adds the characters of a text held as characters; true if any was new.</summary>
    public bool Add(ReadOnlySpan<char> text)
    {
        if (text.IsEmpty) return false;
        bool added = false;
        foreach (char ch in text)
        {
            // Fast path: ASCII is preloaded and most texts are scores and short labels.
            if (ch < 127) continue;
            added = true;
            break;
        }
        if (!added) return false;
        added = false;
        foreach (var rune in text.EnumerateRunes())
        {
            int cp = rune.Value;
            if (cp < 32 || (cp >= 0x7F && cp < 0xA0)) continue; // control characters have no glyph
            if (codepoints.Add(cp)) added = true;
        }
        if (added) Version++;
        return added;
    }

    public void AddRange(IEnumerable<string> texts)
    {
        foreach (var t in texts) Add(t);
    }

    /// <summary>The characters in ascending order.</summary>
    public int[] ToArray()
    {
        var a = codepoints.ToArray();
        Array.Sort(a);
        return a;
    }

    public override string ToString()
    {
        var sb = new StringBuilder();
        foreach (var cp in ToArray()) sb.Append(char.ConvertFromUtf32(cp));
        return sb.ToString();
    }
}
