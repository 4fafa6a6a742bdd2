namespace Catbox.Host.Core;

/// <summary>
/// Where the game keeps its files, after the XDG base-directory conventions:
/// saves, logs (logs/) and screenshots in $XDG_DATA_HOME/catbox (~/.local/share/catbox), settings in
/// $XDG_CONFIG_HOME/catbox (~/.config/catbox), and what can be made again (pictures drawn at start-up)
/// in $XDG_CACHE_HOME/catbox (~/.cache/catbox). A data folder given on the command line holds all
/// three (the cache in its cache/ folder).
/// </summary>
public sealed record DataPaths(string Data, string Config, string Cache)
{
    const string AppFolder = "catbox";

    public static DataPaths Resolve(string? dataDirOverride, Func<string, string?>? env = null)
    {
        env ??= Environment.GetEnvironmentVariable;
        if (!string.IsNullOrWhiteSpace(dataDirOverride))
        {
            var root = Path.GetFullPath(dataDirOverride);
            return new DataPaths(root, root, Path.Combine(root, "cache"));
        }
        string home = env("HOME") is { Length: > 0 } h ? h : Environment.GetFolderPath(Environment.SpecialFolder.UserProfile);
        string Base(string variable, string fallback) =>
            env(variable) is { Length: > 0 } v && Path.IsPathRooted(v) ? v : Path.Combine(home, fallback);
        return new DataPaths(
            Path.Combine(Base("XDG_DATA_HOME", ".local/share"), AppFolder),
            Path.Combine(Base("XDG_CONFIG_HOME", ".config"), AppFolder),
            Path.Combine(Base("XDG_CACHE_HOME", ".cache"), AppFolder));
    }
}
