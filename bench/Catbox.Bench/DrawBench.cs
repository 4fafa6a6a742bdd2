using System.Diagnostics;
using System.Globalization;
using System.Numerics;
using Catbox.Art;

namespace Catbox.Bench;

/// <summary>
/// Frame time of the real window during a game: the play screen with its HUD and 100 cats in
/// the box, unpaced (no vsync, no frame-rate cap), each frame fed 1/60 s so it runs exactly one
/// physics step, as the game does at 60 fps. The floor program (<see cref="FloorBench"/>: clear
/// the same window, draw one full-screen texture) runs in a process of its own, taking turns
/// with the game in the same run, and the game's median is compared with the floor's. Prints median and 99th
/// percentile of the whole frame, of the backend's drawing (and of its EndDrawing, where the
/// rasterizer finishes the frame and the buffers swap) and of physics, the CPU time a frame of both
/// programs, the texture switches a frame, and each goal beside its figure. The pile is at rest
/// unless <c>--awake</c>: then a cat is dropped every few frames while measuring, so the pile keeps
/// moving and merging.
/// Needs a display: run under xvfb-run. Args: [frames] (600) [--window WxH] (540x960) [--shot PATH] [--awake].
/// </summary>
public sealed class DrawBench : IBench
{
    const float Step = 1f / 60f;
    const int Cats = 100;
    // A hundred cats at their game sizes do not fit under the over-line: the bench's cats are drawn
    // and collide at half their size, the way the main screen's showcase draws its cats smaller.
    const float CatScale = 0.5f;
    const double RatioGoal = 1.3, P99GoalMs = 6.9;
    const int SwitchGoal = 8;
    // With --awake: a cat every this many frames (five a second at 60 fps) while fewer than Cats + AwakeSlack are in the box.
    const int DropEvery = 12, AwakeSlack = 10;

    public string Name => "draw";
    public string Description => "window frame time in a game with 100 cats and the HUD, against the floor program (ratio, p99, texture switches); needs a display";

