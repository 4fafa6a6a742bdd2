using System.Numerics;
using Catbox.Host.Core;
using Catbox.Host.Input;

namespace Catbox.Host.Ads;

/// <summary>
/// The advertising SDK of the desktop: a local network that serves the app's own house ads the
/// way a mobile network serves its ads. Loads take time and can fail, a rewarded ad plays as a
/// full-screen card with a countdown, a banner sits in a strip under the game, and every event
/// is raised on the network's own thread. The frame loop drives its clock (unscaled frame time)
/// and, while a full-screen ad is up, suspends the game as a phone does an app under an ad.
/// </summary>
public sealed class AdNetwork : IDisposable
{
    /// <summary>The public test units' prefix: ads for them are always marked as tests.</summary>
    public const string TestUnitPrefix = "ca-app-pub-3940256099942544/";

    /// <summary>Share of the window's height that the banner strip takes (about a phone banner's).</summary>
    public const float StripShare = 0.07f;

    /// <summary>Seconds each banner message stays.</summary>
    public const float BannerMessageSeconds = 4f;

    /// <summary>Seconds the strip stays after the last banner went, for the next scene's banner.</summary>
    public const float StripGraceSeconds = 0.5f;

    internal readonly record struct Due(double At, long Seq, string Name, Action Raise);

    readonly object gate = new();
    readonly List<Due> timeline = [];
    readonly List<Due> batch = [];
    readonly List<BannerView> banners = [];
    readonly AdCallbackThread callbacks;
    readonly Rng rng;
    long seq;
    double now;
    double stripHeldUntil = double.NegativeInfinity;
    FullScreenSession? session;
    RequestConfiguration configuration = new();

    internal AdNetwork(GameHost host)
    {
        Host = host;
        callbacks = new AdCallbackThread(host.Log);
        rng = new Rng(host.Options.Seed ^ 0x5A17AD);
    }

    internal GameHost Host { get; }

    public AdNetworkOptions Options { get; private set; } = new();

    public bool Enabled => Options.Enabled;

    /// <summary>Seconds of the network's clock (unscaled frame time since the host started).</summary>
    public double Now => now;

    public RequestConfiguration RequestConfiguration => configuration;

    /// <summary>Handlers that threw on the network's thread so far.</summary>
    public int HandlerFaults => callbacks.Faults;

    /// <summary>The managed id of the network's thread (0 before its first event).</summary>
    public int ThreadId => callbacks.ThreadId;

    /// <summary>The full-screen ad on screen, or null.</summary>
    public FullScreenSession? Open => session;

    public bool IsFullScreenOpen => session is not null;

    /// <summary>The banner the strip shows: the newest one that is shown and not destroyed.</summary>
    public BannerView? ShownBanner
    {
        get
        {
            lock (gate)
                for (int i = banners.Count - 1; i >= 0; i--)
                    if (banners[i].IsShown) return banners[i];
            return null;
        }
    }

    /// <summary>Sets how the network behaves (the app does this once at start-up).</summary>
    public void Configure(AdNetworkOptions options)
    {
        Options = options ?? throw new ArgumentNullException(nameof(options));
        if (options.Enabled)
            Host.Log.Info($"Ad network: local house ads, clips {options.ClipSeconds:0.#} s, loads {options.LoadLatency:0.##} s.");
    }

    // ---------------------------------------------------------------- the SDK's surface

    public void SetRequestConfiguration(RequestConfiguration config)
    {
        configuration = config ?? throw new ArgumentNullException(nameof(config));
        if (Enabled && !IsTestDevice && Options.DeviceId.Length > 0)
            Host.Log.Info($"Ad network: to mark this device's ads as tests, list \"{Options.DeviceId}\" in the test-device ids.");
    }

    public RewardedAd CreateRewardedAd(string unitId) => new(this, unitId);

    public InterstitialAd CreateInterstitialAd(string unitId) => new(this, unitId);

