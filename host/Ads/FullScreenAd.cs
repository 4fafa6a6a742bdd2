namespace Catbox.Host.Ads;

/// <summary>
/// An ad that covers the screen while it plays: made for one unit id, loaded with a request,
/// shown once. Its events are raised on the network's thread. "Loaded" holds from the loaded
/// event until the ad is shown.
/// </summary>
public abstract class FullScreenAd
{
    readonly AdNetwork network;
    int loaded;
    int requested;

    private protected FullScreenAd(AdNetwork network, string unitId)
    {
        this.network = network;
        UnitId = unitId ?? "";
    }

    public string UnitId { get; }

    /// <summary>"rewarded" or "interstitial", as the events' arguments name it.</summary>
    public abstract string Format { get; }

    internal abstract bool GrantsReward { get; }

    public event EventHandler<EventArgs>? OnAdLoaded;
    public event EventHandler<AdFailedToLoadEventArgs>? OnAdFailedToLoad;
    public event EventHandler<EventArgs>? OnAdOpening;
    public event EventHandler<AdErrorEventArgs>? OnAdFailedToShow;
    public event EventHandler<EventArgs>? OnAdClosed;

    /// <summary>True from the loaded event until the ad is shown; safe from any thread.</summary>
    public bool IsLoaded() => Volatile.Read(ref loaded) == 1;

    /// <summary>Asks the network for an ad; one of the two load events follows on the network's thread.</summary>
    public void LoadAd(AdRequest request)
    {
        ArgumentNullException.ThrowIfNull(request);
        if (Interlocked.Exchange(ref requested, 1) == 1)
        {
            network.Host.Log.Warning($"Ad network: {Format} ad '{UnitId}' was already loaded once; make a new ad object for another.");
            return;
        }
        network.Load(this, request);
    }

    /// <summary>Shows the ad full screen if it is loaded; otherwise the failed-to-show event follows.</summary>
    public void Show() => network.Show(this);

    internal void SetLoaded(bool value) => Volatile.Write(ref loaded, value ? 1 : 0);

    internal AdEventArgs Args() => new(UnitId, Format);

    // Raised by the network on its thread.
    internal void RaiseLoaded() { SetLoaded(true); OnAdLoaded?.Invoke(this, Args()); }
    internal void RaiseFailedToLoad(AdError error) => OnAdFailedToLoad?.Invoke(this, new AdFailedToLoadEventArgs(UnitId, Format, error));
    internal void RaiseOpening() => OnAdOpening?.Invoke(this, Args());
    internal void RaiseFailedToShow(AdError error) => OnAdFailedToShow?.Invoke(this, new AdErrorEventArgs(UnitId, Format, error));
    internal void RaiseClosed() => OnAdClosed?.Invoke(this, Args());
    internal virtual void RaiseEarnedReward(Reward reward) { }

    public override string ToString() => $"{Format} ad '{UnitId}'";
}
