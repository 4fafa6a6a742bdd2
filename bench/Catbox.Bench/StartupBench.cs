using System.Diagnostics;
using System.Globalization;
using System.Text.RegularExpressions;
using Catbox.Art;
using Catbox.Audio;
using Group = System.Text.RegularExpressions.Group;

namespace Catbox.Bench;

/// <summary>
/// Start-up of the real game against the floor of this machine. Each round starts, one after the
/// other, the floor (<see cref="StartupFloor"/>: a bare Raylib-cs window showing one frame) and the
/// built game (the play command's build in game/bin/Release, else the Catbox.dll beside this program)
/// quitting after its first frame, on a fresh data
/// folder: once with an empty picture cache (a first start) and once with the cache the previous
/// start left (every later start). The game's log gives the time from Main to its first frame,
/// its window and its scene; the process launch to the first frame shown is measured for the game
/// and the floor alike on the shared monotonic clock. The goals are printed beside the figures.
/// Also times picture generation and the cache's save and load in this process.
/// The game runs need a display (xvfb-run). Args: [rounds] (7) [--exe PATH] (start that executable,
/// a release build, in place of Catbox.dll through dotnet) [--env NAME=VALUE]... (set for the game's
/// runs only, such as the runtime's DOTNET_TieredPGO=0, to measure what a setting gives).
/// </summary>
public sealed partial class StartupBench : IBench
{
    const double WarmGoalMs = 250, ColdGoalMs = 500, FloorRatioGoal = 2.0;

    public string Name => "startup";
    public string Description => "game start to first frame, cold and warm picture cache, paired with a bare window; needs a display";

    [GeneratedRegex(@"Started in (\d+) ms \(art (\d+) ms (\w+), sound (\d+) ms (\w+); Main at clock (\d+)\)")]
    private static partial Regex StartedLine();

    [GeneratedRegex(@"First frame shown (\d+) ms after start \(window open at (\d+) ms")]
    private static partial Regex FirstFrameLine();

    [GeneratedRegex(@"First frame after (?:(\d+) ms of processor time on the main thread, )?(\d+) ms (?:of processor time )?in all threads")]
    private static partial Regex CpuLine();

    sealed record GameRun(double FirstFrame, double Window, double Started, double Art, string ArtSource, double Sound, string SoundSource, double LaunchToFrame,
        double MainCpu, double AllCpu);

