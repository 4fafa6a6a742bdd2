using System.Numerics;
using Catbox.Host.Core;
using Catbox.Host.Drawing;

namespace Catbox.Host.UI;

/// <summary>
/// An immediate-mode overlay for developer panels: a component calls <see cref="Button"/> and
/// <see cref="Label"/> from its every-frame call, each frame anew, and they are laid out in a
/// column, drawn over everything, and forgotten. A button is clicked when a press that began on
/// it is released on it; it returns true in that frame. Presses on last frame's controls do not
/// reach the interface beneath. Positions are render-surface pixels, origin top-left (as the pointer).
/// </summary>
public sealed class DebugOverlay
{
    public readonly record struct Control(string Text, RectF Rect, bool IsButton);

    const float FontSize = 22f, Pad = 8f, Gap = 5f;
    static readonly Color ButtonColor = new(0.12f, 0.14f, 0.18f, 0.88f);
    static readonly Color ButtonHeld = new(0.25f, 0.45f, 0.7f, 0.95f);
    static readonly Color LabelColor = new(0f, 0f, 0f, 0.7f);

    readonly GameHost host;
    List<Control> current = [], previous = [];
    float x, y, width;
    string? held;

    internal DebugOverlay(GameHost host) => this.host = host;

    /// <summary>Last frame's controls (what is on screen and takes the pointer).</summary>
    public IReadOnlyList<Control> Controls => previous;

    /// <summary>Where the next controls go: a column at (x, y) of the given width.</summary>
    public void Column(float left, float top, float columnWidth)
    {
        x = left;
        y = top;
        width = columnWidth;
    }

    /// <summary>The column's width, or wider for a text that would not fit.</summary>
    float WidthFor(string text)
    {
        float widest = 0;
        foreach (var line in text.Split('\n')) widest = Math.Max(widest, host.UI.MeasureText(line, FontSize).X);
        return Math.Max(width, widest + 2 * Pad);
    }

    public bool Button(string text)
    {
        var rect = new RectF(x, y, WidthFor(text), FontSize + 2 * Pad);
        y += rect.Height + Gap;
        current.Add(new Control(text, rect, true));
        var input = host.Input;
        bool over = Contains(rect, input.Pointer);
        if (input.PointerPressed && over) held = text;
        if (!input.PointerReleased || held != text) return false;
        held = null;
        return over;
    }

    public void Label(string text)
    {
        int lines = 1;
        foreach (char c in text) if (c == '\n') lines++;
        if (text.EndsWith('\n')) lines--;
        var rect = new RectF(x, y, WidthFor(text), Math.Max(1, lines) * FontSize * 1.2f + 2 * Pad);
        y += rect.Height + Gap;
        current.Add(new Control(text, rect, false));
    }

    static bool Contains(RectF r, Vector2 p) => p.X >= r.X && p.X <= r.XMax && p.Y >= r.Y && p.Y <= r.YMax;

    /// <summary>Whether a press here belongs to the overlay (last frame's controls).</summary>
    internal bool Covers(Vector2 screen)
    {
        foreach (var c in previous) if (Contains(c.Rect, screen)) return true;
        return false;
    }

    /// <summary>The host calls this at the top of each frame: what was laid out last frame is what is shown.</summary>
    internal void BeginFrame()
    {
        (previous, current) = (current, previous);
        current.Clear();
        if (host.Input.PointerReleased && held is not null && !previous.Any(c => c.Text == held)) held = null;
    }

    internal void Draw(IRenderer renderer)
    {
        if (current.Count == 0) return;
        var surface = renderer.SurfaceSize;
        // Pixels, y down, as the pointer: a y-up space whose y is minus the pixel row.
        renderer.SetSpace(new RectF(0, -surface.Y, surface.X, surface.Y));
        foreach (var c in current)
        {
            var r = new RectF(c.Rect.X, -c.Rect.YMax, c.Rect.Width, c.Rect.Height);
            bool isHeld = c.IsButton && held == c.Text && host.Input.PointerDown;
            renderer.FillRect(r, c.IsButton ? (isHeld ? ButtonHeld : ButtonColor) : LabelColor, c.IsButton ? 6f : 0f);
            var at = c.IsButton ? new Vector2(r.Center.X, r.YMax - Pad) : new Vector2(r.X + Pad, r.YMax - Pad);
            renderer.DrawText(c.Text, at, FontSize, Color.White, c.IsButton ? TextAlign.Center : TextAlign.Left);
        }
    }
}
