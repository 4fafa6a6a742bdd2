using System.Diagnostics;
using Catbox.Host.Storage;

namespace Catbox.Host.Core;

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
        if (DataFolderProblem is null)
        {
            Save = SaveStore.Open(DataDir, Log, Clock);
            Prefs = PreferenceStore.Open(DataDir, Log, Clock);
        }
        else
        {
            Save = SaveStore.InMemory(Log);
            Prefs = PreferenceStore.InMemory(Log);
        }
        Log.Info($"Stores opened in {watch.Elapsed.TotalMilliseconds:0.0} ms: {Describe(Save.FilePath) ?? "save in memory"}, {Describe(Prefs.FilePath) ?? "preferences in memory"}.");
    }

    /// <summary>A path for the log: relative to the data folder when inside it.</summary>
    string? Describe(string? path)
    {
        if (path is null) return null;
        var root = Path.GetFullPath(DataDir);
        var rel = Path.GetRelativePath(root, path);
        return rel.StartsWith("..", StringComparison.Ordinal) || Path.IsPathRooted(rel) ? DataFolder.Describe(path) : rel;
    }

    partial void DisposeServices()
    {
        games?.Dispose();
        Save?.Dispose();
        Prefs?.Dispose();
    }
}
