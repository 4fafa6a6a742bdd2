using System.Diagnostics;

namespace Catbox;

/// <summary>
/// Opens a replay in a window of its own: the game's own program started again with --replay on a
/// copy of the file, so watching never touches this game's save or scene.
/// </summary>
public static class ReplayViewer
{
    /// <summary>False (with a log line) when the replay is refused or the window cannot be started.</summary>
    public static bool Open(GameHost host, byte[] replay)
    {
        try
        {
            // Refused here rather than in a window that closes at once.
            var read = ReplayFile.Read(new MemoryStream(replay, writable: false));
            if (read.Start.RulesVersion != host.Replays.RulesVersion)
                throw new ReplayFileException($"The replay follows the rules of version {read.Start.RulesVersion}; this game plays version {host.Replays.RulesVersion}.");
            var path = Path.Combine(Path.GetTempPath(), "catbox-watch-" + Guid.NewGuid().ToString("N") + ".replay");
            File.WriteAllBytes(path, replay);
            return Start(host, path);
        }
        catch (ReplayFileException e)
        {
            host.Log.Warning("The replay cannot be shown: " + e.Message);
            return false;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            host.Log.Warning("The replay cannot be written for the viewer: " + e.Message);
            return false;
        }
    }

    /// <summary>Stands in for starting the viewer's program (tests); null starts it.</summary>
    public static Func<ProcessStartInfo, bool>? StartOverride { get; set; }

    /// <summary>Why the last <see cref="Open"/> refused, for the player: a replay of other rules, or one that cannot be read.</summary>
    public static string RefusedKey(byte[] replay)
    {
        try
        {
            var read = ReplayFile.Read(new MemoryStream(replay, writable: false));
            return read.Start.RulesVersion != CatboxGame.RulesVersion ? "This replay is from another version of the game" : "The replay cannot be shown";
        }
        catch (ReplayFileException)
        {
            return "The replay cannot be shown";
        }
    }

    /// <summary>Starts the viewer on a replay file; false when the game's program cannot be started.</summary>
    public static bool Start(GameHost host, string replayPath)
    {
        var exe = Environment.ProcessPath;
        if (exe is null) return false;
        var start = new ProcessStartInfo(exe) { UseShellExecute = false };
        // Under `dotnet run` the process is the dotnet host: the game's assembly goes first.
        if (Path.GetFileNameWithoutExtension(exe) == "dotnet") start.ArgumentList.Add(typeof(ReplayViewer).Assembly.Location);
        start.ArgumentList.Add("--replay");
        start.ArgumentList.Add(replayPath);
        try
        {
            if (StartOverride is { } starter)
            {
                if (!starter(start)) return false;
            }
            else Process.Start(start)?.Dispose();
            host.Log.Info("A replay window was opened.");
            return true;
        }
        catch (Exception e) when (e is System.ComponentModel.Win32Exception or InvalidOperationException)
        {
            host.Log.Warning("The replay window could not be opened: " + e.Message);
            return false;
        }
    }
}
