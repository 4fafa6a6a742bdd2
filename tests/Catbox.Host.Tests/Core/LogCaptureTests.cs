namespace Catbox.Host.Tests.Core;

public sealed class LogCaptureTests
{
    static readonly string[] Texts = [.. Enumerable.Range(0, 3 * LogCapture.BlockLines + 10).Select(i => $"line {i}")];

    [Theory]
    [InlineData(10, 3)]                                // not full
    [InlineData(10, 10)]                               // exactly full
    [InlineData(10, 25)]                               // the oldest gone, within one block
    [InlineData(300, 2 * LogCapture.BlockLines + 7)]   // round a ring of two blocks and into it again
    [InlineData(LogCapture.BlockLines, 3 * LogCapture.BlockLines + 10)]
    public void Keeps_the_last_lines_oldest_first(int limit, int written)
    {
        var capture = new LogCapture(limit);
        for (int i = 0; i < written; i++) capture.Add(new LogLine(LogLevel.Info, Texts[i]));
        int kept = Math.Min(limit, written);
        Assert.Equal(Texts[(written - kept)..written], capture.ToArray().Select(l => l.Message));
    }

    [Fact]
    public void Lines_written_after_a_clear_are_all_that_is_kept()
    {
        var capture = new LogCapture(300);
        for (int i = 0; i < 500; i++) capture.Add(new LogLine(LogLevel.Info, Texts[i]));
        capture.Clear();
        Assert.Empty(capture.ToArray());
        for (int i = 0; i < 3; i++) capture.Add(new LogLine(LogLevel.Warning, Texts[i]));
        Assert.Equal(Texts[..3], capture.ToArray().Select(l => l.Message));
    }

    // The capture used to double its array as it filled: at 512 lines (some fifty scene loads) a
    // load made 16 KB more, at 16,384 lines 512 KB at once, about 1 MB in all. Filled as blocks, a
    // line makes one 4 KB block at most and the capture about 320 KB in all; the bounds leave room
    // for the few KB the runtime now and then counts to a thread while other tests run.
    [Fact]
    public void A_log_filling_its_capture_makes_its_blocks_and_copies_nothing()
    {
        using var log = new Log(home: "/nowhere");
        long most = 0, all = 0;
        for (int i = 0; i < 20_500; i++)
        {
            long before = GC.GetAllocatedBytesForCurrentThread();
            log.Info("a line already made");
            long made = GC.GetAllocatedBytesForCurrentThread() - before;
            most = Math.Max(most, made);
            all += made;
        }
        int blockBytes = LogCapture.BlockLines * System.Runtime.CompilerServices.Unsafe.SizeOf<LogLine>() + 3 * IntPtr.Size;
        long blocks = (20_000 / LogCapture.BlockLines + 1) * (long)blockBytes;
        Assert.InRange(most, 0, 4 * blockBytes);
        Assert.InRange(all, 0, 2 * blocks);
        Assert.Equal(20_000, log.Lines.Count);
    }
}
