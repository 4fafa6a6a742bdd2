using System.Globalization;
using System.Text;
using Catbox.Host.Core;
using Microsoft.Data.Sqlite;

namespace Catbox.Host.Storage;

/// <summary>
/// The game's save: typed values by key in one SQLite file (save.db in the data folder).
/// Values are bool, int, float, string, int[], DateTime and DateTime[]. Every <c>Save</c> is on disk when
/// it returns; <see cref="Batch"/> writes several keys together or not at all. Reading a key as
/// another type than it was saved with gives the default and a warning in the log.
/// Failures reach the caller as <see cref="SaveStoreException"/>.
/// </summary>
public sealed class SaveStore : IDisposable
{
    public const string FileName = "save.db";

    internal static readonly StoreLayout Layout = new(
        "entries",
        "CREATE TABLE IF NOT EXISTS entries(key TEXT PRIMARY KEY, type TEXT NOT NULL, value TEXT NOT NULL) STRICT",
        ["key", "type", "value"],
        Version: 1);

    // The type names written into the file.
    const string BoolType = "bool", IntType = "int", FloatType = "float", StringType = "string",
        IntArrayType = "int[]", DateTimeType = "datetime", DateTimeArrayType = "datetime[]";

    readonly StoreAccess access;
    readonly StoreFile file;
    readonly Log log;
    readonly SqliteCommand upsert, select, exists, delete;

    // Writes the disk refused (full, gone read-only), kept in order and retried at the next save;
    // a null type is a delete. Loads see them, so the session goes on as if they had been saved.
    readonly List<(string Key, string? Type, string? Value)> pending = [];
    // The writes of the batch in progress, so a batch the disk refuses is kept whole for the retry.
    List<(string Key, string? Type, string? Value)>? batchWrites;
    bool batchRefused;

    SaveStore(StoreFile file, Log log)
    {
        access = new StoreAccess(file, this, "save key", log);
        this.file = file;
        this.log = log;
        upsert = access.Keep(
            "INSERT INTO entries(key, type, value) VALUES($k, $t, $v) ON CONFLICT(key) DO UPDATE SET type = excluded.type, value = excluded.value",
            "$k", "$t", "$v");
        select = access.Keep("SELECT type, value FROM entries WHERE key = $k", "$k");
        exists = access.Keep("SELECT 1 FROM entries WHERE key = $k", "$k");
        delete = access.Keep("DELETE FROM entries WHERE key = $k", "$k");
    }

    /// <summary>Opens save.db in <paramref name="folder"/>; a damaged file is moved aside, an unusable folder gives a store in memory.</summary>
    public static SaveStore Open(string folder, Log log, Clock clock) =>
        new(StoreOpener.Open(folder, FileName, Layout, log, clock), log);

    /// <summary>A store that forgets everything when the process ends (tools, tests).</summary>
    public static SaveStore InMemory(Log log) => new(StoreOpener.OpenInMemory(FileName, Layout), log);

    /// <summary>
    /// Compiles and loads the SQLite code paths on a worker thread (a few hundred ms on a cold start)
    /// so the real open later is quick. Call it first thing at start-up, before the window opens.
    /// </summary>
    public static Task WarmUp() => Task.Run(() =>
    {
        using var log = new Log();
        using var save = InMemory(log);
        save.Batch(() => save.Save("warm", 1));
        _ = save.Load("warm", 0) + (save.Has("warm") ? 1 : 0);
        save.Delete("warm");
        using var prefs = PreferenceStore.InMemory(log);
        prefs.SetInt("warm", prefs.GetInt("warm", 1));
    });

    /// <summary>The file on disk; null when the store lives in memory.</summary>
    public string? FilePath => file.FilePath;

    /// <summary>True when saving to disk was impossible at start-up and this session keeps its save in memory.</summary>
    public bool IsInMemory => file.IsInMemory;

    /// <summary>The save file that was loaded read-only into memory (it could be read, not written); null otherwise.</summary>
    public string? ReadOnlySource => file.ReadOnlySource;

    /// <summary>Values saved this session that the disk has refused so far; they are retried at every save.</summary>
    public int PendingWrites
    {
        get { lock (file.Gate) return pending.Count; }
    }

    /// <summary>Raised (on the saving thread) when a save is first refused by the disk, with the reason.</summary>
    public event Action<string>? WriteRefused;

