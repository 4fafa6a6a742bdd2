using System.Numerics;

namespace Catbox.Host.UI;

/// <summary>
/// An invisible area that reports the finger: a press on it, where it moves while held, and
/// where it is released (wherever that is). Positions are render-surface pixels, origin
/// top-left, as the input gives them. The play area is one.
/// </summary>
public sealed class TouchSurface : UIElement
{
    Vector2 last;

    public event Action<Vector2>? OnPress;
    public event Action<Vector2>? OnDrag;
    public event Action<Vector2>? OnRelease;

    public bool Interactable { get; set; } = true;

    /// <summary>
    /// A play area: while it can be reached (nothing covers it), the direction and confirm actions
    /// belong to the game rather than to the interface's focus.
    /// </summary>
    public bool ClaimsActions { get; set; }

    public bool IsHeld { get; private set; }

    protected internal override bool IsPointerHandler => true;
    protected internal override bool IsInteractable => Interactable;

    protected internal override void PointerDown(Vector2 canvasPoint, Vector2 screen)
    {
        IsHeld = true;
        last = screen;
        Raise(OnPress, screen);
    }

    protected internal override void PointerMove(Vector2 canvasPoint, Vector2 screen, bool over)
    {
        if (screen == last) return;
        last = screen;
        Raise(OnDrag, screen);
    }

    protected internal override void PointerUp(Vector2 canvasPoint, Vector2 screen, bool over)
    {
        IsHeld = false;
        Raise(OnRelease, screen);
    }

    /// <summary>The press was lost (the surface was hidden): no release is reported.</summary>
    protected internal override void PointerCancel() => IsHeld = false;

    // The focus asks every frame whether a play surface can be reached: it keeps the shown ones.
    protected override void OnShown() => Host.UI.Focus.AddSurface(this);
    protected override void OnHidden() => Host.UI.Focus.RemoveSurface(this);
    protected override void OnDestroyed() => Host.UI.Focus.RemoveSurface(this);
}
