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

/// <summary>
/// A recorded stretch of play: its start, every frame's input, and what the recording game said
/// came of it (claims such as "score" and "hash"), which a playback checks.
/// </summary>
public sealed record Replay(ReplayStart Start, IReadOnlyList<ReplayFrame> Frames, IReadOnlyDictionary<string, string> Claims)
{
    /// <summary>Seconds of play the frames hold.</summary>
    public double Seconds => Frames.Sum(f => (double)f.Seconds);
}
