using System.Globalization;

namespace Catbox;

/// <summary>
/// A rewarded-ad test that writes every SDK event to the log. After its first ad closes, each new
/// ad listens only for loaded, earned and closed, so later failures and openings go unlogged.
/// </summary>
public sealed class AdsGoogleCopy : Component
{
    const string UnitId = "ca-app-pub-3940256099942544/5224354917";

    public RewardedAd? rewardedAd;

    Log? log;
    // Set on the network's thread; the new request is made on the frame loop.
    AtomicFlag closed;

    protected override void OnCreated() => log = Host.Log;

    protected override void OnFirstFrame()
    {
        rewardedAd = Host.Ads.CreateRewardedAd(UnitId);
        rewardedAd.OnAdLoaded += HandleRewardedAdLoaded;
        rewardedAd.OnAdFailedToLoad += HandleRewardedAdFailedToLoad;
        rewardedAd.OnAdOpening += HandleRewardedAdOpening;
        rewardedAd.OnAdFailedToShow += HandleRewardedAdFailedToShow;
        rewardedAd.OnUserEarnedReward += HandleUserEarnedReward;
        rewardedAd.OnAdClosed += HandleRewardedAdClosed;
        rewardedAd.LoadAd(new AdRequest.Builder().Build());
    }

    protected override void OnFrame()
    {
        if (closed.Take()) CreateAndLoadRewardedAd();
    }

    public void UserChoseToWatchAd()
    {
        if (rewardedAd?.IsLoaded() == true) rewardedAd.Show();
    }

    public void CreateAndLoadRewardedAd()
    {
        rewardedAd = Host.Ads.CreateRewardedAd(UnitId);
        rewardedAd.OnAdLoaded += HandleRewardedAdLoaded;
        rewardedAd.OnUserEarnedReward += HandleUserEarnedReward;
        rewardedAd.OnAdClosed += HandleRewardedAdClosed;
        rewardedAd.LoadAd(new AdRequest.Builder().Build());
    }

    public void HandleRewardedAdLoaded(object? sender, EventArgs args) => log?.Info("HandleRewardedAdLoaded event received");

    public void HandleRewardedAdFailedToLoad(object? sender, AdFailedToLoadEventArgs args) =>
        log?.Info("HandleRewardedAdFailedToLoad event received with message: " + args.Message);

    public void HandleRewardedAdOpening(object? sender, EventArgs args) => log?.Info("HandleRewardedAdOpening event received");

    public void HandleRewardedAdFailedToShow(object? sender, AdErrorEventArgs args) =>
        log?.Info("HandleRewardedAdFailedToShow event received with message: " + args.Message);

    public void HandleUserEarnedReward(object? sender, Reward args) =>
        log?.Info("HandleRewardedAdRewarded event received for " + args.Amount.ToString(CultureInfo.InvariantCulture) + " " + args.Type);

    public void HandleRewardedAdClosed(object? sender, EventArgs args) => closed.Set();
}
