/*
 * Turns a PNG file into plain RGBA bytes that tests can compare pixel by pixel. Decode walks the
 * chunks, checks each CRC, takes the format from IHDR and gathers the IDAT data. After IEND it
 * inflates that data, has Unfilter rebuild the rows, and widens RGB to RGBA. Input it rejects by
 * its own checks raises InvalidDataException with the reason.
 */
using System.Buffers.Binary;
using System.IO.Compression;
using System.Text;
using Catbox.Host.Imaging;

namespace Catbox.Tests.Window;

/// <summary>A decoded picture: RGBA8, rows top to bottom.</summary>
public sealed class PngImage(int width, int height, byte[] rgba)
{
    public int Width { get; } = width;
    public int Height { get; } = height;
    public byte[] Rgba { get; } = rgba;

    /// <summary>The pixel as 0xRRGGBBAA.</summary>
    public uint At(int x, int y)
    {
        // Four bytes per pixel, row by row: in a picture 2 wide, pixel (1, 2) starts at (2 * 2 +
        // 1) * 4 = 20. The coordinates are not range checked, so an x past the width can land in
        // the next row.
        int i = (y * Width + x) * 4;
        return (uint)(Rgba[i] << 24 | Rgba[i + 1] << 16 | Rgba[i + 2] << 8 | Rgba[i + 3]);
    }
}

/// <summary>
/// Reads the PNGs the game writes (its own writer and raylib's screenshots): 8-bit RGB or
/// RGBA, not interlaced, any of the five row filters. Anything else is refused loudly, so a
/// change of format shows as a failing test rather than as a wrong picture.
/// </summary>
public static class Png
{
    static readonly byte[] Signature = [137, 80, 78, 71, 13, 10, 26, 10];

    public static PngImage Read(string path) => Decode(File.ReadAllBytes(path));

    public static PngImage Decode(byte[] file)
    {
        if (file.Length < Signature.Length || !file.AsSpan(0, Signature.Length).SequenceEqual(Signature))
            throw new InvalidDataException("not a PNG (bad signature)");
        int width = 0, height = 0, channels = 0;
        bool seenEnd = false;
        using var compressed = new MemoryStream();
        int at = Signature.Length;
        // A chunk is 12 bytes besides its data: length, type and CRC of 4 each. Fewer bytes than
        // that cannot hold another chunk.
        while (at + 12 <= file.Length && !seenEnd)
        {
            int length = BinaryPrimitives.ReadInt32BigEndian(file.AsSpan(at));
            string type = Encoding.ASCII.GetString(file, at + 4, 4);
            // The length is read as signed, so a value with the top bit set shows up as negative.
            if (length < 0 || at + 12 + length > file.Length) throw new InvalidDataException($"chunk {type} runs past the end of the file");
            var data = file.AsSpan(at + 8, length);
            uint crc = BinaryPrimitives.ReadUInt32BigEndian(file.AsSpan(at + 8 + length));
            // The CRC covers type and data but not the length field, hence the start at + 4 and
            // the size length + 4.
            if (crc != PngWriter.Crc32(file.AsSpan(at + 4, length + 4))) throw new InvalidDataException($"chunk {type} has a bad CRC");
            // Chunk types without a case have had their CRC checked and are then skipped.
            switch (type)
            {
                case "IHDR":
                    width = BinaryPrimitives.ReadInt32BigEndian(data);
                    height = BinaryPrimitives.ReadInt32BigEndian(data[4..]);
                    byte depth = data[8], colour = data[9], interlace = data[12];
                    if (depth != 8) throw new InvalidDataException($"bit depth {depth} is not read here");
                    channels = colour switch
                    {
                        2 => 3,
                        6 => 4,
                        _ => throw new InvalidDataException($"colour type {colour} is not read here"),
                    };
                    if (interlace != 0) throw new InvalidDataException("interlaced PNGs are not read here");
                    if (width <= 0 || height <= 0) throw new InvalidDataException($"bad size {width}x{height}");
                    break;
                case "IDAT":
                    // The IDAT chunks together hold one zlib stream that may be cut anywhere, so
                    // they are joined before inflating.
                    compressed.Write(data);
                    break;
                case "IEND":
                    seenEnd = true;
                    break;
            }
            at += 12 + length;
        }
        // Only an accepted IHDR sets channels, to 3 or 4, so zero means that none was seen.
        if (channels == 0) throw new InvalidDataException("no IHDR chunk");
        if (!seenEnd) throw new InvalidDataException("no IEND chunk (truncated file?)");

        int stride = width * channels;
        // Each row has one filter byte before its pixels: 2 x 6 RGB has a stride of 6 and needs (6
        // + 1) * 6 = 42 bytes.
        var raw = new byte[(stride + 1) * height];
        compressed.Position = 0;
        using (var z = new ZLibStream(compressed, CompressionMode.Decompress))
        {
            int read = 0;
            while (read < raw.Length)
            {
                // Read may return fewer bytes than asked for, so it is repeated until the buffer
                // is full; zero means the stream ended early.
                int n = z.Read(raw, read, raw.Length - read);
                if (n == 0) throw new InvalidDataException($"image data ends after {read} of {raw.Length} bytes");
                read += n;
            }
        }

        var pixels = Unfilter(raw, width, height, channels);
        var rgba = new byte[width * height * 4];
        for (int i = 0, o = 0; i < pixels.Length; i += channels, o += 4)
        {
            rgba[o] = pixels[i];
            rgba[o + 1] = pixels[i + 1];
            rgba[o + 2] = pixels[i + 2];
            rgba[o + 3] = channels == 4 ? pixels[i + 3] : (byte)255;
        }
        return new PngImage(width, height, rgba);
    }

