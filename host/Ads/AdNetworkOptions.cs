namespace Catbox.Host.Ads;

/// <summary>
/// How the local ad network behaves. Chances are from 0 (never) to 1 (always) and are drawn
/// from the network's own seeded random source, so a seeded run fails the same ads every time.
/// </summary>
public sealed record AdNetworkOptions
{
    /// <summary>Off: no banner strip, and every load fails with "ads are switched off".</summary>
    public bool Enabled { get; init; }

    /// <summary>Seconds a rewarded clip plays before the reward is earned and the close control appears.</summary>
    public float ClipSeconds { get; init; } = 5f;

    /// <summary>Seconds from a load to its loaded (or failed) event.</summary>
    public float LoadLatency { get; init; } = 1.5f;

    public float LoadFailure { get; init; }
    public float ShowFailure { get; init; }

    /// <summary>Chance that a clip played to its end never sends its earned-reward event.</summary>
    public float RewardMissing { get; init; }

    /// <summary>Chance that the earned-reward event comes only after the closed event.</summary>
    public float RewardAfterClose { get; init; }

    /// <summary>Chance that an event is raised a second time, a little later.</summary>
    public float DuplicateEvents { get; init; }

    /// <summary>Seconds after the close that a late reward comes, and after the first that a duplicate comes.</summary>
    public float LateEventDelay { get; init; } = 0.5f;

    /// <summary>This machine's id as test-device lists name it; a listed device gets ads marked as tests.</summary>
    public string DeviceId { get; init; } = "";

    /// <summary>What the ads show.</summary>
    public HouseAds House { get; init; } = new();
}
