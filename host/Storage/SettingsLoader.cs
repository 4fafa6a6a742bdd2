using System.Text;
using System.Text.Json;
using Catbox.Host.Core;

namespace Catbox.Host.Storage;

/// <summary>
/// The game's configuration values (ad unit ids, leaderboard id, ...), merged in layers:
/// the defaults the game ships, then the user's settings.json in the config folder, then the one
/// in the data folder (each a flat JSON object of strings; a later file wins key by key), then
/// environment variables CATBOX_&lt;KEY&gt; (the key upper-cased, anything not a letter or digit as '_').
/// The command line comes last, applied by the caller. The files are only ever read.
/// </summary>
public static class SettingsLoader
{
    public const string FileName = "settings.json";
    public const string EnvironmentPrefix = "CATBOX_";

    /// <summary>
    /// The merged settings, keyed case-insensitively with the spelling of the defaults. A broken
    /// settings file is reported and ignored (defaults and environment still apply); a key of the
    /// file the game does not know is kept and reported, in case it is a misspelling.
    /// </summary>
    public static IReadOnlyDictionary<string, string> Load(IReadOnlyDictionary<string, string> defaults, string configDir,
        Func<string, string?>? env, Log log) => Load(defaults, [configDir], env, log);

    /// <summary>As above, reading settings.json in each folder in turn (a folder named twice is read once).</summary>
    public static IReadOnlyDictionary<string, string> Load(IReadOnlyDictionary<string, string> defaults, IReadOnlyList<string> folders,
        Func<string, string?>? env, Log log)
    {
        ArgumentNullException.ThrowIfNull(defaults);
        env ??= Environment.GetEnvironmentVariable;
        var merged = new Dictionary<string, string>(defaults, StringComparer.OrdinalIgnoreCase);

        var read = new HashSet<string>(StringComparer.Ordinal);
        foreach (var folder in folders)
        {
            var path = Path.GetFullPath(Path.Combine(folder, FileName));
            if (read.Add(path)) ReadFile(path, defaults, merged, log);
        }

        foreach (var key in merged.Keys.ToList())
        {
            var name = EnvironmentName(key);
            // An empty variable counts: it is how a user blanks a value such as an ad unit id.
            if (env(name) is { } value)
            {
                merged[key] = value;
                log.Info($"Setting '{key}' taken from the environment ({name}).");
            }
        }
        return merged;
    }

    /// <summary>CATBOX_ plus the key upper-cased with every character that is not a letter or digit as '_'.</summary>
    public static string EnvironmentName(string key)
    {
        var name = new StringBuilder(EnvironmentPrefix, EnvironmentPrefix.Length + key.Length);
        foreach (char c in key) name.Append(char.IsAsciiLetterOrDigit(c) ? char.ToUpperInvariant(c) : '_');
        return name.ToString();
    }

    static void ReadFile(string path, IReadOnlyDictionary<string, string> defaults, Dictionary<string, string> merged, Log log)
    {
        if (!File.Exists(path)) return;
        string text;
        try
        {
            text = File.ReadAllText(path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            log.Error($"Cannot read the settings file {path} ({e.Message}); using the default settings.");
            return;
        }

        var options = new JsonDocumentOptions { AllowTrailingCommas = true, CommentHandling = JsonCommentHandling.Skip };
        JsonDocument document;
        try
        {
            document = JsonDocument.Parse(text, options);
        }
        catch (JsonException e)
        {
            log.Error($"The settings file {path} is not valid JSON ({e.Message}); using the default settings. The file was left as it is.");
            return;
        }

        using (document)
        {
            if (document.RootElement.ValueKind != JsonValueKind.Object)
            {
                log.Error($"The settings file {path} must hold one JSON object of \"name\": \"value\" pairs, not a {document.RootElement.ValueKind}; " +
                          "using the default settings. The file was left as it is.");
                return;
            }
            foreach (var property in document.RootElement.EnumerateObject())
            {
                if (property.Value.ValueKind != JsonValueKind.String)
                {
                    log.Warning($"Setting '{property.Name}' in {path} is a {property.Value.ValueKind}, not a string; it keeps its default.");
                    continue;
                }
                if (!merged.ContainsKey(property.Name))
                    log.Warning($"Setting '{property.Name}' in {path} is not one the game knows; check its spelling.");
                // Keep the spelling of the defaults so the environment name and readers agree.
                var key = defaults.Keys.FirstOrDefault(k => string.Equals(k, property.Name, StringComparison.OrdinalIgnoreCase)) ?? property.Name;
                merged[key] = property.Value.GetString()!;
                log.Info($"Setting '{key}' taken from {DataFolder.Describe(path)}.");
            }
        }
    }
}
