namespace Catbox;

/// <summary>Turns its node round and round while it is shown (a wait indicator).</summary>
public sealed class Spinner : Component
{
    /// <summary>Seconds per turn.</summary>
    public float period = 1.2f;

    Tween? spin;

    protected override void OnShown()
    {
        spin?.Kill();
        Node.LocalRotation = 0;
        spin = Node.RotateTo(-360, period, RotateMode.Full).Ease(Ease.Linear).Loops(-1, LoopKind.Restart);
    }

    protected override void OnHidden()
    {
        spin?.Kill();
        spin = null;
    }
}
