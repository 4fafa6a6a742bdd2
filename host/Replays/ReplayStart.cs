using Catbox.Host.Storage;

namespace Catbox.Host.Replays;

/// <summary>
/// Where a replay starts: the game and rules versions it was recorded with, the scene, the seed
/// the random numbers were given at that scene's load, the local date-time, the settings and both
/// stores as they were. With these and the frames, the game plays the same again.
/// </summary>
public sealed record ReplayStart(
    string GameVersion,
    string RulesVersion,
    string Scene,
    int Seed,
    DateTimeOffset LocalTime,
    IReadOnlyDictionary<string, string> Settings,
    IReadOnlyList<StoredEntry> Save,
    IReadOnlyDictionary<string, int> Prefs)
{
    /// <summary>
    /// True when the stretch began with the app (the first scene hears the focus state once, as a
    /// starting app does); false when it began at a reload during play.
    /// </summary>
    public bool FirstScene { get; init; } = true;
}
