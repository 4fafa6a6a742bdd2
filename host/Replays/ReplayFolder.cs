using Catbox.Host.Core;
using Catbox.Host.Storage;

namespace Catbox.Host.Replays;

/// <summary>A data folder made to hold what a replay's stretch began with: its save and its preferences.</summary>
public static class ReplayFolder
{
    /// <summary>Writes the replay's stores into <paramref name="dataDir"/> (made if missing; meant to be new and empty).</summary>
    public static void Seed(Replay replay, string dataDir)
    {
        ArgumentNullException.ThrowIfNull(replay);
        Directory.CreateDirectory(dataDir);
        using var log = new Log();
        var clock = new Clock(TimeProvider.System);
        using (var save = SaveStore.Open(dataDir, log, clock)) save.Import(replay.Start.Save);
        using var prefs = PreferenceStore.Open(dataDir, log, clock);
        foreach (var (key, value) in replay.Start.Prefs) prefs.SetInt(key, value);
    }
}
