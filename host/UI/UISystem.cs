using System.Numerics;
using Catbox.Host.Core;
using Catbox.Host.Drawing;

namespace Catbox.Host.UI;

/// <summary>
/// The interface's canvases, and the pointer's routing to them (<see cref="UIPainter"/> draws them).
/// Each frame, after input is polled:
/// a press goes to the topmost shown element under the pointer that stops it (canvases from
/// the highest SortOrder down, within a canvas the last drawn first), and from there to the
/// nearest handler (button, toggle, drop-down, touch surface) at or above it. A handler that
/// is switched off, or under a non-interactable group, swallows the press. The release
/// completes the press for that same handler; it counts as a click only over it.
/// Hidden nodes neither draw nor take the pointer; alpha does not matter to input (see Group).
/// </summary>
public sealed class UISystem
{
    readonly GameHost host;
    readonly List<Canvas> canvases = [];
    bool orderDirty;
    long shownSerial;
    TextMeasure? textMeasurer;
    UIElement? pressed;
    Canvas? pressedCanvas;
    Dropdown? openDropdown;

    internal UISystem(GameHost host)
    {
        this.host = host;
        Measure = (text, size) => textMeasurer is { } m ? m(text, size) : TextMetrics.Estimate(text, size);
        Focus = new UIFocus(host, this);
    }

    /// <summary>The keyboard's and gamepad's focus.</summary>
    public UIFocus Focus { get; }

    /// <summary>
    /// The font's measure (text, size in canvas units) -> size in canvas units, installed by
    /// the window backend. Unset (headless) the estimate of <see cref="TextMetrics"/> is used.
    /// </summary>
    public TextMeasure? TextMeasurer
    {
        get => textMeasurer;
        set
        {
            textMeasurer = value;
            MeasurerVersion++;
        }
    }

    /// <summary>
    /// A factor on every label's size (the player's larger text): texts grow by it, and may grow taller
    /// than their boxes by it; best fit still keeps them within their boxes' width.
    /// </summary>
    public float TextScale
    {
        get => textScale;
        set
        {
            float v = float.IsFinite(value) ? Math.Clamp(value, 0.5f, 2f) : 1f;
            if (v == textScale) return;
            textScale = v;
            MeasurerVersion++;
        }
    }
    float textScale = 1f;

    /// <summary>Changes whenever the measurer (or the text scale) does, so laid-out text knows to lay out again.</summary>
    internal int MeasurerVersion { get; private set; }

    internal TextMeasure Measure { get; }

    public Vector2 MeasureText(ReadOnlySpan<char> text, float size) => Measure(text, size);

    /// <summary>The shown canvases in drawing order.</summary>
    /// <summary>
    /// The match weight the screen fit chose (0 keeps the width, 1 the height); every canvas whose
    /// scaler was not given a weight of its own follows it.
    /// </summary>
    public float FitMatch { get; set; }

    public IReadOnlyList<Canvas> Canvases
    {
        get
        {
            SortIfDirty();
            return canvases;
        }
    }

    /// <summary>The handler holding the current press, if any.</summary>
    public UIElement? PressedElement => pressed;

    public Dropdown? OpenDropdown => openDropdown;

    // ---------------------------------------------------------------- registration

    internal void Register(Canvas c)
    {
        if (canvases.Contains(c)) return;
        c.ShownSerial = shownSerial++;
        canvases.Add(c);
        orderDirty = true;
    }

    internal void Unregister(Canvas c)
    {
        canvases.Remove(c);
        if (pressedCanvas == c) CancelPress();
        if (openDropdown is not null && openDropdown.Node.GetInParent<Canvas>() == c) openDropdown.Close();
    }

    internal void MarkOrderDirty() => orderDirty = true;

    internal void DropdownOpened(Dropdown d)
    {
        if (openDropdown is not null && openDropdown != d) openDropdown.Close();
        openDropdown = d;
    }

    internal void DropdownClosed(Dropdown d)
    {
        if (openDropdown == d) openDropdown = null;
    }

    internal void Clear()
    {
        canvases.Clear();
        pressed = null;
        pressedCanvas = null;
        openDropdown = null;
        Focus.Clear();
    }

