/*
 * Drives the host's simulated ad network through loading, showing, rewarding and closing, with a
 * headless host standing in for the game. Each test boots its own host with a short load latency,
 * attaches handlers before asking for the ad, then moves time on with Run (seconds) or Step.
 * Handlers run on a thread other than the test's, so results are asserted only after the host has
 * been advanced past the moment they are due.
 */
using System.Collections.Concurrent;

namespace Catbox.Host.Tests.Ads;

public class AdNetworkTests
{
    static TestHost Boot(AdNetworkOptions options) =>
        new(_ => { }, register: h => h.Ads.Configure(options));

    static AdRequest Request => new AdRequest.Builder().Build();

    [Fact]
    public void Every_event_comes_on_the_network_thread_after_the_load_latency_and_in_order()
    {
        using var t = Boot(new AdNetworkOptions { Enabled = true, LoadLatency = 0.5f, ClipSeconds = 0.5f });
        int frameLoop = Environment.CurrentManagedThreadId;
        // A concurrent queue, because Note is called from the network's thread while the test's
        // own thread reads the result.
        var seen = new ConcurrentQueue<(string Event, int Thread, double At)>();
        var ad = t.Host.Ads.CreateRewardedAd("unit");
        void Note(string e) => seen.Enqueue((e, Environment.CurrentManagedThreadId, t.Host.Ads.Now));
        ad.OnAdLoaded += (_, _) => Note("loaded");
        ad.OnAdOpening += (_, _) => Note("opening");
        ad.OnUserEarnedReward += (_, r) => Note("reward " + r.Type);
        ad.OnAdClosed += (_, _) => Note("closed");
        ad.LoadAd(Request);
        t.Headless.Run(0.45f);
        Assert.False(ad.IsLoaded());
        // 0.45 s falls short of the 0.5 s latency; this brings the total to 0.55 s, just past it.
        t.Headless.Run(0.1f);
        Assert.True(ad.IsLoaded());
        ad.Show();
        // Showing uses the ad up, so it needs another load before it can be shown again.
        Assert.False(ad.IsLoaded());
        // Longer than the 0.5 s clip, so the reward is earned before the close; closing earlier
        // would leave it out of the expected list.
        t.Headless.Run(0.6f);
        t.Host.Ads.CloseFullScreen();
        t.Step();
        Assert.Equal(["loaded", "opening", "reward Reward", "closed"], seen.Select(s => s.Event));
        Assert.All(seen, s => Assert.NotEqual(frameLoop, s.Thread));
        // The upper bound allows one and a half frames of 1/60 s after the latency.
        Assert.InRange(seen.First().At, 0.5, 0.5 + 1.5 / 60);
    }

    [Fact]
    public void A_throwing_handler_is_logged_and_the_network_goes_on()
    {
        using var t = Boot(new AdNetworkOptions { Enabled = true, LoadLatency = 0.1f });
        var first = t.Host.Ads.CreateRewardedAd("a");
        var second = t.Host.Ads.CreateRewardedAd("b");
        bool secondLoaded = false;
        first.OnAdLoaded += (_, _) => throw new InvalidOperationException("boom");
        second.OnAdLoaded += (_, _) => secondLoaded = true;
        first.LoadAd(Request);
        second.LoadAd(Request);
        t.Headless.Run(0.3f);
        // Both ads fall due in the same run, so the fault in the first handler must not stop the
        // second ad's event.
        Assert.True(secondLoaded);
        Assert.Equal(1, t.Host.Ads.HandlerFaults);
        Assert.True(t.Host.Log.Contains("Ad network: a handler of loaded threw: boom", LogLevel.Error));
    }

    [Theory]
    [InlineData("", AdError.InvalidRequest)]
    [InlineData("   ", AdError.InvalidRequest)]
    public void An_empty_unit_id_fails_to_load(string unit, int code)
    {
        using var t = Boot(new AdNetworkOptions { Enabled = true, LoadLatency = 0.1f });
        var ad = t.Host.Ads.CreateInterstitialAd(unit);
        AdFailedToLoadEventArgs? failed = null;
        ad.OnAdFailedToLoad += (_, e) => failed = e;
        ad.LoadAd(Request);
        t.Headless.Run(0.3f);
        // If no failure event came, failed stays null and this comparison fails too.
        Assert.Equal(code, failed?.LoadAdError.Code);
        Assert.False(ad.IsLoaded());
    }

    [Fact]
    public void An_interstitial_can_be_closed_at_once_and_suspends_the_game_while_up()
    {
        using var t = Boot(new AdNetworkOptions { Enabled = true, LoadLatency = 0.1f });
        var ad = t.Host.Ads.CreateInterstitialAd("front");
        bool closed = false;
        ad.OnAdClosed += (_, _) => closed = true;
        ad.LoadAd(Request);
        t.Headless.Run(0.2f);
        ad.Show();
        t.Step();
        var close = t.Host.Ads.CloseControlPoint(t.Host.Display);
        Assert.NotNull(close);
        double game = t.Host.Time.GameTime;
        t.Headless.Run(1);
        // A whole second of host time passes, yet game time must not move while the ad covers the
        // game.
        Assert.Equal(game, t.Host.Time.GameTime);
        t.Headless.Tap(close!.Value.X, close.Value.Y);
        Assert.False(t.Host.Ads.IsFullScreenOpen);
        // The screen closes with the tap itself; the closed event and the return of game time are
        // checked after one more step.
        t.Step();
        Assert.True(closed);
        Assert.True(t.Host.Time.GameTime > game);
    }
}
