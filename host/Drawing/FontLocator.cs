using System.Diagnostics;

namespace Catbox.Host.Drawing;

/// <summary>
/// Finds font files that can show Latin and Hangul text: a file named by CATBOX_FONT, then the
/// game's own font files, then the system's through fontconfig (a rounded face preferred, such as
/// NanumSquareRound from the fonts-nanum package). The window backend still checks every
/// candidate's glyphs, since some fallback fonts claim coverage and draw nothing.
/// </summary>
public static class FontLocator
{
    /// <summary>Environment variable naming a font file to try first.</summary>
    public const string FontVariable = "CATBOX_FONT";

    /// <summary>
    /// Candidate font files, best first. Lazy: fontconfig is only asked once the forced and shipped
    /// files have all been passed over (it may be missing; then no system candidates follow).
    /// </summary>
    public static IEnumerable<(string File, FontSource Source)> Candidates(IEnumerable<string> shipped)
    {
        var forced = Environment.GetEnvironmentVariable(FontVariable);
        if (!string.IsNullOrWhiteSpace(forced)) yield return (forced, FontSource.Forced);
        foreach (var file in shipped) yield return (file, FontSource.Shipped);
        var system = Rank(
            RunFontconfig("fc-list", "-f", "%{file}\t%{family}\t%{style}\n", ":charset=ac00"),
            RunFontconfig("fc-match", "-f", "%{file}", "sans-serif:charset=ac00"));
        foreach (var file in system) yield return (file, FontSource.System);
    }

    /// <summary>
    /// Orders the output of <c>fc-list -f '%{file}\t%{family}\t%{style}\n' ':charset=ac00'</c>:
    /// rounded faces first, bold before regular (short labels and big numerals read better),
    /// monospaced coding faces last; then the <c>fc-match</c> answer if it was not listed.
    /// </summary>
    public static List<string> Rank(string? fcListOutput, string? fcMatchOutput)
    {
        var scored = new List<(int Score, string File)>();
        foreach (var raw in (fcListOutput ?? "").Split('\n'))
        {
            var parts = raw.Trim().Split('\t');
            if (parts.Length == 0 || parts[0].Length == 0) continue;
            string file = parts[0];
            string family = parts.Length > 1 ? parts[1] : "";
            string style = parts.Length > 2 ? parts[2] : "";
            if (!file.EndsWith(".ttf", StringComparison.OrdinalIgnoreCase) && !file.EndsWith(".otf", StringComparison.OrdinalIgnoreCase))
                continue; // raylib loads TrueType and OpenType outlines only (no .ttc collections)
            int score = 0;
            if (family.Contains("Round", StringComparison.OrdinalIgnoreCase)) score += 100;
            if (family.Contains("Coding", StringComparison.OrdinalIgnoreCase) || family.Contains("Mono", StringComparison.OrdinalIgnoreCase)) score -= 50;
            if (family.Contains("Droid", StringComparison.OrdinalIgnoreCase)) score -= 80;
            if (style.Contains("ExtraBold", StringComparison.OrdinalIgnoreCase) || style.Contains("Light", StringComparison.OrdinalIgnoreCase)) score -= 5;
            else if (style.Contains("Bold", StringComparison.OrdinalIgnoreCase)) score += 10;
            else if (style.Contains("Regular", StringComparison.OrdinalIgnoreCase)) score += 5;
            if (!scored.Exists(s => s.File == file)) scored.Add((score, file));
        }
        // Stable: fontconfig's own order breaks ties.
        var ranked = scored.Select((s, i) => (s.Score, s.File, i)).OrderByDescending(s => s.Score).ThenBy(s => s.i).Select(s => s.File).ToList();
        var match = fcMatchOutput?.Trim();
        if (!string.IsNullOrEmpty(match) && !ranked.Contains(match)) ranked.Add(match);
        return ranked;
    }

    static string? RunFontconfig(string tool, params string[] args)
    {
        try
        {
            var info = new ProcessStartInfo(tool) { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
            foreach (var a in args) info.ArgumentList.Add(a);
            using var p = Process.Start(info);
            if (p is null) return null;
            string output = p.StandardOutput.ReadToEnd();
            p.WaitForExit(5000);
            return p.ExitCode == 0 ? output : null;
        }
        catch (Exception e) when (e is System.ComponentModel.Win32Exception or InvalidOperationException or IOException)
        {
            return null; // no fontconfig on this system
        }
    }
}
