using System.Numerics;

namespace Catbox.Host.Imaging;

/// <summary>
/// A stroked path through points with round joins and ends. One shape, so a translucent stroke
/// is not darker where its segments meet.
/// </summary>
public readonly struct Polyline : IShape
{
    readonly Vector2[] points;
    readonly float half;
    readonly Vector4 bounds;

    public Polyline(Vector2[] points, float thickness)
    {
        if (points.Length == 0) throw new ArgumentException("A stroke needs at least one point.", nameof(points));
        this.points = points;
        half = thickness * 0.5f;
        bounds = Geometry.BoundsOf(points, thickness);
    }

    public float Distance(float x, float y)
    {
        var p = new Vector2(x, y);
        float best = float.MaxValue;
        if (points.Length == 1) return Vector2.Distance(p, points[0]) - half;
        for (int i = 0; i + 1 < points.Length; i++)
            best = MathF.Min(best, Geometry.SegmentDistance(p, points[i], points[i + 1]));
        return best - half;
    }

    public Vector4 Bounds => bounds;
}
