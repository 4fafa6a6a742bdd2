namespace Catbox.Host.Storage;

/// <summary>The data folder: created private to the user (0700), and checked before anything is opened in it.</summary>
public static class DataFolder
{
    public const UnixFileMode PrivateFolder = UnixFileMode.UserRead | UnixFileMode.UserWrite | UnixFileMode.UserExecute;
    public const UnixFileMode PrivateFile = UnixFileMode.UserRead | UnixFileMode.UserWrite;

    /// <summary>Creates the folder (and missing parents) private to the user; null when it is usable, else why not.</summary>
    public static string? Prepare(string path)
    {
        try
        {
            if (string.IsNullOrWhiteSpace(path)) return "no folder was given";
            var full = Path.GetFullPath(path);
            if (File.Exists(full)) return "it is a file, not a folder";
            CreatePrivate(full);
            return null;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            return e.Message;
        }
    }

    /// <summary>Creates a folder and every missing parent with mode 0700 (the runtime gives the mode only to the last).</summary>
    public static void CreatePrivate(string full)
    {
        if (OperatingSystem.IsWindows())
        {
            Directory.CreateDirectory(full);
            return;
        }
        var missing = new Stack<string>();
        for (var d = full; !string.IsNullOrEmpty(d) && !Directory.Exists(d); d = Path.GetDirectoryName(d)) missing.Push(d);
        while (missing.Count > 0) Directory.CreateDirectory(missing.Pop(), PrivateFolder);
    }

    /// <summary>A path for messages: "~" for the home folder.</summary>
    public static string Describe(string path)
    {
        var home = Environment.GetEnvironmentVariable("HOME");
        if (home is { Length: > 1 } && (path == home || path.StartsWith(home.TrimEnd('/') + "/", StringComparison.Ordinal)))
            return "~" + path[home.TrimEnd('/').Length..];
        return path;
    }
}
