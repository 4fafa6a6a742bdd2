using System.Globalization;
using Catbox.Host.Core;

namespace Catbox.Host.Services.Games;

/// <summary>
/// The "games.*" settings the service reads. The game's settings table ships the same defaults; these
/// stand when a host runs without it. A malformed value is one error line and the default.
/// </summary>
public sealed record GamesSettings
{
    public string Provider { get; init; } = "local";
    /// <summary>Every sign-in is refused.</summary>
    public bool FailSignIn { get; init; }
    /// <summary>Every score report fails.</summary>
    public bool FailReport { get; init; }
    /// <summary>Every saved-game open fails.</summary>
    public bool FailOpen { get; init; }
    /// <summary>Every saved-game read succeeds with no bytes.</summary>
    public bool ReadEmpty { get; init; }
    /// <summary>Seconds every completion waits before it reaches the game.</summary>
    public double DelaySeconds { get; init; }
    /// <summary>The games server's address (the "server" provider); https, or http on this machine only.</summary>
    public string ServerUrl { get; init; } = "http://127.0.0.1:5080";
    /// <summary>Seconds a call to the games server may take before it counts as failed.</summary>
    public double TimeoutSeconds { get; init; } = 10;

    /// <summary>The game's leaderboard, for a screen asked for before any score was reported.</summary>
    public static string DefaultLeaderboard(IReadOnlyDictionary<string, string> settings) =>
        settings.TryGetValue("games.leaderboard_id", out var id) && id.Trim().Length > 0 ? id.Trim() : "catbox_best_score";

    public static GamesSettings Read(IReadOnlyDictionary<string, string> settings, Log log)
    {
        bool Flag(string key)
        {
            if (!settings.TryGetValue(key, out var raw)) return false;
            raw = raw.Trim();
            if (bool.TryParse(raw, out var b)) return b;
            if (raw is "1" or "yes" or "on") return true;
            if (raw is "0" or "no" or "off" or "") return false;
            log.Error($"Setting '{key}' is '{raw}', not true or false; using the default false.");
            return false;
        }
        double delay = 0;
        if (settings.TryGetValue("games.delay", out var d) && d.Trim().Length > 0)
        {
            if (double.TryParse(d.Trim(), NumberStyles.Float, CultureInfo.InvariantCulture, out var v) && v >= 0 && v <= 600) delay = v;
            else log.Error($"Setting 'games.delay' is '{d}', not a number of seconds from 0 to 600; using the default 0.");
        }
        double timeout = 10;
        if (settings.TryGetValue("games.server.timeout", out var t) && t.Trim().Length > 0)
        {
            if (double.TryParse(t.Trim(), NumberStyles.Float, CultureInfo.InvariantCulture, out var v) && v >= 1 && v <= 120) timeout = v;
            else log.Error($"Setting 'games.server.timeout' is '{t}', not a number of seconds from 1 to 120; using the default 10.");
        }
        return new GamesSettings
        {
            Provider = settings.TryGetValue("games.provider", out var p) && p.Trim().Length > 0 ? p.Trim().ToLowerInvariant() : "local",
            FailSignIn = Flag("games.fail.sign_in"),
            FailReport = Flag("games.fail.report"),
            FailOpen = Flag("games.fail.open"),
            ReadEmpty = Flag("games.fail.read_empty"),
            DelaySeconds = delay,
            ServerUrl = settings.TryGetValue("games.server.url", out var url) && url.Trim().Length > 0 ? url.Trim() : "http://127.0.0.1:5080",
            TimeoutSeconds = timeout,
        };
    }
}
