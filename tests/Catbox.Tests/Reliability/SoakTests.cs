using System.Diagnostics;
using System.Globalization;
using Catbox.Bot;

namespace Catbox.Tests.Reliability;

/// <summary>
/// Thousands of bot games in one process, memory sampled as they go: after the warm-up the
/// resident set may not grow by 10 MB or more (nothing of a game may survive its scene).
/// </summary>
[Trait("Category", Harness.Category)]
public sealed class SoakTests
{
    const long AllowedGrowth = 10 * 1024 * 1024;

    // The short run (a few hundred games) cannot see a slow leak at all; what it can see is a gross
    // one. Its resident set still takes steps as the runtime sizes its heaps after a short warm-up
    // (once 10.5 MB on a loaded machine), so it holds the managed heap to the long run's limit and
    // the resident set to a wider one; the long run holds the resident set to 10 MB.
    const long AllowedShortRunRssGrowth = 32 * 1024 * 1024;

    static (long Rss, long Managed) Sample()
    {
        System.Runtime.GCSettings.LargeObjectHeapCompactionMode = System.Runtime.GCLargeObjectHeapCompactionMode.CompactOnce;
        GC.Collect(2, GCCollectionMode.Forced, blocking: true, compacting: true);
        GC.WaitForPendingFinalizers();
        GC.Collect(2, GCCollectionMode.Forced, blocking: true, compacting: true);
        using var self = Process.GetCurrentProcess();
        return (self.WorkingSet64, GC.GetTotalMemory(forceFullCollection: false));
    }

    [Fact]
    public void Thousands_of_games_in_one_process_keep_memory_flat_after_the_warm_up()
    {
        int games = Harness.Pick(400, 10_000);
        // A fifth of the run: tiered JIT, the GC's heap sizing and the thread pool settle well into the first thousands.
        int warmUp = Math.Max(100, games / 5);
        int every = Math.Max(50, games / 20);
        var samples = new List<(int Game, long Rss, long Managed)>();
        (long Rss, long Managed)? start = null;
        using var folder = new TempFolder("soak", create: false);
        var sw = Stopwatch.StartNew();
        var run = BotRunner.RunHeadless(new BotSettings { Games = games, Seed = 9, Policy = BotPolicy.Random }, folder.Path, onGame: g =>
        {
            if (g.Game == warmUp) start = Sample();
            if (g.Game > warmUp && (g.Game % every == 0 || g.Game == games))
            {
                var s = Sample();
                samples.Add((g.Game, s.Rss, s.Managed));
            }
        });
        Assert.True(run.Finished);
        Assert.Equal(games, run.Games.Count);
        var end = samples[^1];
        long growth = end.Rss - start!.Value.Rss;
        static string Mb(long b) => (b / 1048576.0).ToString("0.0", CultureInfo.InvariantCulture);
        Harness.Figure("soak", $"games={games} warm_up={warmUp} rss_start={Mb(start.Value.Rss)} MB rss_end={Mb(end.Rss)} MB growth={Mb(growth)} MB " +
                               $"managed_start={Mb(start.Value.Managed)} MB managed_end={Mb(end.Managed)} MB peak_rss={Mb(samples.Max(s => s.Rss))} MB " +
                               $"seconds={sw.Elapsed.TotalSeconds:0} samples(game:MB)=" + string.Join(",", samples.Select(s => $"{s.Game}:{Mb(s.Rss)}")));
        string trail = string.Join(", ", samples.Select(s => $"{s.Game}:{Mb(s.Rss)}"));
        if (Harness.Long)
        {
            Assert.True(growth < AllowedGrowth, $"resident memory grew by {Mb(growth)} MB after the warm-up: " + trail);
        }
        else
        {
            long managedGrowth = end.Managed - start.Value.Managed;
            Assert.True(managedGrowth < AllowedGrowth, $"the managed heap grew by {Mb(managedGrowth)} MB after the warm-up");
            Assert.True(growth < AllowedShortRunRssGrowth, $"resident memory grew by {Mb(growth)} MB after the warm-up: " + trail);
        }
    }
}
