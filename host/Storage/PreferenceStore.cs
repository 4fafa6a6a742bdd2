using Catbox.Host.Core;

namespace Catbox.Host.Storage;

/// <summary>
/// The player's preferences (volume steps, language, toggles): integers by key in their own
/// file, prefs.db, kept apart from the save so either can be lost or reset alone. The same
/// rules as the save store: every change is on disk when the call returns, a damaged file is
/// moved aside, failures reach the caller as <see cref="SaveStoreException"/>.
/// </summary>
public sealed class PreferenceStore : IDisposable
{
    public const string FileName = "prefs.db";

    internal static readonly StoreLayout Layout = new(
        "prefs",
        "CREATE TABLE IF NOT EXISTS prefs(key TEXT PRIMARY KEY, value INTEGER NOT NULL) STRICT",
        ["key", "value"],
        Version: 1);

    readonly StoreFile file;
    readonly Log log;
    readonly Microsoft.Data.Sqlite.SqliteCommand upsert, select, delete;
    bool disposed;

    PreferenceStore(StoreFile file, Log log)
    {
        this.file = file;
        this.log = log;
        upsert = file.Prepare("INSERT INTO prefs(key, value) VALUES($k, $v) ON CONFLICT(key) DO UPDATE SET value = excluded.value", "$k", "$v");
        select = file.Prepare("SELECT value FROM prefs WHERE key = $k", "$k");
        delete = file.Prepare("DELETE FROM prefs WHERE key = $k", "$k");
    }

    /// <summary>Opens prefs.db in <paramref name="folder"/>; a damaged file is moved aside, an unusable folder gives a store in memory.</summary>
    public static PreferenceStore Open(string folder, Log log, Clock clock) =>
        new(StoreOpener.Open(folder, FileName, Layout, log, clock), log);

    public static PreferenceStore InMemory(Log log) => new(StoreOpener.OpenInMemory(FileName, Layout), log);

    public string? FilePath => file.FilePath;

    public bool IsInMemory => file.IsInMemory;

    // Preferences the disk refused (full, read-only): kept here, read from here, written at the next SetInt or at close.
    readonly Dictionary<string, int> refused = new(StringComparer.Ordinal);
    bool refusalReported;

    public int GetInt(string key, int defaultValue)
    {
        CheckKey(key);
        long? stored;
        lock (file.Gate)
        {
            ThrowIfDisposed();
            if (refused.TryGetValue(key, out int kept)) return kept;
            stored = file.Guard($"Reading preference '{key}'", () =>
            {
                select.Parameters["$k"].Value = key;
                return file.Bind(select).ExecuteScalar() is long v ? v : (long?)null;
            });
        }
        if (stored is null) return defaultValue;
        if (stored is < int.MinValue or > int.MaxValue)
        {
            log.Warning($"Preference '{key}' holds {stored}, too large for an int; using the default.");
            return defaultValue;
        }
        return (int)stored.Value;
    }

    public void SetInt(string key, int value)
    {
        CheckKey(key);
        lock (file.Gate)
        {
            ThrowIfDisposed();
            refused[key] = value;
            WriteRefused();
        }
    }

    /// <summary>Writes what is waiting (the value just set among it); a disk that refuses keeps it all waiting, reported once.</summary>
    void WriteRefused()
    {
        try
        {
            file.Batch(() =>
            {
                foreach (var (k, v) in refused)
                    file.Guard($"Saving preference '{k}'", () =>
                    {
                        upsert.Parameters["$k"].Value = k;
                        upsert.Parameters["$v"].Value = v;
                        return file.Bind(upsert).ExecuteNonQuery();
                    });
            });
            refused.Clear();
            refusalReported = false;
        }
        catch (SaveStoreException e) when (e.IsDiskRefusal)
        {
            if (refusalReported) return;
            refusalReported = true;
            log.Error($"{e.Message}. The game goes on; the preference is kept and saved again at the next change.");
        }
    }

    public bool Has(string key)
    {
        CheckKey(key);
        lock (file.Gate)
        {
            ThrowIfDisposed();
            if (refused.ContainsKey(key)) return true;
            return file.Guard($"Reading preference '{key}'", () =>
            {
                select.Parameters["$k"].Value = key;
                return file.Bind(select).ExecuteScalar() is not null;
            });
        }
    }

    /// <summary>Removes a preference; true if it was there.</summary>
    public bool Delete(string key)
    {
        CheckKey(key);
        lock (file.Gate)
        {
            ThrowIfDisposed();
            bool waiting = refused.Remove(key);
            return waiting | file.Guard($"Deleting preference '{key}'", () =>
            {
                delete.Parameters["$k"].Value = key;
                return file.Bind(delete).ExecuteNonQuery() > 0;
            });
        }
    }

    static void CheckKey(string key)
    {
        if (string.IsNullOrEmpty(key)) throw new ArgumentException("A preference key must not be empty.", nameof(key));
    }

    void ThrowIfDisposed() => ObjectDisposedException.ThrowIf(disposed, this);

    /// <summary>Every preference, by key (replays keep them with the save).</summary>
    public IReadOnlyDictionary<string, int> Export()
    {
        lock (file.Gate)
        {
            ThrowIfDisposed();
            var all = new SortedDictionary<string, int>(StringComparer.Ordinal);
            file.Guard("Reading every preference", () =>
            {
                using var cmd = file.Prepare("SELECT key, value FROM prefs");
                using var reader = file.Bind(cmd).ExecuteReader();
                while (reader.Read())
                    if (!reader.IsDBNull(0) && reader.GetValue(1) is long v && v is >= int.MinValue and <= int.MaxValue)
                        all[Convert.ToString(reader.GetValue(0), System.Globalization.CultureInfo.InvariantCulture)!] = (int)v;
                return all.Count;
            });
            foreach (var (k, v) in refused) all[k] = v;
            return all;
        }
    }

    public void Dispose()
    {
        lock (file.Gate)
        {
            if (disposed) return;
            disposed = true;
            if (refused.Count > 0) WriteRefused();
            if (refused.Count > 0) log.Error($"{refused.Count} preferences of this session could not be saved: the disk refused them until the end.");
            upsert.Dispose();
            select.Dispose();
            delete.Dispose();
            file.Dispose();
        }
    }
}
