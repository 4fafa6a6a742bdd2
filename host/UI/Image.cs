using Catbox.Host.Core;
using Catbox.Host.Drawing;

namespace Catbox.Host.UI;

/// <summary>
/// A picture stretched over its rect, or a plain (optionally rounded) rectangle of
/// <see cref="Color"/> when it has no sprite. With a sprite the colour tints it.
/// It stops the pointer unless <see cref="UIElement.RaycastTarget"/> is off, which is how a
/// popup panel keeps clicks from reaching what lies under it.
/// </summary>
public sealed class Image : UIElement
{
    public Sprite? Sprite { get; set; }
    public Color Color { get; set; } = Color.White;

    /// <summary>Corner radius of the plain rectangle, in canvas units.</summary>
    public float CornerRadius { get; set; }

    protected internal override void Draw(IRenderer renderer, in UIDrawState state)
    {
        var color = state.Apply(Color);
        if (color.A <= 0f || state.Rect.Width <= 0f || state.Rect.Height <= 0f) return;
        if (Sprite is not null) renderer.DrawSprite(Sprite, state.Rect, color);
        else renderer.FillRect(state.Rect, color, CornerRadius * state.Scale);
    }
}
