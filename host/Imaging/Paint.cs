using System.Numerics;
using Catbox.Host.Core;

namespace Catbox.Host.Imaging;

/// <summary>
/// What a fill puts down: one colour, or a two-colour gradient (linear from P0 to P1, or radial
/// around P0 from radius R0 to R1). Colours are straight alpha; the canvas premultiplies.
/// </summary>
public readonly struct Paint
{
    public enum Kind { Solid, Linear, Radial }

    public Kind Type { get; init; }
    public Color C0 { get; init; }
    public Color C1 { get; init; }
    public Vector2 P0 { get; init; }
    public Vector2 P1 { get; init; }
    public float R0 { get; init; }
    public float R1 { get; init; }

    public static implicit operator Paint(Color c) => new() { Type = Kind.Solid, C0 = c, C1 = c };

    public static Paint Linear(Vector2 from, Color c0, Vector2 to, Color c1) =>
        new() { Type = Kind.Linear, P0 = from, P1 = to, C0 = c0, C1 = c1 };

    /// <summary>c0 inside radius r0, blending to c1 at radius r1 and beyond.</summary>
    public static Paint Radial(Vector2 centre, float r0, Color c0, float r1, Color c1) =>
        new() { Type = Kind.Radial, P0 = centre, R0 = r0, R1 = r1, C0 = c0, C1 = c1 };

    /// <summary>Straight-alpha colour at a point.</summary>
    public Color At(float x, float y)
    {
        float t;
        switch (Type)
        {
            case Kind.Solid: return C0;
            case Kind.Linear:
                {
                    var d = P1 - P0;
                    float len2 = d.LengthSquared();
                    t = len2 > 0 ? Vector2.Dot(new Vector2(x, y) - P0, d) / len2 : 0;
                    break;
                }
            default:
                {
                    float r = Vector2.Distance(new Vector2(x, y), P0);
                    t = R1 > R0 ? (r - R0) / (R1 - R0) : (r >= R1 ? 1 : 0);
                    break;
                }
        }
        t = Math.Clamp(t, 0f, 1f);
        t = t * t * (3 - 2 * t); // smooth, so rims and glows have no visible band edge
        return Color.Lerp(C0, C1, t);
    }
}
