using System.IO.Hashing;
using System.Numerics;
using System.Text;
using K4os.Compression.LZ4;

namespace Catbox.Art;

/// <summary>
/// The generated pictures kept on disk between starts, one file per drawing scale ("art-1x.bin",
/// "art-2x.bin"), so a start reads them in a few milliseconds instead of drawing them. A file is
/// only used when it was made for this very drawing: the art's <see cref="ArtLibrary.Version"/>,
/// the scale, the list of pictures, the pixel format and the build of the code that draws them
/// (the game's and the host's assemblies) all go into its key. Anything else (no file, another
/// key, a damaged file) is one log line, and the pictures are drawn and the file written again.
/// Writing happens off the frame loop; <see cref="WaitForWrites"/> lets a quitting game finish it.
/// </summary>
public sealed class ArtCache(CacheFolder folder, Log log)
{
    /// <summary>Bump when the layout of the pictures inside a file changes (2: pixels in LZ4 blocks, not zlib).</summary>
    const int LayoutVersion = 2;

    /// <summary>No picture of the game comes near this; a larger size in a file is damage.</summary>
    const int MaxSide = 16384, MaxPictures = 100_000;

    readonly List<Task> writes = [];

    public CacheFolder Folder { get; } = folder;

    /// <summary>Where the lines about the cache go (the start-up log, then the game's once it exists).</summary>
    public Log Log { get; set; } = log;

    /// <summary>A picture as kept: its name, its art-sheet category (null for a cat's split layers), pivot, pixels and, for a back layer, where it was cut.</summary>
    public sealed record Picture(string Name, string? Category, Vector2 Pivot, ImageData Image, RectI BackRect = default);

    /// <summary>The game's cache as the settings ask for it: null when "cache.enabled" is off.</summary>
    public static ArtCache? FromSettings(DataPaths paths, IReadOnlyDictionary<string, string> settings, Log log)
    {
        if (!GameSettings.Bool(settings, "cache.enabled", log)) return null;
        string folder = GameSettings.Text(settings, "cache.folder");
        if (folder.Length > 0 && !Path.IsPathRooted(folder))
        {
            log.Error($"Setting 'cache.folder' is '{folder}', not an absolute path; using {DataFolder.Describe(paths.Cache)}.");
            folder = "";
        }
        return new ArtCache(new CacheFolder(folder.Length > 0 ? folder : paths.Cache), log);
    }

    public static string FileName(float scale) => $"art-{scale.ToString("0.###", System.Globalization.CultureInfo.InvariantCulture)}x.bin";

    /// <summary>What a file must have been made for to be used at <paramref name="scale"/>.</summary>
    public static string Key(float scale, IEnumerable<string> names)
    {
        var text = new StringBuilder();
        text.Append("pictures v").Append(ArtLibrary.Version).Append(", layout ").Append(LayoutVersion)
            .Append(", RGBA8 straight alpha, scale ").Append(scale.ToString("R", System.Globalization.CultureInfo.InvariantCulture));
        foreach (var a in new[] { typeof(ArtLibrary).Assembly, typeof(ImageData).Assembly })
            text.Append(", ").Append(a.GetName().Name).Append(' ').Append(a.ManifestModule.ModuleVersionId);
        foreach (var n in names) text.Append('\n').Append(n);
        return text.ToString();
    }

    /// <summary>
    /// What <paramref name="build"/> makes of the pictures kept for <paramref name="scale"/> under
    /// <paramref name="key"/>, or null (after a log line) when there are none to trust: no file, another
    /// key, a damaged file, or pictures <paramref name="build"/> refuses (it throws <see cref="InvalidDataException"/>).
    /// </summary>
    public T? TryRead<T>(float scale, string key, Func<IReadOnlyList<Picture>, T> build) where T : class => TryRead(scale, () => key, build);

    /// <summary>
    /// <see cref="TryRead{T}(float, string, Func{IReadOnlyList{Picture}, T})"/> with a key that may
    /// still be in the making: <paramref name="key"/> is asked for once the file is read and checked.
    /// </summary>
    public T? TryRead<T>(float scale, Func<string> key, Func<IReadOnlyList<Picture>, T> build) where T : class
    {
        var what = $"pictures at {FormatScale(scale)}";
        var payload = Folder.ReadInPlace(FileName(scale), key, what, Log);
        if (payload is null) return null;
        try
        {
            return build(Decode(payload.Value, scale));
        }
        catch (Exception e) when (e is IOException or InvalidDataException or ArgumentException or OverflowException or FormatException or KeyNotFoundException)
        {
            Log.Warning($"The cached {what} are not used ({DataFolder.Describe(Folder.FileFor(FileName(scale)))}: {e.Message}); making them again.");
            return null;
        }
    }

    /// <summary>
    /// Background writes start once this is done: the game holds them until its first frame is shown,
    /// so packing the pictures never takes the cores from the start of a first run.
    /// </summary>
    public Task WritesAfter { get; set; } = Task.CompletedTask;

    /// <summary>Writes the pictures for <paramref name="scale"/> in the background (after <see cref="WritesAfter"/>).</summary>
    public void WriteLater(float scale, string key, IReadOnlyList<Picture> pictures)
    {
        var after = WritesAfter;
        var task = Task.Run(async () =>
        {
            await after.ConfigureAwait(false);
            return Write(scale, key, pictures);
        });
        lock (writes) writes.Add(task);
    }

    /// <summary>Writes the pictures now; false when the folder could not take them (logged).</summary>
    public bool Write(float scale, string key, IReadOnlyList<Picture> pictures) =>
        Folder.Write(FileName(scale), key, Encode(pictures), $"pictures at {FormatScale(scale)}", Log);

