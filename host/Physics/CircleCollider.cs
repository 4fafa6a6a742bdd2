using System.Numerics;
using nkast.Aether.Physics2D.Collision.Shapes;

namespace Catbox.Host.Physics;

/// <summary>A circle of <see cref="Radius"/> world units (times its node's world scale).</summary>
public sealed class CircleCollider : Collider
{
    /// <summary>Smallest radius given to the engine (metres): a piece scaled to 0 still has a sound shape.</summary>
    internal const float MinRadius = 0.005f;

    float radius = 50f;
    float appliedRadius;
    Vector2 appliedCentre;

    public float Radius
    {
        get => radius;
        set
        {
            if (!float.IsFinite(value) || value < 0)
            {
                Node?.Scene?.Host.Log.Warning($"CircleCollider on '{Node?.Name}': radius {value} is not a size; using 0.");
                value = 0;
            }
            radius = value;
            ShapeChanged();
        }
    }

    /// <summary>
    /// Makes a circle fixture ahead of play and gives it to the body above as a spare, as a fixture
    /// taken off it is kept: the next of the body's circles placed on it (a pooled cat's first
    /// level-up) takes it, shaped and reset as a new one, instead of making one. False without a
    /// body above, or when the body keeps as many spares as it may.
    /// </summary>
    public bool MakeSpareFixture()
    {
        var owner = Node.GetInParent<RigidBody>();
        if (owner is null || owner.spareFixtures.Count >= PhysicsWorld.MaxSpareFixtures) return false;
        owner.spareFixtures.Add(new nkast.Aether.Physics2D.Dynamics.Fixture(new CircleShape(MinRadius, 1f)));
        return true;
    }

    float MetresAt(in ColliderPlacement at) => MathF.Max(MinRadius, radius * at.UniformScale / PhysicsWorld.PixelsPerMetre);

    internal override Shape CreateShape(in ColliderPlacement at, float density)
    {
        appliedRadius = MetresAt(at);
        appliedCentre = at.Point(Offset);
        return new CircleShape(appliedRadius, density) { Position = PhysicsWorld.ToEngineMetres(appliedCentre) };
    }

    internal override bool Reshape(Shape shape, in ColliderPlacement at)
    {
        if (shape is not CircleShape circle) return false;
        appliedRadius = MetresAt(at);
        appliedCentre = at.Point(Offset);
        circle.Radius = appliedRadius;
        circle.Position = PhysicsWorld.ToEngineMetres(appliedCentre);
        return true;
    }

    internal override bool UpdateShape(Shape shape, in ColliderPlacement at, out bool recreate)
    {
        recreate = false;
        float r = MetresAt(at);
        var centre = at.Point(Offset);
        if (r == appliedRadius && centre == appliedCentre) return false;
        var circle = (CircleShape)shape;
        circle.Radius = r;
        circle.Position = PhysicsWorld.ToEngineMetres(centre);
        appliedRadius = r;
        appliedCentre = centre;
        return true;
    }
}
