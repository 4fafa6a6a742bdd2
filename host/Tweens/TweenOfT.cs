using Catbox.Host.Core;

namespace Catbox.Host.Tweens;

/// <summary>A tween of one value of type <typeparamref name="T"/> through a getter and a setter.</summary>
public class Tween<T> : Tween where T : struct
{
    readonly Func<T>? get;
    readonly Action<T>? set;
    // Or a target with kept (static) accessors: a tween of a node's scale or a sprite's colour then
    // needs no closure of its own, only the tween.
    object? target;
    readonly Func<object, T>? getOn;
    readonly Action<object, T>? setOn;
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

    /// <summary>A tween of a value of <paramref name="target"/>, through accessors that take the target (kept ones allocate nothing).</summary>
    internal Tween(Node owner, object target, Func<object, T> get, Action<object, T> set, T to, float seconds, Func<T, T, float, T> lerp)
        : base(owner, seconds)
    {
        this.target = target ?? throw new ArgumentNullException(nameof(target));
        getOn = get;
        setOn = set ?? throw new ArgumentNullException(nameof(set));
        this.lerp = lerp;
        end = to;
    }

    T Read() => getOn is not null ? getOn(target!) : get is not null ? get() : end;

    void Write(T value)
    {
        if (setOn is not null) setOn(target!, value);
        else set!(value);
    }

    /// <summary>The value the tween ends on.</summary>
    public T EndValue => end;

    /// <summary>The value the tween starts from (meaningful once it started or was given one).</summary>
    public T StartValue => start;

    /// <summary>Starts from <paramref name="value"/> instead of the current value, and shows it at once.</summary>
    public Tween<T> From(T value)
    {
        StartAt(value);
        Write(value);
        atStart = true;
        return this;
    }

    /// <summary>
    /// Plays this kept tween (<c>AutoKill(false)</c>) again, to <paramref name="to"/>, as a tween made
    /// now would: from the next frame on, from the value then (or <paramref name="startAt"/>, fixed
    /// without being shown, as a number tween starts); settings and callbacks stay. A tween made once
    /// and played again makes nothing new each time. A killed tween cannot: make a new one.
    /// </summary>
    public Tween<T> Again(T to, T? startAt = null)
    {
        Renew();
        end = to;
        if (startAt is { } s) StartAt(s);
        return this;
    }

    /// <summary>
    /// Plays this kept tween again as <see cref="Again"/> does, on another target of the same type
    /// (a cat's blink moved to the picture of the level it shows now), as a new tween made on that
    /// target now would. Only a tween made on a target (a node's or a picture's own tweens) has one.
    /// </summary>
    public Tween<T> AgainOn(object target, T to)
    {
        ArgumentNullException.ThrowIfNull(target);
        if (this.target is null || this.target.GetType() != target.GetType())
            throw new ArgumentException($"A tween on '{Owner.Name}' plays again only on a target of the type it was made on.", nameof(target));
        Again(to);
        this.target = target;
        return this;
    }

    /// <summary>
    /// Changes the value a tween not yet started ends on (a member of a kept sequence, once the
    /// sequence was told to play again). A tween already under way keeps its end, with a warning.
    /// </summary>
    public Tween<T> EndAt(T to)
    {
        if (started)
        {
            runner?.Log.Warning($"Tween on '{Owner.Name}' has started; its end stays.");
            return this;
        }
        end = to;
        return this;
    }

    private protected override void ForgetStart() => hasStart = false;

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
            start = Read();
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
        Write(p == 0f ? start : p == 1f ? end : lerp(start, end, p));
    }

    private protected override void RewindValues() => Write(start);
}

/// <summary>A rotation tween in degrees.</summary>
internal sealed class AngleTween : Tween<float>
{
    readonly RotateMode mode;

    internal AngleTween(Node owner, Func<object, float> get, Action<object, float> set, float to, float seconds, RotateMode mode)
        : base(owner, owner, get, set, to, seconds, Lerps.Float) => this.mode = mode;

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
