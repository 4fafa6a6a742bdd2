namespace Catbox.Host.Replays;

/// <summary>
/// The frames of a recording, kept as runs: a frame the same as the one before it (the same
/// length and the same input, as most frames are while nobody touches anything) only counts the
/// run up, so recording costs no memory on a still frame. Runs are kept in fixed blocks, each
/// well under the large-object size, and the blocks stay for the next recording after a clear:
/// a long game never copies what it holds into a bigger array, and the games after it reuse the
/// blocks instead of making new ones. <see cref="ToList"/> gives every frame.
/// </summary>
internal sealed class FrameLog
{
    /// <summary>Runs per block (a block is about 40 KB).</summary>
    internal const int BlockRuns = 512;

    /// <summary>Blocks kept across a clear (about 2 MB, some 32,000 runs), or as many as were reserved; a longer recording's others go.</summary>
    const int KeptBlocks = 64;

    int keptBlocks = KeptBlocks;

    readonly List<(ReplayFrame Frame, int Count)[]> blocks = [];
    int runs;

    /// <summary>Frames held, every frame of every run.</summary>
    public int Count { get; private set; }

    /// <summary>Blocks made so far (kept across clears), and the bytes one takes.</summary>
    public int Blocks => blocks.Count;

    public static int BlockBytes => BlockRuns * System.Runtime.CompilerServices.Unsafe.SizeOf<(ReplayFrame, int)>() + 3 * IntPtr.Size;

    /// <summary>Runs held (a run is frames alike in a row).</summary>
    public int Runs => runs;

    public void Add(in ReplayFrame frame)
    {
        Count++;
        if (runs > 0)
        {
            ref var last = ref blocks[(runs - 1) / BlockRuns][(runs - 1) % BlockRuns];
            if (last.Frame == frame)
            {
                last.Count++;
                return;
            }
        }
        int block = runs / BlockRuns;
        if (block == blocks.Count) blocks.Add(new (ReplayFrame, int)[BlockRuns]);
        blocks[block][runs % BlockRuns] = (frame, 1);
        runs++;
    }

    /// <summary>Makes room for <paramref name="runs"/> runs now (kept across clears), so a recording that long makes no block while it grows.</summary>
    public void Reserve(int runs)
    {
        int want = (Math.Max(0, runs) + BlockRuns - 1) / BlockRuns;
        keptBlocks = Math.Max(keptBlocks, want);
        while (blocks.Count < want) blocks.Add(new (ReplayFrame, int)[BlockRuns]);
    }

    public void Clear()
    {
        // The kept blocks still hold the old frames' texts until they are written over.
        int used = (runs + BlockRuns - 1) / BlockRuns;
        for (int b = 0; b < Math.Min(used, blocks.Count); b++) Array.Clear(blocks[b]);
        if (blocks.Count > keptBlocks) blocks.RemoveRange(keptBlocks, blocks.Count - keptBlocks);
        runs = 0;
        Count = 0;
    }

    public List<ReplayFrame> ToList()
    {
        var frames = new List<ReplayFrame>(Count);
        for (int r = 0; r < runs; r++)
        {
            var (frame, count) = blocks[r / BlockRuns][r % BlockRuns];
            for (int i = 0; i < count; i++) frames.Add(frame);
        }
        return frames;
    }
}
