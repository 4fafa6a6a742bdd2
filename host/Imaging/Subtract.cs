using System.Numerics;

namespace Catbox.Host.Imaging;

/// <summary>The part of A outside B.</summary>
public readonly struct Subtract<A, B>(A a, B b) : IShape where A : struct, IShape where B : struct, IShape
{
    public static bool Bounded => A.Bounded && B.Bounded;

    public float Distance(float x, float y) => MathF.Max(a.Distance(x, y), -b.Distance(x, y));
    public Vector4 Bounds => a.Bounds;
}
