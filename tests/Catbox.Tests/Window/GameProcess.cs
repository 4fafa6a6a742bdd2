using System.Diagnostics;
using System.Text;

namespace Catbox.Tests.Window;

/// <summary>What a finished run of the game left behind.</summary>
public sealed record GameExit(int ExitCode, string Output, string Errors, string LogText)
{
    public override string ToString() =>
        $"exit {ExitCode}\n--- stdout\n{Output}\n--- stderr\n{Errors}\n--- log\n{LogText}";
}

/// <summary>
/// Runs the built game (Catbox.dll, copied beside the tests because they reference the game)
/// as a child process on a throw-away data folder, and kills it if it outlives its time.
/// </summary>
public sealed class GameProcess : IDisposable
{
    public static readonly TimeSpan DefaultTimeout = TimeSpan.FromSeconds(60);

    readonly TempFolder folder = new("window");

    public string DataDir => folder.Path;

    public static string GameDll => Path.Combine(AppContext.BaseDirectory, "Catbox.dll");

    /// <summary>The dotnet host by its full path, so a game started with a bare PATH still starts.</summary>
    public static string DotnetPath { get; } =
        (Environment.GetEnvironmentVariable("PATH") ?? "").Split(Path.PathSeparator)
            .Select(dir => Path.Combine(dir, "dotnet")).FirstOrDefault(File.Exists) ?? "dotnet";

    public string PathInData(string name) => Path.Combine(DataDir, name);

    /// <summary>Runs the game with these arguments; <paramref name="environment"/> sets (or, with null, removes) variables for it.</summary>
    public GameExit Run(IEnumerable<string> args, TimeSpan? timeout = null, IReadOnlyDictionary<string, string?>? environment = null)
    {
        Assert.True(File.Exists(GameDll), $"the game is not built beside the tests: {GameDll}");
        var info = new ProcessStartInfo(DotnetPath)
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
            WorkingDirectory = DataDir,
        };
        info.ArgumentList.Add(GameDll);
        foreach (var a in args) info.ArgumentList.Add(a);
        foreach (var (name, value) in environment ?? new Dictionary<string, string?>())
        {
            if (value is null) info.Environment.Remove(name);
            else info.Environment[name] = value;
        }

        using var process = new Process { StartInfo = info };
        var output = new StringBuilder();
        var errors = new StringBuilder();
        process.OutputDataReceived += (_, e) => { if (e.Data is not null) lock (output) output.AppendLine(e.Data); };
        process.ErrorDataReceived += (_, e) => { if (e.Data is not null) lock (errors) errors.AppendLine(e.Data); };
        process.Start();
        process.BeginOutputReadLine();
        process.BeginErrorReadLine();
        var limit = timeout ?? DefaultTimeout;
        if (!process.WaitForExit(limit))
        {
            process.Kill(entireProcessTree: true);
            process.WaitForExit();
            Assert.Fail($"the game did not exit within {limit.TotalSeconds:0} s and was killed\n{Finish(process, output, errors)}");
        }
        process.WaitForExit(); // drains the redirected streams
        return Finish(process, output, errors);
    }

    GameExit Finish(Process process, StringBuilder output, StringBuilder errors)
    {
        var log = PathInData(Path.Combine("logs", "catbox.log"));
        string logText = File.Exists(log) ? File.ReadAllText(log) : "(no log file)";
        lock (output) lock (errors)
            return new GameExit(process.HasExited ? process.ExitCode : -1, output.ToString(), errors.ToString(), logText);
    }

    public void Dispose() => folder.Dispose();
}
