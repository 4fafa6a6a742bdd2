namespace Catbox.Host;

/// <summary>Runs the host's tweens. (Placeholder until the tween facility lands.)</summary>
public sealed class TweenRunner
{
    readonly GameHost host;

    internal TweenRunner(GameHost host) => this.host = host;

    internal void Advance(float scaledSeconds, float unscaledSeconds) { }

    internal void KillOwnedBy(Node node) { }

    internal void KillAll() { }
}
