using System.Numerics;

namespace Catbox.Host.Imaging;

/// <summary>
/// A shape's distances taken once at every pixel centre of a canvas, so a silhouette used
/// for its outline, its fill and a clip is worked out once. Exact at pixel centres only.
/// </summary>
public readonly struct SampledShape : IShape
{
    readonly float[] d;
    readonly int width;
    readonly float scale;
    readonly Vector4 bounds;

    internal SampledShape(float[] distances, int width, float scale, Vector4 bounds)
    {
        d = distances;
        this.width = width;
        this.scale = scale;
        this.bounds = bounds;
    }

    internal float[] Distances => d;

    public static bool Bounded => false;

    /// <summary>The distance taken at the pixel holding the design point (x, y).</summary>
    public float Distance(float x, float y) => d[(int)(y * scale) * width + (int)(x * scale)];
    public Vector4 Bounds => bounds;
}
