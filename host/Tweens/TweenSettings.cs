namespace Catbox.Host.Tweens;

/// <summary>
/// The fluent settings of tweens and sequences. Each returns the tween it was called on with
/// its own type, so <c>node.MoveY(5, 1).Ease(Ease.OutBack).From(0)</c> reads straight on.
/// </summary>
public static class TweenSettings
{
    public static T Ease<T>(this T tween, Ease ease) where T : Tween
    {
        tween.ease = ease;
        tween.curve = null;
        return tween;
    }

    /// <summary>Shapes the progress with a keyframed curve evaluated at 0..1.</summary>
    public static T Ease<T>(this T tween, Curve curve) where T : Tween
    {
        ArgumentNullException.ThrowIfNull(curve);
        tween.curve = curve;
        return tween;
    }

    /// <summary>Waits this many seconds before starting (and reading its start value).</summary>
    public static T Delay<T>(this T tween, float seconds) where T : Tween
    {
        if (!float.IsFinite(seconds) || seconds < 0f)
        {
            tween.runner?.Log.Warning($"Tween on '{tween.Owner.Name}' got a delay of {seconds} s; 0 is used.");
            seconds = 0f;
        }
        tween.delay = seconds;
        return tween;
    }

    /// <summary>Plays <paramref name="count"/> loops in all; -1 loops forever.</summary>
    public static T Loops<T>(this T tween, int count, LoopKind kind = LoopKind.Restart) where T : Tween
    {
        if (count == 0 || count < -1)
        {
            tween.runner?.Log.Warning($"Tween on '{tween.Owner.Name}' got {count} loops; it plays once.");
            count = 1;
        }
        tween.loops = count;
        tween.loopKind = kind;
        return tween;
    }

    public static T OnStart<T>(this T tween, Action action) where T : Tween
    {
        tween.onStart += action;
        return tween;
    }

    public static T OnUpdate<T>(this T tween, Action action) where T : Tween
    {
        tween.onUpdate += action;
        return tween;
    }

    public static T OnComplete<T>(this T tween, Action action) where T : Tween
    {
        tween.onComplete += action;
        return tween;
    }

    /// <summary>A name for killing, pausing or restarting a group of tweens through the runner.</summary>
    public static T Tag<T>(this T tween, string tag) where T : Tween
    {
        tween.tag = tag;
        return tween;
    }

    /// <summary>Runs on real time, ignoring the time scale (menus while the game is paused).</summary>
    public static T Unscaled<T>(this T tween, bool unscaled = true) where T : Tween
    {
        tween.unscaled = unscaled;
        return tween;
    }

    /// <summary>With false, a finished tween stays (complete, active) and can be restarted.</summary>
    public static T AutoKill<T>(this T tween, bool autoKill) where T : Tween
    {
        tween.autoKill = autoKill;
        return tween;
    }
}
