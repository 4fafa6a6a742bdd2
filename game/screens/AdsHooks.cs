namespace Catbox;

/// <summary>
/// Where the screens reach the ad controller. Until the ads are part of the game these stay
/// unset and the calls do nothing.
/// </summary>
public static class AdsHooks
{
    public static Action<bool>? ToggleBannerAd;
    public static Action<string>? ShowRewardAd;
}
