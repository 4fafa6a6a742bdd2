using System.Numerics;
using Catbox.Host.Core;
using Catbox.Host.Drawing;

namespace Catbox.Host.UI;

/// <summary>
/// A choice among strings. A click opens the list of options under the box (above it when
/// there is no room below); clicking an option sets <see cref="Value"/>, closes the list and
/// raises <see cref="OnValueChanged"/> once with the index. A press anywhere else closes the
/// list and does nothing more. The open list draws over every canvas and takes the pointer first.
/// </summary>
public sealed class Dropdown : UIElement
{
    int value;
    int pressedOption = -1;

    /// <summary>The choices, in order. Change it, then set Value (or call RefreshShownValue) to match.</summary>
    public List<string> Options { get; } = [];

    public event Action<int>? OnValueChanged;

    public bool Interactable { get; set; } = true;

    /// <summary>Index of the chosen option; out-of-range indexes are clamped (with a log line).</summary>
    public int Value
    {
        get => value;
        set => Set(value, notify: true);
    }

    /// <summary>The text of the chosen option, as the closed box shows it.</summary>
    public string Caption => value >= 0 && value < Options.Count ? Options[value] : "";

    public bool IsOpen { get; private set; }

    /// <summary>The option the keyboard or pad points at while the list is open (-1 when none).</summary>
    public int Highlighted { get; private set; } = -1;

    /// <summary>Moves the keyboard's mark by rows within the open list (it stops at the ends).</summary>
    public void MoveHighlight(int rows)
    {
        if (!IsOpen || Options.Count == 0) return;
        Highlighted = Math.Clamp((Highlighted < 0 ? value : Highlighted) + rows, 0, Options.Count - 1);
    }

    /// <summary>Height of one option row in canvas units; 0 uses the box's height.</summary>
    public float ItemHeight { get; set; }

    public float CaptionSize { get; set; } = 36f;
    public Color CaptionColor { get; set; } = Color.Rgb(90, 60, 45);
    public Color BoxColor { get; set; } = Color.Rgb(255, 250, 240);
    public Color ListColor { get; set; } = Color.Rgb(255, 250, 240);
    public Color SelectedColor { get; set; } = Color.Rgb(255, 222, 200);
    public Color ArrowColor { get; set; } = Color.Rgb(90, 60, 45);
    public float CornerRadius { get; set; } = 16f;
    public float Padding { get; set; } = 20f;

    protected internal override bool IsPointerHandler => true;
    protected internal override bool IsInteractable => Interactable;

    public void SetValueWithoutNotify(int index) => Set(index, notify: false);

    void Set(int index, bool notify)
    {
        int clamped = Options.Count == 0 ? 0 : Math.Clamp(index, 0, Options.Count - 1);
        if (clamped != index && Node?.Scene is not null)
            Host.Log.Warning($"Dropdown '{Node.Name}': no option {index} of {Options.Count}; using {clamped}.");
        if (clamped == value) return;
        value = clamped;
        if (notify) Raise(OnValueChanged, value);
    }

    /// <summary>Keeps Value inside the options after they changed, without notifying.</summary>
    public void RefreshShownValue()
    {
        if (Options.Count == 0) value = 0;
        else value = Math.Clamp(value, 0, Options.Count - 1);
    }

    public void Open()
    {
        if (IsOpen || !Interactable || !IsShown || Options.Count == 0) return;
        IsOpen = true;
        Highlighted = value;
        Host.UI.DropdownOpened(this);
    }

    public void Close()
    {
        if (!IsOpen) return;
        IsOpen = false;
        Highlighted = -1;
        pressedOption = -1;
        if (Node?.Scene is not null) Host.UI.DropdownClosed(this);
    }

    /// <summary>Chooses an option as a click on it does: sets the value, closes, notifies once if it changed.</summary>
    public void Choose(int index)
    {
        if (index < 0 || index >= Options.Count) return;
        Close();
        Set(index, notify: true);
    }

    protected override void OnHidden() => Close();

    // ---------------------------------------------------------------- geometry (canvas units)

    float RowHeight(in UIFrame frame, RectF box) => ItemHeight > 0f ? ItemHeight * MathF.Abs(frame.Scale.Y) : box.Height;