    void SortIfDirty()
    {
        if (!orderDirty) return;
        orderDirty = false;
        // Insertion sort: stable, allocation-free, and the list is short and nearly sorted.
        for (int i = 1; i < canvases.Count; i++)
        {
            var c = canvases[i];
            int j = i - 1;
            while (j >= 0 && Before(c, canvases[j]))
            {
                canvases[j + 1] = canvases[j];
                j--;
            }
            canvases[j + 1] = c;
        }
    }

    static bool Before(Canvas a, Canvas b) =>
        a.SortOrder < b.SortOrder || (a.SortOrder == b.SortOrder && a.ShownSerial < b.ShownSerial);

    // ---------------------------------------------------------------- input

    internal void DispatchInput()
    {
        SortIfDirty();
        var input = host.Input;
        if (pressed is not null && (!pressed.IsAlive || !pressed.IsShown)) CancelPress();
        if (input.PointerPressed) Press(input.Pointer);
        else if (pressed is not null && input.PointerDown) Move(input.Pointer);
        if (input.PointerReleased) Release(input.Pointer);
        if (input.Wheel != 0 && openDropdown is null) Wheel(input.Pointer, input.Wheel);
        Focus.Update();
    }

    /// <summary>The wheel scrolls the nearest scroll area at or above what lies under the pointer.</summary>
    void Wheel(Vector2 screen, float notches)
    {
        var handler = HandlerAt(screen, out _, out _);
        for (var n = handler?.Node; n is not null; n = n.Parent)
            if (n.Get<ScrollArea>() is { } area)
            {
                if (!area.IsInteractable || !Group.InteractableAt(area.Node)) return;
                try { area.Turn(notches); }
                catch (Exception ex) { Report(area, ex); }
                return;
            }
    }

    void Press(Vector2 screen)
    {
        CancelPress();
        if (host.Debug.Covers(screen)) return; // a developer panel's button
        var handler = HandlerAt(screen, out var canvas, out var point);
        if (openDropdown is not null && handler != openDropdown)
        {
            // A press beside an open list only closes it.
            openDropdown.Close();
            return;
        }
        if (handler is null || canvas is null) return;
        if (!handler.IsInteractable || !Group.InteractableAt(handler.Node)) return;
        pressed = handler;
        pressedCanvas = canvas;
        try { handler.PointerDown(point, screen); }
        catch (Exception ex) { Report(handler, ex); }
    }

    void Move(Vector2 screen)
    {
        var p = pressed!;
        bool over = HandlerAt(screen, out _, out _) == p;
        var point = pressedCanvas!.ScreenToCanvas(screen);
        try { p.PointerMove(point, screen, over); }
        catch (Exception ex) { Report(p, ex); }
    }

    void Release(Vector2 screen)
    {
        if (pressed is null) return;
        var p = pressed;
        var point = pressedCanvas!.ScreenToCanvas(screen);
        bool over = HandlerAt(screen, out _, out _) == p;
        pressed = null;
        pressedCanvas = null;
        try { p.PointerUp(point, screen, over); }
        catch (Exception ex) { Report(p, ex); }
    }

    void CancelPress()
    {
        if (pressed is null) return;
        var p = pressed;
        pressed = null;
        pressedCanvas = null;
        try { p.PointerCancel(); }
        catch (Exception ex) { Report(p, ex); }
    }

    // Written out at each call rather than through a delegate: a held pointer moves every frame.
    void Report(UIElement e, Exception ex) =>
        host.Log.Error($"{e.GetType().Name} on '{e.Node?.Name}' threw: {ex.Message}", ex);

    /// <summary>The element under a render-surface point that stops the pointer, or null.</summary>
    public UIElement? ElementAt(Vector2 screen)
    {
        SortIfDirty();
        for (int i = canvases.Count - 1; i >= 0; i--)
        {
            var c = canvases[i];
            if (!c.IsShown) continue;
            var point = c.ScreenToCanvas(screen);
            var hit = HitNode(c.Node, UIFrame.ForCanvas(c.Size), point, c.Rect);
            if (hit is not null) return hit;
        }
        return null;
    }

