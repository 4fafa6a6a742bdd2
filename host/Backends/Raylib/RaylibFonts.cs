using System.Diagnostics;
using Catbox.Host.Core;
using Catbox.Host.Drawing;
using Raylib_cs;

namespace Catbox.Host.Backends.Raylib;

// Inside this namespace "Raylib" would name the namespace itself; the library's class is meant.
using Raylib = Raylib_cs.Raylib;

/// <summary>
/// The game's font at the pixel sizes the window draws, holding only the characters in the
/// host's glyph set. Text is drawn from the smallest loaded size at least as tall as asked, on a
/// ladder of sizes about 12% apart, so a glyph is never shrunk by more than that (bilinear
/// shrinking beyond about half breaks thin strokes apart) nor enlarged. A size is loaded at the
/// end of the frame that first asks for it; until then the nearest loaded size stands in. The font
/// file is first read when a text asks for it, so a frame without text (the window's first) does not wait for it.
/// New characters reload every loaded size; a size unused for a while (after a resize) is freed.
/// All loaded sizes share one texture (<see cref="FontPage"/>), so text of several sizes draws
/// in one batch.
/// </summary>
internal sealed unsafe class RaylibFonts : IDisposable
{
    /// <summary>Pixel sizes a font may be loaded at. Text taller than the last is enlarged from it.</summary>
    internal static readonly int[] Ladder = [12, 14, 16, 18, 20, 22, 25, 28, 32, 36, 40, 45, 50, 56, 64, 72, 80, 90, 100, 112, 128, 144, 160, 180, 200];

    /// <summary>
    /// The sizes layout measures with: window-independent, so the layout never moves with the
    /// window; never freed, so a measure never falls back to a stand-in size.
    /// </summary>
    static readonly int[] MeasureSizes = [32, 64, 128];

    /// <summary>Frames a size may go unused before it is freed.</summary>
    const int IdleFrames = 600;

    readonly Log log;
    readonly GlyphSet glyphs;
    readonly IReadOnlyList<string> shipped;
    readonly Font[] fonts = new Font[Ladder.Length];
    readonly FontPage page = new();
    readonly bool[] loaded = new bool[Ladder.Length];
    readonly bool[] wanted = new bool[Ladder.Length];
    readonly long[] lastUsed = new long[Ladder.Length];
    int loadedVersion = -1;
    long frame;
    string? path;
    byte[]? fileData;
    FontSource source;
    bool useDefault;
    bool searched;
    bool firstLoadDone;

    public RaylibFonts(Log log, GlyphSet glyphs, IReadOnlyList<string> shipped)
    {
        this.log = log;
        this.glyphs = glyphs;
        this.shipped = shipped;
        // The two common sizes up front, so the first frame has a stand-in for every size.
        wanted[Array.IndexOf(Ladder, 32)] = wanted[Array.IndexOf(Ladder, 64)] = true;
    }

    public string? FontPath => path;

    /// <summary>Where the font in use came from (meaningful once <see cref="FontPath"/> is set).</summary>
    public FontSource Source => source;

    /// <summary>The ladder size text <paramref name="pixels"/> tall is drawn from.</summary>
    internal static int LadderIndex(float pixels)
    {
        for (int i = 0; i < Ladder.Length; i++)
            if (Ladder[i] >= pixels * 0.98f) return i;
        return Ladder.Length - 1;
    }

    /// <summary>A font for text <paramref name="pixels"/> tall on the window.</summary>
    public Font Pick(float pixels) => PickIndex(LadderIndex(pixels));

    /// <summary>The font layout measures text <paramref name="units"/> tall with, whatever the window's size.</summary>
    public Font PickForMeasure(float units)
    {
        int size = MeasureSizes[^1];
        foreach (int s in MeasureSizes)
            if (s >= units * 0.95f) { size = s; break; }
        return PickIndex(Array.IndexOf(Ladder, size));
    }

