using Catbox.Host.Core;
using Catbox.Host.Drawing;

namespace Catbox.Host.UI;

/// <summary>
/// Covers its whole canvas for a modal popup: it takes every press that reaches it (nothing
/// under the popup can be clicked) and draws a dimming colour over the screen. Put it first
/// under the popup's root so the popup's own elements sit above it.
/// </summary>
public sealed class Blocker : UIElement
{
    /// <summary>The veil over what lies beneath (clear by default).</summary>
    public Color Color { get; set; } = Color.Clear;

    protected internal override bool HitTest(RectF rect, RectF canvasRect, System.Numerics.Vector2 point) => true;

    protected internal override void Draw(IRenderer renderer, in UIDrawState state)
    {
        var c = state.Apply(Color);
        if (c.A > 0f) renderer.FillRect(state.CanvasRect, c);
    }
}
