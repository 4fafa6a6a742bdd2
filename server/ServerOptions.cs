namespace Catbox.Server;

/// <summary>
/// The server's settings, from appsettings.json, then CATBOX_SERVER__* environment variables
/// (e.g. CATBOX_SERVER__MAXSCORE), then the command line. The connection string is
/// ConnectionStrings:Catbox (CATBOX_SERVER_ConnectionStrings__Catbox).
/// </summary>
public sealed class ServerOptions
{
    public const string Section = "Catbox";

    /// <summary>The highest score a game can plausibly produce; a report above it is refused and logged.</summary>
    public long MaxScore { get; set; } = 1_000_000;

    /// <summary>Largest saved game kept per file, in bytes.</summary>
    public int MaxSaveBytes { get; set; } = 64 * 1024;

    /// <summary>Largest request body accepted, in bytes (a saved game in base64 plus its fields).</summary>
    public long MaxRequestBytes { get; set; } = 128 * 1024;

    /// <summary>Requests a minute for one signed-in player.</summary>
    public int RequestsPerMinutePerToken { get; set; } = 120;

    /// <summary>Requests a minute from one address without a token (sign-ins, health, public boards).</summary>
    public int RequestsPerMinutePerAddress { get; set; } = 300;

    /// <summary>Most rows a board read returns.</summary>
    public int MaxRows { get; set; } = 100;

    /// <summary>Whether a score counts only once its replay, played by the game itself, gives that score.</summary>
    public bool VerifyScores { get; set; } = true;

    /// <summary>Largest replay accepted with a report, in bytes (compressed).</summary>
    public int MaxReplayBytes { get; set; } = 1024 * 1024;

    /// <summary>Longest game a replay may hold, in seconds of play.</summary>
    public double MaxReplaySeconds { get; set; } = 3600;

    /// <summary>CPU seconds a replay may take to play; past it, it is stopped and refused.</summary>
    public double ReplayCpuSeconds { get; set; } = 20;

    /// <summary>Wall seconds a replay may take to play (a stuck child is stopped).</summary>
    public double ReplayWallSeconds { get; set; } = 30;

    /// <summary>Replays played at once (each a child process on its own core).</summary>
    public int ReplaySlots { get; set; } = Math.Max(1, Environment.ProcessorCount / 2);

    /// <summary>Replays that may wait for a slot; more are refused, to be reported again later.</summary>
    public int ReplayQueue { get; set; } = 64;
}
