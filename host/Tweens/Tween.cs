using System.Numerics;
using Catbox.Host.Core;

namespace Catbox.Host.Tweens;

/// <summary>
/// A value changing over time, owned by a node. Tweens are made through the owner's host
/// (the node must be in a live scene), start advancing on the frame after the one that made
/// them, and are driven at step 6 of the frame on scaled time (or unscaled, if asked).
/// <para>
/// A tween dies with its owner node when the node is destroyed, and every tween dies when
/// the scene unloads. Hiding the node does not stop it: a piece that is hidden mid-pulse
/// still finishes its pulse, so it shows the right size when it comes back.
/// </para>
/// <para>
/// The start value is the current one, read when the tween starts (after its delay), unless
/// <c>From</c> gave one (applied at once). Completion lands exactly on the end value; time
/// beyond the end of a loop carries into the next one. An exception from a callback (or a
/// getter or setter) is logged with its stack and kills that tween; the frame goes on.
/// </para>
/// </summary>
public abstract class Tween
{
    /// <summary>Frame times summed in floats land a hair short of round numbers; an end counts as reached within this.</summary>
    internal const double Margin = 1e-5;

    internal TweenRunner? runner;
    internal Sequence? parent;
    internal long createdFrame;

    internal float duration;
    internal float delay;
    internal int loops = 1;
    internal LoopKind loopKind;
    internal Ease ease = Ease.OutQuad;
    internal Curve? curve;
    internal Action? onStart, onUpdate, onComplete;
    internal string? tag;
    internal bool autoKill = true;
    internal bool unscaled;

    internal double position;
    internal long lastLoop;
    internal bool started;
    internal bool atStart = true;
    internal bool paused;
    internal bool killed;
    internal bool complete;

    private protected Tween(Node owner, float seconds)
    {
        Owner = owner ?? throw new ArgumentNullException(nameof(owner));
        var host = owner.Host; // throws for a node outside a live scene
        duration = float.IsFinite(seconds) && seconds > 0f ? seconds : 0f;
        if (!(seconds >= 0f) || float.IsInfinity(seconds))
            host.Log.Warning($"Tween on '{owner.Name}' got a duration of {seconds} s; it runs as zero-length.");
        runner = host.Tweens;
        createdFrame = host.Time.FrameCount;
        runner.Add(this);
    }

    /// <summary>The node the tween belongs to; destroying it kills the tween.</summary>
    public Node Owner { get; }

    /// <summary>Seconds of one loop (the delay not counted).</summary>
    public float Duration => duration;

    /// <summary>Alive: not killed (a finished tween kept by <c>AutoKill(false)</c> is still active).</summary>
    public bool IsActive => !killed;

    public bool IsComplete => complete;

    public bool IsPlaying => !killed && !paused && !complete;

    public bool HasTag(string name) => tag is not null && string.Equals(tag, name, StringComparison.Ordinal);

    // ---------------------------------------------------------------- control

    /// <summary>Stops advancing until <see cref="Play"/>; the value stays where it is.</summary>
    public void Pause()
    {
        if (killed) return;
        paused = true;
    }

    public void Play()
    {
        if (killed) return;
        paused = false;
    }

    /// <summary>Back to the start value (and before the delay), paused.</summary>
    public void Rewind()
    {
        if (killed) return;
        ResetToStart();
        paused = true;
    }

    /// <summary>Back to the start value (and before the delay), playing again.</summary>
    public void Restart()
    {
        if (killed) return;
        ResetToStart();
        paused = false;
    }

    /// <summary>Ends the tween; with <paramref name="complete"/> it first jumps to its end value and reports completion.</summary>
    public void Kill(bool complete = false)
    {
        if (killed) return;
        if (complete && !this.complete)
        {
            EnsureStarted();
            // An endless tween completes at the end of a forward loop.
            long last = loops > 0 && duration > 0f ? loops - 1 : 0;
            position = SequencedDuration;
            ApplyAt(last, 1f);
            lastLoop = last;
            this.complete = true;
            onComplete?.Invoke();
        }
        KillQuietly();
    }

    /// <summary>
    /// Ends the tween where it stands, as finished but without its end or its callbacks: nothing more
    /// is shown, and a kept one (<c>AutoKill(false)</c>) can still be played again, where killing it
    /// would have made a new one necessary.
    /// </summary>
    public void Halt()
    {
        if (killed || complete) return;
        complete = true;
        if (autoKill) KillQuietly();
    }

    /// <summary>Back before the delay with the start value showing; completion forgotten.</summary>
    internal void ResetToStart()
    {
        position = 0;
        complete = false;
        lastLoop = 0;
        if (started && !atStart) RewindValues();
        atStart = true;
    }

    /// <summary>
    /// Starts a kept tween (one made with <c>AutoKill(false)</c>, finished or not) over, as a tween
    /// made now would start: first advanced on the next frame, after every tween made before this
    /// one, its start value read anew when it starts. Its settings and callbacks stay.
    /// </summary>
    private protected void Renew()
    {
        if (killed) throw new InvalidOperationException($"A killed tween on '{Owner.Name}' cannot play again; make a new one.");
        if (parent is not null) throw new InvalidOperationException("A sequence's member plays with its sequence.");
        BackToStart();
        paused = false;
        createdFrame = Owner.Host.Time.FrameCount;
        runner?.MoveToEnd(this);
    }

    /// <summary>A member of a sequence played again: back to before its start, as when it joined.</summary>
    internal void RenewMember()
    {
        if (this is Sequence inner) inner.RenewItems();
        BackToStart();
    }

