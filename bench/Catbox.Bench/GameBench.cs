using System.Diagnostics;
using System.Numerics;

namespace Catbox.Bench;

/// <summary>
/// Cost of one frame of the real game, headless, with an awake pile of about 100 cats: a game
/// is started and cats are dropped through the pointer (press, aim, release) as fast as the
/// game hands them out; past 100 present the lowest cat is taken out of the box at each drop,
/// so the pile keeps falling and stays awake. Frames are measured after warm-up.
/// Prints time and bytes per frame, gen-2 collections, cats present and bodies awake, and the
/// zero-bytes goal beside its figure.
/// Args: [frames] [--probe] (split one frame's bytes by step) [--types] (sample the allocations by type)
/// [--reserve-minutes N] (the replay recording's room, setting replay.reserve_minutes).
/// </summary>
public sealed class GameBench : IBench
{
    const int Pile = 100;
    const float CatScale = 0.5f;

    public string Name => "game";
    public string Description => "the real game headless, an awake pile of 100 cats dropped through the pointer (time and bytes per frame)";

    public void Run(string[] args)
    {
        int frames = args.Length > 0 && int.TryParse(args[0], out var n) ? n : 3_000;
        var dir = Path.Combine(Path.GetTempPath(), "catbox-bench-game-" + Environment.ProcessId);
        try
        {
            // --reserve-minutes N: the replay recording's room (setting replay.reserve_minutes), for games longer than its default.
            int reserveAt = Array.IndexOf(args, "--reserve-minutes");
            var settings = reserveAt >= 0 && reserveAt + 1 < args.Length
                ? new Dictionary<string, string> { ["replay.reserve_minutes"] = args[reserveAt + 1] }
                : null;
            using var run = GameComposition.Headless(GameComposition.Options(dir, seed: 5, settings));
            run.Run(2.5f);
            PlayData.instance!.OnClickUseStartCoin();
            run.Run(1.5f);
            var game = GameManager.instance!;
            game.overWaitTime = 1e6f; // a full box must not end the measurement
            game.dropCount = 1_000_000; // nor an empty drop budget
            game.waitNextTime = 0.05f; // the next cat comes at once
            // A hundred cats at their game sizes do not fit under the over-line (level 0 alone is
            // 96 px across): the bench's cats are drawn and collide at CatScale of their size, the
            // way the main screen's showcase draws its cats smaller. The pile reaches the line's
            // zone, which holds the next cat back while a cat sits in it, as in play.
            var dropper = new Dropper(run, game);

            // Build the pile, then warm up with it moving.
            var firstPile = BuildPile(dropper);
            int warmUp = firstPile.Frames;

            using var sampler = args.Contains("--types") ? new AllocSampler() : null;
            if (sampler is not null) sampler.On = true;
            var times = new double[frames];
            long bytes = 0, framesWithBytes = 0, awake = 0, present = 0, engineBytes = 0;
            int gen2 = GC.CollectionCount(2);
            int drops0 = dropper.Drops;
            long recording0 = run.Host.Replays.RecordingBytes;
            for (int i = 0; i < frames; i++)
            {
                dropper.Input(); // the pointer's queued events are the bench's own allocations
                long b0 = GC.GetAllocatedBytesForCurrentThread();
                long t0 = Stopwatch.GetTimestamp();
                run.Step();
                times[i] = Stopwatch.GetElapsedTime(t0).TotalMilliseconds;
                long b = GC.GetAllocatedBytesForCurrentThread() - b0;
                bytes += b;
                if (b != 0) framesWithBytes++;
                awake += run.Host.Physics.AwakeBodyCount;
                engineBytes += run.Host.Physics.LastEngineBytes;
                present += dropper.Present;
            }
            gen2 = GC.CollectionCount(2) - gen2;
            double recording = (run.Host.Replays.RecordingBytes - recording0) / (double)frames;
            if (sampler is not null)
            {
                sampler.On = false;
                Console.WriteLine("allocation samples by type (one about every 100 KB, the bench's own pointer work included):");
                foreach (var kv in sampler.Counts.OrderByDescending(k => k.Value).Take(40)) Console.WriteLine($"  {kv.Value,6} {kv.Key}");
            }
            Array.Sort(times);
            double perFrame = bytes / (double)frames;
            Console.WriteLine($"frames: {frames}; cats present (mean): {present / (double)frames:0.0}; bodies awake (mean): {awake / (double)frames:0.0}; cats dropped: {dropper.Drops - drops0}");
            Console.WriteLine($"frame: median {times[frames / 2]:0.000} ms, p99 {times[(int)(frames * 0.99)]:0.000} ms, max {times[^1]:0.000} ms");
            Console.WriteLine($"allocated: {perFrame:0.0} bytes per frame ({bytes} in all, {framesWithBytes} frames allocated); gen-2 collections: {gen2}");
            Console.WriteLine($"warm-up: the first {warmUp} frames of the first game (the pile built, then 600 frames of it moving), measured after them");
            Console.WriteLine($"of which the physics engine's step (with the world's pair and zone lists it fills): {engineBytes / (double)frames:0.0} bytes per frame; "
                + $"the replay recording's new blocks: {recording:0.0} (its blocks before measuring: {recording0 / 1024.0:0} KB; room for "
                + $"{run.Host.Replays.ReserveFrames} frames is made when the scene loads, setting replay.reserve_minutes; blocks are kept for the next games)");
            Console.WriteLine($"goal: 0 bytes per frame with an awake pile -> {perFrame:0.0} B/frame: {(bytes == 0 ? "met" : "NOT met")}");
            Console.WriteLine($"goal: no gen-2 collection during the game -> {gen2}: {(gen2 == 0 ? "met" : "NOT met")}");
            // The player's next game: the scene loads again with a new physics world, which takes over
            // what the last one built up in the engine; the same pile is built in it.
            run.Host.LoadScene(CatboxGame.MainScene);
            run.Run(2.5f);
            PlayData.instance!.OnClickUseStartCoin();
            run.Run(1.5f);
            var next = GameManager.instance!;
            next.overWaitTime = 1e6f;
            next.dropCount = 1_000_000;
            next.waitNextTime = 0.05f;
            var nextPile = BuildPile(new Dropper(run, next));
            Console.WriteLine($"the engine's step while the pile is built and moves (warm-up): first game {firstPile.EngineBytes} B in "
                + $"{firstPile.EngineFrames} of {firstPile.Frames} frames (a first world builds its own); the next game, after the scene "
                + $"loaded again: {nextPile.EngineBytes} B in {nextPile.EngineFrames} of {nextPile.Frames} frames");
            // The last part of the goal: a scene reload, in the same run.
            ReloadBench.Print(ReloadBench.Measure(20));
            if (args.Contains("--probe"))
            {
                // Where the bytes go: a frame at a time, with the steps of the frame split.
                for (int k = 0; k < 10; k++)
                {
                    dropper.Input();
                    long a0 = GC.GetAllocatedBytesForCurrentThread();
                    run.Step();
                    long a1 = GC.GetAllocatedBytesForCurrentThread();
                    long p0 = GC.GetAllocatedBytesForCurrentThread();
                    run.Host.Physics.Step(1 / 60f);
                    long p1 = GC.GetAllocatedBytesForCurrentThread();
                    run.Host.Routines.Advance();
                    long p2 = GC.GetAllocatedBytesForCurrentThread();
                    run.Host.Tweens.Advance(1 / 60f, 1 / 60f);
                    long p3 = GC.GetAllocatedBytesForCurrentThread();
                    Console.WriteLine($"probe frame: {a1 - a0} bytes; again by step: physics {p1 - p0} (engine {run.Host.Physics.LastEngineBytes}), routines {p2 - p1}, tweens {p3 - p2}");
                }
            }
        }
        finally
        {
            try { Directory.Delete(dir, recursive: true); } catch (IOException) { }
        }
    }

