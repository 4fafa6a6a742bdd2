/*
 * Joins two shapes by taking the smaller of their distances, with bounds as the smallest rectangle
 * around both; it is bounded only when both are.
 */
using System.Numerics;

namespace Catbox.Host.Imaging;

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
