namespace Catbox.Host.Services.Games;

/// <summary>How the client is set up: saved games on or off, and the service's own diagnostic lines in the log.</summary>
public sealed record GamesClientConfig(bool SavedGames, bool DebugLogging);
