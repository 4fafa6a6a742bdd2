using System.Numerics;
using Catbox.Host.Core;
using Catbox.Host.Drawing;
using Catbox.Host.Input;

namespace Catbox.Host.UI;

/// <summary>
/// The keyboard's and the gamepad's way through the interface. Whatever the pointer could press is
/// what can take the focus: a shown, switched-on button, toggle, drop-down, interactive slider,
/// scroll area (up and down scroll it to its ends) or text box whose centre is on screen and would take a press there (so a popup's blocker keeps the
/// focus inside the popup). The direction actions move the focus to the nearest element that way,
/// "next" and "previous" walk the reading order, "confirm" presses the focused element. When
/// something covers the focused element (a popup opens), the focus goes into what covers it and
/// comes back to that element once it can be reached again. The ring shows from the first key or
/// pad press until the pointer is used again. While a play surface that claims the actions can be
/// reached, the game has the directions and confirm, and the focus waits.
/// </summary>
public sealed class UIFocus
{
    readonly GameHost host;
    readonly UISystem ui;
    readonly List<UIElement> candidates = [];
    readonly List<UIElement> covered = [];
    readonly List<TouchSurface> surfaces = [];
    UIElement? current;
    Vector2 lastPointer;
    (int, int, int, int) lastSurface;
    // The focus sits where the game put it, not the player: a main answer that comes in later (a
    // screen whose controls arrive one by one) takes it over.
    bool pickedByDefault;

    internal UIFocus(GameHost host, UISystem ui)
    {
        this.host = host;
        this.ui = ui;
    }

    /// <summary>The focused element (null when none can be reached).</summary>
    public UIElement? Current => current;

    /// <summary>True while the ring is drawn: from a key or pad press until the pointer moves or presses.</summary>
    public bool RingShown { get; private set; }

    /// <summary>True while a play surface has the actions (see <see cref="TouchSurface.ClaimsActions"/>).</summary>
    public bool HeldByPlay { get; private set; }

    /// <summary>The ring's outer and inner colours: dark and light, so it shows on any ground.</summary>
    public Color RingColor { get; set; } = Color.Rgb(45, 30, 70);
    public Color RingInnerColor { get; set; } = Color.White;

    /// <summary>Puts the focus on an element (if it can take it); the ring shows.</summary>
    public bool Set(UIElement element)
    {
        if (!CanFocus(element) || !Reachable(element)) return false;
        Move(element);
        RingShown = true;
        return true;
    }

    internal void Clear()
    {
        current = null;
        covered.Clear();
        candidates.Clear();
        // The ring stays: a player on the keys is still on them in the new scene.
        HeldByPlay = false;
    }

    /// <summary>Every element that can take the focus now, in reading order (top row first, left to right).</summary>
    public IReadOnlyList<UIElement> Reachable()
    {
        Gather();
        return [.. candidates];
    }

    internal void Update()
    {
        var input = host.Input;
        var actions = host.Actions;
        // A pointer that moved hides the ring; one that only seems to move because the surface was
        // resized or refitted under a still mouse does not.
        var d = host.Display;
        var surface = (d.RenderWidth, d.RenderHeight, d.ScreenWidth, d.ScreenHeight);
        bool refitted = surface != lastSurface;
        lastSurface = surface;
        if (input.PointerPressed || (!refitted && Vector2.DistanceSquared(input.Pointer, lastPointer) > 16f)) RingShown = false;
        lastPointer = input.Pointer;

        if (current is not null && !Reachable(current))
        {
            if (current.IsAlive && current.IsShown && !covered.Contains(current)) covered.Add(current);
            current = null;
        }
        covered.RemoveAll(e => !e.IsAlive || !e.IsShown);

        HeldByPlay = PlaySurfaceReachable();
        if (HeldByPlay) return;

        bool up = actions.Repeated(InputActions.Up), down = actions.Repeated(InputActions.Down);
        bool left = actions.Repeated(InputActions.Left), right = actions.Repeated(InputActions.Right);
        bool previous = actions.Repeated(InputActions.Previous), next = !previous && actions.Repeated(InputActions.Next);
        bool confirm = actions.Pressed(InputActions.Confirm);
        bool any = up || down || left || right || previous || next || confirm;
        if (!any && !RingShown) return;

        if (ui.OpenDropdown is { } open)
        {
            if (input.BackPressed)
            {
                open.Close();
                input.ConsumeBack();
                return;
            }
            if (up || down) open.MoveHighlight(up ? -1 : 1);
            if (confirm && open.Highlighted >= 0) open.Choose(open.Highlighted);
            if (any) RingShown = true;
            ConsumeAll(actions);
            return;
        }

        current ??= Restore() ?? Default();
        if (current is null) return;
        if (pickedByDefault && !current.FocusFirst)
        {
            Gather();
            foreach (var c in candidates)
                if (c.FocusFirst)
                {
                    Move(c);
                    pickedByDefault = true;
                    break;
                }
        }
        if (!RingShown)
        {
            // The first press shows where the focus is; confirm acts at once.
            RingShown = true;
            if (!confirm)
            {
                ConsumeAll(actions);
                return;
            }
        }
        if (current is TextField field)
        {
            // Typing belongs to the box: Enter submits it, Space is a letter; up and down leave it.
            if (up || down || previous || next) field.Focused = false;
            confirm = false;
            left = right = false;
        }
        if (current is Slider { Interactive: true } slider && (left || right))
        {
            slider.StepBy(right ? 1 : -1);
            left = right = false;
            actions.Consume(InputActions.Left);
            actions.Consume(InputActions.Right);
        }

        if (current is ScrollArea area && (up || down) && area.CanScroll(down ? 1 : -1))
        {
            // A focused list scrolls by a row until its end; the next press leaves it.
            area.ScrollBy(down ? area.WheelStep : -area.WheelStep);
            up = down = false;
            ConsumeAll(actions);
        }

        if (up) Step(new Vector2(0, -1));
        else if (down) Step(new Vector2(0, 1));
        else if (left) Step(new Vector2(-1, 0));
        else if (right) Step(new Vector2(1, 0));
        else if (next || previous) Walk(next ? 1 : -1);
        if (confirm) Activate(current);
        if (up || down || left || right || next || previous || confirm) ConsumeAll(actions);
    }

