/*
 * Signed distance to a closed outline: the nearest edge gives the size and a crossing count gives
 * the sign.
 */
using System.Numerics;

namespace Catbox.Host.Imaging;

/// <summary>A filled polygon (any winding, may be concave), its corners rounded by <c>rounding</c> pixels (the shape grows by it).</summary>
public readonly struct Polygon : IShape
{
    readonly Vector2[] points;
    readonly float rounding;
    readonly Vector4 bounds;

    public Polygon(Vector2[] points, float rounding = 0f)
    {
        if (points.Length < 3) throw new ArgumentException("A polygon needs at least three points.", nameof(points));
        // The array is kept, not copied; changing it later would leave bounds stale.
        this.points = points;
        this.rounding = rounding;
        bounds = Geometry.BoundsOf(points, rounding * 2);
    }

    public float Distance(float x, float y)
    {
        var p = new Vector2(x, y);
        float d = float.MaxValue;
        bool inside = false;
        // Starting j at the last point includes the closing edge.
        for (int i = 0, j = points.Length - 1; i < points.Length; j = i++)
        {
            Vector2 a = points[j], b = points[i];
            d = MathF.Min(d, Geometry.SegmentDistance(p, a, b));
            // Even-odd test: the uneven comparison counts a shared vertex once and skips
            // horizontal edges, so the division never meets zero.
            if ((a.Y > y) != (b.Y > y) && x < (b.X - a.X) * (y - a.Y) / (b.Y - a.Y) + a.X) inside = !inside;
        }
        return (inside ? -d : d) - rounding;
    }

    public Vector4 Bounds => bounds;
}
