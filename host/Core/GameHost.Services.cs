using System.Diagnostics;

namespace Catbox.Host;

public sealed partial class GameHost
{
    /// <summary>The game's save (save.db in the data folder).</summary>
    public SaveStore Save { get; private set; } = null!;

    /// <summary>The player's preferences (prefs.db in the data folder).</summary>
    public PreferenceStore Prefs { get; private set; } = null!;

    partial void InitServices()
    {
        // Opening both stores sits on the start-up path; the log line shows what it cost.
        var watch = Stopwatch.StartNew();
        Save = SaveStore.Open(DataDir, Log, Clock);
        Prefs = PreferenceStore.Open(DataDir, Log, Clock);
        Log.Info($"Stores opened in {watch.Elapsed.TotalMilliseconds:0.0} ms: {Save.FilePath ?? "save in memory"}, {Prefs.FilePath ?? "preferences in memory"}.");
    }

    partial void DisposeServices()
    {
        games?.Dispose();
        Save?.Dispose();
        Prefs?.Dispose();
    }
}