    /// <summary>The open list's rectangle in canvas units.</summary>
    public RectF ListRect
    {
        get
        {
            var frame = UIFrame.Of(Node);
            var box = frame.Rect;
            float h = RowHeight(frame, box) * Options.Count;
            var below = new RectF(box.X, box.Y - h, box.Width, h);
            var canvas = Node.GetInParent<Canvas>();
            if (canvas is not null && below.Y < canvas.Rect.Y && box.YMax + h <= canvas.Rect.YMax)
                return new RectF(box.X, box.YMax, box.Width, h);
            return below;
        }
    }

    /// <summary>The row of one option in canvas units (first option at the top).</summary>
    public RectF OptionRect(int index)
    {
        var list = ListRect;
        float h = Options.Count == 0 ? 0f : list.Height / Options.Count;
        return new RectF(list.X, list.YMax - (index + 1) * h, list.Width, h);
    }

    /// <summary>The option under a canvas point of the open list, or -1.</summary>
    public int OptionAt(Vector2 canvasPoint)
    {
        if (!IsOpen || Options.Count == 0) return -1;
        var list = ListRect;
        if (!list.Contains(canvasPoint)) return -1;
        int i = (int)((list.YMax - canvasPoint.Y) / (list.Height / Options.Count));
        return Math.Clamp(i, 0, Options.Count - 1);
    }

    // ---------------------------------------------------------------- pointer

    protected internal override bool HitTest(RectF rect, RectF canvasRect, Vector2 point) =>
        rect.Contains(point) || OptionAt(point) >= 0;

    protected internal override void PointerDown(Vector2 canvasPoint, Vector2 screen) =>
        pressedOption = OptionAt(canvasPoint);

    protected internal override void PointerUp(Vector2 canvasPoint, Vector2 screen, bool over)
    {
        int pressed = pressedOption;
        pressedOption = -1;
        if (!over) return;
        if (!IsOpen) { Open(); return; }
        if (pressed >= 0)
        {
            if (OptionAt(canvasPoint) == pressed) Choose(pressed);
        }
        else if (WorldRect.Contains(canvasPoint)) Close();
    }

    protected internal override void PointerCancel() => pressedOption = -1;

    // ---------------------------------------------------------------- drawing

    protected internal override void Draw(IRenderer renderer, in UIDrawState state)
    {
        var r = state.Rect;
        var tint = Interactable ? Color.White : new Color(0.7f, 0.7f, 0.7f, 0.6f);
        renderer.FillRect(r, state.Apply(BoxColor) * tint, CornerRadius * state.Scale);
        float size = CaptionSize * state.Scale, pad = Padding * state.Scale;
        renderer.DrawText(Caption, new Vector2(r.X + pad, r.Center.Y + size / 2f), size, state.Apply(CaptionColor) * tint, TextAlign.Left);
        // The arrow: a small bar at the right end (the font may have no arrow glyph).
        float a = size * 0.5f;
        renderer.FillRect(new RectF(r.XMax - pad - a, r.Center.Y - a * 0.2f, a, a * 0.4f), state.Apply(ArrowColor) * tint, a * 0.2f);
    }

    /// <summary>Draws the open list (the UI calls it after every canvas, so it lies on top).</summary>
    internal void DrawList(IRenderer renderer, in UIDrawState state)
    {
        var list = ListRect;
        renderer.FillRect(list, state.Apply(ListColor), CornerRadius * state.Scale);
        float size = CaptionSize * state.Scale, pad = Padding * state.Scale;
        for (int i = 0; i < Options.Count; i++)
        {
            var row = OptionRect(i);
            if (i == value) renderer.FillRect(row, state.Apply(SelectedColor), CornerRadius * state.Scale);
            if (i == Highlighted && Host.UI.Focus.RingShown)
            {
                // The keyboard's mark: a bar at the row's left end, so it reads without its colour.
                float bar = 8 * state.Scale;
                renderer.FillRect(new RectF(row.X + bar / 2, row.Y + row.Height * 0.2f, bar, row.Height * 0.6f), state.Apply(CaptionColor), bar / 2);
            }
            renderer.DrawText(Options[i], new Vector2(row.X + pad, row.Center.Y + size / 2f), size, state.Apply(CaptionColor), TextAlign.Left);
        }
    }
}