    // ---------------------------------------------------------------- saving

    public void Save(string key, bool value) => Write(key, BoolType, value ? "1" : "0");

    public void Save(string key, int value) => Write(key, IntType, value.ToString(CultureInfo.InvariantCulture));

    /// <summary>Kept exactly: shortest round-trip text, so 0.1f, -0f and float.MaxValue read back bit for bit.</summary>
    public void Save(string key, float value) => Write(key, FloatType, value.ToString("R", CultureInfo.InvariantCulture));

    public void Save(string key, string value)
    {
        ArgumentNullException.ThrowIfNull(value);
        Write(key, StringType, value);
    }

    public void Save(string key, int[] value)
    {
        ArgumentNullException.ThrowIfNull(value);
        var text = new StringBuilder(value.Length * 4);
        for (int i = 0; i < value.Length; i++)
        {
            if (i > 0) text.Append(',');
            text.Append(value[i].ToString(CultureInfo.InvariantCulture));
        }
        Write(key, IntArrayType, text.ToString());
    }

    /// <summary>
    /// Kept as round-trip text with its kind. A local date-time reads back with the same wall-clock
    /// time even if the machine's time zone changed in between.
    /// </summary>
    public void Save(string key, DateTime value) => Write(key, DateTimeType, value.ToString("O", CultureInfo.InvariantCulture));

    /// <summary>Date-times as round-trip texts separated by ';' (the ranking's dates).</summary>
    public void Save(string key, DateTime[] value)
    {
        ArgumentNullException.ThrowIfNull(value);
        Write(key, DateTimeArrayType, string.Join(';', value.Select(d => d.ToString("O", CultureInfo.InvariantCulture))));
    }

    /// <summary>
    /// Runs <paramref name="writes"/> (saves and deletes) as one transaction: if it throws, none of
    /// its changes are kept and the exception goes on to the caller. Batches may nest (an inner one
    /// that throws undoes only its own writes). Other threads wait until the batch ends, so write
    /// from the thread that called it.
    /// </summary>
    public void Batch(Action writes)
    {
        ArgumentNullException.ThrowIfNull(writes);
        using (access.Enter())
        {
            if (batchWrites is not null)
            {
                if (batchRefused) writes();
                else file.Batch(writes);
                return;
            }
            RetryPending();
            batchWrites = [];
            batchRefused = pending.Count > 0;
            try
            {
                // While older writes wait, this batch waits behind them, so the order of saves holds.
                if (batchRefused) writes();
                else file.Batch(writes);
            }
            catch (SaveStoreException e) when (IsRefusal(e))
            {
                batchRefused = true;
                Refused(e);
            }
            finally
            {
                if (batchRefused) pending.AddRange(batchWrites);
                batchWrites = null;
                batchRefused = false;
            }
        }
    }

    /// <summary>Removes a key; true if it was there.</summary>
    public bool Delete(string key)
    {
        using (access.Enter(key))
        {
            bool had = Has(key);
            Apply(key, null, null);
            return had;
        }
    }

    void Write(string key, string type, string value)
    {
        using (access.Enter(key))
        {
            Apply(key, type, value);
        }
    }

    /// <summary>One save or delete (null type): on disk, or kept for the retry when the disk refuses it.</summary>
    void Apply(string key, string? type, string? value)
    {
        batchWrites?.Add((key, type, value));
        if (batchRefused) return;
        if (batchWrites is null)
        {
            RetryPending();
            if (pending.Count > 0)
            {
                pending.Add((key, type, value));
                return;
            }
        }
        try
        {
            Execute(key, type, value);
        }
        catch (SaveStoreException e) when (IsRefusal(e))
        {
            Refused(e);
            if (batchWrites is not null) batchRefused = true;
            else pending.Add((key, type, value));
        }
    }

    void Execute(string key, string? type, string? value)
    {
        if (type is null) access.Run($"Deleting '{key}'", delete, static c => c.ExecuteNonQuery(), key);
        else access.Run($"Saving '{key}'", upsert, static c => c.ExecuteNonQuery(), key, type, value);
    }

