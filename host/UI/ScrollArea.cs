using System.Numerics;
using Catbox.Host.Core;

namespace Catbox.Host.UI;

/// <summary>
/// A window onto a taller column (put it on the node with the <see cref="Mask"/>): dragging it
/// or turning the mouse wheel over it moves <see cref="Content"/> up and down, never past its
/// ends. The content's local y is the scroll offset: <see cref="Top"/> shows its first row,
/// <see cref="Bottom"/> its last.
/// </summary>
public sealed class ScrollArea : UIElement
{
    Vector2 last;

    /// <summary>The column that moves (a child of this node, with a <see cref="UIRect"/>).</summary>
    public Node? Content { get; set; }

    /// <summary>Canvas units one notch of the wheel scrolls.</summary>
    public float WheelStep { get; set; } = 110;

    public bool Interactable { get; set; } = true;

    /// <summary>Raised whenever the player scrolls (a drag step or a wheel notch).</summary>
    public event Action? Scrolled;

    protected internal override bool IsPointerHandler => true;
    protected internal override bool IsInteractable => Interactable;

    float ViewHeight => Node.Get<UIRect>()?.Size.Y ?? 0;
    float ContentHeight => Content?.Get<UIRect>()?.Size.Y ?? 0;

    /// <summary>The content's y with its top edge at the window's top.</summary>
    public float Top => -(MathF.Max(ContentHeight, ViewHeight) - ViewHeight) / 2;

    /// <summary>The content's y with its bottom edge at the window's bottom.</summary>
    public float Bottom => -Top;

    /// <summary>Moves the content by <paramref name="dy"/> canvas units (positive shows what lies further down).</summary>
    public void ScrollBy(float dy)
    {
        if (Content is null) return;
        var p = Content.LocalPosition;
        float y = Math.Clamp(p.Y + dy, Top, Bottom);
        if (y == p.Y) return;
        Content.LocalPosition = new Vector2(p.X, y);
        if (Scrolled is { } scrolled) Raise(scrolled);
    }

    /// <summary>Whether the content can move further that way (positive: further down).</summary>
    public bool CanScroll(float dy) => Content is not null && (dy > 0 ? Content.LocalPosition.Y < Bottom - 0.5f : Content.LocalPosition.Y > Top + 0.5f);

    /// <summary>Wheel notches: away from the player scrolls back up.</summary>
    internal void Turn(float notches) => ScrollBy(-notches * WheelStep);

    protected internal override void PointerDown(Vector2 canvasPoint, Vector2 screen) => last = canvasPoint;

    protected internal override void PointerMove(Vector2 canvasPoint, Vector2 screen, bool over)
    {
        // Canvas space is y up: a finger moving up pulls the column up, showing what lies below.
        float dy = canvasPoint.Y - last.Y;
        last = canvasPoint;
        if (dy != 0) ScrollBy(dy);
    }

    protected internal override void PointerUp(Vector2 canvasPoint, Vector2 screen, bool over) => last = canvasPoint;
}
