using System.Buffers;
using System.Globalization;
using System.IO.Compression;
using System.Text.Json;
using Catbox.Host.Storage;

namespace Catbox.Host.Replays;

/// <summary>
/// Replays on disk: one gzip-compressed JSON document (format "catbox-replay"), the start, the
/// claims, and the frames as short arrays [seconds, x, y, flags, width, height(, keys, typed(, held, stick x, stick y))],
/// every float written so that it reads back to the same bits. Reading refuses other formats,
/// damaged or oversized files, with a clear reason.
/// </summary>
public static class ReplayFile
{
    public const string Format = "catbox-replay";
    public const int FormatVersion = 1;

    /// <summary>Largest document read, uncompressed: hours of frames, never a memory bomb.</summary>
    public const long MaxBytes = 256L * 1024 * 1024;

    public static void Write(string path, Replay replay) => WriteEncoded(path, Encode(replay));

    /// <summary>The file's bytes, for writing one replay to more than one place without encoding it again.</summary>
    public static byte[] Encode(Replay replay)
    {
        using var buffer = new MemoryStream();
        Write(buffer, replay);
        return buffer.ToArray();
    }

    /// <summary>Writes bytes made by <see cref="Encode"/>: to a file beside the path first, then moved over it.</summary>
    public static void WriteEncoded(string path, byte[] encoded)
    {
        string temp = path + ".new";
        using (var file = File.Create(temp))
            file.Write(encoded);
        File.Move(temp, path, overwrite: true);
    }

    public static void Write(Stream stream, Replay replay)
    {
        using var zip = new GZipStream(stream, CompressionLevel.Optimal, leaveOpen: true);
        using var json = new Utf8JsonWriter(zip);
        var s = replay.Start;
        json.WriteStartObject();
        json.WriteString("format", Format);
        json.WriteNumber("formatVersion", FormatVersion);
        json.WriteString("gameVersion", s.GameVersion);
        json.WriteString("rulesVersion", s.RulesVersion);
        json.WriteString("scene", s.Scene);
        json.WriteNumber("seed", s.Seed);
        json.WriteBoolean("firstScene", s.FirstScene);
        json.WriteString("localTime", s.LocalTime.ToString("O", CultureInfo.InvariantCulture));
        json.WriteStartObject("settings");
        foreach (var (k, v) in s.Settings.OrderBy(p => p.Key, StringComparer.Ordinal)) json.WriteString(k, v);
        json.WriteEndObject();
        json.WriteStartArray("save");
        foreach (var e in s.Save)
        {
            json.WriteStartArray();
            json.WriteStringValue(e.Key);
            json.WriteStringValue(e.Type);
            json.WriteStringValue(e.Value);
            json.WriteEndArray();
        }
        json.WriteEndArray();
        json.WriteStartObject("prefs");
        foreach (var (k, v) in s.Prefs.OrderBy(p => p.Key, StringComparer.Ordinal)) json.WriteNumber(k, v);
        json.WriteEndObject();
        json.WriteStartObject("claims");
        foreach (var (k, v) in replay.Claims.OrderBy(p => p.Key, StringComparer.Ordinal)) json.WriteString(k, v);
        json.WriteEndObject();
        json.WriteStartArray("frames");
        using var repeated = new RepeatedFrame();
        foreach (var f in replay.Frames) repeated.Write(json, f);
        json.WriteEndArray();
        json.WriteEndObject();
    }

    static void WriteFrame(Utf8JsonWriter json, in ReplayFrame f)
    {
        json.WriteStartArray();
        json.WriteNumberValue(f.Seconds);
        json.WriteNumberValue(f.X);
        json.WriteNumberValue(f.Y);
        json.WriteNumberValue((int)f.Flags);
        json.WriteNumberValue(f.ScreenWidth);
        json.WriteNumberValue(f.ScreenHeight);
        bool pad = f.Held is not null || f.StickX != 0 || f.StickY != 0;
        if (f.Keys is not null || f.Typed is not null || pad)
        {
            json.WriteStringValue(f.Keys ?? "");
            json.WriteStringValue(f.Typed ?? "");
        }
        if (pad)
        {
            json.WriteStringValue(f.Held ?? "");
            json.WriteNumberValue(f.StickX);
            json.WriteNumberValue(f.StickY);
        }
        json.WriteEndArray();
    }

    /// <summary>
    /// Frames mostly repeat the one before (the same frame length, a pointer at rest, no keys), and
    /// spelling their numbers is most of the encoding's time: the last frame's spelling is kept and
    /// written again as it is while the next frame is the same to the bit. The spelling is the JSON
    /// writer's own (the frame is written into a scratch writer), so the file is the same to the byte.
    /// </summary>
    sealed class RepeatedFrame : IDisposable
    {
        readonly ArrayBufferWriter<byte> spelled = new(64);
        readonly Utf8JsonWriter scratch;
        ReplayFrame last;
        bool known;

        public RepeatedFrame() => scratch = new Utf8JsonWriter(spelled);

        public void Write(Utf8JsonWriter json, in ReplayFrame f)
        {
            if (!known || !SameBits(f, last))
            {
                known = false;
                spelled.ResetWrittenCount();
                scratch.Reset(spelled);
                WriteFrame(scratch, f); // a number JSON cannot hold throws here, as it would below
                scratch.Flush();
                last = f;
                known = true;
            }
            json.WriteRawValue(spelled.WrittenSpan, skipInputValidation: true);
        }