    static void ConsumeAll(InputActions actions)
    {
        actions.Consume(InputActions.Up);
        actions.Consume(InputActions.Down);
        actions.Consume(InputActions.Left);
        actions.Consume(InputActions.Right);
        actions.Consume(InputActions.Next);
        actions.Consume(InputActions.Previous);
        actions.Consume(InputActions.Confirm);
    }

    void Activate(UIElement? e)
    {
        try
        {
            switch (e)
            {
                case Button b: b.Click(); break;
                case Toggle t: t.Click(); break;
                case Dropdown d: d.Open(); break;
                case TextField f: f.Focused = true; break;
            }
        }
        catch (Exception ex)
        {
            host.Log.Error($"{e?.GetType().Name} on '{e?.Node?.Name}' threw: {ex.Message}", ex);
        }
    }

    void Move(UIElement? to)
    {
        pickedByDefault = false;
        if (current is TextField old && old != to) old.Focused = false;
        current = to;
        if (to is TextField field) field.Focused = true;
    }

    /// <summary>To the nearest element whose centre lies that way; rows and columns that line up count as nearest.</summary>
    void Step(Vector2 direction)
    {
        if (current is null) return;
        Gather();
        var from = Bounds(current);
        UIElement? best = null;
        float bestScore = float.MaxValue;
        foreach (var c in candidates)
        {
            if (c == current) continue;
            var r = Bounds(c);
            var v = r.Center - from.Center;
            float along = Vector2.Dot(v, direction);
            if (along <= 1f) continue;
            // The gap across the direction: none when the two overlap in that axis.
            float across = direction.X != 0
                ? Gap(from.Y, from.YMax, r.Y, r.YMax)
                : Gap(from.X, from.XMax, r.X, r.XMax);
            float score = along + across * 3f;
            if (score < bestScore)
            {
                bestScore = score;
                best = c;
            }
        }
        if (best is not null) Move(best);
    }

    static float Gap(float a0, float a1, float b0, float b1) => b0 > a1 ? b0 - a1 : a0 > b1 ? a0 - b1 : 0f;

    void Walk(int by)
    {
        Gather();
        if (candidates.Count == 0) return;
        int i = current is null ? -1 : candidates.IndexOf(current);
        int n = candidates.Count;
        Move(candidates[((i < 0 ? (by > 0 ? -1 : 0) : i) + by + n) % n]);
    }

    UIElement? Restore()
    {
        for (int i = covered.Count - 1; i >= 0; i--)
        {
            var e = covered[i];
            if (!Reachable(e)) continue;
            covered.RemoveRange(i, covered.Count - i);
            return e;
        }
        return null;
    }

    UIElement? Default()
    {
        Gather();
        foreach (var c in candidates)
            if (c.FocusFirst) return Pick(c);
        return candidates.Count > 0 ? Pick(candidates[0]) : null;
    }

    UIElement Pick(UIElement e)
    {
        Move(e);
        pickedByDefault = true;
        return e;
    }

    internal void AddSurface(TouchSurface s)
    {
        if (!surfaces.Contains(s)) surfaces.Add(s);
    }

    internal void RemoveSurface(TouchSurface s) => surfaces.Remove(s);

