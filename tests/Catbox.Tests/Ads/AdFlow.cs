using Catbox.Tests.Progress;

namespace Catbox.Tests.Ads;

/// <summary>The game with the local ad network on short clips, and a player's hands on the ad card.</summary>
static class AdFlow
{
    public const string Unit = "catbox/rewarded-start-coin";
    public const string Granted = "▷▷ OnChargeAdsStartCoin Play  광고결과 ";
    public const string Requested = "광고불러오기 : StartCoinAd";

    public static GameFixture Boot(Action<SaveStore>? seed = null, params (string key, string value)[] settings)
    {
        var all = new Dictionary<string, string> { ["ads.clip_seconds"] = "1", ["ads.load_latency"] = "0.5" };
        foreach (var (k, v) in settings) all[k] = v;
        return new GameFixture(seedStore: seed ?? Saved.Coins(0, 120), settings: all);
    }

    public static AdsReward Ads => AdsReward.instance!;

    /// <summary>Waits for the main screen and, unless loads are meant to fail, for a loaded ad.</summary>
    public static void AwaitMain(GameFixture f, bool ready = true)
    {
        Assert.True(f.Headless.RunUntil(() => f.Node("MainScreen").IsShown && (!ready || Ads.IsRewardReady), 6), "no main screen with an ad ready");
    }

    /// <summary>The heart plus control, then the refill offer of the charge popup.</summary>
    public static void AskForHearts(GameFixture f)
    {
        f.Tap("MainScreen/TopBar/Plus");
        f.Tap("Popups/StartCoinPopup/Card/Watch");
    }

    /// <summary>Waits for the card's close control (the clip's end) and taps it.</summary>
    public static void CloseCard(GameFixture f)
    {
        Assert.True(f.Headless.RunUntil(() => f.Host.Ads.CloseControlPoint(f.Host.Display) is not null, 5), "the card never offered its close control");
        var p = f.Host.Ads.CloseControlPoint(f.Host.Display)!.Value;
        f.Headless.Tap(p.X, p.Y);
        Assert.False(f.Host.Ads.IsFullScreenOpen, "the card is still up after its close control was tapped");
    }

    public static int Count(GameFixture f, string fragment, int from = 0) =>
        f.Log.Lines.Skip(from).Count(l => l.Message.Contains(fragment, StringComparison.Ordinal));

    /// <summary>The fragments appear in the log in this order (other lines between them).</summary>
    public static void InOrder(GameFixture f, int from, params string[] fragments)
    {
        var lines = f.Log.Lines.Skip(from).Select(l => l.Message).ToList();
        int at = 0;
        foreach (var fragment in fragments)
        {
            int found = lines.FindIndex(at, l => l.Contains(fragment, StringComparison.Ordinal));
            Assert.True(found >= 0, $"'{fragment}' is not in the log after the earlier lines:\n" + string.Join("\n", lines));
            at = found + 1;
        }
    }

    public static void NoFaults(GameFixture f)
    {
        Assert.Equal(0, f.Host.Ads.HandlerFaults);
        var errors = f.Log.Lines.Where(l => l.Level == LogLevel.Error).Select(l => l.Message).ToList();
        Assert.True(errors.Count == 0, "errors logged:\n" + string.Join("\n", errors));
    }
}
