/*
 * Encodes a picture in memory as a complete PNG and optionally saves it. Encode writes the
 * signature, then the header, one compressed data chunk and the end marker, in the order the
 * format demands. WriteChunk frames each of them and relies on the table-driven Crc32 for the
 * checksum.
 */
using System.Buffers.Binary;
using System.IO.Compression;
using System.Text;
using Catbox.Host.Drawing;

namespace Catbox.Host.Imaging;

/// <summary>
/// Writes RGBA8 pictures as PNG files (8-bit, colour type 6, no interlace): for the art sheet
/// and the on-disk cache of generated pictures. Each row uses the Sub filter, which suits the
/// flat shapes we draw.
/// </summary>
public static class PngWriter
{
    static readonly byte[] Signature = [137, 80, 78, 71, 13, 10, 26, 10];
    static readonly uint[] CrcTable = MakeCrcTable();

    public static void Write(string path, ImageData image)
    {
        var dir = Path.GetDirectoryName(Path.GetFullPath(path));
        if (!string.IsNullOrEmpty(dir)) Directory.CreateDirectory(dir);
        File.WriteAllBytes(path, Encode(image));
    }

    public static byte[] Encode(ImageData image)
    {
        using var file = new MemoryStream();
        file.Write(Signature);

        // The last three bytes stay zero: standard compression, standard filtering, no interlace.
        var ihdr = new byte[13];
        BinaryPrimitives.WriteInt32BigEndian(ihdr.AsSpan(0), image.Width);
        BinaryPrimitives.WriteInt32BigEndian(ihdr.AsSpan(4), image.Height);
        ihdr[8] = 8;  // bits per channel
        ihdr[9] = 6;  // RGBA
        WriteChunk(file, "IHDR", ihdr);

        using (var raw = new MemoryStream())
        {
            // This inner block must end before raw is read, since disposing the compressor flushes
            // its final data and checksum.
            using (var z = new ZLibStream(raw, CompressionLevel.Optimal, leaveOpen: true))
            {
                int stride = image.Width * 4;
                var row = new byte[stride + 1];
                var src = image.Pixels;
                for (int y = 0; y < image.Height; y++)
                {
                    int o = y * stride;
                    row[0] = 1; // Sub
                    // Each byte stores its difference from the same channel one pixel to the left,
                    // modulo 256: 10 after 250 becomes 16. The first pixel has no left neighbour
                    // and subtracts 0.
                    for (int i = 0; i < stride; i++)
                        row[i + 1] = (byte)(src[o + i] - (i >= 4 ? src[o + i - 4] : 0));
                    z.Write(row);
                }
            }
            WriteChunk(file, "IDAT", raw.ToArray());
        }
        WriteChunk(file, "IEND", []);
        return file.ToArray();
    }

    /// <summary>The CRC-32 PNG chunks carry (the one zlib and gzip use too).</summary>
    public static uint Crc32(ReadOnlySpan<byte> data, uint crc = 0)
    {
        // Inverting on entry undoes the inversion on exit, so passing an earlier result as crc
        // continues that checksum over more data.
        crc ^= 0xFFFFFFFFu;
        foreach (var b in data) crc = CrcTable[(crc ^ b) & 0xFF] ^ (crc >> 8);
        return crc ^ 0xFFFFFFFFu;
    }

    static void WriteChunk(Stream s, string type, byte[] data)
    {
        // Four bytes of big-endian length, then the type, which must be four ASCII characters to
        // fill the rest.
        Span<byte> head = stackalloc byte[8];
        BinaryPrimitives.WriteInt32BigEndian(head, data.Length);
        Encoding.ASCII.GetBytes(type, head[4..]);
        s.Write(head);
        s.Write(data);
        // The checksum covers type and data but not the length.
        uint crc = Crc32(data, Crc32(head[4..]));
        Span<byte> tail = stackalloc byte[4];
        BinaryPrimitives.WriteUInt32BigEndian(tail, crc);
        s.Write(tail);
    }

    static uint[] MakeCrcTable()
    {
        var t = new uint[256];
        for (uint n = 0; n < 256; n++)
        {
            uint c = n;
            // Runs one byte value through eight shifts of the reflected CRC-32 polynomial, so
            // Crc32 can handle a whole byte per lookup.
            for (int k = 0; k < 8; k++) c = (c & 1) != 0 ? 0xEDB88320u ^ (c >> 1) : c >> 1;
            t[n] = c;
        }
        return t;
    }
}
