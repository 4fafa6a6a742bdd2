using System.Numerics;
using System.Runtime.CompilerServices;

namespace Catbox.Host.Imaging;

/// <summary>
/// A shape for the rasterizer: a signed distance in design pixels (negative inside) and a bounding
/// box in the canvas's design pixels (x right, y down). Shapes are structs so a fill is compiled per shape and
/// the distance call inlines.
/// </summary>
public interface IShape
{
    /// <summary>Signed distance in pixels from (x, y) to the edge; negative inside.</summary>
    float Distance(float x, float y);

    /// <summary>Bounding box: min x, min y, max x, max y.</summary>
    Vector4 Bounds { get; }

    /// <summary>
    /// True when the distance never overstates (much) how far the shape is, so a fill may jump
    /// over the empty pixels it promises. Sampled fields are exact only near their parts.
    /// </summary>
    static virtual bool Bounded => true;
}

public readonly struct Circle(float cx, float cy, float r) : IShape
{
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public float Distance(float x, float y) => MathF.Sqrt((x - cx) * (x - cx) + (y - cy) * (y - cy)) - r;
    public Vector4 Bounds => new(cx - r, cy - r, cx + r, cy + r);
}

/// <summary>A ring: the stroke of a circle, thickness centred on the radius.</summary>
public readonly struct Ring(float cx, float cy, float r, float thickness) : IShape
{
    public float Distance(float x, float y) => MathF.Abs(MathF.Sqrt((x - cx) * (x - cx) + (y - cy) * (y - cy)) - r) - thickness * 0.5f;
    public Vector4 Bounds => new(cx - r - thickness, cy - r - thickness, cx + r + thickness, cy + r + thickness);
}

/// <summary>
/// An ellipse, optionally turned by <paramref name="angle"/> radians. The distance is the
/// implicit function over its gradient: exact on the edge, which is all anti-aliasing needs.
/// </summary>
public readonly struct Ellipse(float cx, float cy, float rx, float ry, float angle = 0f) : IShape
{
    readonly float cos = MathF.Cos(angle), sin = MathF.Sin(angle);

    public float Distance(float x, float y)
    {
        float dx = x - cx, dy = y - cy;
        float u = dx * cos + dy * sin, v = -dx * sin + dy * cos;
        float qx = u / rx, qy = v / ry;
        float k = MathF.Sqrt(qx * qx + qy * qy);
        if (k < 1e-6f) return -MathF.Min(rx, ry);
        float gx = qx / rx, gy = qy / ry;
        float g = MathF.Sqrt(gx * gx + gy * gy) / k;
        return (k - 1f) / g;
    }

    public Vector4 Bounds
    {
        get
        {
            float ex = MathF.Sqrt(rx * rx * cos * cos + ry * ry * sin * sin);
            float ey = MathF.Sqrt(rx * rx * sin * sin + ry * ry * cos * cos);
            return new(cx - ex, cy - ey, cx + ex, cy + ey);
        }
    }
}

/// <summary>A rectangle with rounded corners, centre and half size, optionally turned.</summary>
public readonly struct RoundRect(float cx, float cy, float halfW, float halfH, float radius, float angle = 0f) : IShape
{
    readonly float cos = MathF.Cos(angle), sin = MathF.Sin(angle);

    public float Distance(float x, float y)
    {
        float dx = x - cx, dy = y - cy;
        float u = MathF.Abs(dx * cos + dy * sin), v = MathF.Abs(-dx * sin + dy * cos);
        float r = MathF.Min(radius, MathF.Min(halfW, halfH));
        float qx = u - halfW + r, qy = v - halfH + r;
        float outside = MathF.Sqrt(MathF.Max(qx, 0) * MathF.Max(qx, 0) + MathF.Max(qy, 0) * MathF.Max(qy, 0));
        return outside + MathF.Min(MathF.Max(qx, qy), 0f) - r;
    }

    public Vector4 Bounds
    {
        get
        {
            float e = MathF.Sqrt(halfW * halfW + halfH * halfH);
            return new(cx - e, cy - e, cx + e, cy + e);
        }
    }
}