    /// <summary>Back to before the start: nothing played, the start value read again when it starts.</summary>
    void BackToStart()
    {
        position = 0;
        complete = false;
        lastLoop = 0;
        started = false;
        atStart = true;
        ForgetStart();
    }

    /// <summary>Forgets the start value, so it is read again when the tween starts.</summary>
    private protected virtual void ForgetStart() { }

    internal void KillQuietly()
    {
        if (killed) return;
        killed = true;
        OnKilled();
        runner?.MarkDirty();
    }

    private protected virtual void OnKilled() { }

    // ---------------------------------------------------------------- time

    /// <summary>Delay plus every loop; infinite for endless loops.</summary>
    internal double TotalDuration => delay + (loops < 0 ? double.PositiveInfinity : (double)duration * loops);

    /// <summary>Length inside a sequence, where endless loops count as one.</summary>
    internal double SequencedDuration => delay + (double)duration * Math.Max(1, loops);

    internal void Advance(double seconds)
    {
        position += seconds;
        Render();
    }

    /// <summary>Jumps to a time since the start of the delay (how a sequence drives its members).</summary>
    internal void GoTo(double time)
    {
        if (time < position && complete) complete = false;
        position = time;
        Render();
    }

    void Render()
    {
        if (position + Margin < delay)
        {
            if (started && !atStart) { RewindValues(); atStart = true; }
            return;
        }
        EnsureStarted();
        if (killed) return; // OnStart may kill it
        double loopTime = Math.Max(0, position - delay);
        int loopCount = parent is not null && loops < 0 ? 1 : loops;
        bool done = duration <= 0f || (loopCount > 0 && loopTime + Margin >= (double)duration * loopCount);
        atStart = false;
        if (done)
        {
            long last = duration <= 0f ? 0 : loopCount - 1;
            ApplyAt(last, 1f);
            lastLoop = last;
            onUpdate?.Invoke();
            if (!complete && !killed)
            {
                complete = true;
                onComplete?.Invoke();
            }
            return;
        }
        // Right on a loop's end (within the margin) shows that loop's end value; beyond, the next loop.
        long index = Math.Max(0, (long)Math.Floor((loopTime - Margin) / duration));
        double frac = (loopTime - index * (double)duration) / duration;
        ApplyAt(index, (float)Math.Clamp(frac, 0, 1));
        lastLoop = index;
        onUpdate?.Invoke();
    }

    void EnsureStarted()
    {
        if (started) return;
        started = true;
        CaptureStart();
        onStart?.Invoke();
    }

    /// <summary>Progress of loop <paramref name="loop"/> after direction and easing.</summary>
    private protected float Shape(long loop, float frac)
    {
        bool forward = loopKind == LoopKind.Restart || (loop & 1) == 0;
        float t = forward ? frac : 1f - frac;
        if (curve is not null) return t <= 0f ? curve.Evaluate(0f) : t >= 1f ? curve.Evaluate(1f) : curve.Evaluate(t);
        return Easing.Evaluate(ease, t);
    }

    /// <summary>Reads the start value (unless one was given); runs once, when the tween starts.</summary>
    private protected abstract void CaptureStart();

    /// <summary>Shows the state at <paramref name="frac"/> (0..1) of loop <paramref name="loop"/>.</summary>
    private protected abstract void ApplyAt(long loop, float frac);

    /// <summary>Puts the start value back.</summary>
    private protected abstract void RewindValues();

    // ---------------------------------------------------------------- makers

    /// <summary>A plain number from <paramref name="from"/> to <paramref name="to"/>, reported to <paramref name="onUpdate"/>.</summary>
    public static Tween<float> Number(Node owner, float from, float to, float seconds, Action<float> onUpdate)
    {
        ArgumentNullException.ThrowIfNull(onUpdate);
        return new Tween<float>(owner, null, onUpdate, to, seconds, Lerps.Float).StartAt(from);
    }

    public static Tween<float> To(Node owner, Func<float> get, Action<float> set, float to, float seconds) =>
        new(owner, get, set, to, seconds, Lerps.Float);

    public static Tween<Vector2> To(Node owner, Func<Vector2> get, Action<Vector2> set, Vector2 to, float seconds) =>
        new(owner, get, set, to, seconds, Lerps.Vector);

    public static Tween<Color> To(Node owner, Func<Color> get, Action<Color> set, Color to, float seconds) =>
        new(owner, get, set, to, seconds, Lerps.Color);

    /// <summary>A colour tween (sprites, images and texts build their ColorTo on this).</summary>
    public static Tween<Color> Color(Node owner, Func<Color> get, Action<Color> set, Color to, float seconds) =>
        To(owner, get, set, to, seconds);

    /// <summary>An alpha tween (FadeTo of sprites, images, texts and groups).</summary>
    public static Tween<float> Fade(Node owner, Func<float> get, Action<float> set, float to, float seconds) =>
        To(owner, get, set, to, seconds);

    /// <summary>An empty sequence owned by <paramref name="owner"/>.</summary>
    public static Sequence Sequence(Node owner) => new(owner);
}

/// <summary>The interpolations tweens use, kept as cached delegates so advancing allocates nothing.</summary>
internal static class Lerps
{
    public static readonly Func<float, float, float, float> Float = static (a, b, t) => a + (b - a) * t;
    public static readonly Func<Vector2, Vector2, float, Vector2> Vector = static (a, b, t) => a + (b - a) * t;
    public static readonly Func<Color, Color, float, Color> Color = static (a, b, t) => Core.Color.Lerp(a, b, t);
}
