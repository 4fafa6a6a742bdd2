namespace Catbox.Host.Ads;

/// <summary>A full-screen ad between screens: closable at once, no reward.</summary>
public sealed class InterstitialAd : FullScreenAd
{
    internal InterstitialAd(AdNetwork network, string unitId) : base(network, unitId) { }

    public override string Format => "interstitial";
    internal override bool GrantsReward => false;

    /// <summary>Lets go of the ad; a destroyed ad that was never shown cannot be shown any more.</summary>
    public void Destroy() => SetLoaded(false);
}
