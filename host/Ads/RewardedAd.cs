namespace Catbox.Host.Ads;

/// <summary>A full-screen ad that pays a reward when the player watches it to its end.</summary>
public sealed class RewardedAd : FullScreenAd
{
    internal RewardedAd(AdNetwork network, string unitId) : base(network, unitId) { }

    public override string Format => "rewarded";
    internal override bool GrantsReward => true;

    /// <summary>Raised once the clip has played to its end (the player may still be looking at the card).</summary>
    public event EventHandler<Reward>? OnUserEarnedReward;

    internal override void RaiseEarnedReward(Reward reward) => OnUserEarnedReward?.Invoke(this, reward);
}
