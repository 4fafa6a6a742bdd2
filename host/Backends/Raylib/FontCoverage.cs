using Catbox.Host.Drawing;
using Raylib_cs;

namespace Catbox.Host.Backends.Raylib;

// Inside this namespace "Raylib" would name the namespace itself; the library's class is meant.
using Raylib = Raylib_cs.Raylib;

/// <summary>
/// Which characters a font file really draws, read on the CPU (no window needed): a character is
/// covered when the font gives it an outline with an advance (a space needs only the advance). The
/// window uses the first candidate that covers Latin and Hangul, and so does <see cref="GameFontPath"/>.
/// </summary>
public static unsafe class FontCoverage
{
    static readonly int[] Probe = ['A', '가'];

    /// <summary>The characters of <paramref name="codepoints"/> that the font at <paramref name="path"/> cannot draw.</summary>
    public static IReadOnlyList<int> Missing(string path, IEnumerable<int> codepoints)
    {
        var cps = codepoints.Distinct().ToArray();
        if (cps.Length == 0) return [];
        byte[] file = File.ReadAllBytes(path);
        var missing = new List<int>();
        fixed (byte* data = file)
        fixed (int* wanted = cps)
        {
            // Small size: only presence matters, not looks.
            GlyphInfo* glyphs = Raylib.LoadFontData(data, file.Length, 16, wanted, cps.Length, FontType.Default);
            if (glyphs is null) return cps;
            try
            {
                for (int i = 0; i < cps.Length; i++)
                {
                    var g = glyphs[i];
                    bool blank = char.IsWhiteSpace((char)cps[i]);
                    bool drawn = g.Value == cps[i] && g.AdvanceX > 0 && (blank || (g.Image.Data is not null && g.Image.Width > 0));
                    if (!drawn) missing.Add(cps[i]);
                }
            }
            finally
            {
                Raylib.UnloadFontData(glyphs, cps.Length);
            }
        }
        return missing;
    }

    /// <summary>Whether a file draws both Latin and Hangul (some fallback fonts claim both and draw nothing).</summary>
    public static bool Usable(string path) => File.Exists(path) && Missing(path, Probe).Count == 0;

    /// <summary>The font the window loads given the game's own font files: the first usable candidate, or null (then raylib's ASCII font).</summary>
    public static string? GameFontPath(IEnumerable<string> shipped) => FontLocator.Candidates(shipped).Select(c => c.File).FirstOrDefault(Usable);
}
