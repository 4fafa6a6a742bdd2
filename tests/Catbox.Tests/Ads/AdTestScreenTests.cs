/*
 * Drives the ad test scene in a headless host with a simulated ad network, tapping its buttons and
 * reading the effect from button states, the screen's text and the log. Boot makes ads take 0.5 s
 * to load and clips last 1 s, and the waits in the tests are chosen around those two figures. An
 * ad is shown by tapping its button and left through CloseCard, after which the next one loads.
 * The last test checks that the scene cannot be reached without the test-mode setting.
 */
namespace Catbox.Tests.Ads;

/// <summary>The developers' ad test screens: their buttons, log lines and the interactable rule.</summary>
public sealed class AdTestScreenTests : IDisposable
{
    readonly TempFolder folder = new("adtest", create: false);
    HeadlessHost? run;

    /// <summary>
    /// The host is kept in the field so that Dispose can end it even when an assertion fails. The
    /// test scene is asked for in either mode; the setting decides whether the game really starts
    /// there.
    /// </summary>
    HeadlessHost Boot(bool testMode = true)
    {
        run = GameComposition.Headless(GameComposition.Options(folder.Path, 3, new Dictionary<string, string>
        {
            ["test.mode"] = testMode ? "true" : "false",
            ["ads.clip_seconds"] = "1",
            ["ads.load_latency"] = "0.5",
        }), CatboxGame.AdsTestScene);
        return run;
    }

    static Button Btn(HeadlessHost r, string name) => r.Host.Scene!.Root.Find("AdsTest/" + name)!.Get<Button>()!;

    static void Tap(HeadlessHost r, string name)
    {
        var p = r.Host.UI.ScreenPointOf(Btn(r, name));
        r.Tap(p.X, p.Y);
    }

    /// <summary>
    /// The close control has no point until the card offers it, so this waits for one before
    /// tapping.
    /// </summary>
    static void CloseCard(HeadlessHost r)
    {
        Assert.True(r.RunUntil(() => r.Host.Ads.CloseControlPoint(r.Host.Display) is not null, 3), "no close control");
        var p = r.Host.Ads.CloseControlPoint(r.Host.Display)!.Value;
        r.Tap(p.X, p.Y);
    }

    [Fact]
    public void Outside_test_mode_every_unit_is_empty_and_no_button_ever_works()
    {
        // Two switches are at work: the test.mode setting stays on so that the scene opens at all,
        // and the manager's own isTestMode is turned off before it runs.
        var r = Boot();
        var admob = r.Find<AdmobManager>()!;
        admob.isTestMode = false;  // as a scene would set it, before its first frame
        // Well past the 0.5 s load time, so a button still off is not merely waiting for its ad.
        r.Run(2);
        Assert.Equal("", admob.bannerAd!.UnitId);
        Assert.Equal("", admob.frontAd!.UnitId);
        Assert.Equal("", admob.rewardAd!.UnitId);
        Assert.False(Btn(r, "FrontAds").Interactable);
        Assert.False(Btn(r, "RewardAds").Interactable);
        Assert.False(r.Host.Ads.IsFullScreenOpen);
    }

    [Fact]
    public void The_interstitial_button_turns_off_after_a_show_until_the_new_ad_loads_and_its_close_is_reported()
    {
        var r = Boot();
        // At 0.3 s the 0.5 s load is still under way, so the button is off; at 0.8 s it has
        // finished.
        r.Run(0.3f);
        Assert.False(Btn(r, "FrontAds").Interactable);
        r.Run(0.5f);
        Assert.True(Btn(r, "FrontAds").Interactable);
        Assert.Equal(AdmobManager.frontTestID, r.Find<AdmobManager>()!.frontAd!.UnitId);
        Tap(r, "FrontAds");
        Assert.True(r.Host.Ads.IsFullScreenOpen);
        Assert.False(Btn(r, "FrontAds").Interactable);
        CloseCard(r);
        r.Step(2);
        var log = r.Host.Scene!.Root.Find("AdsTest/LogText")!.Get<Text>()!;
        Assert.Equal("전면광고 성공", log.Value);
        // The replacement needs another 0.5 s load, which fits in the limit of 1.
        Assert.True(r.RunUntil(() => Btn(r, "FrontAds").Interactable, 1), "the next interstitial never loaded");
    }

    [Fact]
    public void The_rewarded_button_reports_the_reward_and_the_banner_toggles()
    {
        var r = Boot();
        // Lets the rewarded ad load first; its button is tapped further down without another wait.
        r.Run(1);
        Tap(r, "BannerOn");
        Assert.Same(r.Find<AdmobManager>()!.bannerAd, r.Host.Ads.ShownBanner);
        Tap(r, "BannerOff");
        Assert.Null(r.Host.Ads.ShownBanner);
        Tap(r, "RewardAds");
        CloseCard(r);
        r.Step(2);
        Assert.Equal("리워드 광고 성공", r.Host.Scene!.Root.Find("AdsTest/LogText")!.Get<Text>()!.Value);
    }

    [Fact]
    public void The_logging_test_logs_every_event_of_its_first_ad_and_only_three_kinds_after_it()
    {
        var r = Boot();
        r.Run(1);
        Tap(r, "WatchAd");
        CloseCard(r);
        r.Run(1);
        Tap(r, "WatchAd");
        Assert.True(r.Host.Ads.IsFullScreenOpen, "the second ad did not show");
        CloseCard(r);
        // This last wait lets a third ad load, which gives the final line of the expected log.
        r.Run(1);
        var lines = r.Log.Lines.Select(l => l.Message).Where(m => m.StartsWith("Handle", StringComparison.Ordinal)).ToList();
        // The first three lines are the first ad's load, opening and reward. The second ad then
        // logs only its load and reward, without an opening, and the last line is the third ad's
        // load.
        Assert.Equal([
            "HandleRewardedAdLoaded event received",
            "HandleRewardedAdOpening event received",
            "HandleRewardedAdRewarded event received for 1 Reward",
            "HandleRewardedAdLoaded event received",
            "HandleRewardedAdRewarded event received for 1 Reward",
            "HandleRewardedAdLoaded event received",
        ], lines);
    }

    [Fact]
    public void Outside_test_mode_the_screens_are_not_reachable()
    {
        // The test scene was requested, yet without the setting the host ends up in the main scene
        // and no AdmobManager exists.
        var r = Boot(testMode: false);
        r.Step(2);
        Assert.Equal(CatboxGame.MainScene, r.Host.Scene!.Name);
        Assert.Null(r.Find<AdmobManager>());
    }

    /// <summary>
    /// The host goes before the folder it works in; it is null if Boot never returned one.
    /// </summary>
    public void Dispose()
    {
        run?.Dispose();
        folder.Dispose();
    }
}