    public BannerView CreateBannerView(string unitId, AdSize size, AdPosition position)
    {
        var banner = new BannerView(this, unitId, size, position);
        lock (gate) banners.Add(banner);
        return banner;
    }

    /// <summary>This device is listed in the request configuration's test devices.</summary>
    public bool IsTestDevice => Options.DeviceId.Length > 0 && configuration.TestDeviceIds.Contains(Options.DeviceId);

    public bool IsTestAd(string unitId) => IsTestDevice || unitId.StartsWith(TestUnitPrefix, StringComparison.Ordinal);

    // ---------------------------------------------------------------- loads and shows

    AdError? LoadProblem(string unitId, string format)
    {
        if (!Enabled) return new AdError(AdError.InternalError, "Ads are switched off on this device.");
        if (string.IsNullOrWhiteSpace(unitId)) return new AdError(AdError.InvalidRequest, $"Invalid request: the {format} ad unit id is empty.");
        if (Chance(Options.LoadFailure)) return new AdError(AdError.NoFill, "No fill: the network has no ad for this request.");
        return null;
    }

    internal void Load(FullScreenAd ad, AdRequest request)
    {
        var problem = LoadProblem(ad.UnitId, ad.Format);
        if (problem is null) Schedule(Options.LoadLatency, "loaded", ad.RaiseLoaded);
        else Schedule(Options.LoadLatency, "failed to load", () => ad.RaiseFailedToLoad(problem));
    }

    internal void Load(BannerView banner, AdRequest request)
    {
        var problem = LoadProblem(banner.UnitId, "banner");
        if (problem is null) Schedule(Options.LoadLatency, "banner loaded", banner.RaiseLoaded);
        else Schedule(Options.LoadLatency, "banner failed to load", () => banner.RaiseFailedToLoad(problem));
    }

    internal void Remove(BannerView banner)
    {
        lock (gate)
        {
            banners.Remove(banner);
            // A scene reload destroys the old banner a frame before the new one is made: the strip
            // stays meanwhile, so the game is not fitted twice.
            stripHeldUntil = now + StripGraceSeconds;
        }
    }

    internal void Show(FullScreenAd ad)
    {
        if (!ad.IsLoaded())
        {
            Schedule(0, "failed to show", () => ad.RaiseFailedToShow(new AdError(AdError.NotReady, "The ad is not loaded yet, or was shown already.")));
            return;
        }
        // Shown or not, this ad object is spent.
        ad.SetLoaded(false);
        if (session is not null || Chance(Options.ShowFailure))
        {
            var why = session is not null ? "Another ad is on screen." : "The ad could not be shown.";
            Schedule(0, "failed to show", () => ad.RaiseFailedToShow(new AdError(AdError.InternalError, why)));
            return;
        }
        session = new FullScreenSession(ad, ad.GrantsReward ? Options.ClipSeconds : 0, IsTestAd(ad.UnitId));
        Host.Log.Info($"Ad network: showing {ad}.");
        Schedule(0, "opening", ad.RaiseOpening);
    }

    /// <summary>Closes the full-screen ad: before its clip ended this forfeits the reward.</summary>
    public void CloseFullScreen()
    {
        var s = session;
        if (s is null) return;
        session = null;
        Host.Log.Info(s.Ad.GrantsReward && !s.Earned ? $"Ad network: {s.Ad} closed before its end; no reward." : $"Ad network: {s.Ad} closed.");
        Schedule(0, "closed", s.Ad.RaiseClosed);
        if (s.RewardHeld) Schedule(Options.LateEventDelay, "earned reward", () => s.Ad.RaiseEarnedReward(s.Reward));
    }

    // ---------------------------------------------------------------- the frame

