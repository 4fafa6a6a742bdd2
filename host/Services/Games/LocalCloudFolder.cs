using System.Globalization;
using System.Text.Json;
using System.Text.RegularExpressions;
using Catbox.Host.Core;

namespace Catbox.Host.Services.Games;

/// <summary>
/// The local service's saved games: one file per game in the data folder's cloud/ folder,
/// "NAME.json", holding the metadata (played time, modified date, version) and the bytes. A write
/// goes to a new file that then replaces the old one by a rename, so a crash leaves either the old
/// file or the new one, never half of one. A file that cannot be read as ours is moved aside
/// ("NAME.json.damaged-STAMP") and reported; nothing else is touched. Safe from any thread.
/// </summary>
internal sealed partial class LocalCloudFolder
{
    public const string FolderName = "cloud";

    /// <summary>The most a saved game may hold, as the phone services allow.</summary>
    public const int MaxBytes = 3 * 1024 * 1024;

    const int Format = 1;
    readonly object gate = new();
    readonly Log log;
    readonly Clock clock;

    public LocalCloudFolder(string dataDir, Log log, Clock clock)
    {
        Folder = Path.Combine(dataDir, FolderName);
        this.log = log;
        this.clock = clock;
    }

    public string Folder { get; }

    /// <summary>Names are plain words: a name can never reach outside the folder.</summary>
    [GeneratedRegex("^[A-Za-z0-9_-]{1,100}$")]
    private static partial Regex NamePattern();

    public static bool IsValidName(string name) => NamePattern().IsMatch(name);

    public string PathOf(string name) => Path.Combine(Folder, name + ".json");

    sealed record Envelope(int Format, string Name, double PlayedSeconds, DateTime ModifiedUtc, long Version, string Data);

    /// <summary>The stored game, or an empty one never written; CorruptedData when the file is damaged (moved aside).</summary>
    public (SavedGameStatus Status, SavedGameMetadata? Game, byte[] Data) Load(string name)
    {
        lock (gate)
        {
            string path = PathOf(name);
            if (!File.Exists(path))
                return (SavedGameStatus.Success, new SavedGameMetadata(name, TimeSpan.Zero, DateTime.MinValue, true, 0), []);
            string text;
            try { text = File.ReadAllText(path); }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                log.Error($"Cannot read the saved game {path} ({e.Message}).");
                return (SavedGameStatus.InternalError, null, []);
            }
            if (Parse(text, name, out var envelope, out var data) is { } problem)
            {
                string aside = MoveAside(path);
                log.Error($"The saved game {path} is damaged ({problem}). It was moved to {aside} and left as it is; nothing else was changed.");
                return (SavedGameStatus.CorruptedData, null, []);
            }
            var modified = envelope!.ModifiedUtc == DateTime.MinValue ? DateTime.MinValue : envelope.ModifiedUtc.ToLocalTime();
            return (SavedGameStatus.Success, new SavedGameMetadata(name, TimeSpan.FromSeconds(envelope.PlayedSeconds), modified, true, envelope.Version), data!);
        }
    }

    static string? Parse(string text, string name, out Envelope? envelope, out byte[]? data)
    {
        envelope = null;
        data = null;
        try
        {
            envelope = JsonSerializer.Deserialize<Envelope>(text, JsonOptions);
        }
        catch (JsonException e)
        {
            return "not the JSON of a saved game: " + e.Message;
        }
        if (envelope is null) return "empty";
        if (envelope.Format != Format) return $"format {envelope.Format}, this game reads {Format}";
        if (envelope.Name != name) return $"it names itself '{envelope.Name}'";
        if (!double.IsFinite(envelope.PlayedSeconds) || envelope.PlayedSeconds < 0) return "a played time that is not a time";
        if (envelope.Data is null) return "no data";
        try { data = Convert.FromBase64String(envelope.Data); }
        catch (FormatException) { return "data that is not base64"; }
        return null;
    }

    static readonly JsonSerializerOptions JsonOptions = new() { PropertyNamingPolicy = JsonNamingPolicy.CamelCase, WriteIndented = true };

    /// <summary>Writes the bytes with the metadata given; the new metadata (version + 1, modified now).</summary>
    public (SavedGameStatus Status, SavedGameMetadata? Game) Write(string name, TimeSpan playedTime, byte[] data, DateTime nowUtc)
    {
        if (data.Length > MaxBytes)
        {
            log.Error($"A saved game of {data.Length} bytes is over the limit of {MaxBytes}; not written.");
            return (SavedGameStatus.BadInputError, null);
        }
        lock (gate)
        {
            string path = PathOf(name);
            long version = 0;
            if (File.Exists(path) && Parse(SafeRead(path), name, out var old, out _) is null) version = old!.Version;
            var envelope = new Envelope(Format, name, playedTime.TotalSeconds, nowUtc, version + 1, Convert.ToBase64String(data));
            string temp = path + ".new-" + Guid.NewGuid().ToString("N")[..8];
            try
            {
                Directory.CreateDirectory(Folder);
                using (var stream = new FileStream(temp, FileMode.CreateNew, FileAccess.Write, FileShare.None))
                {
                    JsonSerializer.Serialize(stream, envelope, JsonOptions);
                    stream.Flush(flushToDisk: true);
                }
                File.Move(temp, path, overwrite: true);
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                log.Error($"Cannot write the saved game {path} ({e.Message}); the copy there is unchanged.");
                try { File.Delete(temp); } catch (Exception ex) when (ex is IOException or UnauthorizedAccessException) { }
                return (SavedGameStatus.InternalError, null);
            }
            return (SavedGameStatus.Success, new SavedGameMetadata(name, playedTime, nowUtc.ToLocalTime(), true, version + 1));
        }
    }

    public SavedGameStatus Delete(string name)
    {
        lock (gate)
        {
            try
            {
                File.Delete(PathOf(name));
                return SavedGameStatus.Success;
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                log.Error($"Cannot delete the saved game {PathOf(name)} ({e.Message}).");
                return SavedGameStatus.InternalError;
            }
        }
    }

    static string SafeRead(string path)
    {
        try { return File.ReadAllText(path); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { return ""; }
    }

    string MoveAside(string path)
    {
        string stamp = clock.LocalNow.ToString("yyyyMMdd-HHmmss", CultureInfo.InvariantCulture);
        string target = path + ".damaged-" + stamp;
        for (int n = 2; File.Exists(target); n++) target = path + ".damaged-" + stamp + "-" + n.ToString(CultureInfo.InvariantCulture);
        try
        {
            File.Move(path, target);
            return target;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            log.Error($"Moving the damaged saved game {path} aside failed ({e.Message}); it stays where it is.");
            return path;
        }
    }
}
