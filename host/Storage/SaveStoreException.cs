namespace Catbox.Host;

/// <summary>
/// A save or preference store could not do what it was asked (disk full, file locked by
/// another copy of the game for too long, I/O error). The inner exception says what SQLite
/// or the file system reported.
/// </summary>
public sealed class SaveStoreException : Exception
{
    public SaveStoreException(string message) : base(message) { }
    public SaveStoreException(string message, Exception inner) : base(message, inner) { }
}