/// <summary>A line with round ends: every point within <c>thickness / 2</c> of the segment.</summary>
public readonly struct Capsule(Vector2 a, Vector2 b, float thickness) : IShape
{
    public float Distance(float x, float y) => Geometry.SegmentDistance(new Vector2(x, y), a, b) - thickness * 0.5f;
    public Vector4 Bounds => new(MathF.Min(a.X, b.X) - thickness, MathF.Min(a.Y, b.Y) - thickness, MathF.Max(a.X, b.X) + thickness, MathF.Max(a.Y, b.Y) + thickness);
}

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

/// <summary>A filled polygon (any winding, may be concave), its corners rounded by <c>rounding</c> pixels (the shape grows by it).</summary>
public readonly struct Polygon : IShape
{
    readonly Vector2[] points;
    readonly float rounding;
    readonly Vector4 bounds;

    public Polygon(Vector2[] points, float rounding = 0f)
    {
        if (points.Length < 3) throw new ArgumentException("A polygon needs at least three points.", nameof(points));
        this.points = points;
        this.rounding = rounding;
        bounds = Geometry.BoundsOf(points, rounding * 2);
    }

    public float Distance(float x, float y)
    {
        var p = new Vector2(x, y);
        float d = float.MaxValue;
        bool inside = false;
        for (int i = 0, j = points.Length - 1; i < points.Length; j = i++)
        {
            Vector2 a = points[j], b = points[i];
            d = MathF.Min(d, Geometry.SegmentDistance(p, a, b));
            if ((a.Y > y) != (b.Y > y) && x < (b.X - a.X) * (y - a.Y) / (b.Y - a.Y) + a.X) inside = !inside;
        }
        return (inside ? -d : d) - rounding;
    }

    public Vector4 Bounds => bounds;
}

/// <summary>
/// A stroked circular arc with round ends, from angle <c>start</c> sweeping <c>sweep</c> radians
/// (canvas angles: 0 points right, positive turns clockwise on screen since y points down).
/// </summary>
public readonly struct Arc(float cx, float cy, float r, float start, float sweep, float thickness) : IShape
{
    readonly float mid = start + sweep * 0.5f, halfSweep = MathF.Abs(sweep) * 0.5f;

    public float Distance(float x, float y)
    {
        float dx = x - cx, dy = y - cy;
        float a = MathF.Atan2(dy, dx) - mid;
        a -= MathF.Round(a / MathF.Tau) * MathF.Tau;
        if (MathF.Abs(a) <= halfSweep)
            return MathF.Abs(MathF.Sqrt(dx * dx + dy * dy) - r) - thickness * 0.5f;
        float e0 = mid - halfSweep, e1 = mid + halfSweep;
        float d0 = Vector2.Distance(new(x, y), new(cx + r * MathF.Cos(e0), cy + r * MathF.Sin(e0)));
        float d1 = Vector2.Distance(new(x, y), new(cx + r * MathF.Cos(e1), cy + r * MathF.Sin(e1)));
        return MathF.Min(d0, d1) - thickness * 0.5f;
    }

    /// <summary>Tight box: the end points plus any compass point the sweep passes.</summary>
    public Vector4 Bounds
    {
        get
        {
            float a0 = mid - halfSweep, a1 = mid + halfSweep;
            float x0 = MathF.Min(MathF.Cos(a0), MathF.Cos(a1)), x1 = MathF.Max(MathF.Cos(a0), MathF.Cos(a1));
            float y0 = MathF.Min(MathF.Sin(a0), MathF.Sin(a1)), y1 = MathF.Max(MathF.Sin(a0), MathF.Sin(a1));
            for (int k = -8; k <= 8; k++)
            {
                float a = k * MathF.PI / 2;
                if (a < a0 || a > a1) continue;
                switch (((k % 4) + 4) % 4)
                {
                    case 0: x1 = 1; break;
                    case 1: y1 = 1; break;
                    case 2: x0 = -1; break;
                    default: y0 = -1; break;
                }
            }
            float t = thickness;
            return new(cx + x0 * r - t, cy + y0 * r - t, cx + x1 * r + t, cy + y1 * r + t);
        }
    }
}

