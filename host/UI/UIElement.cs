using System.Numerics;
using Catbox.Host.Core;
using Catbox.Host.Drawing;

namespace Catbox.Host.UI;

/// <summary>
/// The base of everything the UI draws or routes the pointer to. Behaviour lives in the
/// element, drawing in <see cref="Draw"/>, which only runs with a window; so the whole
/// toolkit can be driven and checked headless. The element's rectangle is the node's
/// <see cref="UIRect"/> (added on first use).
/// </summary>
public abstract class UIElement : Component
{
    /// <summary>Whether the element stops the pointer (decorative pictures and labels can let it through).</summary>
    public bool RaycastTarget { get; set; } = true;

    public UIRect Rect => Node.Get<UIRect>() ?? Node.Add<UIRect>();

    /// <summary>Whether the keyboard's and pad's focus may rest here (buttons and the like; off for a veil that only closes a menu).</summary>
    public bool Focusable { get; set; } = true;

    /// <summary>Where the focus goes first when a screen or popup with it comes up (its main answer).</summary>
    public bool FocusFirst { get; set; }

    /// <summary>Width and height in canvas units (the node's UIRect).</summary>
    public Vector2 Size
    {
        get => Rect.Size;
        set => Rect.Size = value;
    }

    /// <summary>The element's rectangle in canvas units.</summary>
    public RectF WorldRect => UIFrame.Of(Node).Rect;

    /// <summary>Handlers take presses (buttons, toggles, ...); the press goes to the nearest one at or above the hit element.</summary>
    protected internal virtual bool IsPointerHandler => false;

    /// <summary>A handler that is switched off swallows the press without acting.</summary>
    protected internal virtual bool IsInteractable => true;

    /// <summary>Whether the pointer at a canvas point hits this element, given its rectangle.</summary>
    protected internal virtual bool HitTest(RectF rect, RectF canvasRect, Vector2 point) =>
        (RaycastTarget || IsPointerHandler) && rect.Contains(point);

    protected internal virtual void PointerDown(Vector2 canvasPoint, Vector2 screen) { }

    /// <summary>The pointer moved while this handler holds the press; over: still over this handler.</summary>
    protected internal virtual void PointerMove(Vector2 canvasPoint, Vector2 screen, bool over) { }

    /// <summary>The press ended; over: released over this same handler.</summary>
    protected internal virtual void PointerUp(Vector2 canvasPoint, Vector2 screen, bool over) { }

    /// <summary>The press was lost (the element was hidden, the scene unloaded).</summary>
    protected internal virtual void PointerCancel() { }

    protected internal virtual void Draw(IRenderer renderer, in UIDrawState state) { }

    /// <summary>Runs a listener, logging what it throws, so one faulty handler does not stop the frame.</summary>
    protected void Raise(Action action)
    {
        try { action(); }
        catch (Exception e) { Report(e); }
    }

    protected void Raise<T>(Action<T>? action, T arg)
    {
        if (action is null) return;
        try { action(arg); }
        catch (Exception e) { Report(e); }
    }

    void Report(Exception e)
    {
        if (Node?.Scene is not null) Host.Log.Error($"{GetType().Name} on '{Node.Name}': a listener threw: {e.Message}", e);
        else throw new InvalidOperationException($"{GetType().Name} listener threw", e);
    }
}
