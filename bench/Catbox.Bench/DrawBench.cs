using System.Diagnostics;
using Catbox.Art;

namespace Catbox.Bench;

/// <summary>
/// Frame time of the real window drawing the demo scene once its 100 cats have landed:
/// unpaced (no vsync, no frame-rate cap), each frame fed 1/60 s so it runs exactly one
/// physics step, as the game does at 60 fps. Prints median and 99th percentile of the whole
/// frame, of the backend's drawing (render texture, letterbox, buffer swap) and of physics.
/// Needs a display: run under xvfb-run. Args: [frames] (600) [scene] (Demo; Main for the menu, to compare).
/// </summary>
public sealed class DrawBench : IBench
{
    const float Step = 1f / 60f;
    const float MaxSettleSeconds = 40f;

    public string Name => "draw";
    public string Description => "window frame time, demo scene with 100 landed cats (median, p99, physics share); needs a display";

    public void Run(string[] args)
    {
        int frames = 600;
        string scene = CatboxGame.DemoScene;
        foreach (var a in args)
        {
            if (int.TryParse(a, out var n) && n > 0) frames = n;
            else scene = a;
        }
        if (string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY")))
        {
            Console.WriteLine("no DISPLAY: run this benchmark under xvfb-run");
            return;
        }
        var dir = Path.Combine(Path.GetTempPath(), "catbox-bench-draw-" + Environment.ProcessId);
        try
        {
            var art = ArtLibrary.Shared;
            var timed = new TimedBackend(GameComposition.WindowBackend(new RaylibOptions { Paced = false }));
            using var host = new GameHost(GameComposition.Options(dir, 1) with { Backend = timed });
            GameComposition.Register(host);
            // No redrawer: the pictures stay at the scale they were packed at, so every measured frame draws the same textures.
            host.Drawing.PackSprites(art.Sprites.Values);
            host.LoadSceneNow(scene);

            // Let every cat fall in and come to rest.
            var cats = new List<Bubble>();
            int settleFrames = 0;
            while (scene == CatboxGame.DemoScene && settleFrames * Step < MaxSettleSeconds)
            {
                host.Frame(Step);
                settleFrames++;
                if (settleFrames % 30 != 0) continue;
                host.FindAll(cats);
                // Cats that touch may merge, so the count falls below 100: wait for the rain to end and the pile to rest.
                if (settleFrames * Step > DemoSceneBuilder.Cats * 0.12f + 2f && Fastest(cats) < 5f) break;
            }
            // A second of warm-up: first uses of textures, fonts and code paths stay out of the figures.
            for (int i = 0; i < 60; i++) host.Frame(Step);

            var frame = new double[frames];
            var draw = new double[frames];
            var physics = new double[frames];
            long steps0 = host.Physics.StepCount;
            for (int i = 0; i < frames; i++)
            {
                long t0 = Stopwatch.GetTimestamp();
                host.Frame(Step);
                frame[i] = Stopwatch.GetElapsedTime(t0).TotalMilliseconds;
                draw[i] = timed.LastDrawMilliseconds;
                physics[i] = host.Physics.LastStepMilliseconds;
            }
            long steps = host.Physics.StepCount - steps0;

            host.FindAll(cats);
            Console.WriteLine($"scene {scene}: {cats.Count} cats on the board after {settleFrames * Step:0.0} s of game time " +
                              $"(fastest {Fastest(cats):0.0} px/s, {host.Physics.BodyCount} bodies, {host.Physics.ContactCount} contacts); " +
                              $"render {host.Display.RenderWidth}x{host.Display.RenderHeight} in a {host.Display.ScreenWidth}x{host.Display.ScreenHeight} window");
            Console.WriteLine($"{frames} frames, {steps} physics steps, unpaced");
            Print("frame", frame);
            Print("  drawing (backend)", draw);
            Print("  physics step", physics);
            Console.WriteLine($"physics share of frame time: {physics.Sum() / frame.Sum():P1}; drawing share: {draw.Sum() / frame.Sum():P1}");
        }
        finally
        {
            try { Directory.Delete(dir, recursive: true); }
            catch (IOException) { }
        }
    }

    static float Fastest(List<Bubble> cats)
    {
        float fastest = 0;
        foreach (var c in cats)
            if (c.rigid is { Simulated: true } r) fastest = MathF.Max(fastest, r.Velocity.Length());
        return fastest;
    }

    static void Print(string what, double[] ms)
    {
        var sorted = (double[])ms.Clone();
        Array.Sort(sorted);
        double Percentile(double q) => sorted[Math.Min(sorted.Length - 1, (int)Math.Ceiling(sorted.Length * q) - 1)];
        Console.WriteLine($"{what,-20} median {Percentile(0.5),7:F3} ms  p99 {Percentile(0.99),7:F3} ms  mean {sorted.Average(),7:F3} ms  max {sorted[^1],7:F3} ms");
    }

    /// <summary>The window backend with a stopwatch around its drawing.</summary>
    sealed class TimedBackend(RaylibBackend inner) : IHostBackend, IAudioBackendProvider
    {
        public double LastDrawMilliseconds { get; private set; }
        public bool CloseRequested => inner.CloseRequested;
        public void PollInput(GameHost host) => inner.PollInput(host);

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
