using System.Numerics;

namespace Catbox.Host.Imaging;

/// <summary>The part of A inside B.</summary>
public readonly struct Intersect<A, B>(A a, B b) : IShape where A : struct, IShape where B : struct, IShape
{
    public static bool Bounded => A.Bounded && B.Bounded;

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
