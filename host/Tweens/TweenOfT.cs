using Catbox.Host.Core;

namespace Catbox.Host.Tweens;

/// <summary>A tween of one value of type <typeparamref name="T"/> through a getter and a setter.</summary>
public class Tween<T> : Tween where T : struct
{
    readonly Func<T>? get;
    readonly Action<T> set;
    readonly Func<T, T, float, T> lerp;
    T start;
    T end;
    bool hasStart;

    internal Tween(Node owner, Func<T>? get, Action<T> set, T to, float seconds, Func<T, T, float, T> lerp)
        : base(owner, seconds)
    {
        this.get = get;
        this.set = set ?? throw new ArgumentNullException(nameof(set));
        this.lerp = lerp;
        end = to;
    }

    /// <summary>The value the tween ends on.</summary>
    public T EndValue => end;

    /// <summary>The value the tween starts from (meaningful once it started or was given one).</summary>
    public T StartValue => start;

    /// <summary>Starts from <paramref name="value"/> instead of the current value, and shows it at once.</summary>
    public Tween<T> From(T value)
    {
        StartAt(value);
        set(value);
        atStart = true;
        return this;
    }

    /// <summary>Fixes the start value without applying it (a plain number tween reports it on its first step).</summary>
    internal Tween<T> StartAt(T value)
    {
        start = value;
        hasStart = true;
        return this;
    }

    private protected override void CaptureStart()
    {
        if (!hasStart)
        {
            start = get is null ? end : get();
            hasStart = true;
        }
        start = PrepareStart(start, end);
    }

    /// <summary>A last say over the start value, once, when the tween starts.</summary>
    private protected virtual T PrepareStart(T from, T to) => from;

    private protected override void ApplyAt(long loop, float frac)
    {
        float p = Shape(loop, frac);
        // The exact ends are written as given: interpolating at 1 can miss the end by a rounding step.
        set(p == 0f ? start : p == 1f ? end : lerp(start, end, p));
    }

    private protected override void RewindValues() => set(start);
}

/// <summary>A rotation tween in degrees.</summary>
internal sealed class AngleTween : Tween<float>
{
    readonly RotateMode mode;

    internal AngleTween(Node owner, Func<float> get, Action<float> set, float to, float seconds, RotateMode mode)
        : base(owner, get, set, to, seconds, Lerps.Float) => this.mode = mode;

    // The shortest way keeps the target exact and moves the start to the equivalent angle
    // nearest to it (350 becomes -10 on the way to 10), which looks the same on screen.
    private protected override float PrepareStart(float from, float to)
    {
        if (mode == RotateMode.Full) return from;
        float delta = (to - from) % 360f;
        if (delta > 180f) delta -= 360f;
        else if (delta < -180f) delta += 360f;
        return to - delta;
    }
}
