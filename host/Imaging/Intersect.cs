/*
 * Combines two shapes by taking the larger distance, which is negative only where both are.
 */
using System.Numerics;

namespace Catbox.Host.Imaging;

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
            // Boxes that do not overlap give a minimum above the maximum, an inverted box.
            return new(MathF.Max(p.X, q.X), MathF.Max(p.Y, q.Y), MathF.Min(p.Z, q.Z), MathF.Min(p.W, q.W));
        }
    }
}