    bool PlaySurfaceReachable()
    {
        // One shown surface claims the actions (the play screen's pad): the walk below would find
        // just that one, so it needs no walk. Any other case walks the canvases as ever.
        TouchSurface? only = null;
        int claiming = 0;
        for (int i = 0; i < surfaces.Count; i++)
            if (surfaces[i] is { ClaimsActions: true, IsShown: true } s) { only = s; claiming++; }
        if (claiming == 0) return false;
        if (claiming == 1 && only!.Node.Get<TouchSurface>() == only) return Reachable(only);
        // Every frame: indexed loops, as a foreach over the read-only lists would box an enumerator each time.
        var canvases = ui.Canvases;
        for (int i = 0; i < canvases.Count; i++)
        {
            var canvas = canvases[i];
            if (!canvas.IsShown) continue;
            if (FindPlaySurface(canvas.Node) is { } s && Reachable(s)) return true;
        }
        return false;
    }

    static TouchSurface? FindPlaySurface(Node node)
    {
        if (!node.IsShown) return null;
        if (node.Get<TouchSurface>() is { ClaimsActions: true } s) return s;
        for (int i = 0; i < node.ChildCount; i++)
            if (FindPlaySurface(node.ChildAt(i)) is { } found) return found;
        return null;
    }

    static bool CanFocus(UIElement e) => e.Focusable && e switch
    {
        Button or Toggle or Dropdown or TextField or ScrollArea => true,
        Slider s => s.Interactive,
        _ => false,
    };

    /// <summary>Alive, shown, switched on, on screen, and a press at its centre would reach it.</summary>
    bool Reachable(UIElement e)
    {
        if (!e.IsAlive || !e.IsShown || !e.IsInteractable || !Group.InteractableAt(e.Node)) return false;
        var canvas = NodeParts.CanvasAbove(e.Node);
        if (canvas is null || !canvas.IsShown) return false;
        var rect = e.WorldRect;
        if (rect.Width <= 0 || rect.Height <= 0 || !canvas.Rect.Contains(rect.Center)) return false;
        return ui.HandlerAt(canvas.CanvasToScreen(rect.Center)) == e;
    }

    /// <summary>An element's rectangle in render-surface pixels (y down), so elements of different canvases compare.</summary>
    static RectF Bounds(UIElement e)
    {
        var canvas = e.Node.GetInParent<Canvas>()!;
        var r = e.WorldRect;
        var a = canvas.CanvasToScreen(new Vector2(r.X, r.YMax));
        var b = canvas.CanvasToScreen(new Vector2(r.XMax, r.Y));
        return new RectF(Math.Min(a.X, b.X), Math.Min(a.Y, b.Y), Math.Abs(b.X - a.X), Math.Abs(b.Y - a.Y));
    }

    // Indexed loops and no filtering delegate: while the ring shows this runs every frame.
    void Gather()
    {
        candidates.Clear();
        var canvases = ui.Canvases;
        for (int i = 0; i < canvases.Count; i++)
            if (canvases[i].IsShown) Collect(canvases[i].Node, canvases[i].Node);
        candidates.Sort(ReadingOrder);
    }

    void Collect(Node node, Node canvasNode)
    {
        if (!node.IsShown) return;
        for (int i = 0; i < node.ComponentCount; i++)
            if (node.ComponentAt(i) is UIElement e && e.State == ComponentState.Created && CanFocus(e) && Reachable(e)) candidates.Add(e);
        for (int i = 0; i < node.ChildCount; i++)
        {
            var child = node.ChildAt(i);
            if (child.IsShown && (child == canvasNode || child.Get<Canvas>() is null)) Collect(child, canvasNode);
        }
    }

    static int ReadingOrder(UIElement a, UIElement b)
    {
        var ra = Bounds(a).Center;
        var rb = Bounds(b).Center;
        if (MathF.Abs(ra.Y - rb.Y) > 12f) return ra.Y.CompareTo(rb.Y);
        return ra.X.CompareTo(rb.X);
    }

    /// <summary>The ring around the focused element: a dark line outside a light one, so it reads on any colour.</summary>
    internal void Draw(IRenderer renderer)
    {
        if (!RingShown || HeldByPlay || current is null || !current.IsAlive || !current.IsShown || ui.OpenDropdown is not null) return;
        var canvas = current.Node.GetInParent<Canvas>();
        if (canvas is null || !canvas.IsShown) return;
        renderer.SetSpace(RectF.FromCenter(Vector2.Zero, canvas.Size));
        var r = current.WorldRect;
        Frame(renderer, Inflate(r, 15), 10, RingColor);
        Frame(renderer, Inflate(r, 6), 5, RingInnerColor);
    }

    static RectF Inflate(RectF r, float by) => new(r.X - by, r.Y - by, r.Width + 2 * by, r.Height + 2 * by);

    static void Frame(IRenderer renderer, RectF r, float t, Color c)
    {
        renderer.FillRect(new RectF(r.X, r.YMax - t, r.Width, t), c, t / 2);
        renderer.FillRect(new RectF(r.X, r.Y, r.Width, t), c, t / 2);
        renderer.FillRect(new RectF(r.X, r.Y, t, r.Height), c, t / 2);
        renderer.FillRect(new RectF(r.XMax - t, r.Y, t, r.Height), c, t / 2);
    }
}