    /// <summary>Writes what the disk refused before, in one transaction; on a new refusal it all stays pending.</summary>
    void RetryPending()
    {
        if (pending.Count == 0) return;
        try
        {
            file.Batch(() =>
            {
                foreach (var (key, type, value) in pending) Execute(key, type, value);
            });
            log.Info($"Saving works again: {pending.Count} values kept since the disk refused them are now saved.");
            pending.Clear();
            access.WritesWork();
        }
        catch (SaveStoreException e) when (IsRefusal(e))
        {
            // Reported once already; the next save tries again.
        }
    }

    void Refused(SaveStoreException e)
    {
        if (access.ReportRefusal(e, "what could not be saved is kept and saved again at the next save."))
            WriteRefused?.Invoke(e.Message);
    }

    static bool IsRefusal(SaveStoreException e) => e.IsDiskRefusal;

    // ---------------------------------------------------------------- loading

    public bool Has(string key)
    {
        using (access.Enter(key))
        {
            if (PendingOf(key) is { } p) return p.Type is not null;
            return access.Run($"Looking up '{key}'", exists, static c => c.ExecuteScalar() is not null, key);
        }
    }

    /// <summary>
    /// The value saved under <paramref name="key"/>, or <paramref name="defaultValue"/> when there is
    /// none, it was saved as another type (logged as a warning) or its text cannot be read (logged).
    /// <typeparamref name="T"/> is one of bool, int, float, string, int[], DateTime, DateTime[].
    /// </summary>
    public T Load<T>(string key, T defaultValue)
    {
        string wanted = TypeName<T>();
        string? type, text;
        bool found;
        using (access.Enter(key))
        {
            if (PendingOf(key) is { } p)
                (found, type, text) = (p.Type is not null, p.Type, p.Value);
            else
                (found, type, text) = access.Run($"Loading '{key}'", select, static c =>
                {
                    using var reader = c.ExecuteReader();
                    if (!reader.Read()) return (false, null, null);
                    // A file edited by hand or by another program can hold NULLs or numbers here; they read as unreadable.
                    return (true, Cell(reader, 0), Cell(reader, 1));
                }, key);
        }
        if (!found) return defaultValue;
        if (type is null || text is null)
        {
            log.Warning($"Save key '{key}' holds an empty (NULL) cell; using the default.");
            return defaultValue;
        }
        if (type != wanted)
        {
            log.Warning($"Save key '{key}' holds a {type}, but was read as {wanted}; using the default.");
            return defaultValue;
        }
        if (TryDecode(type, text, out object? value)) return (T)value!;
        log.Warning($"Save key '{key}' holds an unreadable {type} ('{Shorten(text)}'); using the default.");
        return defaultValue;
    }

    static string? Cell(SqliteDataReader reader, int column)
    {
        if (reader.IsDBNull(column)) return null;
        var value = reader.GetValue(column);
        return value is byte[]? null : Convert.ToString(value, CultureInfo.InvariantCulture);
    }

    (string Key, string? Type, string? Value)? PendingOf(string key)
    {
        for (int i = pending.Count - 1; i >= 0; i--)
            if (pending[i].Key == key) return pending[i];
        return null;
    }

    static string TypeName<T>()
    {
        var t = typeof(T);
        if (t == typeof(bool)) return BoolType;
        if (t == typeof(int)) return IntType;
        if (t == typeof(float)) return FloatType;
        if (t == typeof(string)) return StringType;
        if (t == typeof(int[])) return IntArrayType;
        if (t == typeof(DateTime)) return DateTimeType;
        if (t == typeof(DateTime[])) return DateTimeArrayType;
        throw new NotSupportedException($"The save store keeps bool, int, float, string, int[], DateTime and DateTime[], not {t.Name}.");
    }

    static bool TryDecode(string type, string text, out object? value)
    {
        var inv = CultureInfo.InvariantCulture;
        switch (type)
        {
            case BoolType when text is "0" or "1":
                value = text == "1";
                return true;
            case IntType when int.TryParse(text, NumberStyles.AllowLeadingSign, inv, out var i):
                value = i;
                return true;
            case FloatType when float.TryParse(text, NumberStyles.Float, inv, out var f):
                value = f;
                return true;
            case StringType:
                value = text;
                return true;
            case IntArrayType:
                return TryDecodeInts(text, out value);
            case DateTimeType:
                return TryDecodeDateTime(text, out value);
            case DateTimeArrayType:
                return TryDecodeDateTimes(text, out value);
            default:
                value = null;
                return false;
        }
    }

