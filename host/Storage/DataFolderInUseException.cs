namespace Catbox.Host.Storage;

/// <summary>Another copy of the game runs on the data folder; this one must exit without touching the saves.</summary>
public sealed class DataFolderInUseException(string message) : Exception(message);
