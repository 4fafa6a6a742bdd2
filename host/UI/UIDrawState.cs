using Catbox.Host.Core;
using Catbox.Host.Drawing;

namespace Catbox.Host.UI;

/// <summary>
/// What an element is drawn with: its rectangle in canvas units, the scale it is drawn at
/// (font sizes and corner radii follow it), the alpha of the groups above it, and a tint
/// from a button above it (pressed or greyed).
/// </summary>
public readonly record struct UIDrawState(RectF Rect, float Scale, float Alpha, Color Tint, RectF CanvasRect)
{
    /// <summary>A colour as drawn: tinted and with the groups' alpha multiplied in.</summary>
    public Color Apply(Color c) => new(c.R * Tint.R, c.G * Tint.G, c.B * Tint.B, c.A * Tint.A * Alpha);
}
