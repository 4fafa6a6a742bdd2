using System.Diagnostics;

namespace Catbox.Bench;

/// <summary>
/// Cost of a scene reload of the real game, headless: the frame that asks for "Main" again
/// (the old scene torn down, the new one built) and the frame after it (the new scene's
/// first-frame calls), timed and weighed together. The first reloads warm up; the median and
/// the worst of the rest are printed beside the goal. Then the parts of the scene built when first
/// shown (popups, menus, the result screen), each built once with its time and bytes: what the
/// reload leaves to the first opening of each.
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

    /// <summary>One part left to its first showing: its path, how many nodes it built, and what building it took.</summary>
    public readonly record struct LaterPart(string Path, int Nodes, double Ms, double Kb);

    public readonly record struct Result(double MedianMs, double MaxMs, double MedianKb, double MaxKb, int Reloads, IReadOnlyList<LaterPart> Later)
    {
        public bool Met => MaxMs <= GoalMs && MaxKb <= GoalKb;
    }

    public static void Print(Result r)
    {
        Console.WriteLine($"scene reload ({r.Reloads} measured after {WarmupReloads} warm-up): median {r.MedianMs:0.00} ms and {r.MedianKb:0.0} KB, worst {r.MaxMs:0.00} ms and {r.MaxKb:0.0} KB");
        Console.WriteLine($"goal: a scene reload <= {GoalMs:0} ms and <= {GoalKb:0} KB -> worst {r.MaxMs:0.00} ms, {r.MaxKb:0.0} KB: {(r.Met ? "met" : "NOT met")}");
        if (r.Later.Count == 0) return;
        Console.WriteLine("built when first shown, not in the reload (each built once after the last reload, the first build in this process, so with its compiling):");
        foreach (var p in r.Later) Console.WriteLine($"  {p.Path,-32} {p.Nodes,4} nodes  {p.Ms,6:0.00} ms  {p.Kb,6:0.0} KB");
        Console.WriteLine($"  all of them                      {r.Later.Sum(p => p.Nodes),4} nodes  {r.Later.Sum(p => p.Ms),6:0.00} ms  {r.Later.Sum(p => p.Kb),6:0.0} KB");
    }

    /// <summary>Builds every part of the live scene that waits for its first showing, one at a time, timing and weighing each.</summary>
    static List<LaterPart> BuildLaterParts(Node root)
    {
        var waiting = new List<(Node node, string path)>();
        void Find(Node n, string path)
        {
            if (n.IsBuildPending) { waiting.Add((n, path)); return; }
            foreach (var c in n.Children) Find(c, path.Length == 0 ? c.Name : path + "/" + c.Name);
        }
        Find(root, "");
        var parts = new List<LaterPart>();
        foreach (var (node, path) in waiting)
        {
            long b0 = GC.GetAllocatedBytesForCurrentThread();
            long t0 = Stopwatch.GetTimestamp();
            int nodes = Count(node);
            double ms = Stopwatch.GetElapsedTime(t0).TotalMilliseconds;
            long b = GC.GetAllocatedBytesForCurrentThread() - b0;
            parts.Add(new LaterPart(path, nodes - 1, ms, b / 1024.0));
        }
        return parts;
    }

    /// <summary>Nodes in the subtree; asking for a waiting node's children builds it.</summary>
    static int Count(Node n)
    {
        int count = 1;
        var children = n.Children;
        for (int i = 0; i < children.Count; i++) count += Count(children[i]);
        return count;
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
            var later = BuildLaterParts(run.Host.Scene!.Root);
            return new Result(ms[ms.Count / 2], ms[^1], kb[kb.Count / 2], kb[^1], reloads, later);
        }
        finally
        {
            try { Directory.Delete(dir, recursive: true); } catch (IOException) { }
        }
    }
}
