using System.Numerics;

namespace Catbox.Host.Drawing;

/// <summary>One particle of a burst, in the emitter node's local space.</summary>
public struct Particle
{
    public Vector2 Position;
    public Vector2 Velocity;
    /// <summary>Degrees, and degrees per second.</summary>
    public float Rotation;
    public float Spin;
    public float Age;
    public float Lifetime;

    /// <summary>0 at birth, 1 at death.</summary>
    public readonly float Progress => Lifetime > 0 ? Math.Clamp(Age / Lifetime, 0, 1) : 1;
}
