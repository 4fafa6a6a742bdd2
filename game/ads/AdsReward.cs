using System.Collections;

namespace Catbox;

/// <summary>
/// The ad controller: owns the banner and the one rewarded ad that serves every reward kind.
/// The network raises its events on its own thread, so the handlers only log and set flags; a
/// polling pass on the frame loop, every 0.2 s of game time, grants the reward of the kind last
/// shown and requests the next ad. While the game's time stands still, so does the pass.
/// </summary>
public sealed class AdsReward : Component
{
    // The design's names, letter for letter.
#pragma warning disable IDE1006
    public const string rewardTestID = "ca-app-pub-3940256099942544/5224354917";
    public const string bannerTestID = "ca-app-pub-3940256099942544/6300978111";
#pragma warning restore IDE1006

    public static AdsReward? instance;

    public RewardedAd? rewardedStartCoinAd;
    // Declared for rewards of their own; every kind is served through the start-coin ad.
    public RewardedAd? rewardedDropAd, rewardedGoldAd;
    public Node? popupInfo;
    public string adsType = "";
    AtomicFlag rewardView, newLoadingAds, adsLoadingFalse, adsViewFalse, nextAdsCheck;
    public BannerView? bannerAd;

    /// <summary>The production units and the test device: configuration values (settings).</summary>
    public string rewardStartCoinID = "";
    public string bannerID = "";
    public string testDeviceID = "";

    // Frame-loop bookkeeping of the ad on screen, so that one shown ad pays and is replaced at
    // most once even when the network repeats its events.
    bool rewardOwed;
    bool closeAwaited;

    // The handlers' log, kept from creation: an event can reach this controller after its scene
    // (and with it the way to the host) is gone.
    Log? log;

    AdNetwork Sdk => Host.Ads;

    static bool IsTestMode => PlayData.instance?.isTestMode ?? false;

    /// <summary>A rewarded ad is loaded and can be shown now.</summary>
    public bool IsRewardReady => rewardedStartCoinAd?.IsLoaded() == true;

    public bool RewardView => rewardView.IsSet;
    public bool NewLoadingAds => newLoadingAds.IsSet;

    protected override void OnCreated()
    {
        log = Host.Log;
        ClaimInstance(ref instance);
    }

    protected override void OnFirstFrame()
    {
        StartRoutine(AdsChecking());
        Sdk.SetRequestConfiguration(new RequestConfiguration { TestDeviceIds = [testDeviceID] });
        LoadBannerAd();
        CreateAndLoadRewardedStartCoinAd();
    }

    protected override void OnDestroyed()
    {
        // The banner goes with its scene; the next scene's controller makes its own.
        bannerAd?.Destroy();
        if (instance == this) instance = null;
    }

    public void ShowRewardAd(string ads)
    {
        if (rewardedStartCoinAd is { } ad && ad.IsLoaded())
        {
            adsType = ads;
            rewardOwed = true;
            closeAwaited = true;
            ad.Show();
            return;
        }
        if (popupInfo?.Get<Popup>() is { } info) info.Open();
        else popupInfo?.Show();
    }

    public void ToggleBannerAd(bool b)
    {
        if (b) bannerAd?.Show();
        else bannerAd?.Hide();
    }

    void LoadBannerAd()
    {
        bannerAd = Sdk.CreateBannerView(IsTestMode ? bannerTestID : bannerID, AdSize.SmartBanner, AdPosition.Bottom);
        bannerAd.LoadAd(GetAdRequest());
        bannerAd.Hide();
    }

    public void CreateAndLoadRewardedStartCoinAd()
    {
        // The replaced ad keeps its subscriptions: a late event of it only sets a flag.
        rewardedStartCoinAd = Sdk.CreateRewardedAd(IsTestMode ? rewardTestID : rewardStartCoinID);
        Host.Log.Info("광고불러오기 : StartCoinAd");
        rewardedStartCoinAd.OnAdLoaded += HandleRewardedAdLoaded;
        rewardedStartCoinAd.OnAdFailedToLoad += HandleRewardedAdFailedToLoad;
        rewardedStartCoinAd.OnAdOpening += HandleRewardedAdOpening;
        rewardedStartCoinAd.OnAdFailedToShow += HandleRewardedAdFailedToShow;
        rewardedStartCoinAd.OnUserEarnedReward += HandleUserEarnedReward;
        rewardedStartCoinAd.OnAdClosed += HandleRewardedAdClosed;
        rewardedStartCoinAd.LoadAd(GetAdRequest());
    }

    static AdRequest GetAdRequest() => new AdRequest.Builder().Build();

    // One routine for the whole scene, looking every 0.2 s (a new routine each time made one per look).
    IEnumerator AdsChecking()
    {
        while (true)
        {
            if (rewardView.Take())
            {
                if (rewardOwed)
                {
                    rewardOwed = false;
                    GiveReward();
                    Host.Log.Info("광고 보기 성공 : Ads Type : " + adsType + "  ");
                }
                else
                {
                    Host.Log.Warning("Ads: a second reward event for one ad; nothing more granted.");
                }
            }
            if (newLoadingAds.Take())
            {
                if (closeAwaited)
                {
                    closeAwaited = false;
                    CreateAndLoadRewardedStartCoinAd();
                }
                else
                {
                    Host.Log.Warning("Ads: a second closed event for one ad; no further request.");
                }
            }
            nextAdsCheck.Clear();
            adsLoadingFalse.Clear();
            adsViewFalse.Clear();
            yield return Wait.Seconds(0.2f);
        }
    }

    void GiveReward()
    {
        if (adsType == "StartCoin") PlayData.instance?.OnChargeAdsStartCoin();
        if (adsType == "Drop") GameManager.instance?.DropChargeAds();
        if (adsType == "Gold") UIOver.instance?.GetRewardAdsGold();
    }

    // ---- the network's events: on its thread, so only a log line and a flag each

    public void HandleRewardedAdLoaded(object? sender, EventArgs args)
    {
        nextAdsCheck.Set();
        log?.Info(string.Format("광고불러오기 >> 성공>>> {0} ", args));
    }

    public void HandleRewardedAdFailedToLoad(object? sender, AdFailedToLoadEventArgs args)
    {
        adsLoadingFalse.Set();
        log?.Info(string.Format("광고불러오기 >> 실패  : >>>{0}", args));
    }

    public void HandleRewardedAdOpening(object? sender, EventArgs args) =>
        log?.Info(string.Format("광고표시 >>> {0}", args));

    public void HandleRewardedAdFailedToShow(object? sender, AdErrorEventArgs args)
    {
        log?.Info(string.Format("광고 표시 실패>>> {0}", args));
        adsViewFalse.Set();
    }

    public void HandleUserEarnedReward(object? sender, Reward args)
    {
        log?.Info("광고보상");
        rewardView.Set();
    }

    public void HandleRewardedAdClosed(object? sender, EventArgs args)
    {
        log?.Info("광고닫기");
        newLoadingAds.Set();
        nextAdsCheck.Clear();
    }
}