    static bool TryDecodeInts(string text, out object? value)
    {
        value = null;
        if (text.Length == 0) { value = Array.Empty<int>(); return true; }
        var span = text.AsSpan();
        int count = span.Count(',') + 1;
        var result = new int[count];
        int n = 0;
        foreach (var range in span.Split(','))
            if (!int.TryParse(span[range], NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out result[n++]))
                return false;
        value = result;
        return true;
    }

    const string WallClockFormat = "yyyy'-'MM'-'dd'T'HH':'mm':'ss'.'fffffff";

    static bool TryDecodeDateTime(string text, out object? value)
    {
        value = null;
        // "O" text: "…Z" is UTC, "…+09:00" is local (the offset is only a note; the wall-clock time is what the game meant),
        // no suffix is unspecified.
        if (text.EndsWith('Z'))
        {
            if (!DateTime.TryParseExact(text, "O", CultureInfo.InvariantCulture, DateTimeStyles.RoundtripKind, out var utc)) return false;
            value = utc;
            return true;
        }
        if (text.Length > 6 && text[^3] == ':' && text[^6] is '+' or '-')
        {
            if (!DateTime.TryParseExact(text.AsSpan(0, text.Length - 6), WallClockFormat, CultureInfo.InvariantCulture, DateTimeStyles.None, out var local))
                return false;
            value = DateTime.SpecifyKind(local, DateTimeKind.Local);
            return true;
        }
        if (!DateTime.TryParseExact(text, "O", CultureInfo.InvariantCulture, DateTimeStyles.RoundtripKind, out var plain)) return false;
        value = plain;
        return true;
    }

    static bool TryDecodeDateTimes(string text, out object? value)
    {
        value = null;
        if (text.Length == 0) { value = Array.Empty<DateTime>(); return true; }
        var parts = text.Split(';');
        var result = new DateTime[parts.Length];
        for (int i = 0; i < parts.Length; i++)
        {
            if (!TryDecodeDateTime(parts[i], out var one)) return false;
            result[i] = (DateTime)one!;
        }
        value = result;
        return true;
    }

    static string Shorten(string text) => text.Length <= 40 ? text : text[..40] + "…";

    // ---------------------------------------------------------------- whole-store copies (replays)

    /// <summary>Every entry as stored (key, type name, value text), writes kept for a retry included, by key.</summary>
    public IReadOnlyList<StoredEntry> Export()
    {
        using (access.Enter())
        {
            var entries = new SortedDictionary<string, StoredEntry>(StringComparer.Ordinal);
            file.Guard("Reading every entry", () =>
            {
                using var all = file.Prepare("SELECT key, type, value FROM entries");
                using var reader = file.Bind(all).ExecuteReader();
                // A damaged file can hold NULL or other cells where text belongs: they are copied as read.
                while (reader.Read())
                {
                    if (reader.IsDBNull(0)) continue;
                    string key = Convert.ToString(reader.GetValue(0), CultureInfo.InvariantCulture)!;
                    entries[key] = new StoredEntry(key, reader.IsDBNull(1) ? "" : Convert.ToString(reader.GetValue(1), CultureInfo.InvariantCulture)!,
                        reader.IsDBNull(2) ? "" : Convert.ToString(reader.GetValue(2), CultureInfo.InvariantCulture)!);
                }
                return entries.Count;
            });
            foreach (var (key, type, value) in pending)
            {
                if (type is null) entries.Remove(key);
                else entries[key] = new StoredEntry(key, type, value!);
            }
            return [.. entries.Values];
        }
    }

    /// <summary>Writes entries as they were exported, in one transaction.</summary>
    public void Import(IEnumerable<StoredEntry> entries)
    {
        Batch(() =>
        {
            foreach (var e in entries)
            {
                if (e.Type is not (BoolType or IntType or FloatType or StringType or IntArrayType or DateTimeType or DateTimeArrayType))
                    throw new SaveStoreException($"'{e.Key}' has the unknown type '{e.Type}'");
                Write(e.Key, e.Type, e.Value);
            }
        });
    }

    public void Dispose() => access.Close(() =>
    {
        RetryPending();
        if (pending.Count > 0)
            log.Error($"{pending.Count} values of this session could not be saved: the disk refused them until the end.");
    });
}
