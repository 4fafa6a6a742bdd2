using System.Diagnostics;
using System.Numerics;
using Catbox.Host;

namespace Catbox.Bench;

/// <summary>
/// Cost of one frame of the real game, headless, with 80 cats on the board: a game is started,
/// cats of mixed levels are placed in the box (pairs of a level kept apart so the board stays
/// busy), and frames are measured while they settle and the spawn cycle runs.
/// Prints median and p99 time per frame and bytes allocated per frame.
/// </summary>
public sealed class GameBench : IBench
{
    public string Name => "game";
    public string Description => "the real game headless with 80 cats on the board (time and bytes per frame)";

    public void Run(string[] args)
    {
        int frames = args.Length > 0 && int.TryParse(args[0], out var n) ? n : 3_000;
        var dir = Path.Combine(Path.GetTempPath(), "catbox-bench-game-" + Environment.ProcessId);
        try
        {
            using var run = HeadlessHost.Boot(CatboxGame.MainScene, dir, seed: 5, CatboxGame.Register);
            run.Run(2.5f);
            var data = PlayData.instance!;
            data.OnClickUseStartCoin();
            run.Run(1.5f);
            var game = GameManager.instance!;
            game.overWaitTime = 1e6f; // a full board must not end the measurement
            for (int i = 0; i < 80; i++)
            {
                var b = game.GetBubble();
                // Neighbours in a row never share a level, so the board does not merge away at once.
                b.level = (i * 7) % 11;
                b.Node.Position = new Vector2(-320 + (i % 9) * 80, -430 + (i / 9) * 95);
                b.Node.Show();
                b.rigid!.GravityScale = 150 + b.level;
                b.rigid.Simulated = true;
            }
            run.Run(3f); // grown in, mostly settled; merges that happen keep happening below
            var times = new double[frames];
            long before = GC.GetAllocatedBytesForCurrentThread();
            var sw = new Stopwatch();
            for (int i = 0; i < frames; i++)
            {
                sw.Restart();
                run.Step();
                times[i] = sw.Elapsed.TotalMilliseconds;
            }
            long bytes = GC.GetAllocatedBytesForCurrentThread() - before;
            Array.Sort(times);
            int shown = run.Host.FindAll<Bubble>().Count;
            Console.WriteLine($"cats on the board at the end: {shown}; frames: {frames}");
            Console.WriteLine($"frame: median {times[frames / 2]:0.000} ms, p99 {times[(int)(frames * 0.99)]:0.000} ms, max {times[^1]:0.000} ms");
            Console.WriteLine($"allocated: {bytes / (double)frames:0.0} bytes per frame ({bytes} in all)");
            Console.WriteLine($"physics step (last): {run.Host.Physics.LastStepMilliseconds:0.000} ms");
            if (args.Contains("--probe"))
            {
                // Where the bytes go: a frame at a time, with the steps of the frame split.
                for (int k = 0; k < 5; k++)
                {
                    long a0 = GC.GetAllocatedBytesForCurrentThread();
                    run.Step();
                    Console.WriteLine($"probe frame: {GC.GetAllocatedBytesForCurrentThread() - a0} bytes");
                    long p0 = GC.GetAllocatedBytesForCurrentThread();
                    run.Host.Physics.Step(1 / 60f);
                    long p1 = GC.GetAllocatedBytesForCurrentThread();
                    run.Host.Routines.Advance();
                    long p2 = GC.GetAllocatedBytesForCurrentThread();
                    run.Host.Tweens.Advance(1 / 60f, 1 / 60f);
                    long p3 = GC.GetAllocatedBytesForCurrentThread();
                    run.Host.Backend.Draw(run.Host);
                    Console.WriteLine($"  physics {p1 - p0} (engine {run.Host.Physics.LastEngineBytes}), routines {p2 - p1}, tweens {p3 - p2}");
                }
            }
        }
        finally
        {
            try { Directory.Delete(dir, recursive: true); } catch (IOException) { }
        }
    }
}
