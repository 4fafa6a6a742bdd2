namespace Catbox.Host.Drawing;

/// <summary>
/// A picture and every smaller copy of it down to one pixel (each half the one before, rounded
/// down): what a texture with mipmaps is uploaded from. Level 0 is the picture's own pixels (not
/// copied: a page is tens of megabytes, and fresh memory is slow to touch); the smaller levels follow
/// one after the other in one buffer. Made on the CPU, side by side on every core, instead of by the
/// GL driver: a software renderer takes about 70 ms a page for that, on the thread that shows the
/// first frame. Each pixel averages the 2 × 2 pixels above it weighted by their alpha, so a
/// picture's edge keeps its colour when shrunk instead of darkening towards the transparent black
/// around it.
/// </summary>
public sealed class MipChain
{
    MipChain(ImageData picture, byte[] smaller, int levels)
    {
        Picture = picture;
        Smaller = smaller;
        Levels = levels;
    }

    /// <summary>Level 0.</summary>
    public ImageData Picture { get; }

    /// <summary>Level 1, level 2, ..., each RGBA rows top to bottom.</summary>
    public byte[] Smaller { get; }

    /// <summary>How many levels, the picture included: 1 + log2 of its longer side, rounded down.</summary>
    public int Levels { get; }

    /// <summary>Size of level <paramref name="level"/> of a <paramref name="width"/> × <paramref name="height"/> picture.</summary>
    public static (int Width, int Height) LevelSize(int width, int height, int level) =>
        (Math.Max(1, width >> level), Math.Max(1, height >> level));

    public static int LevelCount(int width, int height) => 1 + (int)Math.Floor(Math.Log2(Math.Max(width, height)));

    /// <summary>Where level <paramref name="level"/> starts in a chain held in one buffer, level 0 first.</summary>
    public static long Offset(int width, int height, int level)
    {
        long offset = 0;
        for (int l = 0; l < level; l++)
        {
            var (w, h) = LevelSize(width, height, l);
            offset += (long)w * h * 4;
        }
        return offset;
    }

    /// <summary>The pixels of level <paramref name="level"/>.</summary>
    public ReadOnlySpan<byte> Level(int level)
    {
        ArgumentOutOfRangeException.ThrowIfNegative(level);
        ArgumentOutOfRangeException.ThrowIfGreaterThanOrEqual(level, Levels);
        if (level == 0) return Picture.Pixels;
        long top = Offset(Picture.Width, Picture.Height, 1);
        long from = Offset(Picture.Width, Picture.Height, level) - top, to = Offset(Picture.Width, Picture.Height, level + 1) - top;
        return Smaller.AsSpan((int)from, (int)(to - from));
    }

    /// <summary>Every level in one new buffer, level 0 first (for an upload that takes them so).</summary>
    public byte[] Contiguous()
    {
        var all = new byte[Picture.Pixels.Length + Smaller.Length];
        Picture.Pixels.CopyTo(all, 0);
        Smaller.CopyTo(all, Picture.Pixels.Length);
        return all;
    }

    public static MipChain Build(ImageData image)
    {
        int levels = LevelCount(image.Width, image.Height);
        long top = Offset(image.Width, image.Height, 1);
        var smaller = new byte[Offset(image.Width, image.Height, levels) - top];
        for (int level = 1; level < levels; level++)
        {
            var (sw, sh) = LevelSize(image.Width, image.Height, level - 1);
            var (dw, dh) = LevelSize(image.Width, image.Height, level);
            var src = level == 1 ? image.Pixels : smaller;
            int from = level == 1 ? 0 : (int)(Offset(image.Width, image.Height, level - 1) - top);
            int to = (int)(Offset(image.Width, image.Height, level) - top);
            if (dh >= 64) Parallel.For(0, dh, y => Row(src, from, sw, sh, smaller, to, dw, y));
            else for (int y = 0; y < dh; y++) Row(src, from, sw, sh, smaller, to, dw, y);
        }
        return new MipChain(image, smaller, levels);
    }

    /// <summary>One row of a level from the level above it (a side of one stays one: its pixels pair with themselves).</summary>
    static void Row(byte[] p, int from, int sw, int sh, byte[] d, int to, int dw, int y)
    {
        int y0 = Math.Min(2 * y, sh - 1), y1 = Math.Min(2 * y + 1, sh - 1);
        int r0 = from + y0 * sw * 4, r1 = from + y1 * sw * 4;
        int o = to + y * dw * 4;
        for (int x = 0; x < dw; x++, o += 4)
        {
            int x0 = Math.Min(2 * x, sw - 1) * 4, x1 = Math.Min(2 * x + 1, sw - 1) * 4;
            int a00 = p[r0 + x0 + 3], a01 = p[r0 + x1 + 3], a10 = p[r1 + x0 + 3], a11 = p[r1 + x1 + 3];
            int a = a00 + a01 + a10 + a11;
            if (a == 0)
            {
                d[o] = d[o + 1] = d[o + 2] = d[o + 3] = 0;
                continue;
            }
            for (int c = 0; c < 3; c++)
            {
                int sum = p[r0 + x0 + c] * a00 + p[r0 + x1 + c] * a01 + p[r1 + x0 + c] * a10 + p[r1 + x1 + c] * a11;
                d[o + c] = (byte)((sum + a / 2) / a);
            }
            d[o + 3] = (byte)((a + 2) / 4);
        }
    }
}
