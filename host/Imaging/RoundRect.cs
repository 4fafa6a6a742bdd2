/*
 * Measures a turned rectangle by rotating the point into its own axes and folding it into one
 * quadrant.
 */
using System.Numerics;

namespace Catbox.Host.Imaging;

/// <summary>A rectangle with rounded corners, centre and half size, optionally turned.</summary>
public readonly struct RoundRect(float cx, float cy, float halfW, float halfH, float radius, float angle = 0f) : IShape
{
    readonly float cos = MathF.Cos(angle), sin = MathF.Sin(angle);

    public float Distance(float x, float y)
    {
        float dx = x - cx, dy = y - cy;
        float u = MathF.Abs(dx * cos + dy * sin), v = MathF.Abs(-dx * sin + dy * cos);
        // Capped so the corners never exceed the shorter half side.
        float r = MathF.Min(radius, MathF.Min(halfW, halfH));
        // Half sizes 10 and 5, radius 2, point (13,0): q is (5,-3), giving 5 - 2 = 3.
        float qx = u - halfW + r, qy = v - halfH + r;
        float outside = MathF.Sqrt(MathF.Max(qx, 0) * MathF.Max(qx, 0) + MathF.Max(qy, 0) * MathF.Max(qy, 0));
        return outside + MathF.Min(MathF.Max(qx, qy), 0f) - r;
    }

    public Vector4 Bounds
    {
        get
        {
            // The half diagonal encloses the rectangle at any angle.
            float e = MathF.Sqrt(halfW * halfW + halfH * halfH);
            return new(cx - e, cy - e, cx + e, cy + e);
        }
    }
}
