using System.Diagnostics;
using System.Globalization;
using System.Text.RegularExpressions;
using Catbox.Art;
using Catbox.Audio;
using Group = System.Text.RegularExpressions.Group;

namespace Catbox.Bench;

/// <summary>
/// Start-up of the real game: runs the built game (Catbox.dll beside this program) several
/// times, each on a fresh data folder, quitting after its first frame, and reads its log for
/// the time from Main to the first frame shown, to the open window and to "started" (scene
/// loaded), and the art and sound generation it did on the way. Also times the picture
/// generation and the sound generation in this process. The game runs need a display
/// (xvfb-run). Args: [runs] (7) [--exe PATH]: with --exe, the runs start that executable (a
/// release build) instead of the built Catbox.dll through dotnet.
/// </summary>
public sealed partial class StartupBench : IBench
{
    public string Name => "startup";
    public string Description => "game start to first frame (child processes, median), art and sound generation; needs a display";

    [GeneratedRegex(@"Started in (\d+) ms \(art (\d+) ms, sound (\d+) ms\)")]
    private static partial Regex StartedLine();

    [GeneratedRegex(@"First frame shown (\d+) ms after start \(window open at (\d+) ms\)")]
    private static partial Regex FirstFrameLine();

    public void Run(string[] args)
    {
        int runs = args.Length > 0 && int.TryParse(args[0], out var n) && n > 0 ? n : 7;
        int exeAt = Array.IndexOf(args, "--exe");
        string? exe = exeAt >= 0 && exeAt + 1 < args.Length ? Path.GetFullPath(args[exeAt + 1]) : null;
        if (string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY")))
            Console.WriteLine("no DISPLAY: the game runs are left out (run under xvfb-run)");
        else
            GameRuns(runs, exe);
        InProcess();
    }

    static void GameRuns(int runs, string? exe)
    {
        var dll = Path.Combine(AppContext.BaseDirectory, "Catbox.dll");
        if (!File.Exists(exe ?? dll))
        {
            Console.WriteLine($"no game to start: {exe ?? dll}");
            return;
        }
        Console.WriteLine(exe is null ? $"starting: dotnet {dll}" : $"starting: {exe}");
        var first = new List<double>();
        var window = new List<double>();
        var started = new List<double>();
        var art = new List<double>();
        var sound = new List<double>();
        var wall = new List<double>();
        for (int i = 0; i < runs; i++)
        {
            var dir = Path.Combine(Path.GetTempPath(), $"catbox-bench-startup-{Environment.ProcessId}-{i}");
            try
            {
                Directory.CreateDirectory(dir); // the screenshot goes inside, and its folder must exist
                var info = new ProcessStartInfo(exe ?? "dotnet") { UseShellExecute = false, RedirectStandardOutput = true, RedirectStandardError = true };
                if (exe is null) info.ArgumentList.Add(dll);
                foreach (var a in new[] { "--data-dir", dir, "--seed", "1", "--screenshot-after", "0", Path.Combine(dir, "first.png") })
                    info.ArgumentList.Add(a);
                long t0 = Stopwatch.GetTimestamp();
                using var p = Process.Start(info)!;
                // Read both streams to the end so the child never blocks on a full pipe.
                var stdout = p.StandardOutput.ReadToEndAsync();
                var stderr = p.StandardError.ReadToEndAsync();
                if (!p.WaitForExit(TimeSpan.FromSeconds(60)))
                {
                    p.Kill(entireProcessTree: true);
                    Console.WriteLine($"run {i}: the game did not exit within 60 s and was killed");
                    continue;
                }
                p.WaitForExit();
                double wallMs = Stopwatch.GetElapsedTime(t0).TotalMilliseconds;
                Task.WaitAll(stdout, stderr);
                var logPath = Path.Combine(dir, "logs", "catbox.log");
                string log = File.Exists(logPath) ? File.ReadAllText(logPath) : "";
                var s = StartedLine().Match(log);
                var f = FirstFrameLine().Match(log);
                if (p.ExitCode != 0 || !s.Success || !f.Success)
                {
                    Console.WriteLine($"run {i}: exit {p.ExitCode}, no start-up lines in the log\n{stderr.Result}");
                    continue;
                }
                static double Ms(Group g) => double.Parse(g.Value, CultureInfo.InvariantCulture);
                started.Add(Ms(s.Groups[1]));
                art.Add(Ms(s.Groups[2]));
                sound.Add(Ms(s.Groups[3]));
                first.Add(Ms(f.Groups[1]));
                window.Add(Ms(f.Groups[2]));
                wall.Add(wallMs);
                Console.WriteLine($"run {i}: first frame {Ms(f.Groups[1]),5:0} ms (window {Ms(f.Groups[2]),4:0}, started {Ms(s.Groups[1]),5:0}, " +
                                  $"art {Ms(s.Groups[2]),5:0}, sound {Ms(s.Groups[3]),4:0}); process launch to exit {wallMs,5:0} ms");
            }
            finally
            {
                try { Directory.Delete(dir, recursive: true); }
                catch (IOException) { }
            }
        }
        if (first.Count == 0) return;
        Console.WriteLine($"game, {first.Count} runs on fresh data folders (times from Main; the .NET runtime's own start comes before):");
        Print("first frame shown", first);
        Print("window open", window);
        Print("started (scene loaded)", started);
        Print("art generation", art);
        Print("sound generation", sound);
        Print("launch to exit (wall)", wall);
    }

    static void InProcess()
    {
        var sw = Stopwatch.StartNew();
        var music = SoundBank.Music;
        double soundFirst = sw.Elapsed.TotalMilliseconds;
        Console.WriteLine($"in process: sound generation {SoundBank.GenerationTime.TotalMilliseconds:0} ms " +
                          $"(first use {soundFirst:0} ms; music {music.Samples.Length / music.Channels / (double)music.SampleRate:0.0} s, {SoundBank.Effects.Length} effects)");
        var parallel = new List<double>();
        for (int i = 0; i < 5; i++) parallel.Add(ArtLibrary.Generate().GenerationTime.TotalMilliseconds);
        var serial = ArtLibrary.Generate(parallel: false);
        Print($"art, {Environment.ProcessorCount} threads", parallel);
        Console.WriteLine($"{"art, one thread",-24} {serial.GenerationTime.TotalMilliseconds,7:0} ms ({serial.Sprites.Count} pictures)");
    }

    static void Print(string what, List<double> ms)
    {
        ms.Sort();
        Console.WriteLine($"{what,-24} median {ms[ms.Count / 2],7:0} ms  min {ms[0],7:0} ms  max {ms[^1],7:0} ms");
    }
}
