/*
 * Follows saved progress across launches: an empty store, a full game followed by a quit and a
 * second boot on the same folder, and a retry that reloads within one run. PlayToGameOver drives a
 * real game to the result screen, so the relaunch is compared with values captured from play. A
 * reload replaces the data object, so Data and Game are looked up anew at each use.
 */
namespace Catbox.Tests.Progress;

public class PersistenceTests
{
    static PlayData Data => GameFixture.Data;
    static GameManager Game => GameFixture.Game;

    [Fact]
    public void A_first_launch_starts_from_nothing()
    {
        using var f = new GameFixture();
        f.Step();
        Assert.Equal([RankEntry.Empty, RankEntry.Empty, RankEntry.Empty], Data.rankScoreList);
        Assert.Equal(RankEntry.Empty, Data.lastScore);
        // 100 is the index for no place in the top three, whose slots are 0 to 2.
        Assert.Equal(100, Data.newRankIndex);
        Assert.Equal((0, 0, 0, 8), (Data.maxLevel, Data.myGold, Data.upgradeStartLevel, Data.upgradeDropCount));
        Assert.Equal(3, Data.StartCoinCount);
        Assert.True(f.Log.Contains("!! 초기플레이 : 하트셋팅3"));
        Assert.Equal("MAX", Saved.Timer);
        Assert.False(Data.IsRecharging);
        Assert.False(Data.isRestart);
        Assert.StartsWith("v.", Data.version);
        Assert.DoesNotContain(f.Log.Lines, l => l.Level == LogLevel.Error);

        Saved.ToMain(f);
        f.Tap("MainScreen/MenuBar/Ranking");
        var menu = f.Headless.Find<MenuRanking>()!;
        Assert.All(menu.textScore, t => Assert.Equal("-", t.Value));
        Assert.All(menu.textDate, t => Assert.Equal(" ", t.Value));
        Assert.All(menu.imgLevel, i => Assert.False(i.Node.IsShownSelf));
    }

    /// <summary>Drops every cat of the budget, lets the budget run out and declines more drops.</summary>
    static void PlayToGameOver(GameFixture f)
    {
        f.StartGame();
        // Merges give drops back, so keep dropping whatever is held until the budget runs out
        // and the game offers more drops.
        float[] xs = [-150, 150, -60, 60, 0, -200, 200, 100];
        var popup = f.Node("Popups/DropChargePopup");
        for (int i = 0, frames = 0; !popup.IsShown; frames++)
        {
            // Caps the loop at 3600 passes, so a budget that merges keep refilling fails the test
            // instead of hanging it.
            Assert.True(frames < 60 * 60, $"the budget never ran out (drops {Game.dropCount})");
            if (Game.lastBubble is not null) f.DropAt(xs[i++ % xs.Length]);
            else f.Step();
        }
        f.Tap("Popups/DropChargePopup/Card/Decline");
        Assert.True(f.Headless.RunUntil(() => f.Node("ResultScreen").IsShown, 10), "no result screen");
    }

    [Fact]
    public void Everything_kept_survives_a_relaunch_and_the_time_away_is_credited()
    {
        using var folder = new TempFolder("relaunch", create: false);
        string dir = folder.Path;
        RankEntry played;
        int gold, level, left;
        DateTime quitAt;
        using (var f = new GameFixture(dataDir: dir))
        {
            PlayToGameOver(f);
            played = Data.currentScore;
            Assert.Equal(Game.score, played.score);
            // The list runs lowest first, so a first score lands in the top slot, index 2, above
            // two empty ones.
            Assert.Equal(2, Data.newRankIndex);
            Assert.Equal(GameManager.ResultGold(played.score, played.level), Data.myGold);

            // Next, then buy a starting level on the result screen.
            // Next pops in 2.5 s into the result screen.
            f.Seconds(3);
            f.Tap("ResultScreen/Next");
            // The list may still be hidden right after the tap, so the search includes hidden
            // nodes and the wait below covers its appearance.
            var list = f.Node("ResultScreen").GetInChildren<UIUpgradeList>(includeHidden: true)!;
            Assert.True(f.Headless.RunUntil(() => list.IsShown, 3));
            f.Seconds(0.3f);
            f.Tap(list.btnUpgradeLevel!.Node);
            Assert.Equal(1, Data.upgradeStartLevel);
            // Taken after the purchase, so the relaunch must find the gold with the price already
            // deducted.
            gold = Data.myGold;
            level = Data.maxLevel;
            Assert.Equal(played.level, level);

            f.Headless.Quit();
            left = f.Host.Save.Load("remainRechargeTime", -1);
            quitAt = f.Host.Save.Load("AppQuitTime", DateTime.MinValue);
            // More than 200 seconds must remain, so that the 200 seconds away used below shorten
            // the countdown without completing it. With 290 left, for example, the timer shows the
            // text for 90 and the coins stay at 2.
            Assert.InRange(left, 201, 299);
        }

        // One frame is taken off because the clock moves before the first frame runs, which makes
        // the time away exactly 200 seconds.
        using (var f = new GameFixture(dataDir: dir, start: quitAt + TimeSpan.FromSeconds(200) - Saved.Frame))
        {
            f.Step();
            Assert.Equal(played, Data.rankScoreList[2]);
            Assert.Equal(played, Data.lastScore);
            Assert.Equal(RankEntry.Empty, Data.rankScoreList[0]);
            Assert.Equal(level, Data.maxLevel);
            Assert.Equal(gold, Data.myGold);
            Assert.Equal(1, Data.upgradeStartLevel);
            Assert.Equal(8, Data.upgradeDropCount);
            Assert.Equal(2, Data.StartCoinCount);
            Assert.Equal(UIStartCoin.TimerText(left - 200), Saved.Timer);
            Assert.False(Data.isRestart);
            Saved.ToMain(f);
            Assert.Equal(gold.ToString(), f.Node("MainScreen/TopBar/Gold").Get<Text>()!.Value);
        }
    }

    [Fact]
    public void Retry_reloads_into_a_new_game_and_clears_the_stored_flag_at_once()
    {
        using var f = new GameFixture();
        f.StartGame();
        Assert.Equal(2, Data.StartCoinCount);
        // Kept so that the wait below can tell the reloaded data object from this one.
        var first = Data;
        f.Headless.Back();
        f.Step();
        Assert.True(f.Node("Popups/PausePopup").IsShown);
        f.Tap("Popups/PausePopup/Card/Retry");
        Assert.True(f.Headless.RunUntil(() => PlayData.instance != first && PlayData.instance is { IsAlive: true }, 3), "no reload");
        f.Step();
        Assert.True(Data.isRestart);
        // The flag is true in memory but already false in the store, so it cannot carry over to a
        // later launch. The fallback of true makes a missing key fail.
        Assert.False(f.Host.Save.Load("isRestart", true));
        Assert.True(f.Headless.RunUntil(() => f.Node("PlayScreen").IsShown, 3), "the new game did not start");
        // Of the 3 coins at first launch, each of the two starts has spent one.
        Assert.Equal(1, Data.StartCoinCount);
        Assert.False(f.Node("MainScreen").IsShown);
    }
}
