using System.Numerics;

namespace Catbox;

/// <summary>
/// A picture that turns clockwise once every three seconds and throbs along <see cref="curve"/>
/// (its scale follows the curve's values, a third of a second a beat). It starts on its first
/// frame, ends when its node hides and starts again from the top when it shows once more.
/// Runs on the game's time, like the banner it sits on.
/// </summary>
public sealed class UIImageRotate : FirstFrameLoop
{
    public const float TurnSeconds = 3f;
    public const float BeatSeconds = 0.33f;

    public Curve? curve;

    Tween? turn, beat;

    protected override void Play()
    {
        turn = Node.LocalRotateTo(-360, TurnSeconds, RotateMode.Full).From(0).Ease(Ease.Linear).Loops(-1, LoopKind.Restart);
        var throb = Node.ScaleTo(Vector2.One, BeatSeconds).From(Vector2.Zero).Loops(-1, LoopKind.Restart);
        beat = curve is null ? throb : throb.Ease(curve);
    }

    protected override void StopMotion()
    {
        End(ref turn);
        End(ref beat);
        Node.LocalRotation = 0;
        Node.LocalScale = Vector2.One;
    }
}
