namespace Catbox;

/// <summary>
/// The developers' ad test screen: a banner, an interstitial and a rewarded ad straight from the
/// SDK, apart from the game; nothing here grants anything. Each button works only while its ad is
/// loaded, and every show makes a fresh ad at once.
/// </summary>
public sealed class AdmobManager : Component
{
    // The design's names, letter for letter.
#pragma warning disable IDE1006
    public const string bannerTestID = "ca-app-pub-3940256099942544/6300978111";
    public const string frontTestID = "ca-app-pub-3940256099942544/8691691433";
    public const string rewardTestID = "ca-app-pub-3940256099942544/5224354917";
    public const string bannerID = "", frontID = "", rewardID = "";

    public bool isTestMode = true;
    public Text? LogText;
    public Button? FrontAdsBtn;
    public Button? RewardAdsBtn;
#pragma warning restore IDE1006
    public BannerView? bannerAd;
    public InterstitialAd? frontAd;
    public RewardedAd? rewardAd;
    /// <summary>The test device registered at start (the game's configuration value).</summary>
    public string testDeviceID = "";

    // The network's thread only raises these; the label changes on the frame loop.
    AtomicFlag frontClosed, rewardEarned;

    AdNetwork Sdk => Host.Ads;

    protected override void OnFirstFrame()
    {
        Sdk.SetRequestConfiguration(new RequestConfiguration { TestDeviceIds = [testDeviceID] });
        LoadBannerAd();
        LoadFrontAd();
        LoadRewardAd();
    }

    protected override void OnFrame()
    {
        if (FrontAdsBtn is not null) FrontAdsBtn.Interactable = frontAd?.IsLoaded() == true;
        if (RewardAdsBtn is not null) RewardAdsBtn.Interactable = rewardAd?.IsLoaded() == true;
        if (frontClosed.Take() && LogText is not null) LogText.Value = "전면광고 성공";
        if (rewardEarned.Take() && LogText is not null) LogText.Value = "리워드 광고 성공";
    }

    protected override void OnDestroyed() => bannerAd?.Destroy();

    void LoadBannerAd()
    {
        bannerAd = Sdk.CreateBannerView(isTestMode ? bannerTestID : bannerID, AdSize.SmartBanner, AdPosition.Bottom);
        bannerAd.LoadAd(new AdRequest.Builder().Build());
        bannerAd.Hide();
    }

    public void ToggleBannerAd(bool b)
    {
        if (b) bannerAd?.Show();
        else bannerAd?.Hide();
    }

    void LoadFrontAd()
    {
        frontAd = Sdk.CreateInterstitialAd(isTestMode ? frontTestID : frontID);
        frontAd.LoadAd(new AdRequest.Builder().Build());
        frontAd.OnAdClosed += (_, _) => frontClosed.Set();
    }

    public void ShowFrontAd()
    {
        frontAd?.Show();
        LoadFrontAd();
    }

    void LoadRewardAd()
    {
        rewardAd = Sdk.CreateRewardedAd(isTestMode ? rewardTestID : rewardID);
        rewardAd.LoadAd(new AdRequest.Builder().Build());
        rewardAd.OnUserEarnedReward += (_, _) => rewardEarned.Set();
    }

    public void ShowRewardAd()
    {
        rewardAd?.Show();
        LoadRewardAd();
    }
}
