using System.Numerics;

namespace Catbox.Host.Imaging;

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
