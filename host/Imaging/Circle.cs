/*
 * Circle as a signed distance: the length from the centre minus the radius, so the centre itself
 * gives -r.
 */
using System.Numerics;
using System.Runtime.CompilerServices;

namespace Catbox.Host.Imaging;

public readonly struct Circle(float cx, float cy, float r) : IShape
{
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public float Distance(float x, float y) => MathF.Sqrt((x - cx) * (x - cx) + (y - cy) * (y - cy)) - r;
    public Vector4 Bounds => new(cx - r, cy - r, cx + r, cy + r);
}
