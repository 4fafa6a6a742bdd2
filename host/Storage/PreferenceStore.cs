using Catbox.Host.Core;
using Microsoft.Data.Sqlite;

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

    readonly StoreAccess access;
    readonly Log log;
    readonly SqliteCommand upsert, select, delete;

    PreferenceStore(StoreFile file, Log log)
    {
        access = new StoreAccess(file, this, "preference key", log);
        this.log = log;
        upsert = access.Keep("INSERT INTO prefs(key, value) VALUES($k, $v) ON CONFLICT(key) DO UPDATE SET value = excluded.value", "$k", "$v");
        select = access.Keep("SELECT value FROM prefs WHERE key = $k", "$k");
        delete = access.Keep("DELETE FROM prefs WHERE key = $k", "$k");
    }

    /// <summary>Opens prefs.db in <paramref name="folder"/>; a damaged file is moved aside, an unusable folder gives a store in memory.</summary>
    public static PreferenceStore Open(string folder, Log log, Clock clock) =>
        new(StoreOpener.Open(folder, FileName, Layout, log, clock), log);

    public static PreferenceStore InMemory(Log log) => new(StoreOpener.OpenInMemory(FileName, Layout), log);

    public string? FilePath => access.File.FilePath;

    public bool IsInMemory => access.File.IsInMemory;

    // Preferences the disk refused (full, read-only): kept here, read from here, written at the next SetInt or at close.
    readonly Dictionary<string, int> refused = new(StringComparer.Ordinal);

    public int GetInt(string key, int defaultValue)
    {
        long? stored;
        using (access.Enter(key))
        {
            if (refused.TryGetValue(key, out int kept)) return kept;
            stored = access.Run($"Reading preference '{key}'", select, static c => c.ExecuteScalar() is long v ? v : (long?)null, key);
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
        using (access.Enter(key))
        {
            refused[key] = value;
            WriteRefused();
        }
    }

    /// <summary>Writes what is waiting (the value just set among it); a disk that refuses keeps it all waiting, reported once.</summary>
    void WriteRefused()
    {
        try
        {
            access.File.Batch(() =>
            {
                foreach (var (k, v) in refused)
                    access.Run($"Saving preference '{k}'", upsert, static c => c.ExecuteNonQuery(), k, v);
            });
            refused.Clear();
            access.WritesWork();
        }
        catch (SaveStoreException e) when (e.IsDiskRefusal)
        {
            access.ReportRefusal(e, "the preference is kept and saved again at the next change.");
        }
    }

    public bool Has(string key)
    {
        using (access.Enter(key))
        {
            if (refused.ContainsKey(key)) return true;
            return access.Run($"Reading preference '{key}'", select, static c => c.ExecuteScalar() is not null, key);
        }
    }

    /// <summary>Removes a preference; true if it was there.</summary>
    public bool Delete(string key)
    {
        using (access.Enter(key))
        {
            bool waiting = refused.Remove(key);
            return waiting | access.Run($"Deleting preference '{key}'", delete, static c => c.ExecuteNonQuery() > 0, key);
        }
    }

    /// <summary>Every preference, by key (replays keep them with the save).</summary>
    public IReadOnlyDictionary<string, int> Export()
    {
        using (access.Enter())
        {
            var file = access.File;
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

    public void Dispose() => access.Close(() =>
    {
        if (refused.Count > 0) WriteRefused();
        if (refused.Count > 0) log.Error($"{refused.Count} preferences of this session could not be saved: the disk refused them until the end.");
    });
}
