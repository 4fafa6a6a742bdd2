/*
 * Resizes pictures and measures their average colour, reading pixels as four bytes each: red,
 * green, blue, alpha. Both methods weight colour by alpha and divide by the summed alpha
 * afterwards, so hidden colour in transparent pixels has no influence. Neither changes its source.
 */
using Catbox.Host.Core;
using Catbox.Host.Drawing;

namespace Catbox.Host.Imaging;

/// <summary>Small helpers on pictures in memory.</summary>
public static class ImageOps
{
    /// <summary>
    /// Resizes by area averaging (premultiplied, so transparent edges do not go dark); meant
    /// for shrinking, where it is exact, and fine for mild enlarging.
    /// </summary>
    public static ImageData Resize(ImageData src, int width, int height)
    {
        var dst = new ImageData(width, height);
        float sx = src.Width / (float)width, sy = src.Height / (float)height;
        var s = src.Pixels;
        for (int y = 0; y < height; y++)
        {
            // Each target pixel covers a box in source coordinates. Shrinking 3 pixels to 2 gives
            // a step of 1.5, so target 1 spans 1.5 to 3 and takes half of source pixel 1 and the
            // whole of pixel 2.
            float fy0 = y * sy, fy1 = fy0 + sy;
            for (int x = 0; x < width; x++)
            {
                float fx0 = x * sx, fx1 = fx0 + sx;
                float r = 0, g = 0, b = 0, a = 0, wsum = 0;
                // The limit against the source height matters because rounding in fy1 can reach
                // past the last row.
                for (int yy = (int)fy0; yy < Math.Min(src.Height, (int)MathF.Ceiling(fy1)); yy++)
                {
                    float wy = MathF.Min(fy1, yy + 1) - MathF.Max(fy0, yy);
                    if (wy <= 0) continue;
                    for (int xx = (int)fx0; xx < Math.Min(src.Width, (int)MathF.Ceiling(fx1)); xx++)
                    {
                        float w = (MathF.Min(fx1, xx + 1) - MathF.Max(fx0, xx)) * wy;
                        if (w <= 0) continue;
                        int i = (yy * src.Width + xx) * 4;
                        float pa = s[i + 3] * w;
                        r += s[i] * pa; g += s[i + 1] * pa; b += s[i + 2] * pa; a += pa;
                        wsum += w;
                    }
                }
                int o = (y * width + x) * 4;
                // With no alpha there is no colour to recover, and dividing would fail; the target
                // pixel is left as it was created.
                if (a <= 0 || wsum <= 0) continue;
                // Colour divides by summed alpha, but alpha divides by covered area; the added 0.5
                // rounds to nearest.
                dst.Pixels[o] = (byte)Math.Clamp(r / a + 0.5f, 0, 255);
                dst.Pixels[o + 1] = (byte)Math.Clamp(g / a + 0.5f, 0, 255);
                dst.Pixels[o + 2] = (byte)Math.Clamp(b / a + 0.5f, 0, 255);
                dst.Pixels[o + 3] = (byte)Math.Clamp(a / wsum + 0.5f, 0, 255);
            }
        }
        return dst;
    }

    /// <summary>Mean straight colour of the visible pixels, weighted by alpha (0..1 per channel) and the visible fraction.</summary>
    public static (Color mean, float coverage) MeanColour(ImageData img)
    {
        double r = 0, g = 0, b = 0, a = 0;
        var p = img.Pixels;
        for (int i = 0; i < p.Length; i += 4)
        {
            double w = p[i + 3] / 255.0;
            r += p[i] * w; g += p[i + 1] * w; b += p[i + 2] * w; a += w;
        }
        // A fully transparent or empty picture stops here, before the division by zero.
        if (a <= 0) return (Color.Clear, 0);
        // Coverage is summed alpha over pixel count: one opaque pixel among four clear ones gives
        // 0.2.
        return (new Color((float)(r / a / 255), (float)(g / a / 255), (float)(b / a / 255)), (float)(a / (img.Width * img.Height)));
    }
}
