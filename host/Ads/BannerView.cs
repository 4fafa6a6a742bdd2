namespace Catbox.Host.Ads;

/// <summary>
/// A banner along the bottom of the screen. It is shown or hidden whether or not an ad has
/// arrived (an empty banner is a plain strip); destroying it takes it off the screen for good.
/// </summary>
public sealed class BannerView
{
    readonly AdNetwork network;
    int loaded, shown = 1, destroyed;

    internal BannerView(AdNetwork network, string unitId, AdSize size, AdPosition position)
    {
        this.network = network;
        UnitId = unitId ?? "";
        Size = size;
        Position = position;
    }

    public string UnitId { get; }
    public AdSize Size { get; }
    public AdPosition Position { get; }

    public event EventHandler<EventArgs>? OnAdLoaded;
    public event EventHandler<AdFailedToLoadEventArgs>? OnAdFailedToLoad;

    /// <summary>An ad has arrived for the banner.</summary>
    public bool HasAd => Volatile.Read(ref loaded) == 1;
    public bool IsShown => Volatile.Read(ref shown) == 1 && !IsDestroyed;
    public bool IsDestroyed => Volatile.Read(ref destroyed) == 1;

    /// <summary>Which house message the banner shows: it moves on every few seconds while shown.</summary>
    public int MessageIndex { get; internal set; }
    internal double MessageTime;

    public void LoadAd(AdRequest request)
    {
        ArgumentNullException.ThrowIfNull(request);
        if (IsDestroyed) return;
        network.Load(this, request);
    }

    public void Show() => Volatile.Write(ref shown, 1);
    public void Hide() => Volatile.Write(ref shown, 0);

    public void Destroy()
    {
        Volatile.Write(ref destroyed, 1);
        network.Remove(this);
    }

    internal AdEventArgs Args() => new(UnitId, "banner");
    internal void RaiseLoaded() { Volatile.Write(ref loaded, 1); OnAdLoaded?.Invoke(this, Args()); }
    internal void RaiseFailedToLoad(AdError error) => OnAdFailedToLoad?.Invoke(this, new AdFailedToLoadEventArgs(UnitId, "banner", error));

    public override string ToString() => $"banner '{UnitId}'";
}
