namespace Catbox.Host.Ads;

/// <summary>One full-screen ad on screen: how long it has played and what it has earned.</summary>
public sealed class FullScreenSession
{
    internal FullScreenSession(FullScreenAd ad, float clipSeconds, bool test)
    {
        Ad = ad;
        ClipSeconds = clipSeconds;
        IsTest = test;
    }

    public FullScreenAd Ad { get; }
    public float ClipSeconds { get; }
    public bool IsTest { get; }
    public double Elapsed { get; internal set; }
    /// <summary>The clip has played to its end (always false for an ad without a reward).</summary>
    public bool Earned { get; internal set; }
    internal bool RewardHeld;
    internal bool CloseHeld;
    internal Reward Reward { get; } = new("Reward", 1);

    /// <summary>The close control is shown: at once for an ad without a reward, else once the clip ended.</summary>
    public bool Closable => !Ad.GrantsReward || Earned;

    /// <summary>Whole seconds left on the countdown (0 once earned).</summary>
    public int SecondsLeft => Earned ? 0 : Math.Max(1, (int)Math.Ceiling(ClipSeconds - Elapsed - 1e-5));
}
