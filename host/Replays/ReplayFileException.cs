namespace Catbox.Host.Replays;

/// <summary>A replay file that cannot be used, and why, in words for the player.</summary>
public sealed class ReplayFileException(string message, Exception? inner = null) : Exception(message, inner);
