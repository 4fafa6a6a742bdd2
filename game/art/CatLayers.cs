using System.Numerics;
using Catbox.Host;

namespace Catbox.Art;

/// <summary>
/// Splits a cat picture at its body circle (the collider): the body, everything inside the
/// circle, and the back, everything outside it (ears, a crown's top, sparkles). In the box the
/// back layer is drawn under every cat's body, so an ear that reaches a neighbour slips behind
/// it and only bodies that really touch look touching. Each pixel goes wholly to one layer, so
/// the two drawn together are the picture again.
/// </summary>
public static class CatLayers
{
    public readonly record struct Layers(ImageData Body, Vector2 BodyPivot, ImageData? Back, Vector2 BackPivot);

    /// <summary>
    /// Splits a picture whose body circle is <paramref name="diameter"/> pixels wide, filling the
    /// width at the bottom (<see cref="CatArt"/>'s layout). The body is the circle's square; the
    /// back is cropped to what it holds (null when nothing lies outside the circle).
    /// </summary>
    public static Layers Split(ImageData whole, int diameter)
    {
        int w = whole.Width, h = whole.Height;
        float r = diameter / 2f, cx = w / 2f, cy = h - r;
        int top = h - diameter;
        var body = new ImageData(diameter, diameter);
        var back = new ImageData(w, h);
        int x0 = w, y0 = h, x1 = -1, y1 = -1;
        for (int y = 0; y < h; y++)
            for (int x = 0; x < w; x++)
            {
                int i = (y * w + x) * 4;
                if (whole.Pixels[i + 3] == 0) continue;
                float dx = x + 0.5f - cx, dy = y + 0.5f - cy;
                bool inside = dx * dx + dy * dy <= r * r && y >= top;
                var into = inside ? body : back;
                int j = inside ? ((y - top) * diameter + x) * 4 : i;
                Array.Copy(whole.Pixels, i, into.Pixels, j, 4);
                if (inside) continue;
                x0 = Math.Min(x0, x); x1 = Math.Max(x1, x);
                y0 = Math.Min(y0, y); y1 = Math.Max(y1, y);
            }
        var bodyPivot = new Vector2(0.5f, 0.5f);
        if (x1 < 0) return new Layers(body, bodyPivot, null, default);
        int bw = x1 - x0 + 1, bh = y1 - y0 + 1;
        var cropped = new ImageData(bw, bh);
        for (int y = 0; y < bh; y++)
            Array.Copy(back.Pixels, ((y0 + y) * w + x0) * 4, cropped.Pixels, y * bw * 4, bw * 4);
        // Pivots count from the bottom-left: the body centre seen from the crop's corner.
        var backPivot = new Vector2((cx - x0) / bw, (y1 + 1 - cy) / bh);
        return new Layers(body, bodyPivot, cropped, backPivot);
    }
}
