using System.Reflection;
using nkast.Aether.Physics2D.Collision;
using nkast.Aether.Physics2D.Dynamics;

namespace Catbox.Host.Physics;

/// <summary>
/// Room made up front in the physics engine's broad phase for the proxies a step moves and the
/// pairs it finds, so that a pile bigger than any before it does not make the step grow those two
/// buffers (a new array each time, in the middle of play). They only hold each step's work, so
/// their size changes nothing the step finds or the order it finds it in. The engine has no way to
/// size them, so they are swapped for larger, still empty ones through the engine's own field
/// names when the world is made; an engine that does not keep them there is left as it is. A world
/// made in place of another (every scene load) takes over the old one's buffers, which only held
/// that world's finished steps, rather than making new ones (20 KB at every load).
/// </summary>
internal static class EngineRoom
{
    /// <summary>A box filled to the top and all of it moving: a few hundred bodies, about six pairs each (16 KB and 4 KB).</summary>
    public const int Pairs = 2048, Moves = 1024;

    const BindingFlags Own = BindingFlags.Instance | BindingFlags.NonPublic;

    static readonly FieldInfo? PairBuffer = typeof(DynamicTreeBroadPhase<FixtureProxy>).GetField("_pairBuffer", Own);
    static readonly FieldInfo? PairCapacity = typeof(DynamicTreeBroadPhase<FixtureProxy>).GetField("_pairCapacity", Own);
    static readonly FieldInfo? MoveBuffer = typeof(DynamicTreeBroadPhase<FixtureProxy>).GetField("_moveBuffer", Own);
    static readonly FieldInfo? MoveCapacity = typeof(DynamicTreeBroadPhase<FixtureProxy>).GetField("_moveCapacity", Own);

    /// <summary>
    /// Makes the room in a new world, from the buffers of the world it replaces when given (that
    /// world is done with); false if a buffer was not where this engine keeps it.
    /// </summary>
    public static bool Make(World world, World? replaced = null)
    {
        if (world.ContactManager.BroadPhase is not DynamicTreeBroadPhase<FixtureProxy> broadPhase) return false;
        var old = replaced?.ContactManager.BroadPhase as DynamicTreeBroadPhase<FixtureProxy>;
        return Grow(broadPhase, old, PairBuffer, PairCapacity, Pairs) & Grow(broadPhase, old, MoveBuffer, MoveCapacity, Moves);
    }

    /// <summary>The room the world's broad phase has now: pairs and moved proxies (0 where not found).</summary>
    public static (int Pairs, int Moves) Room(World world)
    {
        var broadPhase = world.ContactManager.BroadPhase as DynamicTreeBroadPhase<FixtureProxy>;
        return (Length(broadPhase, PairBuffer), Length(broadPhase, MoveBuffer));
    }

    static bool Grow(object broadPhase, object? replaced, FieldInfo? buffer, FieldInfo? capacity, int size)
    {
        if (buffer?.GetValue(broadPhase) is not Array old || capacity?.FieldType != typeof(int)
            || (int)capacity.GetValue(broadPhase)! != old.Length) return false;
        if (old.Length >= size) return true;
        // The replaced world's buffer: read only below its count, which a new world's is (0), so its
        // old contents are never seen.
        if (replaced is not null && buffer.GetValue(replaced) is Array kept && kept.GetType() == old.GetType() && kept.Length >= size)
        {
            buffer.SetValue(broadPhase, kept);
            capacity.SetValue(broadPhase, kept.Length);
            return true;
        }
        var bigger = Array.CreateInstance(old.GetType().GetElementType()!, size);
        Array.Copy(old, bigger, old.Length);
        buffer.SetValue(broadPhase, bigger);
        capacity.SetValue(broadPhase, size);
        return true;
    }

    static int Length(object? owner, FieldInfo? buffer) => owner is not null && buffer?.GetValue(owner) is Array a ? a.Length : 0;
}
