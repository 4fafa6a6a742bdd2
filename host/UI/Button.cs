using System.Numerics;
using Catbox.Host.Core;

namespace Catbox.Host.UI;

/// <summary>
/// A pressable area (its picture is an <see cref="Image"/> on the same node or below).
/// A click is a press and a release over the same button; while held over it the button and
/// everything under it draw at <see cref="PressedScale"/> and darker. Switched off it is
/// greyed and swallows presses without acting.
/// </summary>
public sealed class Button : UIElement
{
    public Notification OnClick = new();

    public bool Interactable { get; set; } = true;

    /// <summary>Drawn size while held, about the button's centre (the layout does not move).</summary>
    public float PressedScale { get; set; } = 0.95f;

    public Color PressedTint { get; set; } = new(0.85f, 0.85f, 0.85f, 1f);
    public Color DisabledTint { get; set; } = new(0.7f, 0.7f, 0.7f, 0.6f);

    /// <summary>Pressed and the pointer still over it.</summary>
    public bool IsHeld { get; private set; }

    protected internal override bool IsPointerHandler => true;
    protected internal override bool IsInteractable => Interactable;

    protected internal override void PointerDown(Vector2 canvasPoint, Vector2 screen) => IsHeld = true;

    protected internal override void PointerMove(Vector2 canvasPoint, Vector2 screen, bool over) => IsHeld = over;

    protected internal override void PointerUp(Vector2 canvasPoint, Vector2 screen, bool over)
    {
        IsHeld = false;
        if (over && Interactable) Click();
    }

    protected internal override void PointerCancel() => IsHeld = false;

    protected override void OnHidden() => IsHeld = false;

    /// <summary>Acts as if clicked (if it is interactable).</summary>
    public void Click()
    {
        if (!Interactable) return;
        Raise(OnClick.Raise);
    }
}
