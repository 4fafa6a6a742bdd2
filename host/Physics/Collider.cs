using System.Numerics;
using Catbox.Host.Core;
using nkast.Aether.Physics2D.Collision.Shapes;
using nkast.Aether.Physics2D.Dynamics;

namespace Catbox.Host.Physics;

/// <summary>
/// A shape of the nearest body at or above its node. It counts only while its node is
/// shown, and follows its node's world scale and its place relative to the body's node at
/// every step. A trigger collider (<see cref="IsTrigger"/>) is a zone: it pushes nothing and
/// reports overlaps instead of contacts.
/// </summary>
public abstract class Collider : Component
{
    internal Fixture? fixture;
    internal RigidBody? fixtureOwner;
    /// <summary>The body node this collider last counted for (zone-left events name it after the collider left).</summary>
    internal Node? lastBodyNode;
    internal bool rebuild;
    internal bool registered;
    internal int appliedMaterial = int.MinValue;
    internal bool warnedNoBody;
    /// <summary>The node chain's transform version and the shape's version when the fixture was last placed.</summary>
    internal long placedChain = long.MinValue;
    internal int placedShape = int.MinValue;
    /// <summary>The world this collider is registered with, its place in the world's order, and whether it waits for the next sync.</summary>
    internal PhysicsWorld? world;
    internal long serial;
    internal bool dirty;
    int materialVersion;
    int shapeVersion;
    Vector2 offset;
    float? density, friction, restitution;
    bool isTrigger;

    /// <summary>Centre of the shape in its node's local units.</summary>
    public Vector2 Offset { get => offset; set { offset = PhysicsWorld.Finite(value, Vector2.Zero); ShapeChanged(); } }

    /// <summary>A zone: overlaps are reported every step, nothing is pushed.</summary>
    public bool IsTrigger { get => isTrigger; set { if (isTrigger != value) { isTrigger = value; Rebuild(); } } }

    /// <summary>Null: the body's density.</summary>
    public float? Density { get => density; set { density = Clean(value); MaterialChanged(); } }
    /// <summary>Null: the body's friction.</summary>
    public float? Friction { get => friction; set { friction = Clean(value); MaterialChanged(); } }
    /// <summary>Null: the body's restitution.</summary>
    public float? Restitution { get => restitution; set { restitution = Clean(value); MaterialChanged(); } }

    /// <summary>The body this collider counts for now (null while it is not in the world).</summary>
    public RigidBody? Body => fixtureOwner;

    internal int MaterialKey(RigidBody owner) => materialVersion * 7919 + owner.materialVersion;
    internal int ShapeVersion => shapeVersion;
    internal void ShapeChanged()
    {
        shapeVersion++;
        Touch();
    }

    void MaterialChanged()
    {
        materialVersion++;
        Touch();
    }

    void Rebuild()
    {
        rebuild = true;
        Touch();
    }

    void Touch() => world?.MarkDirty(this);

    internal override bool FollowsTree => true;

    internal override void TreeChanged() => Touch();

    static float? Clean(float? v) => v is null ? null : float.IsFinite(v.Value) && v.Value > 0 ? v.Value : 0f;

    /// <summary>A new engine shape in metres, for a relative placement of the collider in its body.</summary>
    internal abstract Shape CreateShape(in ColliderPlacement at, float density);

    /// <summary>
    /// Makes a spare engine shape (one another collider of the body had) this collider's shape at a
    /// placement, as <see cref="CreateShape"/> would make it; false if it is of another kind.
    /// </summary>
    internal abstract bool Reshape(Shape shape, in ColliderPlacement at);

    /// <summary>Brings the engine shape to a new placement; true if anything changed.
    /// False with <paramref name="recreate"/> set if the shape must be made anew.</summary>
    internal abstract bool UpdateShape(Shape shape, in ColliderPlacement at, out bool recreate);

    protected override void OnShown()
    {
        Rebuild();
        Host.Physics.Register(this);
    }

    protected override void OnHidden() => Rebuild();

    protected override void OnDestroyed() => Rebuild();
}

/// <summary>Where a collider sits in its body's frame, in metres and radians, and its world scale.</summary>
internal readonly record struct ColliderPlacement(Matrix3x2 ToBody, float Angle, Vector2 Scale)
{
    /// <summary>A point of the collider's node (local units) in the body's frame, in metres.</summary>
    public Vector2 Point(Vector2 local) => Vector2.Transform(local, ToBody) / PhysicsWorld.PixelsPerMetre;

    public float UniformScale => MathF.Max(MathF.Abs(Scale.X), MathF.Abs(Scale.Y));
}
