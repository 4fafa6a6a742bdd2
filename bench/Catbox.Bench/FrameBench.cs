/*
 * Boots a headless host around a scene of nodes, loads it with tweens and routines, and times it
 * one frame at a time. Run measures the full scene first and then three reduced ones, so the
 * differences show what each kind of work costs; the goal is judged on the full scene alone. Each
 * Measure call boots a host of its own, whose scene Build fills with Worker components, warms it
 * up, checks that the load is still there, and then takes its figures. Worker.WaitYields is shared
 * by the four measurements and is therefore read as a difference.
 */
using System.Collections;
using System.Diagnostics;

namespace Catbox.Bench;

/// <summary>
/// Cost of one host frame with a busy scene: 1,000 shown nodes with a small every-frame
/// component, 500 endless yoyo tweens and 200 routines (half yielding null, half short waits).
/// Prints mean, p50 and p99 time per frame and bytes allocated per frame on this thread.
/// Args: [frames] [--fresh-waits] (a new Wait.Seconds on every yield instead of a kept one).
/// </summary>
public sealed class FrameBench : IBench
{
    const int Nodes = 1_000;
    const int Tweens = 500;
    const int Routines = 200;
    const int WarmupFrames = 2_000;

    public string Name => "frame";
    public string Description => "host frame: 1,000 nodes, 500 tweens, 200 routines (time and bytes per frame)";

    public void Run(string[] args)
    {
        int frames = 10_000;
        bool freshWaits = false;
        foreach (var a in args)
        {
            // Arguments may come in any order; the last positive number wins, and zero, negative
            // or unknown ones leave the default.
            if (a == "--fresh-waits") freshWaits = true;
            else if (int.TryParse(a, out int n) && n > 0) frames = n;
        }

        Console.WriteLine($"{Nodes} shown nodes with an every-frame component; {frames} frames measured after {WarmupFrames} warm-up" +
                          (freshWaits ? "; routines yield a new Wait.Seconds each time" : "; routines keep their Wait.Seconds"));
        var full = Measure(Tweens, Routines, freshWaits, frames, "full: 500 tweens + 200 routines");
        // The same scene with pieces left out, to tell where the time goes.
        Measure(0, 0, freshWaits, frames, "nodes only (frame walk)");
        Measure(Tweens, 0, freshWaits, frames, "nodes + 500 tweens");
        Measure(0, Routines, freshWaits, frames, "nodes + 200 routines");
        // Bytes is the total over all measured frames, so a single allocating frame is enough to
        // miss the goal.
        Console.WriteLine($"goal (full scene): under 0.25 ms and 0 bytes per frame -> {(full.MeanMs < 0.25 && full.Bytes == 0 ? "met" : "NOT met")}");
    }

    readonly record struct Result(double MeanMs, long Bytes);

