namespace Catbox.Host.Services.Games;

/// <summary>An opened saved game: its name, the played time and the date of its last write (local time).</summary>
public sealed record SavedGameMetadata(string Name, TimeSpan PlayedTime, DateTime Modified, bool IsOpen, long Version);
