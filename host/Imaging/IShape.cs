using System.Numerics;

namespace Catbox.Host.Imaging;

/// <summary>
/// A shape for the rasterizer: a signed distance in design pixels (negative inside) and a bounding
/// box in the canvas's design pixels (x right, y down). Shapes are structs so a fill is compiled per shape and
/// the distance call inlines.
/// </summary>
public interface IShape
{
    /// <summary>Signed distance in pixels from (x, y) to the edge; negative inside.</summary>
    float Distance(float x, float y);

    /// <summary>Bounding box: min x, min y, max x, max y.</summary>
    Vector4 Bounds { get; }

    /// <summary>
    /// True when the distance never overstates (much) how far the shape is, so a fill may jump
    /// over the empty pixels it promises. Sampled fields are exact only near their parts.
    /// </summary>
    static virtual bool Bounded => true;
}
