namespace Catbox.Host;

/// <summary>The host's 2D physics world. (Placeholder until the physics adapter lands.)</summary>
public sealed class PhysicsWorld
{
    readonly GameHost host;

    internal PhysicsWorld(GameHost host) => this.host = host;

    /// <summary>Number of fixed steps taken so far.</summary>
    public long StepCount { get; private set; }

    internal void Step(float seconds) => StepCount++;

    internal void Clear() { }
}
