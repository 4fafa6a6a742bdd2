using System.Numerics;

namespace Catbox;

/// <summary>Bounces its node in from nothing each time it is shown: scale 0 to 1 over a second, OutBounce.</summary>
public sealed class TweenScaleBounce : MotionEffect
{
    public const float Seconds = 1f;

    Tween? tween;

    protected override void OnShown()
    {
        End(ref tween);
        if (Reduced)
        {
            Node.LocalScale = Vector2.One;
            return;
        }
        Node.LocalScale = Vector2.Zero;
        // Unscaled: a pausing popup must still come in while the game's time stands still.
        tween = Node.ScaleTo(Vector2.One, Seconds).Ease(Ease.OutBounce).Unscaled();
    }

    protected override void OnHidden() => StopMotion();

    protected override void StopMotion()
    {
        End(ref tween);
        Node.LocalScale = Vector2.One;
    }
}
