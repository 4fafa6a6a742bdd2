using System.Buffers.Binary;
using System.Security.Cryptography;
using System.Text;
using Catbox.Host.Core;

namespace Catbox.Host.Storage;

/// <summary>
/// A folder of files the game can always make again (pictures drawn at start-up, and the like),
/// so a later start reads them instead of making them. Every file carries the key it was made
/// for (what made it: a version, the scale, the build) and a checksum of its contents; a file that
/// is missing, made for another key, cut short or damaged is not used, and the caller makes the
/// thing again. Nothing here throws for a bad file or a folder that cannot be written: a log line
/// says what happened, and the game goes on without the cache.
/// </summary>
public sealed class CacheFolder(string path)
{
    /// <summary>Written first in every cache file.</summary>
    static readonly byte[] Magic = "CBXCACHE"u8.ToArray();

    /// <summary>Bump when the file's own layout (this header) changes.</summary>
    public const int FormatVersion = 1;

    // magic, format, key hash, payload length, payload hash
    const int HeaderSize = 8 + 4 + 32 + 8 + 32;

    /// <summary>The folder (for the game, <see cref="DataPaths.Cache"/> unless the settings move it).</summary>
    public string Path { get; } = System.IO.Path.GetFullPath(path);

    /// <summary>Where the file <paramref name="name"/> lives.</summary>
    public string FileFor(string name) => System.IO.Path.Combine(Path, name);

    /// <summary>
    /// The contents kept under <paramref name="name"/> when they were made for <paramref name="key"/>
    /// and arrived whole; otherwise null, after a log line saying why (<paramref name="what"/> names the contents).
    /// </summary>
    public byte[]? Read(string name, string key, string what, Log log) => Read(name, () => key, what, log);

    /// <summary>
    /// <see cref="Read(string, string, string, Log)"/> with a key that may still be in the making:
    /// <paramref name="key"/> is asked for only once the file is read and its contents checked.
    /// </summary>
    public byte[]? Read(string name, Func<string> key, string what, Log log) =>
        ReadInPlace(name, key, what, log) is { } contents ? contents.ToArray() : null;

    /// <summary>
    /// <see cref="Read(string, Func{string}, string, Log)"/> without copying the contents out of the
    /// file's bytes: the part of them after the header (a picture cache is megabytes).
    /// </summary>
    public ArraySegment<byte>? ReadInPlace(string name, Func<string> key, string what, Log log)
    {
        var file = FileFor(name);
        byte[] bytes;
        try
        {
            if (!File.Exists(file))
            {
                log.Info($"No {what} in the cache ({DataFolder.Describe(file)}); making them.");
                return null;
            }
            bytes = File.ReadAllBytes(file);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            log.Warning($"The cached {what} could not be read ({DataFolder.Describe(file)}: {e.Message}); making them again.");
            return null;
        }
        string? problem = Check(bytes, key);
        if (problem is not null)
        {
            // Stale files are expected after an update; damaged ones are worth a warning.
            log.Write(problem.StartsWith("made for", StringComparison.Ordinal) ? LogLevel.Info : LogLevel.Warning,
                $"The cached {what} are not used ({DataFolder.Describe(file)}: {problem}); making them again.");
            return null;
        }
        return new ArraySegment<byte>(bytes, HeaderSize, bytes.Length - HeaderSize);
    }

    /// <summary>Why the file's bytes cannot be used for <paramref name="key"/>; null when they can (the key is asked for last).</summary>
    static string? Check(byte[] bytes, Func<string> key)
    {
        if (bytes.Length < HeaderSize) return bytes.Length == 0 ? "the file is empty" : "the file is cut short";
        var span = bytes.AsSpan();
        if (!span[..8].SequenceEqual(Magic)) return "not a cache file";
        int format = BinaryPrimitives.ReadInt32LittleEndian(span[8..]);
        if (format != FormatVersion) return $"made for a cache file format {format}, this game reads {FormatVersion}";
        long length = BinaryPrimitives.ReadInt64LittleEndian(span[44..]);
        if (length != bytes.Length - HeaderSize) return length > bytes.Length - HeaderSize ? "the file is cut short" : "the file is longer than its contents";
        if (!span.Slice(52, 32).SequenceEqual(SHA256.HashData(span[HeaderSize..]))) return "its contents do not match their checksum";
        if (!span.Slice(12, 32).SequenceEqual(KeyHash(key()))) return "made for another version or build of the game";
        return null;
    }

    static byte[] KeyHash(string key) => SHA256.HashData(Encoding.UTF8.GetBytes(key));

    /// <summary>
    /// Keeps <paramref name="payload"/> under <paramref name="name"/> for <paramref name="key"/>: written
    /// beside it and renamed over it, so a reader never sees half a file. False (after a log line) when
    /// the folder cannot be written; the game then simply makes the contents again next time.
    /// </summary>
    public bool Write(string name, string key, ReadOnlySpan<byte> payload, string what, Log log)
    {
        var file = FileFor(name);
        var temp = file + $".{Environment.ProcessId}.tmp";
        try
        {
            DataFolder.CreatePrivate(Path);
            var header = new byte[HeaderSize];
            Magic.CopyTo(header, 0);
            BinaryPrimitives.WriteInt32LittleEndian(header.AsSpan(8), FormatVersion);
            KeyHash(key).CopyTo(header, 12);
            BinaryPrimitives.WriteInt64LittleEndian(header.AsSpan(44), payload.Length);
            SHA256.HashData(payload).CopyTo(header, 52);
            using (var stream = new FileStream(temp, FileMode.Create, FileAccess.Write, FileShare.None))
            {
                stream.Write(header);
                stream.Write(payload);
            }
            File.Move(temp, file, overwrite: true);
            log.Info($"The {what} are cached in {DataFolder.Describe(file)} ({payload.Length / 1024} KB).");
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            log.Warning($"The {what} could not be cached in {DataFolder.Describe(Path)} ({e.Message}); they are made again at the next start.");
            try { File.Delete(temp); }
            catch (Exception ignored) when (ignored is IOException or UnauthorizedAccessException) { }
            return false;
        }
    }
}
