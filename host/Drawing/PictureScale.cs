namespace Catbox.Host.Drawing;

/// <summary>
/// How finely the pictures are drawn for the screen: 1 or 2 pixels per design pixel. A screen
/// showing the design at most at its size keeps 1 (mipmapped shrinking stays sharp); a larger one
/// gets 2, so pictures are never enlarged by more than a few percent up to twice the design size.
/// Whole steps keep every picture's edges and cuts on whole pixels (at 1.5x an odd-sized cat would
/// sit half a pixel off its own layers). Steps instead of the exact scale, and a margin before
/// stepping down, so a window dragged across sizes redraws only when it crosses a step, and not
/// back and forth at its edge.
/// </summary>
public static class PictureScale
{
    public static readonly float[] Steps = [1f, 2f];

    /// <summary>Enlarging by up to this much is not worth drawing everything again.</summary>
    const float Tolerance = 1.04f;

    /// <summary>A step down waits until the smaller step covers the screen with this much to spare.</summary>
    const float DownMargin = 0.92f;

    /// <summary>The step for a screen showing <paramref name="pixelsPerUnit"/> window pixels per design pixel, the pictures being at <paramref name="current"/>.</summary>
    public static float For(float pixelsPerUnit, float current)
    {
        if (float.IsNaN(pixelsPerUnit) || pixelsPerUnit <= 0) return current;
        float wanted = Steps[^1];
        foreach (float s in Steps)
            if (pixelsPerUnit <= s * Tolerance) { wanted = s; break; }
        if (wanted >= current) return wanted;
        // Going down: only when the screen has clearly shrunk below what the current step is for.
        float below = 0f;
        foreach (float s in Steps)
            if (s < current) below = MathF.Max(below, s);
        return pixelsPerUnit <= below * Tolerance * DownMargin ? wanted : current;
    }
}
