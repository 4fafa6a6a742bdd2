using System.Numerics;

namespace Catbox.Host.Imaging;

/// <summary>A line with round ends: every point within <c>thickness / 2</c> of the segment.</summary>
public readonly struct Capsule(Vector2 a, Vector2 b, float thickness) : IShape
{
    public float Distance(float x, float y) => Geometry.SegmentDistance(new Vector2(x, y), a, b) - thickness * 0.5f;
    public Vector4 Bounds => new(MathF.Min(a.X, b.X) - thickness, MathF.Min(a.Y, b.Y) - thickness, MathF.Max(a.X, b.X) + thickness, MathF.Max(a.Y, b.Y) + thickness);
}
