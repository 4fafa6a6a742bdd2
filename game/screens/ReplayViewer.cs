using System.Diagnostics;
using Catbox.Host;
using Catbox.Host.Replays;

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
            ReplayFile.Read(new MemoryStream(replay, writable: false)); // refused here rather than in a window that closes at once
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
            Process.Start(start)?.Dispose();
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
