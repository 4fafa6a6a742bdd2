namespace Catbox.Host.Services.Games;

/// <summary>How a saved-game operation ended; the game logs the name.</summary>
public enum SavedGameStatus { Success, AuthenticationError, BadInputError, InternalError, TimeoutError, CorruptedData }

/// <summary>Where an open may read from.</summary>
public enum SavedGameSource { ReadCacheOrNetwork, ReadNetworkOnly }

/// <summary>Which copy wins when the service holds two versions of one saved game.</summary>
public enum SavedGameConflictPolicy { UseLongestPlaytime, UseMostRecentlySaved, UseLastKnownGood }

/// <summary>An opened saved game: its name, the played time and the date of its last write (local time).</summary>
public sealed record SavedGameMetadata(string Name, TimeSpan PlayedTime, DateTime Modified, bool IsOpen, long Version);

/// <summary>What a write changes in the metadata; <see cref="Unchanged"/> changes nothing.</summary>
public sealed record SavedGameChange(TimeSpan? PlayedTime, string? Description)
{
    public static readonly SavedGameChange Unchanged = new(null, null);
}
