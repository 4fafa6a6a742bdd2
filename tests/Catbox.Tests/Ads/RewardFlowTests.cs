/*
 * Plays each ad offer from the tap to the granted reward: hearts, extra drops and doubled gold,
 * and also covers test units, ads switched off and the banner's life. AdFlow.Boot starts the game
 * with short clips and a seeded save, AwaitMain waits for a loaded ad, and CloseCard ends the
 * clip. Rewards are checked after the card closes, in the live data and, for hearts and gold, in
 * the save store as well. Tests that start a game seed three hearts, while the default seed has
 * none and a running recharge timer.
 */
using Catbox.Tests.Progress;

namespace Catbox.Tests.Ads;

/// <summary>Each offer through the pointer, the ad card and its close, to what the reward grants.</summary>
public class RewardFlowTests
{
    /// <summary>
    /// Looked up on every use, so these follow the fixture's current objects instead of holding on
    /// to earlier ones.
    /// </summary>
    static GameManager Game => GameFixture.Game;
    static PlayData Data => GameFixture.Data;

    [Fact]
    public void Refill_hearts_fills_all_three_and_stops_the_recharge_timer()
    {
        using var f = AdFlow.Boot();
        AdFlow.AwaitMain(f);
        Assert.True(Data.IsRecharging);
        AdFlow.AskForHearts(f);
        Assert.False(f.Node("Popups/StartCoinPopup").IsShown, "the charge popup stays over the ad");
        Assert.True(f.Host.Ads.IsFullScreenOpen);
        AdFlow.CloseCard(f);
        f.Seconds(0.3f);
        Assert.Equal(3, Data.StartCoinCount);
        Assert.False(Data.IsRecharging);
        Assert.Equal(0, Data.RemainRechargeTime);
        Assert.Equal("MAX", f.Node("MainScreen/TopBar/Timer").Get<Catbox.Host.UI.Text>()!.Value);
        Assert.False(f.Node("MainScreen/TopBar/Plus").IsShownSelf);
        // The refill has to be in the save store too, or a restart would lose it.
        Assert.Equal(3, f.Host.Save.Load("StartCoinAmount", 0));
        AdFlow.NoFaults(f);
    }

    [Fact]
    public void Five_more_drops_go_above_the_budget_and_the_game_runs_on()
    {
        using var f = AdFlow.Boot(Saved.Coins(3, 0));
        f.StartGame();
        // Read once before the loop, because dropCount changes during play and could not serve as
        // the loop's bound.
        int budget = Game.dropCount;
        for (int i = 0; i < budget; i++)
        {
            Assert.True(f.Headless.RunUntil(() => Game.lastBubble is not null, 3), $"no cat for drop {i}");
            Game.lastBubble!.level = i; // a different cat each time: nothing merges, no drop comes back
            // Drops land 85 apart, at -300, -215, -130 and so on, which keeps the cats side by
            // side.
            f.DropAt(-300 + i * 85);
        }
        var popup = f.Node("Popups/DropChargePopup");
        // The offer comes only once the drops are used up, and it pauses the game by setting the
        // time scale to 0.
        Assert.True(f.Headless.RunUntil(() => popup.IsShownSelf, 12), "the drops popup never came");
        Assert.Equal(0f, f.Host.Time.Scale);
        f.Tap("Popups/DropChargePopup/Card/Watch");
        Assert.True(f.Host.Ads.IsFullScreenOpen);
        Assert.False(popup.IsShownSelf);
        double gameTime = f.Host.Time.GameTime;
        f.Seconds(0.5f);
        Assert.Equal(gameTime, f.Host.Time.GameTime); // the game stands still under the ad
        AdFlow.CloseCard(f);
        Assert.Equal(1f, f.Host.Time.Scale);
        // Exactly 5, as the budget was spent before the reward; the short limit also shows that
        // the grant follows the close at once.
        Assert.True(f.Headless.RunUntil(() => Game.dropCount == 5, 0.3f), $"drops are {Game.dropCount}");
        Assert.Equal("5", Game.textDropCount!.Value);
        Assert.True(f.Headless.RunUntil(() => Game.lastBubble is { } b && b.Node.IsShown, 2), "no cat came out after the reward");
        Assert.False(Game.isOver);
        Assert.False(popup.IsShownSelf);
        AdFlow.NoFaults(f);
    }

