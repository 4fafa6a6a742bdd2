using System.Numerics;

namespace Catbox;

/// <summary>A button's idle pulse while it is shown (<see cref="animIdle"/>), with hooks for its click and press.</summary>
public sealed class UIButtonMove : MotionEffect
{
    public bool animIdle;
    public bool animClicked;
    public bool animPressed;

    Tween? tween;

    protected override void OnShown() => BtnIdle();

    protected override void OnHidden() => StopMotion();

    public void BtnIdle()
    {
        if (!animIdle) return;
        End(ref tween);
        if (Reduced) Node.LocalScale = Vector2.One;
        else tween = Pulse();
    }

    /// <summary>Hook for the button's click; no motion of its own.</summary>
    public void BtnClicked() { }

    /// <summary>Hook for the button's press; no motion of its own.</summary>
    public void BtnPressed() { }

    protected override void StopMotion()
    {
        End(ref tween);
        if (animIdle) Node.LocalScale = Vector2.One;
    }

    protected override void ResumeMotion() => BtnIdle();
}
