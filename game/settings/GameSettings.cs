using System.Globalization;
using System.Runtime.CompilerServices;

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
        // ---- input: what each action is bound to, comma-separated key names ("Left", "Space", "A", "Shift+Tab")
        // and pad inputs ("Pad.A", "Pad.B", "Pad.Start", "Pad.Up", "Pad.StickLeft"); see README for every name.
        ["input.aim_left"] = "Left,A,Pad.Left,Pad.StickLeft",
        ["input.aim_right"] = "Right,D,Pad.Right,Pad.StickRight",
        ["input.drop"] = "Space,Enter,Down,S,Pad.A",
        ["input.pause"] = "P,Pad.Start",
        // The menus' focus: arrows and the pad, Tab and Shift+Tab through the reading order.
        ["input.up"] = "Up,Pad.Up,Pad.StickUp",
        ["input.down"] = "Down,Pad.Down,Pad.StickDown",
        ["input.left"] = "Left,Pad.Left,Pad.StickLeft",
        ["input.right"] = "Right,Pad.Right,Pad.StickRight",
        ["input.next"] = "Tab",
        ["input.previous"] = "Shift+Tab",
        ["input.confirm"] = "Enter,Space,Pad.A",
        ["input.back"] = "Escape,Pad.B",
        // ---- ads: the local ad network and the game's ad units
        // Off: no banner strip and no ad offer anywhere (a build without ads).
        ["ads.enabled"] = "true",
        // Seconds a rewarded clip plays before its reward; short enough not to annoy.
        ["ads.clip_seconds"] = "5",
        // Seconds from a request to its ad, about what a mobile network takes.
        ["ads.load_latency"] = "1.5",
        // Chances (0 to 1) of the faults a real network has, for tests, demos and the bot.
        ["ads.load_failure"] = "0",
        ["ads.show_failure"] = "0",
        ["ads.reward_missing"] = "0",
        ["ads.reward_after_close"] = "0",
        ["ads.duplicate_events"] = "0",
        // The game's own units on the network (test mode uses the public test units instead).
        ["ads.reward_unit_id"] = "catbox/rewarded-start-coin",
        ["ads.banner_unit_id"] = "catbox/banner",
        // The device registered for test ads; this machine's id is logged when it is not listed.
        ["ads.test_device_id"] = "",
        // Developer aids: the test panel and its controls on the main screen, every cat in the showcase.
        ["test.mode"] = "false",
        // Reduced motion before the player has chosen in the options menu (their choice is saved and wins).
        ["ui.reduced_motion"] = "false",
        // The dashed line under the held cat down to where it would land, before the player has chosen.
        ["ui.guide_line"] = "true",
        // Each cat's level number on it, and larger interface text, before the player has chosen.
        ["ui.cat_numbers"] = "false",
        ["ui.large_text"] = "false",
        // The window's size in pixels at start; 0 picks 540 x 960, or less on a small monitor.
        ["window.width"] = "0",
        ["window.height"] = "0",
        // Start in (borderless) full screen; F11 or Alt+Enter still switch.
        ["window.fullscreen"] = "false",
        // Minutes of play the replay of each game makes room for at once (about 230 KB a minute at 60
        // frames a second), so recording a game that long makes nothing while it is played; 0: room as it grows.
        ["replay.reserve_minutes"] = "10",
        // ---- cache: the pictures and sounds made at start-up, kept between starts (made again whenever missing, stale or damaged)
        // Off: every start makes them again (about half a second) and nothing is written to the cache folder.
        ["cache.enabled"] = "true",
        // The cache's folder (an absolute path); empty: $XDG_CACHE_HOME/catbox (~/.cache/catbox), or cache/ inside a --data-dir.
        ["cache.folder"] = "",
        // Loudness of the music and of the effects, 0 (silent) to 1 (as the game is mixed); the sound switches still apply.
        ["audio.music_volume"] = "1",
        ["audio.effects_volume"] = "1",
        // Which games service signs the player in and keeps the leaderboard and cloud copy: "local" needs nothing installed.
        ["games.provider"] = "local",
        // The id of the game's one leaderboard, as the games service knows it.
        ["games.leaderboard_id"] = "catbox_best_score",
        // The games server for "server": https, or plain http on this machine only (the token must not cross a network in the clear).
        ["games.server.url"] = "http://127.0.0.1:5080",
        // Seconds a call to the games server may take before it counts as failed (and is retried or queued).
        ["games.server.timeout"] = "10",
        // Failures and latency of the games service on demand, for tests and demos.
        ["games.fail.sign_in"] = "false",
        ["games.fail.report"] = "false",
        ["games.fail.open"] = "false",
        ["games.fail.read_empty"] = "false",
        ["games.delay"] = "0",
        // The language a first start assumes instead of the desktop's (a name such as "Korean"); empty: the desktop's.
        ["lang.override"] = "",
        // The language table file; empty: the lang.tsv shipped beside the game.
        ["lang.table"] = "",
        // Where the authoring import fetches the language spreadsheet's export from, and which document.
        ["lang.export.host"] = "docs.google.com",
        ["lang.export.document"] = "",
        // The import gives up after this many seconds, and refuses an export bigger than this many bytes.
        ["lang.export.timeout"] = "20",
        ["lang.export.max-bytes"] = "1048576",
    };

    /// <summary>Window sizes a setting may ask for: at least the smallest the window allows, at most a large monitor.</summary>
    public const int MinWindowSide = 360, MaxWindowSide = 8192;

    static readonly ConditionalWeakTable<GameHost, HashSet<string>> Reported = new();

    /// <summary>
    /// The defaults merged with settings.json in the config folder, then the one in the data folder
    /// (the same file when --data-dir puts both in one place), and the environment.
    /// </summary>
    public static IReadOnlyDictionary<string, string> Load(DataPaths paths, Log log, Func<string, string?>? env = null) =>
        SettingsLoader.Load(Defaults, [paths.Config, paths.Data], env, log);

    public static string Text(GameHost host, string key) => Raw(host.Settings, key);

    public static bool Bool(GameHost host, string key) => Bool(host.Settings, key, Reporter(host));

    public static int Int(GameHost host, string key, int min = int.MinValue, int max = int.MaxValue) => Int(host.Settings, key, Reporter(host), min, max);

    public static float Float(GameHost host, string key, float min = float.MinValue, float max = float.MaxValue) =>
        Float(host.Settings, key, Reporter(host), min, max);

    // The same readers over settings not yet in a host (the window opens before the host exists); errors go to the log given.
    public static bool Bool(IReadOnlyDictionary<string, string> settings, string key, Log log) => Bool(settings, key, log.Error);

    public static string Text(IReadOnlyDictionary<string, string> settings, string key) => Raw(settings, key);

    public static int Int(IReadOnlyDictionary<string, string> settings, string key, Log log, int min = int.MinValue, int max = int.MaxValue) =>
        Int(settings, key, log.Error, min, max);

    static bool Bool(IReadOnlyDictionary<string, string> settings, string key, Action<string> report)
    {
        var raw = Raw(settings, key);
        if (bool.TryParse(raw, out bool value)) return value;
        if (raw is "1" or "yes" or "on") return true;
        if (raw is "0" or "no" or "off") return false;
        return Malformed(report, key, raw, "true or false", bool.Parse(Defaults[key]));
    }

    static int Int(IReadOnlyDictionary<string, string> settings, string key, Action<string> report, int min, int max)
    {
        var raw = Raw(settings, key);
        if (int.TryParse(raw, NumberStyles.Integer, CultureInfo.InvariantCulture, out int value) && value >= min && value <= max)
            return value;
        return Malformed(report, key, raw, $"a whole number from {min} to {max}", int.Parse(Defaults[key], CultureInfo.InvariantCulture));
    }

    static float Float(IReadOnlyDictionary<string, string> settings, string key, Action<string> report, float min, float max)
    {
        var raw = Raw(settings, key);
        if (float.TryParse(raw, NumberStyles.Float, CultureInfo.InvariantCulture, out float value) && float.IsFinite(value)
            && value >= min && value <= max)
            return value;
        return Malformed(report, key, raw, $"a number from {min.ToString(CultureInfo.InvariantCulture)} to {max.ToString(CultureInfo.InvariantCulture)}",
            float.Parse(Defaults[key], CultureInfo.InvariantCulture));
    }

    static string Raw(IReadOnlyDictionary<string, string> settings, string key)
    {
        if (settings.TryGetValue(key, out var value)) return value.Trim();
        if (Defaults.TryGetValue(key, out var fallback)) return fallback;
        throw new ArgumentException($"'{key}' is not a setting of the game; add it to GameSettings.Defaults.", nameof(key));
    }

    // Once per key and run: a value read every frame must not flood the log.
    static Action<string> Reporter(GameHost host) => message =>
    {
        var reported = Reported.GetOrCreateValue(host);
        string key = message[(message.IndexOf('\'') + 1)..];
        key = key[..key.IndexOf('\'')];
        lock (reported)
            if (reported.Add(key))
                host.Log.Error(message);
    };

    static T Malformed<T>(Action<string> report, string key, string raw, string expected, T fallback)
    {
        report($"Setting '{key}' is '{raw}', not {expected}; using the default {Convert.ToString(fallback, CultureInfo.InvariantCulture)}.");
        return fallback;
    }
}
