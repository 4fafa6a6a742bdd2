namespace Catbox.Host;

/// <summary>
/// A bar that shows a value between <see cref="Min"/> and <see cref="Max"/>: a rounded track
/// with a fill from the left. The game sets the value; the player does not drag it.
/// </summary>
public sealed class Slider : UiElement
{
    float min, max = 1f, value;

    public Slider() => RaycastTarget = false;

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

    protected internal override void Draw(IRenderer renderer, in UiDrawState state)
    {
        var r = state.Rect;
        if (r.Width <= 0f || r.Height <= 0f) return;
        float radius = CornerRadius < 0f ? r.Height / 2f : CornerRadius * state.Scale;
        var track = state.Apply(TrackColor);
        if (TrackSprite is not null) renderer.DrawSprite(TrackSprite, r, track);
        else if (track.A > 0f) renderer.FillRect(r, track, radius);
        float w = r.Width * Normalized;
        if (w <= 0f) return;
        var fillRect = new RectF(r.X, r.Y, w, r.Height);
        var fill = state.Apply(FillColor);
        if (FillSprite is not null) renderer.DrawSprite(FillSprite, fillRect, fill);
        else if (fill.A > 0f) renderer.FillRect(fillRect, fill, Math.Min(radius, w / 2f));
    }
}
