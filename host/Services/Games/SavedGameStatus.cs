namespace Catbox.Host.Services.Games;

/// <summary>How a saved-game operation ended; the game logs the name.</summary>
public enum SavedGameStatus { Success, AuthenticationError, BadInputError, InternalError, TimeoutError, CorruptedData }
