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

    // Kept: halted when the motion stops and played again when it starts (a banner shown again).
    Tween<float>? turn;
    Tween<Vector2>? beat;

    protected override void Play()
    {
        turn = turn is { IsActive: true } t ? t.Again(-360) : NewTurn();
        turn.From(0);
        beat = beat is { IsActive: true } b ? b.Again(Vector2.One) : NewBeat();
        beat.From(Vector2.Zero);
    }

    /// <summary>Makes the turn and the throb now, halted until the loop starts (a banner made with the game).</summary>
    public void MakeKept()
    {
        turn ??= NewTurn().Halted();
        beat ??= NewBeat().Halted();
    }

    Tween<float> NewTurn() => Node.LocalRotateTo(-360, TurnSeconds, RotateMode.Full).Ease(Ease.Linear).Loops(-1, LoopKind.Restart).AutoKill(false);

    Tween<Vector2> NewBeat()
    {
        var throb = Node.ScaleTo(Vector2.One, BeatSeconds).Loops(-1, LoopKind.Restart).AutoKill(false);
        return curve is null ? throb : throb.Ease(curve);
    }

    protected override void StopMotion()
    {
        turn?.Halt();
        beat?.Halt();
        Node.LocalRotation = 0;
        Node.LocalScale = Vector2.One;
    }
}