/// <summary>
/// A shape's distances taken once at every pixel centre of a canvas, so a silhouette used
/// for its outline, its fill and a clip is worked out once. Exact at pixel centres only.
/// </summary>
public readonly struct SampledShape : IShape
{
    readonly float[] d;
    readonly int width;
    readonly float scale;
    readonly Vector4 bounds;

    internal SampledShape(float[] distances, int width, float scale, Vector4 bounds)
    {
        d = distances;
        this.width = width;
        this.scale = scale;
        this.bounds = bounds;
    }

    internal float[] Distances => d;

    public static bool Bounded => false;

    /// <summary>The distance taken at the pixel holding the design point (x, y).</summary>
    public float Distance(float x, float y) => d[(int)(y * scale) * width + (int)(x * scale)];
    public Vector4 Bounds => bounds;
}

/// <summary>A shape grown (positive) or shrunk (negative) by a number of pixels: outlines are a grown silhouette under the fill.</summary>
public readonly struct Offset<T>(T shape, float amount) : IShape where T : struct, IShape
{
    public static bool Bounded => T.Bounded;

    public float Distance(float x, float y) => shape.Distance(x, y) - amount;
    public Vector4 Bounds
    {
        get
        {
            var b = shape.Bounds;
            float g = MathF.Max(amount, 0);
            return new(b.X - g, b.Y - g, b.Z + g, b.W + g);
        }
    }
}

public readonly struct Union<TA, TB>(TA a, TB b) : IShape where TA : struct, IShape where TB : struct, IShape
{
    public static bool Bounded => TA.Bounded && TB.Bounded;

    public float Distance(float x, float y) => MathF.Min(a.Distance(x, y), b.Distance(x, y));
    public Vector4 Bounds
    {
        get
        {
            Vector4 p = a.Bounds, q = b.Bounds;
            return new(MathF.Min(p.X, q.X), MathF.Min(p.Y, q.Y), MathF.Max(p.Z, q.Z), MathF.Max(p.W, q.W));
        }
    }
}

/// <summary>The part of the first shape outside the second.</summary>
public readonly struct Subtract<TA, TB>(TA a, TB b) : IShape where TA : struct, IShape where TB : struct, IShape
{
    public static bool Bounded => TA.Bounded && TB.Bounded;

    public float Distance(float x, float y) => MathF.Max(a.Distance(x, y), -b.Distance(x, y));
    public Vector4 Bounds => a.Bounds;
}

/// <summary>The part of the first shape inside the second.</summary>
public readonly struct Intersect<TA, TB>(TA a, TB b) : IShape where TA : struct, IShape where TB : struct, IShape
{
    public static bool Bounded => TA.Bounded && TB.Bounded;

    public float Distance(float x, float y) => MathF.Max(a.Distance(x, y), b.Distance(x, y));
    public Vector4 Bounds
    {
        get
        {
            Vector4 p = a.Bounds, q = b.Bounds;
            return new(MathF.Max(p.X, q.X), MathF.Max(p.Y, q.Y), MathF.Min(p.Z, q.Z), MathF.Min(p.W, q.W));
        }
    }
}

public static class Geometry
{
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public static float SegmentDistance(Vector2 p, Vector2 a, Vector2 b)
    {
        Vector2 ab = b - a, ap = p - a;
        float len2 = ab.LengthSquared();
        float t = len2 > 1e-12f ? Math.Clamp(Vector2.Dot(ap, ab) / len2, 0f, 1f) : 0f;
        return Vector2.Distance(p, a + ab * t);
    }

    public static Vector4 BoundsOf(Vector2[] points, float pad)
    {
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
            float a = turn + i * MathF.PI / points;
            float r = (i & 1) == 0 ? r1 : r0;
            pts[i] = centre + new Vector2(MathF.Cos(a), MathF.Sin(a)) * r;
        }
        return pts;
    }
}
