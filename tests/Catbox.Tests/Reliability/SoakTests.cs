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

    static (long Rss, long Managed) Sample()
    {
        GC.Collect();
        GC.WaitForPendingFinalizers();
        GC.Collect();
        using var self = Process.GetCurrentProcess();
        return (self.WorkingSet64, GC.GetTotalMemory(forceFullCollection: false));
    }

    [Fact]
    public void Thousands_of_games_in_one_process_keep_memory_flat_after_the_warm_up()
    {
        int games = Harness.Pick(400, 10_000);
        int warmUp = Math.Max(100, games / 10);
        int every = Math.Max(50, games / 20);
        var samples = new List<(int Game, long Rss, long Managed)>();
        (long Rss, long Managed)? start = null;
        var dir = Harness.NewFolder("soak");
        var sw = Stopwatch.StartNew();
        try
        {
            var run = BotRunner.RunHeadless(new BotSettings { Games = games, Seed = 9, Policy = BotPolicy.Random }, dir, onGame: g =>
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
        }
        finally
        {
            Harness.Remove(dir);
        }
        var end = samples[^1];
        long growth = end.Rss - start!.Value.Rss;
        static string Mb(long b) => (b / 1048576.0).ToString("0.0", CultureInfo.InvariantCulture);
        Harness.Figure("soak", $"games={games} warm_up={warmUp} rss_start={Mb(start.Value.Rss)} MB rss_end={Mb(end.Rss)} MB growth={Mb(growth)} MB " +
                               $"managed_start={Mb(start.Value.Managed)} MB managed_end={Mb(end.Managed)} MB peak_rss={Mb(samples.Max(s => s.Rss))} MB " +
                               $"seconds={sw.Elapsed.TotalSeconds:0}");
        Assert.True(growth < AllowedGrowth, $"resident memory grew by {Mb(growth)} MB after the warm-up: " +
                                            string.Join(", ", samples.Select(s => $"{s.Game}:{Mb(s.Rss)}")));
    }
}
