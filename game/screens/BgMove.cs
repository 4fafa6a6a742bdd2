using System.Numerics;

namespace Catbox;

/// <summary>
/// A background that drifts in a straight line from <see cref="startPosition"/> to
/// <see cref="EndPosition"/> (world positions) over 15 s and starts over, for as long as it is
/// shown. A picture that repeats with the drift's step shows no seam when it starts over.
/// </summary>
public sealed class BgMove : FirstFrameLoop
{
    public const float Seconds = 15f;

    public Vector3 startPosition = new(-420, -100, 0);
    // The design's names, letter for letter.
#pragma warning disable IDE1006
    public Vector3 EndPosition = new(87, 234, 0);
#pragma warning restore IDE1006

    Tween? drift;

    protected override void Play() =>
        drift = Node.Move(new Vector2(EndPosition.X, EndPosition.Y), Seconds)
            .From(new Vector2(startPosition.X, startPosition.Y)).Ease(Ease.Linear).Loops(-1, LoopKind.Restart);

    protected override void StopMotion()
    {
        End(ref drift);
        Node.Position = new Vector2(startPosition.X, startPosition.Y);
    }
}
