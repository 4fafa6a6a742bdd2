using System.Diagnostics;

namespace Catbox.Server.Verification;

/// <summary>
/// One child process of the game's own executable in its replay-checking mode (--verify-worker):
/// it is fed replay files one at a time and answers each with a line. Its pictures and sounds are
/// made once, so a replay costs only its play. It runs on a folder of its own with none of this
/// machine's settings; when a replay runs over its budget the worker is killed and replaced.
/// </summary>
internal sealed class ReplayWorker : IDisposable
{
    readonly Process process;
    readonly string home;

    ReplayWorker(Process process, string home)
    {
        this.process = process;
        this.home = home;
    }

    public bool Alive => !process.HasExited;

    public TimeSpan Cpu => process.HasExited ? TimeSpan.Zero : process.TotalProcessorTime;

    public static ReplayWorker Start()
    {
        string home = Path.Combine(Path.GetTempPath(), "catbox-verify-worker-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(home);
        var start = new ProcessStartInfo(GameExecutable())
        {
            RedirectStandardInput = true,
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
            WorkingDirectory = home,
        };
        start.ArgumentList.Add("--verify-worker");
        start.Environment["HOME"] = home;
        start.Environment["XDG_DATA_HOME"] = home;
        start.Environment["XDG_CONFIG_HOME"] = home;
        start.Environment["XDG_STATE_HOME"] = home;
        foreach (var key in start.Environment.Keys.Where(k => k.StartsWith("CATBOX_", StringComparison.Ordinal)).ToList()) start.Environment.Remove(key);
        var process = Process.Start(start)!;
        process.ErrorDataReceived += (_, _) => { }; // drained, so a chatty child never blocks on a full pipe
        process.BeginErrorReadLine();
        return new ReplayWorker(process, home);
    }

    /// <summary>Sends one replay file; the answer line, or null when the worker died.</summary>
    public async Task<string?> AskAsync(string replayPath, CancellationToken cancel)
    {
        await process.StandardInput.WriteLineAsync(replayPath.AsMemory(), cancel).ConfigureAwait(false);
        await process.StandardInput.FlushAsync(cancel).ConfigureAwait(false);
        return await process.StandardOutput.ReadLineAsync(cancel).ConfigureAwait(false);
    }

    public void Kill()
    {
        try { if (!process.HasExited) process.Kill(entireProcessTree: true); }
        catch (InvalidOperationException) { }
    }

    /// <summary>The game's own executable, built into the server's folder.</summary>
    static string GameExecutable()
    {
        var exe = Path.Combine(AppContext.BaseDirectory, OperatingSystem.IsWindows() ? "Catbox.exe" : "Catbox");
        if (!File.Exists(exe)) throw new FileNotFoundException("The game is not built beside the server", exe);
        return exe;
    }

    public void Dispose()
    {
        Kill();
        process.Dispose();
        try { Directory.Delete(home, recursive: true); }
        catch (IOException) { }
    }
}
