using Raylib_cs;

namespace Catbox.Host;

/// <summary>
/// The game's font at a few pixel sizes, holding only the characters in the host's glyph set.
/// Text is drawn from the smallest loaded size at least as big as asked (shrinking stays crisp,
/// enlarging blurs). When new characters appear the sizes are reloaded at the end of the frame.
/// </summary>
internal sealed unsafe class RaylibFonts : IDisposable
{
    static readonly int[] Sizes = [32, 64, 128];

    readonly Log log;
    readonly GlyphSet glyphs;
    readonly Font[] fonts = new Font[Sizes.Length];
    readonly bool[] loaded = new bool[Sizes.Length];
    readonly bool[] wanted = [true, true, false];
    int loadedVersion = -1;
    string? path;
    bool useDefault;
    bool searched;

    public RaylibFonts(Log log, GlyphSet glyphs)
    {
        this.log = log;
        this.glyphs = glyphs;
    }

    public string? FontPath => path;

    /// <summary>A font for text <paramref name="pixels"/> tall.</summary>
    public Font Pick(float pixels)
    {
        if (useDefault) return Raylib.GetFontDefault();
        int best = Sizes.Length - 1;
        for (int i = 0; i < Sizes.Length; i++)
            if (Sizes[i] >= pixels * 0.95f) { best = i; break; }
        wanted[best] = true;
        if (loaded[best]) return fonts[best];
        // Not loaded yet (it will be at the end of the frame): the nearest one that is.
        for (int d = 1; d < Sizes.Length; d++)
        {
            if (best + d < Sizes.Length && loaded[best + d]) return fonts[best + d];
            if (best - d >= 0 && loaded[best - d]) return fonts[best - d];
        }
        return Raylib.GetFontDefault();
    }

    /// <summary>Whether a reload is due (new characters, or a size asked for the first time).</summary>
    public bool Stale
    {
        get
        {
            if (useDefault) return false;
            if (glyphs.Version != loadedVersion) return true;
            for (int i = 0; i < Sizes.Length; i++)
                if (wanted[i] && !loaded[i]) return true;
            return false;
        }
    }

    /// <summary>Loads (again) every size wanted, with every character of the glyph set.</summary>
    public void Reload()
    {
        if (!searched)
        {
            searched = true;
            path = FindFont();
            if (path is null)
            {
                useDefault = true;
                log.Warning("No font with Hangul glyphs was found (install the fonts-nanum package); text uses raylib's built-in ASCII font.");
                return;
            }
        }
        if (useDefault || path is null) return;
        var cps = glyphs.ToArray();
        long t0 = System.Diagnostics.Stopwatch.GetTimestamp();
        for (int i = 0; i < Sizes.Length; i++)
        {
            if (!wanted[i]) continue;
            var f = Raylib.LoadFontEx(path, Sizes[i], cps, cps.Length);
            if (!Raylib.IsFontValid(f))
            {
                log.Warning($"Font '{path}' failed to load at {Sizes[i]} px.");
                continue;
            }
            Raylib.SetTextureFilter(f.Texture, TextureFilter.Bilinear);
            if (loaded[i]) Raylib.UnloadFont(fonts[i]);
            fonts[i] = f;
            loaded[i] = true;
        }
        loadedVersion = glyphs.Version;
        double ms = System.Diagnostics.Stopwatch.GetElapsedTime(t0).TotalMilliseconds;
        log.Info($"Font '{Path.GetFileName(path)}' loaded with {cps.Length} characters in {ms:0} ms.");
    }

    /// <summary>The first candidate that really draws both Latin and Hangul.</summary>
    string? FindFont()
    {
        foreach (var candidate in FontLocator.Candidates())
        {
            if (!File.Exists(candidate)) continue;
            // The same check the glyph tests use, so they test the font the window loads.
            if (FontCoverage.Usable(candidate)) return candidate;
            log.Warning($"Font '{candidate}' lacks usable Latin or Hangul glyphs; trying the next one.");
        }
        return null;
    }

    public void Dispose()
    {
        for (int i = 0; i < Sizes.Length; i++)
            if (loaded[i]) Raylib.UnloadFont(fonts[i]);
        Array.Clear(loaded);
    }
}