    public void Run(string[] args)
    {
        int rounds = args.Length > 0 && int.TryParse(args[0], out var n) && n > 0 ? n : 7;
        int exeAt = Array.IndexOf(args, "--exe");
        string? exe = exeAt >= 0 && exeAt + 1 < args.Length ? Path.GetFullPath(args[exeAt + 1]) : null;
        var env = new Dictionary<string, string>();
        for (int i = 0; i + 1 < args.Length; i++)
            if (args[i] == "--env" && args[i + 1].Split('=', 2) is [var name, var value]) env[name] = value;
        foreach (var (name, value) in env) Console.WriteLine($"game runs with {name}={value}");
        if (string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY")))
            Console.WriteLine("no DISPLAY: the game runs are left out (run under xvfb-run)");
        else
            Rounds(rounds, exe, env);
        InProcess();
    }

    static void Rounds(int rounds, string? exe, Dictionary<string, string> env)
    {
        var dll = PlayBuild() ?? Path.Combine(AppContext.BaseDirectory, "Catbox.dll");
        if (!File.Exists(exe ?? dll))
        {
            Console.WriteLine($"no game to start: {exe ?? dll}");
            return;
        }
        Console.WriteLine(exe is null ? $"starting: dotnet {dll}" : $"starting: {exe}");
        var cold = new List<GameRun>();
        var warm = new List<GameRun>();
        var floorCold = new List<double>();
        var floorWarm = new List<double>();
        var root = Path.Combine(Path.GetTempPath(), $"catbox-bench-startup-{Environment.ProcessId}");
        try
        {
            for (int i = 0; i < rounds; i++)
            {
                // The cache of this round: empty for the first start, then what that start left.
                var cache = Path.Combine(root, $"cache-{i}");
                foreach (var (runs, floors, label) in new[] { (cold, floorCold, "cold"), (warm, floorWarm, "warm") })
                {
                    // Floor and game take turns going first, so neither always meets a just-warmed machine.
                    bool floorFirst = i % 2 == 0;
                    if (floorFirst && Floor() is double f1) floors.Add(f1);
                    var run = Game(exe, dll, Path.Combine(root, $"data-{i}-{label}"), cache, env);
                    if (!floorFirst && Floor() is double f2) floors.Add(f2);
                    if (run is null) continue;
                    runs.Add(run);
                    Console.WriteLine($"round {i} {label}: first frame {run.FirstFrame,5:0} ms (window {run.Window,4:0}, started {run.Started,5:0}, " +
                                      $"art {run.Art,4:0} {run.ArtSource}, sound {run.Sound,4:0} {run.SoundSource}); launch to first frame {run.LaunchToFrame,5:0} ms, floor {floors[^1],4:0} ms; CPU main {run.MainCpu,4:0}, all {run.AllCpu,5:0} ms");
                }
            }
        }
        finally
        {
            try { Directory.Delete(root, recursive: true); }
            catch (IOException) { }
        }
        if (cold.Count == 0 || warm.Count == 0) return;
        Console.WriteLine("game, times from Main (the .NET runtime's own start comes before):");
        Print("first frame, cold cache", cold.Select(r => r.FirstFrame));
        Print("first frame, warm cache", warm.Select(r => r.FirstFrame));
        Print("window open", warm.Select(r => r.Window));
        Print("started, warm cache", warm.Select(r => r.Started));
        Print("art, cold cache", cold.Select(r => r.Art));
        Print("art, warm cache", warm.Select(r => r.Art));
        Print("sound, cold cache", cold.Select(r => r.Sound));
        Print("sound, warm cache", warm.Select(r => r.Sound));
        Console.WriteLine("processor time to the first frame (apart from waiting for a busy machine):");
        Print("main thread, cold cache", cold.Select(r => r.MainCpu).Where(double.IsFinite));
        Print("main thread, warm cache", warm.Select(r => r.MainCpu).Where(double.IsFinite));
        Print("all threads, cold cache", cold.Select(r => r.AllCpu).Where(double.IsFinite));
        Print("all threads, warm cache", warm.Select(r => r.AllCpu).Where(double.IsFinite));
        Console.WriteLine("process launch to first frame shown:");
        Print("game, cold cache", cold.Select(r => r.LaunchToFrame));
        Print("floor (cold rounds)", floorCold);
        Print("game, warm cache", warm.Select(r => r.LaunchToFrame));
        Print("floor (warm rounds)", floorWarm);
        double coldFirst = Median(cold.Select(r => r.FirstFrame)), warmFirst = Median(warm.Select(r => r.FirstFrame));
        double ratioWarm = Median(warm.Select(r => r.LaunchToFrame)) / Median(floorWarm);
        double ratioCold = Median(cold.Select(r => r.LaunchToFrame)) / Median(floorCold);
        Console.WriteLine("goals:");
        Goal("first frame, warm cache", $"{warmFirst:0} ms", warmFirst <= WarmGoalMs, $"<= {WarmGoalMs:0} ms");
        Goal("first frame, first start", $"{coldFirst:0} ms", coldFirst <= ColdGoalMs, $"<= {ColdGoalMs:0} ms");
        Goal("launch to frame vs floor, warm", $"{ratioWarm:0.00}x", ratioWarm <= FloorRatioGoal, $"<= {FloorRatioGoal:0.0}x the bare window");
        Console.WriteLine($"  (first start, the same ratio: {ratioCold:0.00}x)");
    }

    /// <summary>
    /// The game as the play command (dotnet run -c Release --project game) builds it: its own output
    /// folder, which holds every assembly compiled ahead of time; null when this bench is not inside the
    /// source tree or that build is missing (the copy beside the bench is taken, its host uncompiled).
    /// </summary>
    static string? PlayBuild()
    {
        for (var d = new DirectoryInfo(AppContext.BaseDirectory); d is not null; d = d.Parent)
            if (File.Exists(Path.Combine(d.FullName, "Catbox.sln")))
            {
                var dll = Path.Combine(d.FullName, "game", "bin", "Release", "net10.0", "Catbox.dll");
                return File.Exists(dll) ? dll : null;
            }
        return null;
    }

    static void Goal(string what, string figure, bool met, string goal) =>
        Console.WriteLine($"  {what,-32} {figure,8}  goal {goal}: {(met ? "met" : "NOT met")}");

    /// <summary>The floor's launch to first frame shown, in ms; null when it failed.</summary>
    static double? Floor()
    {
        var info = new ProcessStartInfo("dotnet") { UseShellExecute = false, RedirectStandardOutput = true, RedirectStandardError = true };
        info.ArgumentList.Add(Path.Combine(AppContext.BaseDirectory, "Catbox.Bench.dll"));
        info.ArgumentList.Add(StartupFloor.Command);
        long t0 = Stopwatch.GetTimestamp();
        var (exit, stdout, stderr) = RunChild(info);
        var line = stdout.Split('\n').FirstOrDefault(l => l.StartsWith(StartupFloor.ShownPrefix, StringComparison.Ordinal));
        if (exit != 0 || line is null || !long.TryParse(line.AsSpan(StartupFloor.ShownPrefix.Length).Trim(), out long shown))
        {
            Console.WriteLine($"floor: exit {exit}, no frame\n{stderr}");
            return null;
        }
        return Stopwatch.GetElapsedTime(t0, shown).TotalMilliseconds;
    }

    static GameRun? Game(string? exe, string dll, string dataDir, string cacheDir, Dictionary<string, string> env)
    {
        Directory.CreateDirectory(dataDir); // the screenshot goes inside, and its folder must exist
        var info = new ProcessStartInfo(exe ?? "dotnet") { UseShellExecute = false, RedirectStandardOutput = true, RedirectStandardError = true };
        if (exe is null) info.ArgumentList.Add(dll);
        foreach (var a in new[] { "--data-dir", dataDir, "--seed", "1", "--screenshot-after", "0", Path.Combine(dataDir, "first.png") })
            info.ArgumentList.Add(a);
        info.Environment["CATBOX_CACHE_FOLDER"] = cacheDir;
        foreach (var (name, value) in env) info.Environment[name] = value;
        long t0 = Stopwatch.GetTimestamp();
        var (exit, _, stderr) = RunChild(info);
        var logPath = Path.Combine(dataDir, "logs", "catbox.log");
        string log = File.Exists(logPath) ? File.ReadAllText(logPath) : "";
        var s = StartedLine().Match(log);
        var f = FirstFrameLine().Match(log);
        if (exit != 0 || !s.Success || !f.Success)
        {
            Console.WriteLine($"game: exit {exit}, no start-up lines in the log\n{stderr}");
            return null;
        }
        static double Ms(Group g) => g.Success ? double.Parse(g.Value, CultureInfo.InvariantCulture) : double.NaN;
        var cpu = CpuLine().Match(log);
        double launchToMain = Stopwatch.GetElapsedTime(t0, long.Parse(s.Groups[6].Value, CultureInfo.InvariantCulture)).TotalMilliseconds;
        return new GameRun(Ms(f.Groups[1]), Ms(f.Groups[2]), Ms(s.Groups[1]), Ms(s.Groups[2]), s.Groups[3].Value, Ms(s.Groups[4]), s.Groups[5].Value, launchToMain + Ms(f.Groups[1]),
            Ms(cpu.Groups[1]), Ms(cpu.Groups[2]));
    }

    static (int Exit, string Stdout, string Stderr) RunChild(ProcessStartInfo info)
    {
        using var p = Process.Start(info)!;
        // Read both streams to the end so the child never blocks on a full pipe.
        var stdout = p.StandardOutput.ReadToEndAsync();
        var stderr = p.StandardError.ReadToEndAsync();
        if (!p.WaitForExit(TimeSpan.FromSeconds(60)))
        {
            p.Kill(entireProcessTree: true);
            return (-1, "", "did not exit within 60 s and was killed");
        }
        p.WaitForExit();
        Task.WaitAll(stdout, stderr);
        return (p.ExitCode, stdout.Result, stderr.Result);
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
        Console.WriteLine($"  {"art, one thread",-28} {serial.GenerationTime.TotalMilliseconds,6:0} ms ({serial.Sprites.Count} pictures)");
        CacheInProcess(serial);
    }

    /// <summary>Writing and reading the picture cache in a folder of this run's own (the first read pays for its code's compilation).</summary>
    static void CacheInProcess(ArtLibrary lib)
    {
        var dir = Path.Combine(Path.GetTempPath(), $"catbox-bench-cache-{Environment.ProcessId}");
        try
        {
            using var log = new Log();
            var cache = new ArtCache(new CacheFolder(dir), log);
            var pictures = lib.Pictures();
            long raw = pictures.Sum(p => (long)p.Image.Pixels.Length);
            var key = ArtCache.Key(1f, ["bench"]);
            var sw = Stopwatch.StartNew();
            cache.Write(1f, key, pictures);
            double write = sw.Elapsed.TotalMilliseconds;
            long size = new FileInfo(cache.Folder.FileFor(ArtCache.FileName(1f))).Length;
            var reads = new List<double>();
            for (int i = 0; i < 6; i++)
            {
                sw.Restart();
                var back = cache.TryRead(1f, key, ArtLibrary.FromPictures) ?? throw new InvalidOperationException("the cache did not read back: " + string.Join(" | ", log.Lines));
                reads.Add(sw.Elapsed.TotalMilliseconds);
            }
            Console.WriteLine($"  {"cache write, 1x",-28} {write,6:0} ms ({pictures.Count} pictures, {raw / 1048576.0:0.0} MB of pixels in {size / 1048576.0:0.0} MB)");
            Console.WriteLine($"  {"cache read, first",-28} {reads[0],6:0} ms");
            Print("cache read, again", reads.Skip(1));
        }
        finally
        {
            try { Directory.Delete(dir, recursive: true); }
            catch (IOException) { }
        }
    }

    static double Median(IEnumerable<double> ms)
    {
        var sorted = ms.Order().ToList();
        return sorted[sorted.Count / 2];
    }

    static void Print(string what, IEnumerable<double> values)
    {
        var ms = values.Order().ToList();
        if (ms.Count == 0) return;
        Console.WriteLine($"  {what,-28} median {ms[ms.Count / 2],6:0} ms  min {ms[0],6:0}  max {ms[^1],6:0}  ({ms.Count} runs)");
    }
}
