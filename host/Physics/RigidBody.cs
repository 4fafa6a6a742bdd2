using System.Numerics;
using Catbox.Host.Core;
using AetherBody = nkast.Aether.Physics2D.Dynamics.Body;
using Fixture = nkast.Aether.Physics2D.Dynamics.Fixture;

namespace Catbox.Host.Physics;

/// <summary>
/// Puts a node under physics: the colliders on this node and on its children (down to the
/// next body) make up its shape. Everything set here is applied at the next physics step's
/// sync, so a contact handler can switch a piece off or throw it without touching the
/// engine while it steps. Velocities are in world units (design pixels) per second.
/// </summary>
public sealed class RigidBody : Component
{
    internal AetherBody? body;
    /// <summary>Fixtures its colliders had on <see cref="body"/>, taken off and kept to be put back (a cat's levels share them).</summary>
    internal readonly List<Fixture> spareFixtures = [];
    internal long syncedVersion = -1;
    internal bool propsDirty = true;
    internal int materialVersion;
    internal bool registered;
    internal Vector2? pendingVelocity;
    internal float? pendingSpin;
    /// <summary>The world this body is registered with, its place in the world's order, and whether it waits for the next sync.</summary>
    internal PhysicsWorld? world;
    internal long serial;
    internal bool dirty;

    BodyKind kind = BodyKind.Dynamic;
    bool simulated = true;
    float linearDamping, angularDamping;
    bool fixedRotation, isBullet;
    float density = 1f, friction = 0.2f, restitution;

    public BodyKind Kind { get => kind; set { if (kind != value) { kind = value; PropsChanged(); } } }

    /// <summary>Factor on the world's gravity (a dropped cat falls with a large one).</summary>
    /// <remarks>A change wakes a sleeping body, so a cat resting with no pull falls once it gets one.</remarks>
    public float GravityScale
    {
        get => gravityScale;
        set
        {
            float v = float.IsFinite(value) ? value : 1f;
            if (v == gravityScale) return;
            gravityScale = v;
            PropsChanged();
        }
    }
    float gravityScale = 1f;

    /// <summary>Off: no contacts, no motion, no events (a piece held by the player). On again, it starts where its node is.</summary>
    public bool Simulated { get => simulated; set { simulated = value; Touch(); } }

    /// <summary>World units per second.</summary>
    public Vector2 Velocity
    {
        get => pendingVelocity ?? (body is null ? Vector2.Zero : PhysicsWorld.ToWorld(body.LinearVelocity));
        set { pendingVelocity = PhysicsWorld.Finite(value, Vector2.Zero); Touch(); }
    }

    /// <summary>Degrees per second, counter-clockwise.</summary>
    public float Spin
    {
        get => pendingSpin ?? (body is null ? 0f : body.AngularVelocity * (180f / MathF.PI));
        set { pendingSpin = float.IsFinite(value) ? value : 0f; Touch(); }
    }

    /// <summary>Engine mass (density × area in square metres); 0 until the body is in the world.</summary>
    public float Mass => body?.Mass ?? 0f;

    /// <summary>Whether the engine has put the body to sleep (it costs next to nothing then).</summary>
    public bool IsSleeping => body is not null && body.Enabled && !body.Awake;

    public float LinearDamping { get => linearDamping; set { linearDamping = NonNegative(value); PropsChanged(); } }
    public float AngularDamping { get => angularDamping; set { angularDamping = NonNegative(value); PropsChanged(); } }
    public bool FixedRotation { get => fixedRotation; set { fixedRotation = value; PropsChanged(); } }

    /// <summary>Continuous collision against other moving bodies too (not only the walls).</summary>
    public bool IsBullet { get => isBullet; set { isBullet = value; PropsChanged(); } }

    /// <summary>Default density of this body's colliders.</summary>
    public float Density { get => density; set { density = NonNegative(value); MaterialChanged(); } }
    /// <summary>Default friction of this body's colliders.</summary>
    public float Friction { get => friction; set { friction = NonNegative(value); MaterialChanged(); } }
    /// <summary>Default bounciness of this body's colliders (keep it at 0.2 or below for calm stacks).</summary>
    public float Restitution { get => restitution; set { restitution = NonNegative(value); MaterialChanged(); } }

    static float NonNegative(float v) => float.IsFinite(v) && v > 0 ? v : 0f;

    void Touch() => world?.MarkDirty(this);

    void PropsChanged()
    {
        propsDirty = true;
        Touch();
    }

    /// <summary>The colliders below take the body's material unless they have their own: they look again too.</summary>
    void MaterialChanged()
    {
        materialVersion++;
        if (world is not null) Node.TouchFollowers();
    }

    internal override bool FollowsTree => true;

    internal override void TreeChanged() => Touch();

    protected override void OnShown() => Host.Physics.Register(this);
}
