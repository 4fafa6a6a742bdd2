using System.Numerics;
using Catbox.Host.Core;
using Catbox.Host.Drawing;

namespace Catbox.Host.UI;

/// <summary>
/// A bar that shows a value between <see cref="Min"/> and <see cref="Max"/>: a rounded track
/// with a fill from the left. By default the game sets the value; an <see cref="Interactive"/>
/// slider is also set by the player: pressed or dragged along its track, or, with the focus,
/// stepped by <see cref="Step"/> with left and right. Each change by the player raises
/// <see cref="OnValueChanged"/> once.
/// </summary>
public sealed class Slider : UIElement
{
    float min, max = 1f, value;

    public Slider() => RaycastTarget = false;

    /// <summary>The player sets it (a volume); off, it only shows the value (a timer bar).</summary>
    public bool Interactive { get; set; }

    /// <summary>What one step of left or right changes, in the slider's units.</summary>
    public float Step { get; set; } = 0.1f;

    /// <summary>The player changed the value (not raised when the game sets <see cref="Value"/>).</summary>
    public event Action<float>? OnValueChanged;

    /// <summary>Drawn as a round knob at the fill's end when interactive.</summary>
    public Color KnobColor { get; set; } = Color.Rgb(255, 253, 248);

    protected internal override bool IsPointerHandler => Interactive;

    /// <summary>Moves the value by a number of steps, as the player does, and says so.</summary>
    public void StepBy(int steps)
    {
        float before = value;
        value = Clamp(MathF.Round((value + steps * Step) / Step) * Step);
        if (value != before) Raise(OnValueChanged, value);
    }

    void SetFromPoint(Vector2 canvasPoint)
    {
        var r = WorldRect;
        if (r.Width <= 0f) return;
        float t = Math.Clamp((canvasPoint.X - r.X) / r.Width, 0f, 1f);
        float before = value;
        value = Clamp(min + t * (max - min));
        if (value != before) Raise(OnValueChanged, value);
    }

    protected internal override void PointerDown(Vector2 canvasPoint, Vector2 screen) => SetFromPoint(canvasPoint);

    protected internal override void PointerMove(Vector2 canvasPoint, Vector2 screen, bool over) => SetFromPoint(canvasPoint);

    public float Min
    {
        get => min;
        set { min = value; this.value = Clamp(this.value); }
    }

    public float Max
    {
        get => max;
        set { max = value; this.value = Clamp(this.value); }
    }

    /// <summary>Kept within Min..Max; a non-number is taken as Min.</summary>
    public float Value
    {
        get => value;
        set => this.value = Clamp(value);
    }

    /// <summary>The value as 0..1 of the range (0 when the range is empty).</summary>
    public float Normalized => max > min ? (value - min) / (max - min) : 0f;

    public Color TrackColor { get; set; } = Color.Rgb(230, 220, 205);
    public Color FillColor { get; set; } = Color.Rgb(245, 170, 120);
    public Sprite? TrackSprite { get; set; }
    public Sprite? FillSprite { get; set; }

    /// <summary>Corner radius in canvas units; negative rounds the ends fully.</summary>
    public float CornerRadius { get; set; } = -1f;

    float Clamp(float v)
    {
        if (!float.IsFinite(v)) return min;
        float lo = Math.Min(min, max), hi = Math.Max(min, max);
        return Math.Clamp(v, lo, hi);
    }

    protected internal override void Draw(IRenderer renderer, in UIDrawState state)
    {
        var r = state.Rect;
        if (r.Width <= 0f || r.Height <= 0f) return;
        float radius = CornerRadius < 0f ? r.Height / 2f : CornerRadius * state.Scale;
        var track = state.Apply(TrackColor);
        if (TrackSprite is not null) renderer.DrawSprite(TrackSprite, r, track);
        else if (track.A > 0f) renderer.FillRect(r, track, radius);
        float w = r.Width * Normalized;
        if (w <= 0f)
        {
            DrawKnob(renderer, state, r);
            return;
        }
        var fillRect = new RectF(r.X, r.Y, w, r.Height);
        var fill = state.Apply(FillColor);
        if (FillSprite is not null) renderer.DrawSprite(FillSprite, fillRect, fill);
        else if (fill.A > 0f) renderer.FillRect(fillRect, fill, Math.Min(radius, w / 2f));
        DrawKnob(renderer, state, r);
    }

    void DrawKnob(IRenderer renderer, in UIDrawState state, RectF r)
    {
        if (!Interactive) return;
        float k = r.Height * 1.6f;
        var at = new Vector2(r.X + r.Width * Normalized, r.Center.Y);
        renderer.FillRect(RectF.FromCenter(at, new Vector2(k + 6 * state.Scale, k + 6 * state.Scale)), state.Apply(new Color(FillColor.R * 0.7f, FillColor.G * 0.7f, FillColor.B * 0.7f, 1f)), (k + 6 * state.Scale) / 2);
        renderer.FillRect(RectF.FromCenter(at, new Vector2(k, k)), state.Apply(KnobColor), k / 2);
    }
}