    /// <summary>What building a pile took: frames, and the bytes of the engine's step and the frames it allocated in.</summary>
    readonly record struct PileBuilt(int Frames, long EngineBytes, int EngineFrames);

    /// <summary>Drops cats until 100 are present (at most two minutes), then 600 frames of the pile moving.</summary>
    static PileBuilt BuildPile(Dropper dropper)
    {
        var physics = dropper.Physics;
        int frames = 0, engineFrames = 0;
        long engineBytes = 0;
        void Frame()
        {
            dropper.Frame();
            frames++;
            engineBytes += physics.LastEngineBytes;
            if (physics.LastEngineBytes != 0) engineFrames++;
        }
        while (frames < 60 * 120 && dropper.Present < Pile) Frame();
        for (int i = 0; i < 600; i++) Frame();
        return new PileBuilt(frames, engineBytes, engineFrames);
    }

    /// <summary>
    /// Plays the pointer: when a cat waits at the drop point and fewer than 100 are present, it
    /// presses on the box, aims across for a few frames and lets go; past 100 the lowest cat is taken out.
    /// </summary>
    sealed class Dropper(HeadlessHost run, GameManager game)
    {
        readonly List<Bubble> shown = [];
        int phase; // 0 waiting for a cat, 1..Aim holding and aiming, then released
        int column;
        int held;
        const int Aim = 10;

