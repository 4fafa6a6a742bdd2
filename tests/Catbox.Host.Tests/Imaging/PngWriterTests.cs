/*
 * Checks the PNG encoder by reading its output back with a small decoder written here. Encode's
 * bytes go through Chunks, which splits the file and checks each checksum, then Inflate, then
 * Unfilter, whose result must equal the source pixels. The decoder handles every filter type, so
 * the encoder may change its choice of filter without breaking these tests.
 */
using System.Buffers.Binary;
using System.IO.Compression;
using System.Text;
using Catbox.Host.Imaging;

namespace Catbox.Host.Tests.Imaging;

public class PngWriterTests
{
    [Fact]
    public void Crc32MatchesTheStandardCheckValue()
    {
        // Anchors the checksum to a known value. Chunks uses the same Crc32 to verify files, so on
        // its own it could not notice a wrong one.
        Assert.Equal(0xCBF43926u, PngWriter.Crc32(Encoding.ASCII.GetBytes("123456789")));
    }

    [Theory]
    [InlineData(1, 1)]
    [InlineData(7, 3)]
    [InlineData(33, 20)]
    public void EncodedPictureDecodesToTheSamePixels(int w, int h)
    {
        var img = new ImageData(w, h);
        // The cast wraps at 256 and the i / 5 term breaks the even step, so neighbouring bytes
        // differ and alpha varies as well.
        for (int i = 0; i < img.Pixels.Length; i++) img.Pixels[i] = (byte)(i * 37 + i / 5);
        var png = PngWriter.Encode(img);

        Assert.Equal(new byte[] { 137, 80, 78, 71, 13, 10, 26, 10 }, png[..8]);
        var chunks = Chunks(png);
        Assert.Equal(["IHDR", "IDAT", "IEND"], chunks.Select(c => c.type).ToArray());
        var ihdr = chunks[0].data;
        Assert.Equal(w, BinaryPrimitives.ReadInt32BigEndian(ihdr));
        Assert.Equal(h, BinaryPrimitives.ReadInt32BigEndian(ihdr.AsSpan(4)));
        Assert.Equal(8, ihdr[8]);
        // Colour type 6 is RGBA, here with 8 bits a channel, which is why Unfilter counts four
        // bytes to a pixel.
        Assert.Equal(6, ihdr[9]);

        Assert.Equal(img.Pixels, Unfilter(Inflate(chunks[1].data), w, h));
    }

    /// <summary>
    /// A chunk is a four-byte length, a four-byte type, the data and a four-byte checksum over type
    /// and data but not the length. Reading starts after the 8-byte signature; an IHDR with 13
    /// bytes of data moves at from 8 to 33.
    /// </summary>
    static List<(string type, byte[] data)> Chunks(byte[] png)
    {
        var list = new List<(string, byte[])>();
        int at = 8;
        while (at < png.Length)
        {
            int len = BinaryPrimitives.ReadInt32BigEndian(png.AsSpan(at));
            string type = Encoding.ASCII.GetString(png, at + 4, 4);
            var data = png.AsSpan(at + 8, len).ToArray();
            uint crc = BinaryPrimitives.ReadUInt32BigEndian(png.AsSpan(at + 8 + len));
            Assert.Equal(PngWriter.Crc32(png.AsSpan(at + 4, 4 + len)), crc);
            list.Add((type, data));
            at += 12 + len;
        }
        return list;
    }

    static byte[] Inflate(byte[] z)
    {
        using var input = new ZLibStream(new MemoryStream(z), CompressionMode.Decompress);
        using var output = new MemoryStream();
        input.CopyTo(output);
        return output.ToArray();
    }

    /// <summary>A small PNG unfilter for all five filter types, independent of the writer's choice.</summary>
    static byte[] Unfilter(byte[] raw, int w, int h)
    {
        int stride = w * 4;
        // Each row has one filter byte in front: a 7 by 3 picture has a stride of 28 and needs 29
        // * 3 = 87 bytes.
        Assert.Equal((stride + 1) * h, raw.Length);
        var outp = new byte[stride * h];
        for (int y = 0; y < h; y++)
        {
            int f = raw[y * (stride + 1)];
            for (int x = 0; x < stride; x++)
            {
                int v = raw[y * (stride + 1) + 1 + x];
                // The left, upper and upper-left bytes come from output already decoded, so rows
                // and bytes must be handled in order. Outside the picture they count as 0.
                int a = x >= 4 ? outp[y * stride + x - 4] : 0;
                int b = y > 0 ? outp[(y - 1) * stride + x] : 0;
                int c = x >= 4 && y > 0 ? outp[(y - 1) * stride + x - 4] : 0;
                int p = a + b - c, pa = Math.Abs(p - a), pb = Math.Abs(p - b), pc = Math.Abs(p - c);
                // Filter 4 picks the neighbour nearest to a + b - c, with ties going to a, then b.
                // For a = 50, b = 60, c = 50 the estimate is 60, so b is taken.
                int pred = f switch
                {
                    0 => 0,
                    1 => a,
                    2 => b,
                    3 => (a + b) / 2,
                    4 => pa <= pb && pa <= pc ? a : pb <= pc ? b : c,
                    _ => throw new InvalidDataException($"filter {f}"),
                };
                // The sum wraps modulo 256 as PNG requires: 200 + 100 gives 44.
                outp[y * stride + x] = (byte)(v + pred);
            }
        }
        return outp;
    }
}
