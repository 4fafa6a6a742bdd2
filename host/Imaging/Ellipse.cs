using System.Numerics;

namespace Catbox.Host.Imaging;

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
