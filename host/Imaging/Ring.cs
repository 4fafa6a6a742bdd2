using System.Numerics;

namespace Catbox.Host.Imaging;

/// <summary>A ring: the stroke of a circle, thickness centred on the radius.</summary>
public readonly struct Ring(float cx, float cy, float r, float thickness) : IShape
{
    public float Distance(float x, float y) => MathF.Abs(MathF.Sqrt((x - cx) * (x - cx) + (y - cy) * (y - cy)) - r) - thickness * 0.5f;
    public Vector4 Bounds => new(cx - r - thickness, cy - r - thickness, cx + r + thickness, cy + r + thickness);
}
