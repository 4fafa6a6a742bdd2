using Catbox.Bot;

namespace Catbox.Tests.Bot;

/// <summary>The bot on the real Main scene: whole games through the pointer, start to result screen.</summary>
public sealed class BotGameTests : IDisposable
{
    readonly TempFolder folder = new("bot-test", create: false);

    public void Dispose()
    {
        folder.Dispose();
    }

    static T Stored<T>(string dataDir, string key, T fallback)
    {
        using var log = new Log();
        using var store = SaveStore.Open(dataDir, log, new Clock(TimeProvider.System));
        return store.Load(key, fallback);
    }

    [Fact]
    public void A_second_run_on_the_same_folder_plays_too_though_the_first_one_ran_its_clock_ahead()
    {
        // Twelve games spend the hearts and wait for more, which runs a headless clock minutes ahead of the machine's.
        var first = BotRunner.RunHeadless(new BotSettings { Games = 12, Seed = 2, Policy = BotPolicy.Random }, folder.Path);
        var second = BotRunner.RunHeadless(new BotSettings { Games = 2, Seed = 3, Policy = BotPolicy.Random }, folder.Path);
        Assert.True(first.Finished && second.Finished);
        Assert.Equal(2, second.Games.Count);
        Assert.True(Stored(folder.Path, "AppQuitTime", DateTime.MinValue) > TimeProvider.System.GetLocalNow().DateTime.AddMinutes(30));
    }

    [Fact]
    public void A_greedy_game_ends_on_the_result_screen_with_its_ranking_entry_and_gold()
    {
        IReadOnlyList<LogLine>? lines = null;
        var run = BotRunner.RunHeadless(new BotSettings { Games = 1, Seed = 5 }, folder.Path, onBoot: h => lines = h.Log.Lines);

        Assert.True(run.Finished);
        var g = Assert.Single(run.Games);
        Assert.True(g.Drops >= 8, $"only {g.Drops} drops");
        Assert.True(g.Merges > 0 && g.Score > 0 && g.Level > 0, g.ToString());
        // The game ran to its end and the result screen took its figures from the save store.
        Assert.Equal(g.Score, Stored(folder.Path, "RankScore", Array.Empty<int>())[3]);
        Assert.Equal(g.Level, Stored(folder.Path, "RankLevel", Array.Empty<int>())[3]);
        Assert.Equal(g.Score, Stored(folder.Path, "RankScore", Array.Empty<int>())[2]);
        Assert.Equal(g.GoldBefore + g.Score / 100 + g.Level * 10 + 10, g.GoldAfter);
        Assert.Equal(g.GoldAfter, Stored(folder.Path, "Gold", -1));
        Assert.DoesNotContain(lines!, l => l.Level == LogLevel.Error);
    }

    [Fact]
    public void The_same_seed_plays_the_same_games_and_another_seed_does_not()
    {
        static string Games(int seed, BotPolicy policy) =>
            string.Join("; ", BotRunner.RunHeadless(new BotSettings { Games = 2, Seed = seed, Policy = policy }).Games
                .Select(g => $"{g.Score}/{g.Level}/{g.Drops}/{g.Merges}/{g.Seconds:0.000}"));

        Assert.Equal(Games(3, BotPolicy.Greedy), Games(3, BotPolicy.Greedy));
        Assert.Equal(Games(3, BotPolicy.Random), Games(3, BotPolicy.Random));
        Assert.NotEqual(Games(3, BotPolicy.Random), Games(4, BotPolicy.Random));
    }

    [Fact]
    public void With_no_start_coin_left_the_bot_waits_on_the_main_screen_for_the_recharge()
    {
        // Three coins play three games through Again; the fourth Again finds none and sends the
        // bot home, where it waits out the 300 s recharge that the first game started.
        var run = BotRunner.RunHeadless(new BotSettings { Games = 4, Seed = 9, Policy = BotPolicy.Random }, folder.Path);

        Assert.True(run.Finished);
        Assert.Equal(4, run.Games.Count);
        Assert.Equal([0, 0, 0, 1], run.Games.Select(g => g.CoinWaits));
        // In game time, which stands still while each game's out-of-drops popup is open (about a second
        // while it bounces in); the recharge follows the clock, so the wait looks up to that much shorter.
        Assert.InRange(run.Games[3].StartedAt - run.Games[0].StartedAt, 296, 340);
        Assert.Equal(0, Stored(folder.Path, "StartCoinAmount", -1));
        Assert.All(run.Games, g => Assert.Equal(0, g.AdsWatched));
    }

    [Fact]
    public void Accepting_ads_the_bot_takes_more_drops_doubled_gold_and_hearts_through_the_pointer()
    {
        // No heart to start with: the hearts ad instead of a 300 s wait.
        Directory.CreateDirectory(folder.Path);
        using (var log = new Log())
        using (var store = SaveStore.Open(folder.Path, log, new Clock(TimeProvider.System)))
        {
            store.Save("StartCoinAmount", 0);
            store.Save("remainRechargeTime", 300);
            store.Save("AppQuitTime", HeadlessHost.DefaultStart);
        }
        var run = BotRunner.RunHeadless(new BotSettings { Games = 2, Seed = 9, Policy = BotPolicy.Random, Ads = BotAds.Accept }, folder.Path);

        Assert.True(run.Finished);
        Assert.All(run.Games, g =>
        {
            Assert.True(g.AdsWatched >= 2, $"game {g.Game} watched {g.AdsWatched} ads");
            Assert.True(g.Drops > 8, $"game {g.Game} dropped only {g.Drops} cats: no +5 drops taken");
            Assert.Equal(2 * (g.Score / 100 + g.Level * 10 + 10), g.GoldAfter - g.GoldBefore);
            Assert.Equal(0, g.CoinWaits);
        });
        Assert.InRange(run.Games[0].StartedAt, 0, 30);
        Assert.True(run.Games[0].AdsWatched >= 3, "no hearts ad before the first game");
    }

    [Fact]
    public void The_highest_upgrades_set_in_the_store_start_the_game_at_their_level_and_budget()
    {
        (int level, int budget)? first = null;
        var run = BotRunner.RunHeadless(new BotSettings { Games = 1, Seed = 2, StartLevel = 8, Drops = 25 }, folder.Path,
            onFrame: _ =>
            {
                if (first is null && GameManager.instance is { lastBubble: { } b } game) first = (b.level, game.dropCount);
            });

        Assert.Equal((8, 25), first);
        var g = Assert.Single(run.Games);
        Assert.True(g.Level >= 9, $"a start-level-8 game ended at level {g.Level}");
        Assert.True(g.Drops >= 25, $"a 25-drop game ended after {g.Drops} drops");
        // The biggest, heaviest stacks: still no cat goes through a wall or the floor.
        Assert.Equal(0, g.Escapes);
    }
}