    public void Run(string[] args)
    {
        int frames = 600, width = 540, height = 960;
        string? shot = null;
        bool awake = false;
        for (int i = 0; i < args.Length; i++)
        {
            if (args[i] == "--awake") awake = true;
            else if (args[i] == "--window" && i + 1 < args.Length && FloorBench.TryParseSize(args[++i], out var w, out var h)) (width, height) = (w, h);
            else if (args[i] == "--shot" && i + 1 < args.Length) shot = args[++i];
            else if (int.TryParse(args[i], out var n) && n > 0) frames = n;
        }
        if (string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY")))
        {
            Console.WriteLine("no DISPLAY: run this benchmark under xvfb-run");
            return;
        }

        // The floor program and the game take turns, so a change in the machine's load between
        // them shows in both: floor, game, floor, ... floor.
        int perRound = Math.Max(1, frames / Rounds);
        var floor = new List<double>();
        var floorCpu = new List<double>();
        var gameCpu = new List<double>();
        var present = new List<double>();
        var frame = new List<double>();
        var draw = new List<double>();
        var physics = new List<double>();
        var switches = new List<int>();
        var roundLines = new List<string>();
        bool floorFailed = false;
        using (var game = GameRun.Start(width, height))
        {
            if (game is null) return;
            for (int round = 0; round <= Rounds; round++)
            {
                var f = FloorBench.RunChild(width, height, perRound);
                if (f is null) floorFailed = true;
                else
                {
                    floor.AddRange(f.Value.Ms);
                    floorCpu.Add(f.Value.CpuMs);
                }
                if (round == Rounds) break;
                var g = game.Measure(perRound, awake);
                frame.AddRange(g.Frame);
                draw.AddRange(g.Draw);
                present.AddRange(g.Present);
                physics.AddRange(g.Physics);
                switches.AddRange(g.Switches);
                gameCpu.Add(g.CpuMs);
                roundLines.Add($"{(f is null ? double.NaN : Percentile(f.Value.Ms, 0.5)):0.000}/{Percentile(g.Frame, 0.5):0.000}");
            }
            Console.WriteLine(game.Describe());
            if (shot is not null) game.Window.SaveScreenshot(shot);
        }

        Console.WriteLine($"{frame.Count} game frames and {floor.Count} floor frames in {Rounds} rounds, unpaced, {width}x{height} window, " +
            (awake ? $"a cat dropped every {DropEvery} frames (pile awake)" : "the pile at rest") + $"; load average {LoadAverage.Read()?[0] ?? "unknown"}");
        Console.WriteLine($"round medians, floor/game ms: {string.Join("  ", roundLines)}");
        Print("floor frame", [.. floor]);
        Print("game frame", [.. frame]);
        Print("  drawing (backend)", [.. draw]);
        Print("    EndDrawing", [.. present]);
        Print("  physics step", [.. physics]);
        if (floorCpu.Count > 0)
            Console.WriteLine($"CPU a frame, every thread of the process (the rasterizer's too; not the X server's): floor {floorCpu.Average():0.00} ms, game {gameCpu.Average():0.00} ms = {gameCpu.Average() / floorCpu.Average():0.00}x");
        Console.WriteLine($"texture switches a frame: median {Percentile([.. switches.Select(x => (double)x)], 0.5):0}, max {switches.Max()}");
        double median = Percentile([.. frame], 0.5);
        if (floorFailed || floor.Count == 0)
        {
            Console.WriteLine($"goal: frame median <= {RatioGoal}x the floor's -> no floor figure (the floor program failed)");
        }
        else
        {
            double floorMedian = Percentile([.. floor], 0.5);
            double ratio = median / floorMedian;
            Console.WriteLine($"goal: frame median <= {RatioGoal}x the floor's -> {median:0.000} ms against {floorMedian:0.000} ms = {ratio:0.00}x: {Met(ratio <= RatioGoal)}");
        }
        double p99 = Percentile([.. frame], 0.99);
        Console.WriteLine($"goal: frame p99 <= {P99GoalMs} ms (on a quiet machine) -> {p99:0.000} ms: {Met(p99 <= P99GoalMs)}");
        Console.WriteLine($"goal: <= {SwitchGoal} texture switches a frame -> at most {switches.Max()}: {Met(switches.Max() <= SwitchGoal)}");
    }

    const int Rounds = 4;

    sealed record Figures(double[] Frame, double[] Draw, double[] Present, double[] Physics, int[] Switches)
    {
        /// <summary>The game process's CPU time a measured frame, every thread counted.</summary>
        public double CpuMs { get; set; }
    }

    /// <summary>The game in its window, a hundred cats in the box, ready to be measured a stretch at a time.</summary>
    sealed class GameRun : IDisposable
    {
        readonly string dir;
        readonly GameHost host;
        readonly TimedBackend timed;
        int fewest = int.MaxValue, filled, fewestAwake = int.MaxValue, mostAwake;
        readonly Random drops = new(11);

        GameRun(string dir, GameHost host, TimedBackend timed, RaylibBackend window)
        {
            this.dir = dir;
            this.host = host;
            this.timed = timed;
            Window = window;
        }

        public RaylibBackend Window { get; }

        public static GameRun? Start(int width, int height)
        {
            var dir = Path.Combine(Path.GetTempPath(), "catbox-bench-draw-" + Environment.ProcessId);
            var art = ArtLibrary.Shared;
            var window = GameComposition.WindowBackend(new RaylibOptions { Paced = false, Width = width, Height = height });
            var timed = new TimedBackend(window);
            var host = GameComposition.Window(GameComposition.Options(dir, 1), timed, art);
            var run = new GameRun(dir, host, timed, window);
            host.LoadSceneNow(CatboxGame.MainScene);
            Run(host, 2.5f);
            PlayData.instance!.OnClickUseStartCoin();
            Run(host, 1.5f);
            if (GameManager.instance is not { } manager)
            {
                Console.WriteLine("the game did not start; nothing measured");
                run.Dispose();
                return null;
            }
            manager.overWaitTime = 1e6f; // a full box must not end the measurement
            run.filled = Fill(host, manager);
            // A second of warm-up: first uses of textures, fonts and code paths stay out of the figures.
            Run(host, 1f);
            return run;
        }

        public Figures Measure(int frames, bool awake)
        {
            var figures = new Figures(new double[frames], new double[frames], new double[frames], new double[frames], new int[frames]);
            var cpu = Process.GetCurrentProcess().TotalProcessorTime;
            for (int i = 0; i < frames; i++)
            {
                if (awake && i % DropEvery == 0) DropOne();
                long t0 = Stopwatch.GetTimestamp();
                host.Frame(Step);
                figures.Frame[i] = Stopwatch.GetElapsedTime(t0).TotalMilliseconds;
                figures.Draw[i] = timed.LastDrawMilliseconds;
                figures.Present[i] = Window.LastFramePresentMilliseconds;
                figures.Physics[i] = host.Physics.LastStepMilliseconds;
                figures.Switches[i] = Window.LastFrameTextureSwitches;
                if (i % DropEvery == 0)
                {
                    fewestAwake = Math.Min(fewestAwake, host.Physics.AwakeBodyCount);
                    mostAwake = Math.Max(mostAwake, host.Physics.AwakeBodyCount);
                }
            }
            // The drops' own searches count too, but they are few (one in DropEvery frames, outside the timed frames).
            figures.CpuMs = (Process.GetCurrentProcess().TotalProcessorTime - cpu).TotalMilliseconds / frames;
            fewest = Math.Min(fewest, Present(host));
            return figures;
        }

        /// <summary>Drops a cat over the box unless it already holds enough; the pile keeps moving.</summary>
        void DropOne()
        {
            if (GameManager.instance is not { } game || Present(host) >= Cats + AwakeSlack) return;
            var cat = game.GetBubble();
            cat.sizeScale = CatScale;
            cat.level = drops.Next(0, 8);
            cat.Node.Position = new Vector2(drops.Next(-270, 271), 350);
            cat.Node.Show();
            cat.Drop();
        }

        public string Describe() =>
            $"game: {filled} cats in the box after filling, at least {fewest} while measured; {host.Physics.BodyCount} bodies " +
            $"({host.Physics.AwakeBodyCount} awake now, {(mostAwake == 0 ? "none" : $"{fewestAwake}-{mostAwake}")} while measured), pictures at {host.Drawing.PictureScale}x on {host.Drawing.Atlas?.PageCount} atlas page(s); " +
            $"render {host.Display.RenderWidth}x{host.Display.RenderHeight} in a {host.Display.ScreenWidth}x{host.Display.ScreenHeight} window (ad strip below)";

        public void Dispose()
        {
            host.Dispose();
            try { Directory.Delete(dir, recursive: true); }
            catch (IOException) { }
        }
    }

    static void Run(GameHost host, float seconds)
    {
        for (int i = 0; i < seconds / Step; i++) host.Frame(Step);
    }

    /// <summary>
    /// Drops cats into the box, a row at a time across its width, until a hundred are there and
    /// have come to rest (cats that touch an equal one merge, so the count is topped up).
    /// </summary>
    static int Fill(GameHost host, GameManager game)
    {
        var rng = new Random(7);
        for (int round = 0; round < 60; round++)
        {
            int missing = Cats - Present(host);
            if (missing <= 0)
            {
                // Full: let the pile come to rest, and top it up again if cats merged meanwhile.
                Run(host, 3f);
                if (Present(host) >= Cats) break;
                continue;
            }
            for (int i = 0; i < Math.Min(missing, 12); i++)
            {
                var cat = game.GetBubble();
                cat.sizeScale = CatScale;
                cat.level = rng.Next(0, 8);
                cat.Node.Position = new Vector2(-270 + i * 49 + rng.Next(-6, 7), 350);
                cat.Node.Show();
                cat.Drop();
            }
            Run(host, 1.2f);
        }
        return Present(host);
    }

    static readonly List<Bubble> Shown = [];

    /// <summary>Cats of the game in the box (the held one and the main screen's showcase not counted).</summary>
    static int Present(GameHost host)
    {
        host.FindAll(Shown);
        int n = 0;
        foreach (var b in Shown)
            if (b.openType == Bubble.BubbleType.Play && b.rigid is { Simulated: true }) n++;
        return n;
    }

    static string Met(bool met) => met ? "met" : "NOT met";

    internal static double Percentile(double[] values, double q)
    {
        var sorted = (double[])values.Clone();
        Array.Sort(sorted);
        return sorted[Math.Min(sorted.Length - 1, Math.Max(0, (int)Math.Ceiling(sorted.Length * q) - 1))];
    }

    static void Print(string what, double[]? ms)
    {
        if (ms is null || ms.Length == 0)
        {
            Console.WriteLine($"{what,-20} no figures");
            return;
        }
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"{what,-20} median {Percentile(ms, 0.5),7:F3} ms  p99 {Percentile(ms, 0.99),7:F3} ms  mean {ms.Average(),7:F3} ms  max {ms.Max(),7:F3} ms"));
    }

    /// <summary>
    /// The window backend with a stopwatch around its drawing. The window counts as focused:
    /// the floor program's window takes the focus in turn, and the game would pause.
    /// </summary>
    sealed class TimedBackend(RaylibBackend inner) : IHostBackend, IAudioBackendProvider
    {
        public double LastDrawMilliseconds { get; private set; }
        public bool CloseRequested => inner.CloseRequested;

        public void PollInput(GameHost host)
        {
            inner.PollInput(host);
            host.Input.SetFocused(true);
        }

        public void Draw(GameHost host)
        {
            long t0 = Stopwatch.GetTimestamp();
            inner.Draw(host);
            LastDrawMilliseconds = Stopwatch.GetElapsedTime(t0).TotalMilliseconds;
        }

        public IAudioBackend CreateAudioBackend(GameHost host) => ((IAudioBackendProvider)inner).CreateAudioBackend(host);
        public void Dispose() => inner.Dispose();
    }
}
