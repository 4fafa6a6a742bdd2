namespace Catbox.Host.Services.Games;

/// <summary>Which copy wins when the service holds two versions of one saved game.</summary>
public enum SavedGameConflictPolicy { UseLongestPlaytime, UseMostRecentlySaved, UseLastKnownGood }
