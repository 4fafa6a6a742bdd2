namespace Catbox.Bot;

/// <summary>The games of a run with what they cost.</summary>
public sealed record BotRun(IReadOnlyList<BotGameRecord> Games, long Frames, double GameSeconds, double WallSeconds, bool Finished)
{
    public double GamesPerSecond => WallSeconds > 0 ? Games.Count / WallSeconds : 0;

    /// <summary>Frames while a game was in play (menus, results and waits for a heart left out).</summary>
    public long PlayFrames { get; init; }

    /// <summary>Game time of those frames.</summary>
    public double PlaySeconds { get; init; }

    /// <summary>Wall time those frames took (the bot's turn and the frame itself), start-up and the other frames left out.</summary>
    public double PlayWallSeconds { get; init; }

    /// <summary>CPU time of the thread that ran those frames (NaN when unknown; 0 in the window).</summary>
    public double PlayCpuSeconds { get; init; }

    /// <summary>Seconds of game time in play per second of the thread's CPU time on those frames.</summary>
    public double PlayCpuSpeed => PlayCpuSeconds > 0 ? PlaySeconds / PlayCpuSeconds : 0;

    /// <summary>Seconds of game time in play per second of wall time spent on those frames.</summary>
    public double PlaySpeed => PlayWallSeconds > 0 ? PlaySeconds / PlayWallSeconds : 0;

    /// <summary>Every second of game time (menus and heart waits included) per second of the whole run's wall time, start-up included.</summary>
    public double RunSpeed => WallSeconds > 0 ? GameSeconds / WallSeconds : 0;
}
