/*
 * Turns a box size, offset and node placement into an engine polygon in metres. CreateShape makes
 * the polygon, Reshape refits a spare one and UpdateShape follows later placements. All three
 * store the half sides, centre and angle in the applied fields, which Outline reads and
 * UpdateShape compares against.
 */
using nkast.Aether.Physics2D.Collision.Shapes;
using nkast.Aether.Physics2D.Common;

namespace Catbox.Host.Physics;

/// <summary>A rectangle of <see cref="Size"/> world units (times its node's world scale), turned with its node.</summary>
public sealed class BoxCollider : Collider
{
    /// <summary>Smallest half side given to the engine (metres): a polygon needs an area.</summary>
    internal const float MinHalfSide = 0.005f;

    System.Numerics.Vector2 size = new(100, 100);
    System.Numerics.Vector2 appliedHalf, appliedCentre;
    float appliedAngle;

    public System.Numerics.Vector2 Size
    {
        get => size;
        set
        {
            // A negative side becomes 0 and the other is kept: (-5, 40) is stored as (0, 40).
            if (!float.IsFinite(value.X) || !float.IsFinite(value.Y) || value.X < 0 || value.Y < 0)
            {
                Node?.Scene?.Host.Log.Warning($"BoxCollider on '{Node?.Name}': size {value} is not a size; using 0.");
                value = System.Numerics.Vector2.Max(System.Numerics.Vector2.Zero, PhysicsWorld.Finite(value, System.Numerics.Vector2.Zero));
            }
            size = value;
            ShapeChanged();
        }
    }

    /// <summary>
    /// Abs keeps a mirrored node's half sides positive: size 100 at scale -2 gives 100 world units
    /// before the division to metres.
    /// </summary>
    System.Numerics.Vector2 HalfAt(in ColliderPlacement at) =>
        System.Numerics.Vector2.Max(new(MinHalfSide), size * 0.5f * System.Numerics.Vector2.Abs(at.Scale) / PhysicsWorld.PixelsPerMetre);

    /// <summary>
    /// Reads the applied fields, so callers must set them first.
    /// </summary>
    Vertices Outline() => PolygonTools.CreateRectangle(appliedHalf.X, appliedHalf.Y, PhysicsWorld.ToEngineMetres(appliedCentre), appliedAngle);

    internal override Shape CreateShape(in ColliderPlacement at, float density)
    {
        appliedHalf = HalfAt(at);
        appliedCentre = at.Point(Offset);
        appliedAngle = at.Angle;
        return new PolygonShape(Outline(), density);
    }

    internal override bool Reshape(Shape shape, in ColliderPlacement at)
    {
        // Checked before the applied fields change, so a refused shape leaves them as they were.
        if (shape is not PolygonShape polygon) return false;
        appliedHalf = HalfAt(at);
        appliedCentre = at.Point(Offset);
        appliedAngle = at.Angle;
        polygon.Vertices = Outline();
        return true;
    }

    internal override bool UpdateShape(Shape shape, in ColliderPlacement at, out bool recreate)
    {
        recreate = false;
        var half = HalfAt(at);
        var centre = at.Point(Offset);
        // Exact comparison: an unmoved box keeps its vertices and reports no change.
        if (half == appliedHalf && centre == appliedCentre && at.Angle == appliedAngle) return false;
        appliedHalf = half;
        appliedCentre = centre;
        appliedAngle = at.Angle;
        ((PolygonShape)shape).Vertices = Outline();
        return true;
    }
}
