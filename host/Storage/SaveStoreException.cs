namespace Catbox.Host.Storage;

/// <summary>
/// A save or preference store could not do what it was asked (disk full, file locked by
/// another copy of the game for too long, I/O error). The inner exception says what SQLite
/// or the file system reported.
/// </summary>
public sealed class SaveStoreException : Exception
{
    public SaveStoreException(string message) : base(message) { }
    public SaveStoreException(string message, Exception inner) : base(message, inner) { }

    /// <summary>
    /// The disk is full, read-only or gone: worth keeping the value and retrying later. Anything else
    /// (a locked file, a broken constraint) is the caller's to handle.
    /// </summary>
    public bool IsDiskRefusal =>
        InnerException is Microsoft.Data.Sqlite.SqliteException { SqliteErrorCode: 13 or 10 or 8 or 14 or 3 }
            or IOException or UnauthorizedAccessException;
}