        public int Drops { get; private set; }

        public Catbox.Host.Physics.PhysicsWorld Physics => run.Host.Physics;

        /// <summary>Cats of the game in play (the main screen's showcase cats not counted).</summary>
        public int Present
        {
            get
            {
                run.Host.FindAll(shown);
                int n = 0;
                foreach (var b in shown)
                    if (b.openType == Bubble.BubbleType.Play) n++;
                return n;
            }
        }

        public void Frame()
        {
            Input();
            run.Step();
        }

        public void Input()
        {
            var input = run.Host.Input;
            float y = Layout.DropY - 50;
            foreach (var c in game.bubblePool) c.sizeScale = CatScale;
            float x = -300 + column * 50 + phase * 3;
            var at = run.Host.Display.WorldToScreen(new Vector2(x, y));
            if (phase == 0)
            {
                if (game.lastBubble is not { isDrag: false } b || !b.Node.IsShown || b.rigid is not { Simulated: false })
                {
                    // A cat in the over-line's zone holds the next one back: take the lowest out
                    // (every few frames while one sits there, so the pile sinks below the line).
                    if (game.lastBubble is null && (Present > Pile - 5 || (++held % 15 == 0 && OnLine()))) TakeLowest();
                    input.HoldSynthetic(at, false);
                    return;
                }
                column = (column + 7) % 13;
                input.HoldSynthetic(at, true);
                phase = 1;
            }
            else if (phase < Aim)
            {
                input.HoldSynthetic(at, true);
                phase++;
            }
            else
            {
                input.HoldSynthetic(at, false);
                Drops++;
                phase = 0;
                // Over a hundred: the lowest cat leaves the box (back to the pool), so the pile
                // above it falls and stays awake while cats keep coming.
                if (Present > Pile) TakeLowest();
            }
        }

        bool OnLine()
        {
            foreach (var c in shown)
                if (c.openType == Bubble.BubbleType.Play && c.isLine) return true;
            return false;
        }

        /// <summary>The lowest cat in the box leaves it, as a merged cat does (back to the pool).</summary>
        void TakeLowest()
        {
            Bubble? lowest = null;
            foreach (var c in shown)
                if (c.openType == Bubble.BubbleType.Play && c != game.lastBubble && c.rigid is { Simulated: true }
                    && (lowest is null || c.Node.Position.Y < lowest.Node.Position.Y))
                    lowest = c;
            if (lowest is null) return;
            lowest.rigid!.Simulated = false;
            lowest.Node.Hide();
        }
    }
}
