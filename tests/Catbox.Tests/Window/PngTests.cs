/*
 * Tests Png.Decode on small files assembled in memory. Build wraps rows that are already filtered
 * in a signature, a header, compressed data and an end chunk, and Chunk frames each part with its
 * length and CRC. The good files must decode to known pixels and the damaged ones must be refused.
 * Build takes its CRCs from PngWriter.Crc32, as the decoder does, so that function is also checked
 * against a fixed value.
 */
using System.Buffers.Binary;
using System.IO.Compression;
using System.Text;
using Catbox.Host.Imaging;

namespace Catbox.Tests.Window;

/// <summary>
/// The screenshot checks are only as good as the decoder, so it is checked against rows
/// filtered by hand (the expected bytes were worked out on paper, not by a second encoder).
/// </summary>
public class PngTests
{
    // 2 x 6 RGB. Each row uses another filter; the Paeth rows pick b, then a mix of a, a on a tie, and c.
    static readonly byte[] FilteredRgb =
    [
        1, 10, 20, 30, 5, 5, 5,                // Sub: (10,20,30) (15,25,35)
        4, 2, 2, 2, 185, 75, 15,               // Paeth: (12,22,32) (200,100,50)
        3, 34, 29, 24, 136, 186, 211,          // Average: (40,40,40) (0,0,0)
        2, 1, 2, 3, 250, 251, 252,             // Up: (41,42,43) (250,251,252)
        0, 7, 8, 9, 1, 2, 3,                   // None: (7,8,9) (1,2,3)
        4, 13, 12, 11, 80, 80, 91,             // Paeth: (20,20,20) (100,100,100)
    ];

    /// <summary>
    /// Pixels run left to right and then down, two per row, so entry 5 is pixel (1, 2).
    /// </summary>
    static readonly byte[][] ExpectedRgb =
    [
        [10, 20, 30], [15, 25, 35],
        [12, 22, 32], [200, 100, 50],
        [40, 40, 40], [0, 0, 0],
        [41, 42, 43], [250, 251, 252],
        [7, 8, 9], [1, 2, 3],
        [20, 20, 20], [100, 100, 100],
    ];

    [Fact]
    public void Every_row_filter_is_undone()
    {
        var image = Png.Decode(Build(2, 6, colourType: 2, FilteredRgb));
        Assert.Equal((2, 6), (image.Width, image.Height));
        for (int i = 0; i < ExpectedRgb.Length; i++)
        {
            var e = ExpectedRgb[i];
            Assert.True(image.At(i % 2, i / 2) == (uint)(e[0] << 24 | e[1] << 16 | e[2] << 8 | 255),
                $"pixel {i % 2},{i / 2}: 0x{image.At(i % 2, i / 2):x8}");
        }
    }

    [Fact]
    public void Rgba_rows_step_back_four_bytes()
    {
        // The leading 1 selects Sub, which adds the byte four places back: 4 + 1 = 5, 5 + 2 = 7, 6
        // + 3 = 9, 251 + 4 = 255. Stepping back three, as for RGB, would give other values.
        var image = Png.Decode(Build(2, 1, colourType: 6, [1, 1, 2, 3, 4, 4, 5, 6, 251]));
        Assert.Equal(0x01020304u, image.At(0, 0));
        Assert.Equal(0x050709FFu, image.At(1, 0));
    }

    [Fact]
    public void Crc_matches_the_known_value_of_an_empty_end_chunk() =>
        Assert.Equal(0xAE426082u, PngWriter.Crc32("IEND"u8));

    /// <summary>
    /// The end chunk takes the last 12 bytes and the IDAT CRC the 4 before it, so f[^20] lies in
    /// the compressed data and breaks that chunk's CRC. Cutting 12 bytes removes exactly the end
    /// chunk. The palette row ignores its input and builds a file with a colour type the decoder
    /// rejects.
    /// </summary>
    public static TheoryData<string, Func<byte[], byte[]>> Damaged => new()
    {
        { "signature", f => { f[1] = (byte)'X'; return f; } },
        { "CRC", f => { f[^20] ^= 0x40; return f; } },
        { "truncated", f => f[..^12] },
        { "palette", f => Build(2, 1, colourType: 3, [0, 0, 0]) },
    };

    [Theory]
    [MemberData(nameof(Damaged))]
    public void Damaged_or_unread_files_are_refused(string what, Func<byte[], byte[]> damage)
    {
        var file = damage(Build(2, 6, colourType: 2, FilteredRgb));
        // Assert.Throws wants this exact type, so a stray index or range exception from the
        // decoder fails the test.
        var error = Assert.Throws<InvalidDataException>(() => Png.Decode(file));
        Assert.False(string.IsNullOrEmpty(error.Message), what);
    }

    static byte[] Build(int width, int height, byte colourType, byte[] filteredRows)
    {
        using var file = new MemoryStream();
        file.Write([137, 80, 78, 71, 13, 10, 26, 10]);
        var header = new byte[13];
        BinaryPrimitives.WriteInt32BigEndian(header, width);
        BinaryPrimitives.WriteInt32BigEndian(header.AsSpan(4), height);
        header[8] = 8;
        header[9] = colourType;
        Chunk(file, "IHDR", header);
        using var packed = new MemoryStream();
        // The compressor must be disposed before packed is read, since disposing writes the last
        // block and checksum; leaveOpen keeps packed usable afterwards.
        using (var z = new ZLibStream(packed, CompressionLevel.Optimal, leaveOpen: true)) z.Write(filteredRows);
        Chunk(file, "IDAT", packed.ToArray());
        Chunk(file, "IEND", []);
        return file.ToArray();
    }

    static void Chunk(Stream to, string type, byte[] data)
    {
        var head = new byte[8];
        BinaryPrimitives.WriteInt32BigEndian(head, data.Length);
        Encoding.ASCII.GetBytes(type, head.AsSpan(4));
        to.Write(head);
        to.Write(data);
        var crc = new byte[4];
        // The CRC runs over the four type bytes and the data, leaving out the length.
        BinaryPrimitives.WriteUInt32BigEndian(crc, PngWriter.Crc32([.. head.AsSpan(4), .. data]));
        to.Write(crc);
    }
}
