using System.Numerics;

namespace Catbox.Host.Imaging;

/// <summary>The part of the first shape outside the second.</summary>
public readonly struct Subtract<TA, TB>(TA a, TB b) : IShape where TA : struct, IShape where TB : struct, IShape
{
    public static bool Bounded => TA.Bounded && TB.Bounded;

    public float Distance(float x, float y) => MathF.Max(a.Distance(x, y), -b.Distance(x, y));
    public Vector4 Bounds => a.Bounds;
}
