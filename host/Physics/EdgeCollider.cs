using nkast.Aether.Physics2D.Collision.Shapes;
using nkast.Aether.Physics2D.Common;

namespace Catbox.Host.Physics;

/// <summary>
/// An open line through points of its node (local units): one segment for two points, a
/// chain for more. It has no area, so it adds no mass; prefer thick boxes for walls that
/// fast pieces hit.
/// </summary>
public sealed class EdgeCollider : Collider
{
    System.Numerics.Vector2[] points = [];
    System.Numerics.Vector2[] applied = [];

    /// <summary>At least two points; fewer give no shape (logged).</summary>
    public IReadOnlyList<System.Numerics.Vector2> Points
    {
        get => points;
        set
        {
            var list = new List<System.Numerics.Vector2>(value.Count);
            foreach (var p in value)
                if (float.IsFinite(p.X) && float.IsFinite(p.Y) && (list.Count == 0 || System.Numerics.Vector2.DistanceSquared(list[^1], p) > 1e-6f))
                    list.Add(p);
            if (list.Count != value.Count)
                Node?.Scene?.Host.Log.Warning($"EdgeCollider on '{Node?.Name}': dropped {value.Count - list.Count} point(s) that were not finite or repeated.");
            points = [.. list];
            ShapeChanged();
        }
    }

    internal bool HasShape => points.Length >= 2;

    System.Numerics.Vector2[] Placed(in ColliderPlacement at)
    {
        var placed = new System.Numerics.Vector2[points.Length];
        for (int i = 0; i < points.Length; i++) placed[i] = at.Point(points[i] + Offset);
        return placed;
    }

    internal override Shape CreateShape(in ColliderPlacement at, float density)
    {
        applied = Placed(at);
        if (applied.Length == 2)
            return new EdgeShape(PhysicsWorld.ToEngineMetres(applied[0]), PhysicsWorld.ToEngineMetres(applied[1]));
        var v = new Vertices(applied.Length);
        foreach (var p in applied) v.Add(PhysicsWorld.ToEngineMetres(p));
        return new ChainShape(v, false);
    }

    // A chain's outline is made with its shape: a spare one is never taken.
    internal override bool Reshape(Shape shape, in ColliderPlacement at) => false;

    internal override bool UpdateShape(Shape shape, in ColliderPlacement at, out bool recreate)
    {
        var placed = Placed(at);
        recreate = !placed.AsSpan().SequenceEqual(applied);
        return false;
    }
}