    /// <summary>Undoes the row filters: each row starts with its filter byte (0 None, 1 Sub, 2 Up, 3 Average, 4 Paeth).</summary>
    static byte[] Unfilter(byte[] raw, int width, int height, int bpp)
    {
        int stride = width * bpp;
        var output = new byte[stride * height];
        for (int y = 0; y < height; y++)
        {
            int filter = raw[y * (stride + 1)];
            var src = raw.AsSpan(y * (stride + 1) + 1, stride);
            var row = output.AsSpan(y * stride, stride);
            // The row above the first counts as all zeros. Later rows read the finished output, so
            // rows must be rebuilt from top to bottom.
            var prior = y > 0 ? output.AsSpan((y - 1) * stride, stride) : new byte[stride];
            for (int i = 0; i < stride; i++)
            {
                // a is the same channel one pixel to the left, b the byte above, and c the one
                // above a; left of the first pixel both a and c are 0.
                int a = i >= bpp ? row[i - bpp] : 0;
                int b = prior[i];
                int c = i >= bpp ? prior[i - bpp] : 0;
                int predicted = filter switch
                {
                    0 => 0,
                    1 => a,
                    2 => b,
                    3 => (a + b) / 2,
                    4 => Paeth(a, b, c),
                    _ => throw new InvalidDataException($"row {y} has unknown filter {filter}"),
                };
                // The sum wraps modulo 256, as the filters require: with a = 40 and b = 200,
                // Average predicts 120, and 136 + 120 = 256 is stored as 0.
                row[i] = (byte)(src[i] + predicted);
            }
        }
        return output;
    }

    static int Paeth(int a, int b, int c)
    {
        // Picks the neighbour nearest to a + b - c. For a = 12, b = 15, c = 10, p is 17 and the
        // distances are 5, 2 and 7, so b wins. Ties go to a, then b, then c; another order would
        // decode some rows wrongly.
        int p = a + b - c;
        int pa = Math.Abs(p - a), pb = Math.Abs(p - b), pc = Math.Abs(p - c);
        if (pa <= pb && pa <= pc) return a;
        return pb <= pc ? b : c;
    }
}