    static Result Measure(int tweens, int routines, bool freshWaits, int frames, string label)
    {
        var dir = Path.Combine(Path.GetTempPath(), "catbox-bench-frame-" + Environment.ProcessId);
        try
        {
            using var headless = HeadlessHost.Boot("Bench", dir, seed: 1, h => h.Scenes.Register("Bench", Build));
            var host = headless.Host;
            var workers = host.FindAll<Worker>();
            // Tweens take workers from the front and routines from the back (0-499 and 800-999 in
            // the full scene), so no node carries both. The sum of the two must stay within Nodes
            // to keep that so.
            for (int i = 0; i < tweens; i++)
                workers[i].Node.LocalMoveX(100f + i % 7, 0.5f + (i % 5) * 0.1f).Ease(Ease.InOutSine).Loops(-1, LoopKind.Yoyo);
            for (int i = 0; i < routines; i++)
            {
                var w = workers[Nodes - 1 - i];
                // Odd i gives a waiting routine, and i / 2 % 4 spreads the waits over 0.05, 0.07,
                // 0.09 and 0.11 s: i = 3 waits 0.07 s.
                w.StartRoutine(i % 2 == 0 ? w.EveryFrame() : w.ShortWaits(0.05f + (i / 2 % 4) * 0.02f, freshWaits));
            }

            headless.Step(WarmupFrames);
            // The tweens and routines are endless, so the counts must still match exactly;
            // otherwise a lighter scene would be timed under the same label.
            if (host.Tweens.Count != tweens || host.Routines.Count != routines)
                throw new InvalidOperationException($"scene lost work in warm-up: {host.Tweens.Count} tweens, {host.Routines.Count} routines");

            var ticks = new long[frames];
            long framesWithAllocation = 0;
            long waitsBefore = Worker.WaitYields;
            // Collects the garbage of booting and warm-up before the counters are read, so these
            // forced collections stay out of the gen0 figure.
            GC.Collect();
            GC.WaitForPendingFinalizers();
            GC.Collect();
            int gcBefore = GC.CollectionCount(0);
            long bytesBefore = GC.GetAllocatedBytesForCurrentThread();
            for (int i = 0; i < frames; i++)
            {
                // Read before the clock starts, and compared after it stops, so the allocation
                // check adds nothing to the frame's time.
                long b0 = GC.GetAllocatedBytesForCurrentThread();
                long t0 = Stopwatch.GetTimestamp();
                headless.Step(1);
                ticks[i] = Stopwatch.GetTimestamp() - t0;
                if (GC.GetAllocatedBytesForCurrentThread() != b0) framesWithAllocation++;
            }
            long bytes = GC.GetAllocatedBytesForCurrentThread() - bytesBefore;
            int gcs = GC.CollectionCount(0) - gcBefore;
            long waitYields = Worker.WaitYields - waitsBefore;

            long work = 0;
            foreach (var w in workers) work += w.Calls;
            if (work == 0) throw new InvalidOperationException("the components never ran");

            Array.Sort(ticks);
            double Ms(long t) => t * 1000.0 / Stopwatch.Frequency;
            double mean = 0;
            foreach (var t in ticks) mean += Ms(t);
            mean /= frames;
            // Percentiles index the sorted ticks: with 10,000 frames p50 is entry 5,000 and p99
            // entry 9,900.
            Console.WriteLine($"{label,-34} mean {mean:F4} ms  p50 {Ms(ticks[frames / 2]):F4} ms  p99 {Ms(ticks[(int)(frames * 0.99)]):F4} ms  " +
                              $"max {Ms(ticks[^1]):F4} ms | {(double)bytes / frames:F1} B/frame ({framesWithAllocation} frames allocated, " +
                              $"gen0 GCs {gcs}, wait yields {(double)waitYields / frames:F2}/frame; the physics engine's own step: {host.Physics.LastEngineBytes} B)");
            return new Result(mean, bytes);
        }
        finally
        {
            // The host is already disposed here, as its using scope ends with the try block. The
            // next measurement uses the same path.
            try { Directory.Delete(dir, recursive: true); }
            catch (IOException) { }
        }
    }

    static void Build(Scene scene)
    {
        var layer = scene.Root.AddChild("Layer");
        for (int i = 0; i < Nodes; i++)
        {
            // A few nodes deep so the frame walk sees a tree rather than one flat list.
            var group = i % 10 == 0 ? layer.AddChild($"G{i / 10}") : layer.Children[^1];
            var n = group.AddChild($"N{i}");
            n.LocalPosition = new System.Numerics.Vector2(i % 40 * 10f, i / 40 * 10f);
            n.Add<Worker>();
        }
    }

    /// <summary>A component with trivial every-frame work, plus the two kinds of routine the bench runs.</summary>
    sealed class Worker : Component
    {
        public static long WaitYields;
        public long Calls;
        float phase;

        protected internal override void OnFrame()
        {
            Calls++;
            phase += Host.Time.FrameTime;
            if (phase > 1f) phase -= 1f;
        }

        public IEnumerator EveryFrame()
        {
            while (true)
            {
                Calls++;
                yield return null;
            }
        }

        public IEnumerator ShortWaits(float seconds, bool fresh)
        {
            var kept = Wait.Seconds(seconds);
            while (true)
            {
                Calls++;
                WaitYields++;
                // A kept wait is yielded again and again by the same routine, whereas a fresh one
                // is created per yield, which puts its cost in the measured frames.
                yield return fresh ? Wait.Seconds(seconds) : kept;
            }
        }
    }
}
