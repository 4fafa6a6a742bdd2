using System.Numerics;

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
    /// <param name="BackRect">Where the back was cut from the picture, in design pixels (empty without a back).</param>
    public readonly record struct Layers(ImageData Body, Vector2 BodyPivot, ImageData? Back, Vector2 BackPivot, RectI BackRect = default);

    /// <summary>
    /// Splits a picture whose body circle is <paramref name="diameter"/> design pixels wide, filling
    /// the width at the bottom (<see cref="CatArt"/>'s layout), at the picture's own scale. The body
    /// is the circle's square; the back is cropped to what it holds (null when nothing lies outside
    /// the circle), or to <paramref name="backRect"/> (design pixels) when given, so a finer drawing
    /// of the same cat cuts the very same rectangle and keeps its design size and pivot.
    /// </summary>
    public static Layers Split(ImageData whole, int diameter, RectI? backRect = null)
    {
        float s = whole.Scale;
        int w = whole.Width, h = whole.Height;
        float r = diameter * s / 2f, cx = r, cy = (whole.DesignHeight - diameter / 2f) * s;
        int top = (int)MathF.Round((whole.DesignHeight - diameter) * s);
        int side = (int)MathF.Ceiling(diameter * s - 1e-3f);
        var body = new ImageData(side, side) { Scale = s };
        var back = new ImageData(w, h) { Scale = s };
        int x0 = w, y0 = h, x1 = -1, y1 = -1;
        for (int y = 0; y < h; y++)
            for (int x = 0; x < w; x++)
            {
                int i = (y * w + x) * 4;
                if (whole.Pixels[i + 3] == 0) continue;
                float dx = x + 0.5f - cx, dy = y + 0.5f - cy;
                bool inside = dx * dx + dy * dy <= r * r && y >= top && y - top < side && x < side;
                var into = inside ? body : back;
                int j = inside ? ((y - top) * side + x) * 4 : i;
                Array.Copy(whole.Pixels, i, into.Pixels, j, 4);
                if (inside) continue;
                x0 = Math.Min(x0, x); x1 = Math.Max(x1, x);
                y0 = Math.Min(y0, y); y1 = Math.Max(y1, y);
            }
        var bodyPivot = new Vector2(0.5f, 0.5f);
        RectI rect;
        if (backRect is { } given)
        {
            if (given.Width <= 0) return new Layers(body, bodyPivot, null, default);
            rect = given;
        }
        else
        {
            if (x1 < 0) return new Layers(body, bodyPivot, null, default);
            // Whole design pixels (at 1x the pixels themselves), so the cut can be repeated at any scale.
            int dx0 = (int)MathF.Floor(x0 / s), dy0 = (int)MathF.Floor(y0 / s);
            rect = new RectI(dx0, dy0, (int)MathF.Ceiling((x1 + 1) / s) - dx0, (int)MathF.Ceiling((y1 + 1) / s) - dy0);
        }
        int px0 = (int)MathF.Round(rect.X * s), py0 = (int)MathF.Round(rect.Y * s);
        int bw = Math.Min(w - px0, (int)MathF.Ceiling(rect.Width * s - 1e-3f)), bh = Math.Min(h - py0, (int)MathF.Ceiling(rect.Height * s - 1e-3f));
        var cropped = new ImageData(bw, bh) { Scale = s };
        for (int y = 0; y < bh; y++)
            Array.Copy(back.Pixels, ((py0 + y) * w + px0) * 4, cropped.Pixels, y * bw * 4, bw * 4);
        // Pivots count from the bottom-left: the body centre seen from the crop's corner, in design pixels.
        float dcx = diameter / 2f, dcy = whole.DesignHeight - diameter / 2f;
        var backPivot = new Vector2((dcx - rect.X) / rect.Width, (rect.Y + rect.Height - dcy) / rect.Height);
        return new Layers(body, bodyPivot, cropped, backPivot, rect);
    }
}