    Font PickIndex(int best)
    {
        if (useDefault) return Raylib.GetFontDefault();
        // The first text waits for the font; a window's first frame, which draws none, does not.
        if (!firstLoadDone) Reload();
        wanted[best] = true;
        lastUsed[best] = frame;
        if (loaded[best]) return fonts[best];
        // Not loaded yet (it will be at the end of the frame): the nearest one that is, larger first.
        for (int d = 1; d < Ladder.Length; d++)
        {
            if (best + d < Ladder.Length && loaded[best + d]) return fonts[best + d];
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
            for (int i = 0; i < Ladder.Length; i++)
                if (wanted[i] && !loaded[i]) return true;
            return false;
        }
    }

    /// <summary>Called once a frame after drawing: frees the sizes nothing drew with for a while.</summary>
    public void EndFrame()
    {
        frame++;
        for (int i = 0; i < Ladder.Length; i++)
        {
            if (!loaded[i] || frame - lastUsed[i] <= IdleFrames || MeasureSizes.Contains(Ladder[i])) continue;
            page.Forget(ref fonts[i], i); // its place on the shared texture stays empty until the next reload
            loaded[i] = wanted[i] = false;
        }
    }

    /// <summary>Loads the sizes asked for, and again every loaded size when new characters came.</summary>
    public void Reload()
    {
        firstLoadDone = true;
        if (!searched)
        {
            searched = true;
            if (FindFont() is not { } found)
            {
                useDefault = true;
                log.Warning("No font with Hangul glyphs was found (the game's own font file is missing and the system has none); text uses raylib's built-in ASCII font.");
                return;
            }
            (path, source) = found;
        }
        if (useDefault || path is null) return;
        bool all = glyphs.Version != loadedVersion;
        var cps = glyphs.ToArray();
        long t0 = Stopwatch.GetTimestamp();
        var sizes = new List<int>();
        for (int i = 0; i < Ladder.Length; i++)
        {
            if (!wanted[i] || (loaded[i] && !all)) continue;
            fileData ??= File.ReadAllBytes(path);
            if (!FontPage.Load(fileData, Ladder[i], cps, out var f, out var atlas))
            {
                log.Warning($"Font '{Path.GetFileName(path)}' failed to load at {Ladder[i]} px.");
                wanted[i] = false;
                continue;
            }
            if (loaded[i]) page.Forget(ref fonts[i], i);
            page.Keep(i, atlas);
            fonts[i] = f;
            loaded[i] = true;
            lastUsed[i] = frame;
            sizes.Add(Ladder[i]);
        }
        loadedVersion = glyphs.Version;
        page.Build(fonts, loaded);
        double ms = Stopwatch.GetElapsedTime(t0).TotalMilliseconds;
        string from = source switch
        {
            FontSource.Shipped => "the game's own",
            FontSource.Forced => $"from {FontLocator.FontVariable}",
            _ => $"system font {path}",
        };
        log.Info($"Font '{Path.GetFileName(path)}' ({from}) loaded with {cps.Length} characters at {string.Join("/", sizes)} px in {ms:0} ms.");
    }

    /// <summary>The first candidate that really draws both Latin and Hangul.</summary>
    (string, FontSource)? FindFont()
    {
        foreach (var (candidate, from) in FontLocator.Candidates(shipped))
        {
            if (!File.Exists(candidate))
            {
                if (from != FontSource.System) log.Warning($"Font file '{candidate}' is missing; trying the next one.");
                continue;
            }
            // The same check the glyph tests use, so they test the font the window loads.
            if (FontCoverage.Usable(candidate)) return (candidate, from);
            log.Warning($"Font '{candidate}' lacks usable Latin or Hangul glyphs; trying the next one.");
        }
        return null;
    }

    public void Dispose()
    {
        for (int i = 0; i < Ladder.Length; i++)
            if (loaded[i]) page.Forget(ref fonts[i], i);
        Array.Clear(loaded);
        page.Dispose();
    }
}
