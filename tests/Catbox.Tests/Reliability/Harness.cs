using System.Globalization;

namespace Catbox.Tests.Reliability;

/// <summary>
/// How big the reliability harness runs, and where its figures go. CI runs it short; with
/// CATBOX_RELIABILITY=long (./reliability.sh) it runs the long figures: a thousand kills, ten thousand
/// games. Every figure is appended as one line "name: value" to the figures file, which the script prints.
/// </summary>
public static class Harness
{
    public const string Category = "Reliability";

    public static bool Long => string.Equals(Environment.GetEnvironmentVariable("CATBOX_RELIABILITY"), "long", StringComparison.OrdinalIgnoreCase);

    public static int Pick(int shortRun, int longRun) => Long ? longRun : shortRun;

    /// <summary>The figures file; by default one per user in the temporary folder (one shared name there belongs to whoever ran first).</summary>
    public static string FiguresFile => Environment.GetEnvironmentVariable("CATBOX_RELIABILITY_FIGURES")
        is { Length: > 0 } f ? f : Path.Combine(Path.GetTempPath(), $"catbox-reliability-figures-{Environment.UserName}.txt");

    static readonly object Gate = new();

    public static void Figure(string part, string line)
    {
        lock (Gate)
            File.AppendAllText(FiguresFile, string.Create(CultureInfo.InvariantCulture, $"{part} ({(Long ? "long" : "short")}): {line}{Environment.NewLine}"));
    }
}