    [Fact]
    public void Double_gold_credits_the_game_gold_again_and_counts_the_total_up()
    {
        using var f = AdFlow.Boot(Saved.Coins(3, 0));
        f.StartGame();
        // Score 12345 and level 7 give 123 + 80 = 203 gold, so the doubled total is 406. The save
        // starts without gold, so the total first equals this game's gold.
        Game.score = 12345;
        Game.currentLevel = 7;
        Game.GameOver();
        var over = () => UIOver.instance!;
        // The button grows into place; waiting for full scale makes sure that it is ready for the
        // tap.
        Assert.True(f.Headless.RunUntil(() => UIOver.instance?.btnAds is { IsShown: true } b && b.LocalScale.X >= 1, 12), "no double-gold offer");
        int gold = Game.getResultGold;
        Assert.Equal(123 + 80, gold);
        Assert.Equal(gold, Data.myGold);
        f.Tap(over().btnAds!);
        AdFlow.CloseCard(f);
        var total = over().textGetCurrentGold!;
        // Samples the shown total over 60 steps, skipping text that is not a plain number and
        // values equal to the last one kept. The list must end at 406, rise strictly and hold more
        // than three values, so a jump straight to the total fails.
        var seen = new List<int>();
        for (int i = 0; i < 60; i++)
        {
            f.Step();
            if (int.TryParse(total.Value, out int v) && (seen.Count == 0 || seen[^1] != v)) seen.Add(v);
        }
        Assert.Equal(2 * gold, Data.myGold);
        Assert.Equal(2 * gold, f.Host.Save.Load("Gold", 0));
        Assert.Equal(2 * gold, seen[^1]);
        Assert.True(seen.Count > 3 && seen.Zip(seen.Skip(1)).All(p => p.First < p.Second), $"the total did not count up: {string.Join(", ", seen)}");
        Assert.False(over().btnAds!.IsShownSelf);
        Assert.True(f.Headless.RunUntil(() => over().btnNext!.IsShownSelf && over().btnNext!.LocalScale.X >= 1, 2), "Next never came back");
        AdFlow.NoFaults(f);
    }

    [Fact]
    public void Test_mode_uses_the_public_test_units_and_marks_its_ads()
    {
        using var f = AdFlow.Boot();
        Data.isTestMode = true;   // before the controller's first frame, as the scene would set it
        AdFlow.AwaitMain(f);
        Assert.Equal(AdsReward.bannerTestID, AdFlow.Ads.bannerAd!.UnitId);
        Assert.Equal(AdsReward.rewardTestID, AdFlow.Ads.rewardedStartCoinAd!.UnitId);
        AdFlow.AskForHearts(f);
        Assert.True(f.Host.Ads.Open is { IsTest: true });
    }

    [Fact]
    public void With_ads_off_no_offer_is_made_and_no_strip_is_kept()
    {
        using var f = AdFlow.Boot(settings: ("ads.enabled", "false"));
        // With ads off there is no AdsReward instance, so waiting for a ready ad would dereference
        // null; ready: false skips that half of the condition.
        AdFlow.AwaitMain(f, ready: false);
        Assert.Null(AdsReward.instance);
        Assert.Equal(0, f.Host.Ads.StripHeight(1000));
        Assert.Null(f.Host.Scene!.Root.Find("ResultScreen/DoubleGold"));
        Assert.False(f.Node("Popups/DropChargePopup/Card/Watch").IsShownSelf);
        Assert.False(f.Node("Popups/StartCoinPopup/Card/Watch").IsShownSelf);
        // Despite the variable's name this is a rewarded ad. Creating and loading one still works
        // with ads off, and the load answers with a failure event rather than an exception.
        var banner = f.Host.Ads.CreateRewardedAd("x");
        AdFailedToLoadEventArgs? failed = null;
        banner.OnAdFailedToLoad += (_, e) => failed = e;
        banner.LoadAd(new AdRequest.Builder().Build());
        f.Seconds(1);
        Assert.Equal(AdError.InternalError, failed?.LoadAdError.Code);
    }

    [Fact]
    public void The_banner_shows_a_second_after_the_main_screen_and_goes_with_its_scene()
    {
        using var f = AdFlow.Boot(Saved.Coins(3, 0));
        // Stops as soon as the main screen shows, so the waits of 0.9 and then 0.2 fall just
        // before and just after the one-second mark.
        Assert.True(f.Headless.RunUntil(() => f.Node("MainScreen").IsShown, 5));
        var banner = AdFlow.Ads.bannerAd!;
        Assert.False(banner.IsShown);
        f.Seconds(0.9f);
        Assert.False(banner.IsShown);
        f.Seconds(0.2f);
        Assert.True(banner.IsShown);
        Assert.Same(banner, f.Host.Ads.ShownBanner);
        Assert.True(banner.HasAd);
        // Reset brings in a new scene with its own controller and banner. The old banner must be
        // destroyed, yet the strip keeps its height, so the layout does not jump between the two.
        Game.Reset();
        Assert.True(f.Headless.RunUntil(() => AdsReward.instance is { } a && a.bannerAd != banner, 3));
        Assert.True(banner.IsDestroyed);
        Assert.True(f.Host.Ads.StripHeight(1000) > 0, "the strip went between the two scenes' banners");
        Assert.NotSame(banner, f.Host.Ads.ShownBanner);
    }
}
