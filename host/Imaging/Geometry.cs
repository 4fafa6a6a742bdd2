/*
 * Point and segment maths behind the stroked and polygonal shapes. Capsule, Polyline and Polygon
 * take their distances from the segment test, and the last two also get their boxes here. The
 * curve and star helpers only build point arrays to hand to such shapes.
 */
using System.Numerics;
using System.Runtime.CompilerServices;

namespace Catbox.Host.Imaging;

public static class Geometry
{
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public static float SegmentDistance(Vector2 p, Vector2 a, Vector2 b)
    {
        Vector2 ab = b - a, ap = p - a;
        float len2 = ab.LengthSquared();
        // Clamping keeps the nearest point on the segment: p (3,4) against (0,0)-(2,0) gives 1.5,
        // cut to 1, so the end (2,0) is used. A near-zero length falls back to a and avoids
        // dividing by zero.
        float t = len2 > 1e-12f ? Math.Clamp(Vector2.Dot(ap, ab) / len2, 0f, 1f) : 0f;
        return Vector2.Distance(p, a + ab * t);
    }

    public static Vector4 BoundsOf(Vector2[] points, float pad)
    {
        // An empty array would leave this box inverted; Polygon and Polyline reject one first.
        float x0 = float.MaxValue, y0 = float.MaxValue, x1 = float.MinValue, y1 = float.MinValue;
        foreach (var p in points)
        {
            x0 = MathF.Min(x0, p.X); y0 = MathF.Min(y0, p.Y);
            x1 = MathF.Max(x1, p.X); y1 = MathF.Max(y1, p.Y);
        }
        return new(x0 - pad, y0 - pad, x1 + pad, y1 + pad);
    }

    /// <summary>Points along a quadratic curve, for strokes (mouths, brows, letters).</summary>
    public static Vector2[] Quad(Vector2 p0, Vector2 c, Vector2 p1, int segments = 12)
    {
        var pts = new Vector2[segments + 1];
        for (int i = 0; i <= segments; i++)
        {
            float t = i / (float)segments, u = 1 - t;
            pts[i] = u * u * p0 + 2 * u * t * c + t * t * p1;
        }
        return pts;
    }

    /// <summary>A star's outline: <paramref name="points"/> tips at radius r1, notches at r0.</summary>
    public static Vector2[] Star(Vector2 centre, int points, float r1, float r0, float turn = -MathF.PI / 2)
    {
        var pts = new Vector2[points * 2];
        for (int i = 0; i < pts.Length; i++)
        {
            // Tips and notches alternate, so five points give ten vertices 36 degrees apart.
            float a = turn + i * MathF.PI / points;
            float r = (i & 1) == 0 ? r1 : r0;
            pts[i] = centre + new Vector2(MathF.Cos(a), MathF.Sin(a)) * r;
        }
        return pts;
    }
}
