namespace Catbox.Host.Tests.Replays;

public class FrameLogTests
{
    /// <summary>Frames with a run of repeats every few frames, so runs and blocks both fill.</summary>
    static List<ReplayFrame> Frames(int n, int seed) =>
        Enumerable.Range(0, n).Select(i => new ReplayFrame(1 / 60f, (i / 3 + seed) % 97, i % 5 == 0 ? 1 : 0, 0, 720, 1280,
            Held: i % 7 == 0 ? "Left" : null)).ToList();

    [Theory]
    [InlineData(0)]
    [InlineData(1)]
    [InlineData(3 * FrameLog.BlockRuns)]
    [InlineData(3 * FrameLog.BlockRuns + 4)]
    [InlineData(200 * FrameLog.BlockRuns + 11)] // past the blocks kept across a clear
    [InlineData(3 * FrameLog.BlockRuns + 4, 10 * FrameLog.BlockRuns)] // inside the room reserved
    [InlineData(3 * FrameLog.BlockRuns + 4, 2 * FrameLog.BlockRuns + 1)] // past it
    [InlineData(200 * FrameLog.BlockRuns + 11, 100 * FrameLog.BlockRuns)] // past it and past the blocks kept
    public void Every_frame_comes_back_in_order_also_after_a_clear_reuses_the_blocks(int count, int reserve = 0)
    {
        var log = new FrameLog();
        log.Reserve(reserve);
        int reserved = log.Blocks;
        Assert.Equal((reserve + FrameLog.BlockRuns - 1) / FrameLog.BlockRuns, reserved);
        var first = Frames(count, seed: 0);
        foreach (var f in first) log.Add(f);
        Assert.Equal(first, log.ToList());
        Assert.Equal(count, log.Count);
        // No block is made while the runs fit in the room reserved.
        Assert.Equal(Math.Max(reserved, (log.Runs + FrameLog.BlockRuns - 1) / FrameLog.BlockRuns), log.Blocks);

        log.Clear();
        Assert.Empty(log.ToList());
        var second = Frames(count / 2 + 5, seed: 41);
        foreach (var f in second) log.Add(f);
        Assert.Equal(second, log.ToList());
        Assert.True(log.Runs < second.Count, "repeated frames share a run");
        Assert.True(log.Blocks >= reserved, "the room reserved stays across a clear");
    }
}
