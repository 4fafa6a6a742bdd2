using System.Globalization;
using System.Runtime.CompilerServices;
using Catbox.Host;

namespace Catbox;

/// <summary>
/// Every setting the game reads, with its default, and typed readers over the host's merged settings
/// (defaults, then settings.json, then CATBOX_* variables, then the command line). A malformed value is one
/// error line naming the key and the value, and the default stands; nothing throws.
/// </summary>
public static class GameSettings
{
    /// <summary>
    /// Key → default. Keys are lower-case words joined by dots ("ads.enabled"); the environment name is
    /// CATBOX_ plus the key upper-cased with dots as underscores (CATBOX_ADS_ENABLED). README lists them all.
    /// </summary>
    public static readonly IReadOnlyDictionary<string, string> Defaults = new Dictionary<string, string>(StringComparer.OrdinalIgnoreCase)
    {
        // Developer aids: the test panel and its controls on the main screen, every cat in the showcase.
        ["test.mode"] = "false",
        // Reduced motion before the player has chosen in the options menu (their choice is saved and wins).
        ["ui.reduced_motion"] = "false",
        // Which games service signs the player in and keeps the leaderboard and cloud copy: "local" needs nothing installed.
        ["games.provider"] = "local",
        // The id of the game's one leaderboard, as the games service knows it.
        ["games.leaderboard_id"] = "catbox_best_score",
        // Failures and latency of the games service on demand, for tests and demos.
        ["games.fail.sign_in"] = "false",
        ["games.fail.report"] = "false",
        ["games.fail.open"] = "false",
        ["games.fail.read_empty"] = "false",
        ["games.delay"] = "0",
    };

    static readonly ConditionalWeakTable<GameHost, HashSet<string>> Reported = new();

    /// <summary>The defaults merged with the config folder's settings.json and the environment.</summary>
    public static IReadOnlyDictionary<string, string> Load(DataPaths paths, Log log, Func<string, string?>? env = null) =>
        SettingsLoader.Load(Defaults, paths.Config, env, log);

    public static string Text(GameHost host, string key) => Raw(host, key);

    public static bool Bool(GameHost host, string key)
    {
        var raw = Raw(host, key);
        if (bool.TryParse(raw, out bool value)) return value;
        if (raw is "1" or "yes" or "on") return true;
        if (raw is "0" or "no" or "off") return false;
        return Malformed(host, key, raw, "true or false", bool.Parse(Defaults[key]));
    }

    public static int Int(GameHost host, string key, int min = int.MinValue, int max = int.MaxValue)
    {
        var raw = Raw(host, key);
        if (int.TryParse(raw, NumberStyles.Integer, CultureInfo.InvariantCulture, out int value) && value >= min && value <= max)
            return value;
        return Malformed(host, key, raw, $"a whole number from {min} to {max}", int.Parse(Defaults[key], CultureInfo.InvariantCulture));
    }

    public static float Float(GameHost host, string key, float min = float.MinValue, float max = float.MaxValue)
    {
        var raw = Raw(host, key);
        if (float.TryParse(raw, NumberStyles.Float, CultureInfo.InvariantCulture, out float value) && float.IsFinite(value)
            && value >= min && value <= max)
            return value;
        return Malformed(host, key, raw, $"a number from {min.ToString(CultureInfo.InvariantCulture)} to {max.ToString(CultureInfo.InvariantCulture)}",
            float.Parse(Defaults[key], CultureInfo.InvariantCulture));
    }

    static string Raw(GameHost host, string key)
    {
        if (host.Settings.TryGetValue(key, out var value)) return value.Trim();
        if (Defaults.TryGetValue(key, out var fallback)) return fallback;
        throw new ArgumentException($"'{key}' is not a setting of the game; add it to GameSettings.Defaults.", nameof(key));
    }

    static T Malformed<T>(GameHost host, string key, string raw, string expected, T fallback)
    {
        // Once per key and run: a value read every frame must not flood the log.
        var reported = Reported.GetOrCreateValue(host);
        lock (reported)
            if (reported.Add(key))
                host.Log.Error($"Setting '{key}' is '{raw}', not {expected}; using the default {Convert.ToString(fallback, CultureInfo.InvariantCulture)}.");
        return fallback;
    }
}
