using System.Numerics;
using Catbox.Host.Drawing;

namespace Catbox.Host.Backends.Raylib;

/// <summary>
/// The rows at the top of the clip that a wholly opaque picture drawn upright across the whole
/// clip hides (the sky over the tiled ground): whatever was drawn there before it is painted
/// over exactly (an opaque texel blends to itself), so those earlier things may skip them.
/// Only rows whose every pixel lies well inside the picture count: far enough from each edge
/// that bilinear filtering, at the coarsest mipmap level the quad may read, samples only the
/// picture's own texels.
/// </summary>
internal static class OpaqueBand
{
    /// <summary>
    /// The first row (window pixels, y down) below the hidden band of a quad with corners
    /// <paramref name="topLeft"/> ... <paramref name="topRight"/> showing <paramref name="texels"/>
    /// (its region's size), over a clip at (<paramref name="clipX"/>, <paramref name="clipY"/>) of
    /// <paramref name="clipWidth"/> × <paramref name="clipHeight"/>; 0 when it hides no whole row.
    /// The picture itself must be checked opaque (<see cref="Opaque"/>) and drawn untinted in alpha.
    /// </summary>
    public static int HiddenRowsEnd(Vector2 topLeft, Vector2 bottomLeft, Vector2 bottomRight, Vector2 topRight, Vector2 texels,
        int clipX, int clipY, int clipWidth, int clipHeight)
    {
        // Upright (scaled, maybe mirrored, never turned): the corners share rows and columns.
        if (topLeft.Y != topRight.Y || bottomLeft.Y != bottomRight.Y || topLeft.X != bottomLeft.X || topRight.X != bottomRight.X) return 0;
        float x0 = MathF.Min(topLeft.X, topRight.X), x1 = MathF.Max(topLeft.X, topRight.X);
        float y0 = MathF.Min(topLeft.Y, bottomLeft.Y), y1 = MathF.Max(topLeft.Y, bottomLeft.Y);
        if (x1 - x0 < 1 || y1 - y0 < 1 || texels.X < 1 || texels.Y < 1) return 0;
        float kx = texels.X / (x1 - x0), ky = texels.Y / (y1 - y0); // texels per pixel
        // A level past the nearest one to the texels per pixel, so a driver rounding up still stays inside;
        // at level L a bilinear sample reads texels up to 2^(L+1) finest texels away, one more for rounding.
        int level = Math.Max(0, (int)MathF.Ceiling(MathF.Log2(MathF.Max(kx, ky)) + 0.5f));
        float margin = 3 * (1 << Math.Min(level, 20)) + 1; // finest texels
        float mx = margin / kx, my = margin / ky;
        if (x0 > clipX - mx || x1 < clipX + clipWidth + mx || y0 > clipY - my) return 0;
        int end = Math.Min(clipY + clipHeight, (int)MathF.Floor(y1 - my));
        return end > clipY ? end : 0;
    }

    /// <summary>Whether every texel of <paramref name="region"/> of <paramref name="image"/> has full alpha.</summary>
    public static bool Opaque(ImageData image, RectI region)
    {
        var p = image.Pixels;
        for (int y = region.Y; y < region.Y + region.Height; y++)
        {
            int row = (y * image.Width + region.X) * 4 + 3;
            for (int x = 0; x < region.Width; x++)
                if (p[row + x * 4] != 255) return false;
        }
        return true;
    }
}
