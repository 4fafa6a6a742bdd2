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
}
