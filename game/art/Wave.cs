using Catbox.Host.Imaging;

namespace Catbox.Art;

/// <summary>Everything below a gentle sine wave (y = baseY + amp × sin(k x)): the bottom strip's hills.</summary>
readonly struct Wave(float baseY, float amp, float k, float width, float height) : IShape
{
    public float Distance(float x, float y)
    {
        float slope = amp * k * MathF.Cos(k * x);
        return (baseY + amp * MathF.Sin(k * x) - y) / MathF.Sqrt(1 + slope * slope);
    }

    public System.Numerics.Vector4 Bounds => new(0, baseY - amp, width, height);
}
