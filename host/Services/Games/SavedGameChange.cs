namespace Catbox.Host.Services.Games;

/// <summary>What a write changes in the metadata; <see cref="Unchanged"/> changes nothing.</summary>
public sealed record SavedGameChange(TimeSpan? PlayedTime, string? Description)
{
    public static readonly SavedGameChange Unchanged = new(null, null);
}
