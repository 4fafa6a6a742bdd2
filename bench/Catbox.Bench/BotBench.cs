using System.Diagnostics;
using System.Globalization;
using System.Text.RegularExpressions;
using Group = System.Text.RegularExpressions.Group;

namespace Catbox.Bench;

/// <summary>
/// The headless bot's speed, as its own command line runs it: the built game (game/bin/CONFIG, or the
/// copy beside this program) plays the same games with each policy in a process of its own, and its speed line gives
/// the game time of the frames of play against the wall time and the loop thread's CPU time those
/// frames took (start-up, menus and heart waits left out). Args: [games] (20) [seed] (11).
/// </summary>
public sealed partial class BotBench : IBench
{
    public string Name => "bot";
    public string Description => "headless bot speed per policy (child processes): game time of play against wall and CPU time";

    const double Goal = 1000;

    [GeneratedRegex(@"bot: (\d+) frames of play \((\d+) s of game time\) in ([\d.]+) s of wall time: (\d+)x real time counting only frames of play(?: \(([\d.]+) s of the loop thread's CPU time: (\d+)x\))?")]
    private static partial Regex SpeedLine();

    public void Run(string[] args)
    {
        int games = args.Length > 0 && int.TryParse(args[0], out var g) && g > 0 ? g : 20;
        int seed = args.Length > 1 && int.TryParse(args[1], out var s) ? s : 11;
        var dll = GameDll();
        if (!File.Exists(dll))
        {
            Console.WriteLine($"no game to start: {dll}");
            return;
        }
        Console.WriteLine($"game: {dll}");
        foreach (var policy in new[] { "greedy", "random" })
        {
            var info = new ProcessStartInfo("dotnet") { UseShellExecute = false, RedirectStandardOutput = true, RedirectStandardError = true };
            foreach (var a in new[] { dll, "--bot", "--games", games.ToString(CultureInfo.InvariantCulture), "--seed", seed.ToString(CultureInfo.InvariantCulture), "--policy", policy })
                info.ArgumentList.Add(a);
            using var p = Process.Start(info)!;
            var stdout = p.StandardOutput.ReadToEndAsync();
            var stderr = p.StandardError.ReadToEndAsync();
            if (!p.WaitForExit(TimeSpan.FromMinutes(5)))
            {
                p.Kill(entireProcessTree: true);
                Console.WriteLine($"{policy}: the bot did not finish within 5 minutes and was stopped");
                continue;
            }
            Task.WaitAll(stdout, stderr);
            var m = SpeedLine().Match(stderr.Result);
            if (p.ExitCode != 0 || !m.Success)
            {
                Console.WriteLine($"{policy}: the bot exited with {p.ExitCode} and no speed line");
                continue;
            }
            double wallSpeed = Number(m.Groups[4]);
            string cpu = m.Groups[5].Success ? $", {Number(m.Groups[5]):F2} s of its thread's CPU time ({Number(m.Groups[6]):F0}x)" : "";
            Console.WriteLine($"{policy,-7} {games} games, seed {seed}: {m.Groups[1].Value} frames of play, {m.Groups[2].Value} s of game time, " +
                              $"in {Number(m.Groups[3]):F2} s of wall time ({wallSpeed:F0}x){cpu}{LoadLine()}");
            string byCpu = m.Groups[6].Success ? $", by CPU time {Verdict(Number(m.Groups[6]))}" : "";
            Console.WriteLine($"goal 4, {policy}: >= {Goal:F0}x real time counting only frames of play: by wall time {Verdict(wallSpeed)}{byCpu}");
        }
    }

    /// <summary>
    /// The game's own build of the same configuration (game/bin/CONFIG/net10.0), whose native libraries
    /// sit where its Release build looks for them; else the copy beside this program.
    /// </summary>
    static string GameDll()
    {
        var here = AppContext.BaseDirectory;
        string config = here.Contains($"{Path.DirectorySeparatorChar}Debug{Path.DirectorySeparatorChar}", StringComparison.Ordinal) ? "Debug" : "Release";
        for (var dir = new DirectoryInfo(here); dir is not null; dir = dir.Parent)
        {
            if (!File.Exists(Path.Combine(dir.FullName, "game", "Catbox.csproj"))) continue;
            var own = Path.Combine(dir.FullName, "game", "bin", config, "net10.0", "Catbox.dll");
            if (File.Exists(own)) return own;
            break;
        }
        return Path.Combine(here, "Catbox.dll");
    }

    static string LoadLine() =>
        LoadAverage.Read() is { } l ? $"; load average {l[0]} {l[1]} {l[2]} on {Environment.ProcessorCount} cores" : "";

    static double Number(Group g) => double.Parse(g.Value, CultureInfo.InvariantCulture);

    static string Verdict(double speed) => speed >= Goal ? $"met ({speed / Goal:F2} of the goal)" : $"NOT met ({speed / Goal:F2} of the goal)";
}
