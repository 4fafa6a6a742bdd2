using System.Numerics;

namespace Catbox;

/// <summary>
/// A button's pulse or a panel's small bounce, each time the node is shown (with
/// <see cref="onEnablePlay"/>) or when <see cref="PlayAnimation"/> is called. A button pulses
/// and never bounces, even with <see cref="isBounce"/> set.
/// </summary>
public sealed class UIAnimController : MotionEffect
{
    public bool onEnablePlay;
    public bool isButton;
    public bool isLoop;
    public int loopCount;
    public bool isBounce;
    public float sizeFrom = 0.95f;
    public float playTime = 0.5f;

    Tween? tween;

    protected override void OnShown()
    {
        if (onEnablePlay) PlayAnimation();
    }

    protected override void OnHidden() => StopMotion();

    public void PlayAnimation()
    {
        End(ref tween);
        if (isButton)
        {
            isLoop = true;
            loopCount = -1;
            if (Reduced) Node.LocalScale = Vector2.One;
            else tween = Pulse();
        }
        else if (isBounce)
        {
            if (Reduced) Node.LocalScale = Vector2.One;
            else tween = Node.ScaleTo(Vector2.One, playTime).From(new Vector2(sizeFrom)).Ease(Ease.OutBounce).Unscaled();
        }
    }

    protected override void StopMotion()
    {
        End(ref tween);
        if (isButton || isBounce) Node.LocalScale = Vector2.One;
    }

    protected override void ResumeMotion()
    {
        if (isButton) PlayAnimation();
    }
}
