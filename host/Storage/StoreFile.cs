using System.Globalization;
using Microsoft.Data.Sqlite;

namespace Catbox.Host.Storage;

/// <summary>
/// One open SQLite connection behind a store (<see cref="StoreOpener"/> opens it, recovering from
/// damaged files and unusable folders). All access goes through <see cref="Gate"/>; writes in a
/// batch share one transaction, and SQLite's and the file system's errors reach the store as
/// <see cref="SaveStoreException"/>.
/// </summary>
internal sealed class StoreFile : IDisposable
{
    const int SqliteBusy = 5;

    readonly string label;
    SqliteTransaction? transaction;
    int savepointDepth;

    internal StoreFile(SqliteConnection connection, string? path, string label, string? readOnlySource = null)
    {
        Connection = connection;
        FilePath = path;
        this.label = label;
        ReadOnlySource = readOnlySource;
    }

    /// <summary>
    /// When the file on disk could be read but not written (a read-only folder, a full disk), the store
    /// is a copy of it in memory and this is the file it came from; null otherwise.
    /// </summary>
    public string? ReadOnlySource { get; }

    public SqliteConnection Connection { get; }

    /// <summary>The file on disk; null when the store lives in memory.</summary>
    public string? FilePath { get; }

    public bool IsInMemory => FilePath is null;

    public object Gate { get; } = new();

    /// <summary>The open transaction while a batch runs, for commands to join.</summary>
    public SqliteTransaction? Transaction => transaction;

    /// <summary>How the store names itself in messages: its path, or "name (in memory)".</summary>
    public string Describe => FilePath ?? $"{label} (in memory)";

    /// <summary>Runs <paramref name="writes"/> in one transaction: all of it is kept, or none of it (nested batches use savepoints).</summary>
    public void Batch(Action writes)
    {
        lock (Gate)
        {
            if (transaction is null) RunOutermost(writes);
            else RunNested(writes);
        }
    }

    void RunOutermost(Action writes)
    {
        // IMMEDIATE takes the write lock up front, so a second copy of the game makes this wait, never fail half-way.
        transaction = Guard("Starting a batch", () => Connection.BeginTransaction(deferred: false));
        try
        {
            writes();
            Guard("Committing a batch", () => { transaction.Commit(); return 0; });
            transaction.Dispose();
            transaction = null;
            // A batch is a save point (a game's result): fold the WAL into the main file, so losing the
            // WAL file can cost at most what was saved since.
            Checkpoint();
        }
        catch
        {
            try { transaction?.Rollback(); }
            catch (Exception e) when (e is SqliteException or InvalidOperationException) { } // SQLite already rolled it back
            throw;
        }
        finally
        {
            transaction?.Dispose();
            transaction = null;
        }
    }

    /// <summary>
    /// Copies everything the WAL holds into the main file and empties the WAL. A failure (a full
    /// disk) is left for the next checkpoint: the commits are safe in the WAL meanwhile.
    /// </summary>
    public bool Checkpoint()
    {
        lock (Gate)
        {
            if (IsInMemory || transaction is not null) return false;
            try
            {
                using var command = Connection.CreateCommand();
                command.CommandText = "PRAGMA wal_checkpoint(TRUNCATE)";
                using var reader = command.ExecuteReader();
                // (busy, log frames, checkpointed frames); busy = 1 means another reader held it back.
                return reader.Read() && reader.GetInt64(0) == 0;
            }
            catch (SqliteException)
            {
                return false;
            }
        }
    }

    void RunNested(Action writes)
    {
        var tx = transaction!;
        string name = "batch" + (++savepointDepth).ToString(CultureInfo.InvariantCulture);
        try
        {
            Guard("Starting a batch", () => { tx.Save(name); return 0; });
            try
            {
                writes();
                Guard("Finishing a batch", () => { tx.Release(name); return 0; });
            }
            catch
            {
                try { tx.Rollback(name); }
                catch (Exception e) when (e is SqliteException or InvalidOperationException) { }
                throw;
            }
        }
        finally
        {
            savepointDepth--;
        }
    }

    /// <summary>Runs one store operation, turning SQLite and file errors into <see cref="SaveStoreException"/>.</summary>
    public T Guard<T>(string what, Func<T> operation)
    {
        try
        {
            return operation();
        }
        catch (SqliteException e) when (e.SqliteErrorCode == SqliteBusy)
        {
            throw new SaveStoreException($"{what} in {Describe} failed: another copy of the game kept the file locked for too long.", e);
        }
        catch (Exception e) when (e is SqliteException or IOException or UnauthorizedAccessException)
        {
            throw new SaveStoreException($"{what} in {Describe} failed: {e.Message}", e);
        }
    }

    /// <summary>A command a store keeps for the whole session (SQLite prepares it once).</summary>
    public SqliteCommand Prepare(string sql, params string[] parameters)
    {
        var command = Connection.CreateCommand();
        command.CommandText = sql;
        foreach (var p in parameters) command.Parameters.Add(new SqliteParameter(p, null));
        return command;
    }

    /// <summary>Makes a kept command join the batch in progress (or run on its own, outside one).</summary>
    public SqliteCommand Bind(SqliteCommand command)
    {
        command.Transaction = transaction;
        return command;
    }

    public void Dispose()
    {
        lock (Gate)
        {
            Checkpoint();
            Connection.Dispose();
        }
    }
}
