using System.Numerics;

namespace Catbox.Host.Imaging;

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
