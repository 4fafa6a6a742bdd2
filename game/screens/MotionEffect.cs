using System.Numerics;

namespace Catbox;

/// <summary>
/// What the interface's idle-motion components share: they listen to the reduced-motion choice,
/// stop (and rest at their still pose) when it turns on, and start again when it turns off.
/// Each keeps at most one running motion of its own: a new start replaces the old one, and
/// hiding the node ends it, so showing a node over and over never piles up tweens.
/// </summary>
public abstract class MotionEffect : Component
{
    ReducedMotion? listening;
    Action? onChoice;

    protected static bool Reduced => ReducedMotion.IsOn;

    protected override void OnCreated()
    {
        listening = ReducedMotion.instance;
        onChoice = OnReducedMotionChanged;
        listening?.onChanged.Subscribe(onChoice);
    }

    protected override void OnDestroyed()
    {
        if (onChoice is not null) listening?.onChanged.Unsubscribe(onChoice);
        listening = null;
    }

    void OnReducedMotionChanged()
    {
        if (Reduced) StopMotion();
        else if (Node.IsShown) ResumeMotion();
    }

    /// <summary>Ends the running motion and puts the node at its still pose.</summary>
    protected abstract void StopMotion();

    /// <summary>Starts the idle motion again after reduced motion was turned off (one-off bounces do not replay).</summary>
    protected virtual void ResumeMotion() { }

    /// <summary>
    /// The button pulse: scale from 0.95 to 1 over half a second, again and again. Interface motion
    /// runs on unscaled time, so a pausing popup's buttons keep their life while the game stands still.
    /// </summary>
    protected Tween Pulse() =>
        Node.ScaleTo(Vector2.One, PulseSeconds).From(new Vector2(PulseFrom)).Loops(-1, LoopKind.Restart).Unscaled();

    public const float PulseFrom = 0.95f;
    public const float PulseSeconds = 0.5f;

    /// <summary>Kills a tween if it still runs and forgets it.</summary>
    protected static void End(ref Tween? tween)
    {
        tween?.Kill();
        tween = null;
    }
}
