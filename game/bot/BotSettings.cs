namespace Catbox.Bot;

/// <summary>What a bot run is asked to do.</summary>
public sealed record BotSettings
{
    public int Games { get; init; } = 10;
    public BotPolicy Policy { get; init; } = BotPolicy.Greedy;
    public int Seed { get; init; } = 1;
    /// <summary>The start-level upgrade to set in the save store first (0..8); null keeps the stored one.</summary>
    public int? StartLevel { get; init; }
    /// <summary>The drops-per-game upgrade to set first (8..25); null keeps the stored one.</summary>
    public int? Drops { get; init; }
    /// <summary>Accept: the bot takes "+5 drops", "Double gold" and "Refill hearts" and watches each ad to its end.</summary>
    public BotAds Ads { get; init; } = BotAds.Decline;
    /// <summary>In the window: a folder for frame sequences of a merge, a combo and a new cat (<see cref="MergeCapture"/>).</summary>
    public string? CaptureDir { get; init; }

    public const int MinDrops = 8, MaxDrops = 25, MaxStartLevel = 8;

    /// <summary>Null when the settings can be played, else what is wrong with them.</summary>
    public string? Problem() =>
        Games < 1 ? $"--games must be at least 1 (got {Games})"
        : StartLevel is < 0 or > MaxStartLevel ? $"--start-level must be 0..{MaxStartLevel} (got {StartLevel})"
        : Drops is < MinDrops or > MaxDrops ? $"--drops must be {MinDrops}..{MaxDrops} (got {Drops})"
        : null;
}
