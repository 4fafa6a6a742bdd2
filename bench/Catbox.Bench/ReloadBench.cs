using System.Diagnostics;

namespace Catbox.Bench;

/// <summary>
/// Cost of a scene reload of the real game, headless: the frame that asks for "Main" again
/// (the old scene torn down, the new one built) and the frame after it (the new scene's
/// first-frame calls), timed and weighed together. The first reloads warm up; the median and
/// the worst of the rest are printed beside the goal.
/// Args: [reloads] [--types] (sample the allocations by type).
/// </summary>
public sealed class ReloadBench : IBench
{
    /// <summary>The goal for one reload: time and bytes.</summary>
    public const double GoalMs = 50, GoalKb = 200;

    const int WarmupReloads = 3;

    public string Name => "reload";
    public string Description => "a reload of the game's main scene (time and bytes)";

    public void Run(string[] args)
    {
        int reloads = args.Length > 0 && int.TryParse(args[0], out var n) && n > 0 ? n : 20;
        using var sampler = args.Contains("--types") ? new AllocSampler() : null;
        Print(Measure(reloads, sampler));
        if (sampler is null) return;
        Console.WriteLine("allocation samples by type (one about every 100 KB, the half second after each reload included):");
        foreach (var kv in sampler.Counts.OrderByDescending(k => k.Value).Take(30)) Console.WriteLine($"  {kv.Value,6} {kv.Key}");
    }

    public readonly record struct Result(double MedianMs, double MaxMs, double MedianKb, double MaxKb, int Reloads)
    {
        public bool Met => MaxMs <= GoalMs && MaxKb <= GoalKb;
    }

    public static void Print(Result r)
    {
        Console.WriteLine($"scene reload ({r.Reloads} measured after {WarmupReloads} warm-up): median {r.MedianMs:0.00} ms and {r.MedianKb:0.0} KB, worst {r.MaxMs:0.00} ms and {r.MaxKb:0.0} KB");
        Console.WriteLine($"goal: a scene reload <= {GoalMs:0} ms and <= {GoalKb:0} KB -> worst {r.MaxMs:0.00} ms, {r.MaxKb:0.0} KB: {(r.Met ? "met" : "NOT met")}");
    }

    public static Result Measure(int reloads, AllocSampler? sampler = null)
    {
        var dir = Path.Combine(Path.GetTempPath(), "catbox-bench-reload-" + Environment.ProcessId);
        try
        {
            using var run = GameComposition.Headless(GameComposition.Options(dir, seed: 5));
            run.Run(2.5f);
            var ms = new List<double>();
            var kb = new List<double>();
            for (int i = 0; i < WarmupReloads + reloads; i++)
            {
                if (sampler is not null) sampler.On = i >= WarmupReloads;
                run.Host.LoadScene(CatboxGame.MainScene);
                long b0 = GC.GetAllocatedBytesForCurrentThread();
                long t0 = Stopwatch.GetTimestamp();
                run.Step(2);
                double t = Stopwatch.GetElapsedTime(t0).TotalMilliseconds;
                long b = GC.GetAllocatedBytesForCurrentThread() - b0;
                if (i >= WarmupReloads)
                {
                    ms.Add(t);
                    kb.Add(b / 1024.0);
                }
                run.Run(0.5f);
            }
            if (sampler is not null) sampler.On = false;
            ms.Sort();
            kb.Sort();
            return new Result(ms[ms.Count / 2], ms[^1], kb[kb.Count / 2], kb[^1], reloads);
        }
        finally
        {
            try { Directory.Delete(dir, recursive: true); } catch (IOException) { }
        }
    }
}
