using Catbox.Host.Core;
using Microsoft.Data.Sqlite;

namespace Catbox.Host.Storage;

/// <summary>
/// What every operation of a store does around its own work: the key checked, the store's lock
/// taken and a closed store refused (<see cref="Enter(string)"/>), a kept command run with its
/// parameters inside the batch in progress (<see cref="Run{T}"/>), a write the disk refused
/// reported once until writing works again; and at the end the kept commands and the file closed
/// together (<see cref="Close"/>).
/// </summary>
internal sealed class StoreAccess
{
    readonly object owner;
    readonly string keyKind;
    readonly Log log;
    readonly List<SqliteCommand> kept = [];
    bool closed;
    bool refusalReported;

    /// <param name="owner">The store, named when a closed one is used.</param>
    /// <param name="keyKind">How its keys are called in messages ("save key", "preference key").</param>
    public StoreAccess(StoreFile file, object owner, string keyKind, Log log)
    {
        File = file;
        this.owner = owner;
        this.keyKind = keyKind;
        this.log = log;
    }

    public StoreFile File { get; }

    /// <summary>A command the store keeps for the whole session, closed with it.</summary>
    public SqliteCommand Keep(string sql, params string[] parameters)
    {
        var command = File.Prepare(sql, parameters);
        kept.Add(command);
        return command;
    }

    /// <summary>Checks the key, then takes the store's lock (until the scope ends); a closed store throws.</summary>
    public Scope Enter(string key)
    {
        if (string.IsNullOrEmpty(key)) throw new ArgumentException($"A {keyKind} must not be empty.", nameof(key));
        return Enter();
    }

    /// <summary>Takes the store's lock until the scope ends; a closed store throws.</summary>
    public Scope Enter()
    {
        Monitor.Enter(File.Gate);
        if (closed)
        {
            Monitor.Exit(File.Gate);
            throw new ObjectDisposedException(owner.GetType().FullName);
        }
        return new Scope(File.Gate);
    }

    /// <summary>The store's lock while an operation runs.</summary>
    public readonly struct Scope(object gate) : IDisposable
    {
        public void Dispose() => Monitor.Exit(gate);
    }

    /// <summary>
    /// Runs a kept command in the batch in progress, its parameters set in order to the values given;
    /// SQLite's and the file system's errors come out as <see cref="SaveStoreException"/> naming <paramref name="what"/>.
    /// </summary>
    public T Run<T>(string what, SqliteCommand command, Func<SqliteCommand, T> execute, object? first, object? second = null, object? third = null)
    {
        var parameters = command.Parameters;
        if (parameters.Count > 0) parameters[0].Value = first;
        if (parameters.Count > 1) parameters[1].Value = second;
        if (parameters.Count > 2) parameters[2].Value = third;
        return File.Guard(what, () => execute(File.Bind(command)));
    }

    /// <summary>
    /// Logs a write the disk refused, with what happens to it now, the first time only until
    /// <see cref="WritesWork"/>; true when this was that first time.
    /// </summary>
    public bool ReportRefusal(SaveStoreException e, string whatHappensNow)
    {
        if (refusalReported) return false;
        refusalReported = true;
        log.Error($"{e.Message}. The game goes on; {whatHappensNow}");
        return true;
    }

    /// <summary>Writing works again: the next refusal is reported anew.</summary>
    public void WritesWork() => refusalReported = false;

    /// <summary>Closes once: <paramref name="last"/> (the last retry of what waits) runs under the lock first.</summary>
    public void Close(Action last)
    {
        lock (File.Gate)
        {
            if (closed) return;
            closed = true;
            last();
            foreach (var command in kept) command.Dispose();
            File.Dispose();
        }
    }
}