    /// <summary>
    /// The full-screen card's input: the close control, or the Back key to skip. True while
    /// the card took this frame's input (the game must not see it).
    /// </summary>
    internal bool HandleInput(InputState input, Display display)
    {
        var s = session;
        if (s is null) return false;
        if (input.BackPressed)
        {
            input.BackPressed = false;
            CloseFullScreen();
            return true;
        }
        // Confirm (Enter, the pad's A) is the close control once it shows, for play without a mouse.
        if (s.Closable && Host.Actions.Pressed(InputActions.Confirm))
        {
            Host.Actions.Consume(InputActions.Confirm);
            CloseFullScreen();
            return true;
        }
        var close = AdOverlay.CloseRect;
        var p = AdOverlay.SurfaceToCard(display, input.Pointer);
        if (input.PointerPressed) s.CloseHeld = s.Closable && close.Contains(p);
        if (input.PointerReleased)
        {
            bool click = s.CloseHeld && s.Closable && close.Contains(p);
            s.CloseHeld = false;
            if (click) CloseFullScreen();
        }
        return true;
    }

    /// <summary>Moves the network's clock on and raises, on its thread, every event now due (in order).</summary>
    internal void Advance(float seconds)
    {
        if (seconds > 0) now += seconds;
        if (session is { } s)
        {
            s.Elapsed += seconds;
            if (s.Ad.GrantsReward && !s.Earned && s.Elapsed + 1e-5 >= s.ClipSeconds) Earn(s);
        }
        if (ShownBanner is { } b)
        {
            b.MessageTime += seconds;
            if (b.MessageTime >= BannerMessageSeconds)
            {
                b.MessageTime -= BannerMessageSeconds;
                b.MessageIndex = (b.MessageIndex + 1) % Math.Max(1, Options.House.BannerMessages.Count);
            }
        }
        lock (gate)
        {
            if (timeline.Count == 0) return;
            batch.Clear();
            for (int i = 0; i < timeline.Count; i++)
                if (timeline[i].At <= now + 1e-9) batch.Add(timeline[i]);
            if (batch.Count == 0) return;
            timeline.RemoveAll(d => d.At <= now + 1e-9);
        }
        batch.Sort(static (a, b) => a.At != b.At ? a.At.CompareTo(b.At) : a.Seq.CompareTo(b.Seq));
        callbacks.Run([.. batch]);
    }

    void Earn(FullScreenSession s)
    {
        s.Earned = true;
        if (Chance(Options.RewardMissing))
        {
            Host.Log.Info($"Ad network: {s.Ad} played to its end; its reward event is lost.");
            return;
        }
        if (Chance(Options.RewardAfterClose))
        {
            s.RewardHeld = true;
            return;
        }
        Schedule(0, "earned reward", () => s.Ad.RaiseEarnedReward(s.Reward));
    }

    void Schedule(float delay, string name, Action raise)
    {
        lock (gate)
        {
            timeline.Add(new Due(now + Math.Max(0, delay), seq++, name, raise));
            if (Chance(Options.DuplicateEvents))
                timeline.Add(new Due(now + Math.Max(0, delay) + Options.LateEventDelay, seq++, name + " (again)", raise));
        }
    }

    bool Chance(float p)
    {
        if (p <= 0) return false;
        if (p >= 1) return true;
        lock (gate) return rng.Value01() < p;
    }

    /// <summary>Window pixels the banner strip takes at the bottom: 0 with ads off or while no banner exists.</summary>
    public int StripHeight(int windowHeight)
    {
        if (!Enabled) return 0;
        lock (gate)
            if (banners.Count == 0 && now >= stripHeldUntil) return 0;
        return Math.Clamp((int)MathF.Round(windowHeight * StripShare), 24, 140);
    }

    /// <summary>Where the card's close control is, in render-surface pixels; null while it is not shown.</summary>
    public Vector2? CloseControlPoint(Display display) =>
        session is { Closable: true } ? AdOverlay.CardToSurface(display, AdOverlay.CloseRect.Center) : null;

    public void Dispose() => callbacks.Dispose();
}