        // Bits, not values: 0 and -0 are equal numbers but spelled apart.
        static bool SameBits(in ReplayFrame a, in ReplayFrame b) =>
            Bits(a.Seconds) == Bits(b.Seconds) && Bits(a.X) == Bits(b.X) && Bits(a.Y) == Bits(b.Y)
            && a.Flags == b.Flags && a.ScreenWidth == b.ScreenWidth && a.ScreenHeight == b.ScreenHeight
            && string.Equals(a.Keys, b.Keys, StringComparison.Ordinal) && string.Equals(a.Typed, b.Typed, StringComparison.Ordinal)
            && string.Equals(a.Held, b.Held, StringComparison.Ordinal) && Bits(a.StickX) == Bits(b.StickX) && Bits(a.StickY) == Bits(b.StickY);

        static int Bits(float v) => BitConverter.SingleToInt32Bits(v);

        public void Dispose() => scratch.Dispose();
    }

    public static Replay Read(string path)
    {
        try
        {
            using var file = File.OpenRead(path);
            return Read(file);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            throw new ReplayFileException($"The replay '{Path.GetFileName(path)}' cannot be read: {e.Message}", e);
        }
    }

    public static Replay Read(Stream stream)
    {
        byte[] text;
        try
        {
            using var zip = new GZipStream(stream, CompressionMode.Decompress);
            using var buffer = new MemoryStream();
            var chunk = new byte[81920];
            int n;
            while ((n = zip.Read(chunk)) > 0)
            {
                if (buffer.Length + n > MaxBytes) throw new ReplayFileException($"The replay is larger than {MaxBytes / (1024 * 1024)} MB; it is refused.");
                buffer.Write(chunk, 0, n);
            }
            text = buffer.ToArray();
        }
        catch (InvalidDataException e)
        {
            throw new ReplayFileException("This is not a replay file (it is not compressed as one).", e);
        }
        try
        {
            using var doc = JsonDocument.Parse(text);
            return Parse(doc.RootElement);
        }
        catch (Exception e) when (e is JsonException or KeyNotFoundException or InvalidOperationException or FormatException or OverflowException)
        {
            throw new ReplayFileException($"The replay is damaged ({e.Message}).", e);
        }
    }

    static Replay Parse(JsonElement root)
    {
        if (root.ValueKind != JsonValueKind.Object || !root.TryGetProperty("format", out var format) || format.GetString() != Format)
            throw new ReplayFileException("This is not a replay file.");
        int version = root.GetProperty("formatVersion").GetInt32();
        if (version != FormatVersion)
            throw new ReplayFileException($"The replay is in format {version}; this game reads format {FormatVersion}.");

        var settings = new Dictionary<string, string>(StringComparer.OrdinalIgnoreCase);
        foreach (var p in root.GetProperty("settings").EnumerateObject()) settings[p.Name] = p.Value.GetString() ?? "";
        var save = new List<StoredEntry>();
        foreach (var e in root.GetProperty("save").EnumerateArray())
            save.Add(new StoredEntry(e[0].GetString()!, e[1].GetString()!, e[2].GetString()!));
        var prefs = new Dictionary<string, int>(StringComparer.Ordinal);
        foreach (var p in root.GetProperty("prefs").EnumerateObject()) prefs[p.Name] = p.Value.GetInt32();
        var claims = new Dictionary<string, string>(StringComparer.Ordinal);
        foreach (var p in root.GetProperty("claims").EnumerateObject()) claims[p.Name] = p.Value.GetString() ?? "";

        var frames = new List<ReplayFrame>(root.GetProperty("frames").GetArrayLength());
        foreach (var f in root.GetProperty("frames").EnumerateArray())
        {
            int count = f.GetArrayLength();
            if (count is not (6 or 8 or 11)) throw new FormatException($"frame {frames.Count} has {count} fields");
            float seconds = f[0].GetSingle();
            if (!float.IsFinite(seconds) || seconds < 0 || seconds > 1) throw new FormatException($"frame {frames.Count} lasts {seconds} s");
            frames.Add(new ReplayFrame(seconds, f[1].GetSingle(), f[2].GetSingle(), (ReplayFrame.Flag)f[3].GetInt32(), f[4].GetInt32(), f[5].GetInt32(),
                count >= 8 ? NullIfEmpty(f[6].GetString()) : null, count >= 8 ? NullIfEmpty(f[7].GetString()) : null,
                count == 11 ? NullIfEmpty(f[8].GetString()) : null, count == 11 ? Stick(f[9].GetSingle()) : 0, count == 11 ? Stick(f[10].GetSingle()) : 0));
        }

        var start = new ReplayStart(root.GetProperty("gameVersion").GetString()!, root.GetProperty("rulesVersion").GetString()!,
            root.GetProperty("scene").GetString()!, root.GetProperty("seed").GetInt32(),
            DateTimeOffset.Parse(root.GetProperty("localTime").GetString()!, CultureInfo.InvariantCulture, DateTimeStyles.RoundtripKind),
            settings, save, prefs)
        {
            FirstScene = root.GetProperty("firstScene").GetBoolean(),
        };
        return new Replay(start, frames, claims);
    }

    static float Stick(float v) => float.IsFinite(v) && v is >= -1 and <= 1 ? v : throw new FormatException($"a stick at {v}");

    static string? NullIfEmpty(string? s) => string.IsNullOrEmpty(s) ? null : s;
}
