namespace Catbox.Bot;

/// <summary>The games of a run with what they cost.</summary>
public sealed record BotRun(IReadOnlyList<BotGameRecord> Games, long Frames, double GameSeconds, double WallSeconds, bool Finished)
{
    public double GamesPerSecond => WallSeconds > 0 ? Games.Count / WallSeconds : 0;

    /// <summary>Frames while a game was in play (menus, results and waits for a heart left out).</summary>
    public long PlayFrames { get; init; }

    /// <summary>Game time of those frames.</summary>
    public double PlaySeconds { get; init; }

    /// <summary>Seconds of play per second of the run's wall time.</summary>
    public double PlaySpeed => WallSeconds > 0 ? PlaySeconds / WallSeconds : 0;
}