    /// <summary>Waits up to <paramref name="timeout"/> for the background writes; true when all are done.</summary>
    public bool WaitForWrites(TimeSpan timeout)
    {
        Task[] pending;
        lock (writes) pending = [.. writes];
        return Task.WaitAll(pending, timeout);
    }

    static string FormatScale(float scale) => scale.ToString("0.###", System.Globalization.CultureInfo.InvariantCulture) + "x";

    /// <summary>
    /// The file's contents: the count, every picture's description in order, then each picture's
    /// pixels as one LZ4 block of their own (so they are packed and unpacked side by side; LZ4
    /// unpacks several times faster than zlib, and the pictures are on the way to the first frame).
    /// Each description carries a checksum of the picture's block, checked before it is unpacked:
    /// LZ4 has none of its own, and a damaged literal byte would unpack into a wrong pixel.
    /// </summary>
    public static byte[] Encode(IReadOnlyList<Picture> pictures)
    {
        var packed = new byte[pictures.Count][];
        var sums = new ulong[pictures.Count];
        Parallel.For(0, pictures.Count, i =>
        {
            var pixels = pictures[i].Image.Pixels;
            var block = new byte[LZ4Codec.MaximumOutputSize(pixels.Length)];
            int length = LZ4Codec.Encode(pixels, block, LZ4Level.L00_FAST);
            if (length < 0) throw new InvalidOperationException($"picture '{pictures[i].Name}' could not be packed");
            packed[i] = block[..length];
            sums[i] = XxHash3.HashToUInt64(packed[i]);
        });
        using var output = new MemoryStream();
        using (var w = new BinaryWriter(output, Encoding.UTF8, leaveOpen: true))
        {
            w.Write(pictures.Count);
            for (int i = 0; i < pictures.Count; i++)
            {
                var p = pictures[i];
                w.Write(p.Name);
                w.Write(p.Category is not null);
                w.Write(p.Category ?? "");
                w.Write(p.Pivot.X); w.Write(p.Pivot.Y);
                w.Write(p.Image.Width); w.Write(p.Image.Height); w.Write(p.Image.Scale);
                w.Write(p.BackRect.X); w.Write(p.BackRect.Y); w.Write(p.BackRect.Width); w.Write(p.BackRect.Height);
                w.Write(packed[i].Length);
                w.Write(sums[i]);
            }
            foreach (var bytes in packed) w.Write(bytes);
        }
        return output.ToArray();
    }

    /// <summary>Reads what <see cref="Encode"/> wrote; throws <see cref="InvalidDataException"/> for anything that does not add up.</summary>
    public static IReadOnlyList<Picture> Decode(ArraySegment<byte> payload, float scale)
    {
        using var input = new MemoryStream(payload.Array!, payload.Offset, payload.Count, writable: false);
        using var r = new BinaryReader(input, Encoding.UTF8);
        int count = r.ReadInt32();
        if (count is < 0 or > MaxPictures) throw new InvalidDataException($"{count} pictures is not a count this game writes");
        var heads = new (string Name, string? Category, Vector2 Pivot, int W, int H, float Scale, RectI Back, int Length, ulong Sum)[count];
        for (int i = 0; i < count; i++)
        {
            string name = r.ReadString();
            bool hasCategory = r.ReadBoolean();
            string category = r.ReadString();
            var pivot = new Vector2(r.ReadSingle(), r.ReadSingle());
            int w = r.ReadInt32(), h = r.ReadInt32();
            float s = r.ReadSingle();
            var back = new RectI(r.ReadInt32(), r.ReadInt32(), r.ReadInt32(), r.ReadInt32());
            int length = r.ReadInt32();
            ulong sum = r.ReadUInt64();
            if (w is <= 0 or > MaxSide || h is <= 0 or > MaxSide || length < 0)
                throw new InvalidDataException($"picture '{name}' is {w}x{h} with {length} bytes");
            if (s != scale) throw new InvalidDataException($"picture '{name}' is drawn at {s}x, not {scale}x");
            heads[i] = (name, hasCategory ? category : null, pivot, w, h, s, back, length, sum);
        }
        var offsets = new long[count + 1];
        offsets[0] = input.Position;
        for (int i = 0; i < count; i++) offsets[i + 1] = offsets[i] + heads[i].Length;
        if (offsets[count] != payload.Count) throw new InvalidDataException("the pictures' bytes do not fill the file");

        var pictures = new Picture[count];
        var failures = new string?[count];
        Parallel.For(0, count, i =>
        {
            var h = heads[i];
            var image = new ImageData(h.W, h.H) { Scale = h.Scale };
            var block = payload.AsSpan((int)offsets[i], h.Length);
            if (XxHash3.HashToUInt64(block) != h.Sum)
            {
                failures[i] = $"picture '{h.Name}' is damaged (its packed pixels do not match their checksum)";
            }
            else
            {
                // The decoder checks every length against both blocks: a block that does not unpack
                // into exactly the picture's pixels is a failure, never a write outside them.
                int unpacked = LZ4Codec.Decode(block, image.Pixels);
                if (unpacked < 0) failures[i] = $"picture '{h.Name}' is damaged (its pixels do not unpack)";
                else if (unpacked != image.Pixels.Length) failures[i] = $"picture '{h.Name}' holds {unpacked} bytes of pixels, not the {image.Pixels.Length} of {h.W}x{h.H}";
            }
            pictures[i] = new Picture(h.Name, h.Category, h.Pivot, image, h.Back);
        });
        if (failures.FirstOrDefault(f => f is not null) is { } failure) throw new InvalidDataException(failure);
        return pictures;
    }
}