    /// <summary>The handler a press at a render-surface point would go to (null if none, or blocked).</summary>
    public UIElement? HandlerAt(Vector2 screen) => HandlerAt(screen, out _, out _);

    UIElement? HandlerAt(Vector2 screen, out Canvas? canvas, out Vector2 point)
    {
        SortIfDirty();
        if (openDropdown is { } d && d.IsShown && d.Node.GetInParent<Canvas>() is { } dc)
        {
            var p = dc.ScreenToCanvas(screen);
            if (d.OptionAt(p) >= 0 || d.WorldRect.Contains(p))
            {
                canvas = dc;
                point = p;
                return d;
            }
        }
        for (int i = canvases.Count - 1; i >= 0; i--)
        {
            var c = canvases[i];
            if (!c.IsShown) continue;
            var p = c.ScreenToCanvas(screen);
            var hit = HitNode(c.Node, UIFrame.ForCanvas(c.Size), p, c.Rect);
            if (hit is null) continue;
            canvas = c;
            point = p;
            return FindHandler(hit.Node, c.Node);
        }
        canvas = null;
        point = default;
        return null;
    }

    static UIElement? HitNode(Node node, in UIFrame frame, Vector2 point, RectF canvasRect)
    {
        if (!node.IsShown) return null;
        return HitNode(node, frame, NodeParts.Of(node), point, canvasRect);
    }

    static UIElement? HitNode(Node node, in UIFrame frame, NodeParts parts, Vector2 point, RectF canvasRect)
    {
        if (parts.Group is { BlocksInput: false }) return null;
        for (int i = node.ChildCount - 1; i >= 0; i--)
        {
            var child = node.ChildAt(i);
            // A hidden child stops nothing (and its frame need not be worked out); a nested canvas routes its own input.
            if (!child.IsShown) continue;
            var childParts = NodeParts.Of(child);
            if (childParts.Canvas is not null) continue;
            var hit = HitNode(child, frame.Child(child, childParts.Rect), childParts, point, canvasRect);
            if (hit is not null) return hit;
        }
        if (!parts.HasElements) return null;
        RectF rect = frame.Rect;
        for (int i = node.ComponentCount - 1; i >= 0; i--)
            if (node.ComponentAt(i) is UIElement e && e.State == ComponentState.Created && e.HitTest(rect, canvasRect, point)) return e;
        return null;
    }

    static UIElement? FindHandler(Node from, Node canvasNode)
    {
        for (var n = from; n is not null; n = n.Parent)
        {
            for (int i = 0; i < n.ComponentCount; i++)
                if (n.ComponentAt(i) is UIElement e && e.IsPointerHandler) return e;
            if (n == canvasNode) break;
        }
        return null;
    }

    // ---------------------------------------------------------------- test and tool helpers

    /// <summary>Render-surface pixels (origin top-left) of the centre of a UI node.</summary>
    public Vector2 ScreenPointOf(Node element)
    {
        var canvas = element.GetInParent<Canvas>() ?? throw new InvalidOperationException($"'{element.Name}' is not under a canvas.");
        return canvas.CanvasToScreen(UIFrame.Of(element).Rect.Center);
    }

    public Vector2 ScreenPointOf(Component element) => ScreenPointOf(element.Node);

    /// <summary>Render-surface pixels of the centre of one option row of an open drop-down.</summary>
    public Vector2 ScreenPointOfOption(Dropdown dropdown, int index)
    {
        var canvas = dropdown.Node.GetInParent<Canvas>() ?? throw new InvalidOperationException($"'{dropdown.Node.Name}' is not under a canvas.");
        return canvas.CanvasToScreen(dropdown.OptionRect(index).Center);
    }

    // ---------------------------------------------------------------- drawing

    /// <summary>Draws every shown canvas over the world (see <see cref="UIPainter"/>).</summary>
    internal void Draw(IRenderer renderer)
    {
        SortIfDirty();
        UIPainter.Draw(renderer, canvases, Focus, openDropdown);
    }
}
