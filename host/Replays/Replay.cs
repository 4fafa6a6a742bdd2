namespace Catbox.Host.Replays;

/// <summary>
/// A recorded stretch of play: its start, every frame's input, and what the recording game said
/// came of it (claims such as "score" and "hash"), which a playback checks.
/// </summary>
public sealed record Replay(ReplayStart Start, IReadOnlyList<ReplayFrame> Frames, IReadOnlyDictionary<string, string> Claims)
{
    /// <summary>Seconds of play the frames hold.</summary>
    public double Seconds => Frames.Sum(f => (double)f.Seconds);
}
