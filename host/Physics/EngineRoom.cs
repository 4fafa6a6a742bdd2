using System.Reflection;
using nkast.Aether.Physics2D.Collision;
using nkast.Aether.Physics2D.Dynamics;
using nkast.Aether.Physics2D.Dynamics.Contacts;

namespace Catbox.Host.Physics;

/// <summary>
/// Room made up front in the physics engine for what its step builds up, so that a pile bigger than
/// any before it does not make the step allocate in the middle of play.
/// <list type="bullet">
/// <item>The broad phase's buffers for the proxies a step moves and the pairs it finds. They only
/// hold each step's work, so their size changes nothing the step finds or the order it finds it in.
/// The engine has no way to size them, so they are swapped for larger, still empty ones through the
/// engine's own field names when the world is made.</item>
/// <item>A world made in place of another (every scene load) takes over what the old one built up:
/// those buffers (20 KB a load if made anew), its island with the solver's constraints (about 28 KB
/// at the first contact of every game), its body stack, and its contacts, every one handed back to
/// the engine's own pool (264 B each when the pile first gets that big in the new world). The engine
/// fills each of them in anew before it reads it, as it does from step to step, so the play is that
/// of a new world.</item>
/// </list>
/// An engine that does not keep these where this expects them is left as it is.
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

    static readonly FieldInfo? ContactPool = typeof(ContactManager).GetField("_contactPoolList", Own);
    static readonly FieldInfo? IslandContacts = typeof(Island).GetField("_contacts", Own);
    static readonly FieldInfo? IslandJoints = typeof(Island).GetField("_joints", Own);
    static readonly FieldInfo? BodyStack = typeof(World).GetField("_stack", Own);
    static readonly MethodInfo? IslandSetter = typeof(World).GetProperty(nameof(World.Island))?.GetSetMethod(nonPublic: true);

    /// <summary>
    /// Makes the room in a new world, taking over what the world it replaces built up when given
    /// (that world is done with: it is emptied); false if something was not where this engine keeps it.
    /// </summary>
    public static bool Make(World world, World? replaced = null)
    {
        bool found = true;
        // First, while the old world still has its own broad-phase buffers to write to as it empties.
        if (replaced is not null)
            found = TakeContacts(world, replaced) & TakeIsland(world, replaced) & TakeStack(world, replaced);
        if (world.ContactManager.BroadPhase is not DynamicTreeBroadPhase<FixtureProxy> broadPhase) return false;
        var old = replaced?.ContactManager.BroadPhase as DynamicTreeBroadPhase<FixtureProxy>;
        return found & Grow(broadPhase, old, PairBuffer, PairCapacity, Pairs) & Grow(broadPhase, old, MoveBuffer, MoveCapacity, Moves);
    }

    /// <summary>Contacts waiting in the world's pool for the engine to use again.</summary>
    public static int PooledContacts(World world)
    {
        if (ContactPool?.GetValue(world.ContactManager) is not ContactListHead head) return 0;
        int n = 0;
        for (var c = head.Next; c is not null && c != head; c = c.Next) n++;
        return n;
    }

    /// <summary>
    /// The old world removes its bodies, which ends every contact of theirs the engine's own way (each
    /// one reset and put in its pool); the new world's pool, still empty, is swapped for that one.
    /// </summary>
    static bool TakeContacts(World world, World replaced)
    {
        if (ContactPool is null || ContactPool.FieldType != typeof(ContactListHead)
            || ContactPool.GetValue(world.ContactManager) is not ContactListHead fresh || fresh.Next != fresh) return false;
        if (replaced.IsLocked) return true;
        replaced.Clear();
        ContactPool.SetValue(world.ContactManager, ContactPool.GetValue(replaced.ContactManager));
        return true;
    }

    /// <summary>
    /// The old world's island, with its arrays and the solver's constraints, emptied of the old
    /// world's bodies and contacts (nothing of the old scene is kept alive by it). The island and the
    /// solver take every count and value anew at each step.
    /// </summary>
    static bool TakeIsland(World world, World replaced)
    {
        if (IslandSetter is null || IslandContacts is null || IslandJoints is null) return false;
        var island = replaced.Island;
        if (island.Bodies is null || IslandContacts.GetValue(island) is not Contact[] contacts || IslandJoints.GetValue(island) is not Array joints)
            return true; // the old world never solved anything: nothing to take over
        Array.Clear(island.Bodies);
        Array.Clear(contacts);
        Array.Clear(joints);
        island.Reset(0, 0, 0, world.ContactManager);
        IslandSetter.Invoke(world, [island]);
        return true;
    }

    /// <summary>The old world's body stack (for finding islands) when it grew past a new world's, emptied.</summary>
    static bool TakeStack(World world, World replaced)
    {
        if (BodyStack?.GetValue(world) is not Body[] mine || BodyStack.GetValue(replaced) is not Body[] kept) return false;
        if (kept.Length <= mine.Length) return true;
        Array.Clear(kept);
        BodyStack.SetValue(world, kept);
        return true;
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
