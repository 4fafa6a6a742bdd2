using System.Diagnostics;
using Catbox.Host.Core;
using nkast.Aether.Physics2D;
using nkast.Aether.Physics2D.Collision.Shapes;
using nkast.Aether.Physics2D.Dynamics;
using AContact = nkast.Aether.Physics2D.Dynamics.Contacts.Contact;
using AVec = nkast.Aether.Physics2D.Common.Vector2;
using Vector2 = System.Numerics.Vector2;

namespace Catbox.Host.Physics;

// The game's 2D physics, on Aether.Physics2D.
//
// Step and units
// - One fixed step of 1/60 s of scaled time (the host calls Step; none at time scale 0),
//   8 velocity and 3 position iterations, sleep allowed. Continuous collision is off (its
//   pass allocated on every step with a pile awake): thick walls and MaxSpeed keep bodies in.
// - World units are design pixels, y up, degrees counter-clockwise. The engine works in
//   metres: 100 px = 1 m (PixelsPerMetre), also y up, so nothing is flipped.
// - Gravity is given in world units/s² and multiplied by each body's GravityScale
//   (default (0, -9.81); a dropped cat with scale level + 150 falls at about 1,470 px/s²).
//   The engine has no gravity scale: bodies ignore the engine's gravity and get the
//   scaled weight as a force before each step (awake ones only, so resting stacks sleep).
//
// Each step
// 1 sync: bodies and fixtures are created, enabled, removed, reshaped and teleported from
//   the node tree. Only bodies and colliders that something touched since the last sync are
//   looked at: a node tells the ones at and below it when it moves, is re-parented, shown,
//   hidden or destroyed, and their own setters tell them the rest, so a pile asleep costs the
//   sync nothing. They are looked at in the order they joined the world, as if all were. A node moved by code (its TransformVersion chain changed) teleports its
//   body; colliders follow their node's world scale and place relative to the body node.
//   A body created exactly where another one is is nudged 1 px to the right (the engine
//   does not support coincident bodies).
// 2 the engine steps; its callbacks only record pairs (nothing is changed while it steps,
//   and no callback returns false, which would switch the collision response off). Pairs of a
//   zone and a body are kept by ZoneContacts, not by the engine: they live as the engine's
//   sensor contacts would and are tested where it would test them (right before the step), with
//   the engine's distance query, without its allocation per pair and step.
// 3 dynamic and kinematic bodies write their position and rotation back into their node.
// 4 events, raised after the step, each guarded (an exception is logged and the rest go on):
//   - contact begin: once per pair of solid colliders that start touching, on each side.
//     A side's moment runs on the components of the body's node (the piece root) and of the
//     collider's node if that is another node; Contact.Other is the other body's node.
//   - zone overlap: every step while a collider overlaps a trigger collider (a zone). The
//     body's side gets Other = the zone's node; the zone's side (its node, and its body's
//     node if different) gets Other = the body's node.
//   - zone left: once when such an overlap ends, for whatever reason (moved out, body
//     switched off, collider hidden, node destroyed). The zone's side always hears it
//     while the zone is in play; the body's side only if that body is still in play.
//   No event involves a body that is switched off, hidden or destroyed by the time its
//   event comes up (an earlier handler of the same step may have done it). Changes made by
//   handlers apply at the next step's sync.
// Hidden nodes' components get nothing. A collider with no body above it counts for nothing
// (logged once).

/// <summary>The host's 2D physics world (see the notes at the top of this file).</summary>
public sealed class PhysicsWorld
{
    /// <summary>World units (design pixels) per engine metre.</summary>
    public const float PixelsPerMetre = 100f;

    /// <summary>
    /// Pairs that begin touching in one step, and zone overlaps, that the step's lists have room for
    /// from the start (about 45 KB for the world's life): a step that begins more of them than any
    /// before it would otherwise grow the lists in the middle of play. A pile of 100 small cats
    /// begins at most about 25 in a step; more than the room still works, growing the lists once.
    /// </summary>
    internal const int PairRoom = 256;

    /// <summary>How far a body created on top of another is moved, in metres.</summary>
    const float CoincidentNudge = 0.01f;

    readonly GameHost host;
    readonly List<RigidBody> bodies = [];
    readonly List<Collider> colliders = [];
    readonly List<RigidBody> dirtyBodies = [];
    readonly List<Collider> dirtyColliders = [];
    long nextSerial;
    readonly List<(Collider A, Collider B)> begun = new(PairRoom);
    readonly HashSet<(Collider, Collider)> begunSeen = new(PairRoom);
    HashSet<(Collider Zone, Collider Other)> overlaps = new(PairRoom);
    HashSet<(Collider Zone, Collider Other)> previousOverlaps = new(PairRoom);
    readonly List<(Collider Zone, Collider Other)> overlapOrder = new(PairRoom);
    readonly List<(Collider Zone, Collider Other)> leftOrder = new(PairRoom);
    readonly List<Component> scratch = [];
    readonly ZoneContacts zones = new();
    readonly Stopwatch watch = new();
    World world;
    SolverIterations iterations;

    internal PhysicsWorld(GameHost host)
    {
        this.host = host;
        Settings.ContinuousPhysics = false;
        Settings.AllowSleep = true;
        iterations = new SolverIterations
        {
            VelocityIterations = 8,
            PositionIterations = 3,
            TOIVelocityIterations = Settings.TOIVelocityIterations,
            TOIPositionIterations = Settings.TOIPositionIterations,
            AutoClearForces = true,
        };
        world = NewWorld();
    }

    /// <summary>World units per second squared, before each body's gravity scale.</summary>
    public Vector2 Gravity { get; set; } = new(0, -9.81f);

    /// <summary>
    /// The fastest a body may move, in world units per second (6,000 = 1 m a step at 60 steps a
    /// second). Without continuous collision this is what keeps a body out of a wall: a centre
    /// moving at most 1 m a step never passes the middle of a 2 m thick wall, so the wall pushes
    /// it back, never through. The engine's own limit is twice this.
    /// </summary>
    public float MaxSpeed { get; set; } = 6_000f;

    /// <summary>Fixed steps taken so far.</summary>
    public long StepCount { get; private set; }

    /// <summary>Bodies in the engine (switched-off ones included).</summary>
    public int BodyCount => world.BodyList.Count;

    /// <summary>Dynamic bodies in play that are awake (the rest sleep).</summary>
    public int AwakeBodyCount
    {
        get
        {
            int n = 0;
            foreach (var b in bodies)
                if (b.body is { Enabled: true, Awake: true, BodyType: BodyType.Dynamic }) n++;
            return n;
        }
    }

    /// <summary>Engine contacts (pairs whose bounds overlap), touching or not.</summary>
    public int ContactCount => world.ContactCount;

    /// <summary>Bytes allocated in the last step while the engine stepped (for the benchmarks): its own, and the pairs its callbacks collect here.</summary>
    public long LastEngineBytes { get; private set; }

    /// <summary>Cost of the last step (sync, engine step, write-back and events), in milliseconds.</summary>
    public double LastStepMilliseconds { get; private set; }

    /// <summary>The engine's own share of the last step (World.Step alone), in milliseconds.</summary>
    public double LastEngineMilliseconds { get; private set; }

    internal static Vector2 ToWorld(AVec metres) => new(metres.X * PixelsPerMetre, metres.Y * PixelsPerMetre);
    internal static AVec ToEngine(Vector2 units) => new(units.X / PixelsPerMetre, units.Y / PixelsPerMetre);
    internal static AVec ToEngineMetres(Vector2 metres) => new(metres.X, metres.Y);
    internal static Vector2 Finite(Vector2 v, Vector2 fallback) => float.IsFinite(v.X) && float.IsFinite(v.Y) ? v : fallback;

    /// <summary>The room the engine's broad phase has for pairs and moved proxies (<see cref="EngineRoom"/>).</summary>
    internal (int Pairs, int Moves) BroadPhaseRoom => EngineRoom.Room(world);

    /// <summary>Contacts in the engine's pool, waiting to be used again (<see cref="EngineRoom"/>).</summary>
    internal int PooledContacts => EngineRoom.PooledContacts(world);

    /// <param name="replacing">The world this one replaces (a scene load): what it built up moves over.</param>
    World NewWorld(World? replacing = null)
    {
        var w = new World(ToEngine(Gravity));
        if (!EngineRoom.Make(w, replacing))
            host.Log.Warning("Physics: the engine could not be given room ahead, or could not take over the last world's; a pile bigger than any before it in a world grows the engine's buffers in play.");
        w.ContactManager.BeginContact = OnEngineBeginContact;
        zones.Attach(w);
        return w;
    }

    internal void Register(RigidBody body)
    {
        if (body.registered) return;
        body.registered = true;
        body.world = this;
        body.serial = nextSerial++;
        bodies.Add(body);
        MarkDirty(body);
        // The colliders below may count for this body now.
        body.Node.TouchFollowers();
    }

    internal void Register(Collider collider)
    {
        if (collider.registered) return;
        collider.registered = true;
        collider.world = this;
        collider.serial = nextSerial++;
        colliders.Add(collider);
        MarkDirty(collider);
    }

    internal void MarkDirty(RigidBody body)
    {
        if (body.dirty || !body.registered || body.world != this) return;
        body.dirty = true;
        dirtyBodies.Add(body);
    }

    internal void MarkDirty(Collider collider)
    {
        if (collider.dirty || !collider.registered || collider.world != this) return;
        collider.dirty = true;
        dirtyColliders.Add(collider);
    }

    // ---------------------------------------------------------------- step

    internal void Step(float seconds)
    {
        watch.Restart();
        StepCount++;
        Sync();
        world.Gravity = ToEngine(Gravity);
        begun.Clear();
        begunSeen.Clear();
        long engineStart = Stopwatch.GetTimestamp();
        long engineBytes = GC.GetAllocatedBytesForCurrentThread();
        zones.BeforeStep(world);
        world.Step(seconds, ref iterations);
        LastEngineBytes = GC.GetAllocatedBytesForCurrentThread() - engineBytes;
        LastEngineMilliseconds = Stopwatch.GetElapsedTime(engineStart).TotalMilliseconds;
        WriteBack();
        CollectOverlaps();
        RaiseEvents();
        watch.Stop();
        LastStepMilliseconds = watch.Elapsed.TotalMilliseconds;
    }

    /// <summary>Forgets every body (scene unload): no events are raised for what was there.</summary>
    internal void Clear()
    {
        foreach (var b in bodies) { b.body = null; b.spareFixtures.Clear(); b.registered = false; b.dirty = false; b.world = null; }
        foreach (var c in colliders) { c.fixture = null; c.fixtureOwner = null; c.registered = false; c.dirty = false; c.world = null; }
        bodies.Clear();
        colliders.Clear();
        dirtyBodies.Clear();
        dirtyColliders.Clear();
        begun.Clear();
        begunSeen.Clear();
        overlaps.Clear();
        previousOverlaps.Clear();
        world = NewWorld(replacing: world);
    }

    bool OnEngineBeginContact(AContact contact)
    {
        // Inside the engine's step: record only. Returning false would disable the contact.
        var fa = contact.FixtureA;
        var fb = contact.FixtureB;
        if (fa.IsSensor || fb.IsSensor) return true;
        if (fa.Tag is Collider a && fb.Tag is Collider b && begunSeen.Add((a, b)) && !begunSeen.Contains((b, a)))
            begun.Add((a, b));
        return true;
    }

    // ---------------------------------------------------------------- sync

    /// <summary>Shown in its hierarchy and neither destroyed nor about to be (at any level).</summary>
    static bool InPlay(Node node)
    {
        if (!node.IsShown) return false;
        for (var n = node; n is not null; n = n.Parent)
            if (n.IsDestroyed || n.IsDestroyPending) return false;
        return true;
    }

    static bool InPlay(RigidBody b) => b.State == ComponentState.Created && InPlay(b.Node);

    /// <summary>Sum of the transform versions up the tree: changes whenever the node's world transform may have.</summary>
    static long ChainVersion(Node node)
    {
        long v = 0;
        for (var n = node; n is not null; n = n.Parent) v += n.TransformVersion;
        return v;
    }

    static readonly Comparison<RigidBody> BodyOrder = static (a, b) => a.serial.CompareTo(b.serial);
    static readonly Comparison<Collider> ColliderOrder = static (a, b) => a.serial.CompareTo(b.serial);

    // Awake bodies are written back, and so marked, in the world's order: most steps need no sort.
    static bool InOrder(List<RigidBody> list)
    {
        for (int i = 1; i < list.Count; i++)
            if (list[i - 1].serial > list[i].serial) return false;
        return true;
    }

    static bool InOrder(List<Collider> list)
    {
        for (int i = 1; i < list.Count; i++)
            if (list[i - 1].serial > list[i].serial) return false;
        return true;
    }

    void Sync()
    {
        // Nothing here moves a node, so nothing is marked while the lists are walked.
        if (dirtyBodies.Count > 0)
        {
            if (!InOrder(dirtyBodies)) dirtyBodies.Sort(BodyOrder);
            foreach (var b in dirtyBodies)
            {
                b.dirty = false;
                if (!b.registered) continue;
                if (b.State == ComponentState.Destroyed || b.Node is null || b.Node.IsDestroyed || !InPlayTree(b.Node))
                {
                    RemoveBody(b);
                    bodies.Remove(b);
                    continue;
                }
                SyncBody(b);
            }
            dirtyBodies.Clear();
        }
        if (dirtyColliders.Count > 0)
        {
            if (!InOrder(dirtyColliders)) dirtyColliders.Sort(ColliderOrder);
            foreach (var c in dirtyColliders)
            {
                c.dirty = false;
                if (!c.registered) continue;
                if (!SyncCollider(c))
                {
                    c.registered = false;
                    colliders.Remove(c);
                }
            }
            dirtyColliders.Clear();
        }
        var g = ToEngine(Gravity);
        foreach (var b in bodies)
        {
            var body = b.body;
            if (body is null || !body.Enabled || body.BodyType != BodyType.Dynamic) continue;
            body.IgnoreGravity = true;
            if (body.Awake)
            {
                var v = body.LinearVelocity;
                float max = MaxSpeed / PixelsPerMetre, sq = v.X * v.X + v.Y * v.Y;
                if (sq > max * max)
                {
                    float k = max / MathF.Sqrt(sq);
                    body.LinearVelocity = new AVec(v.X * k, v.Y * k);
                }
            }
            // ApplyForce wakes a body, so only awake ones get their weight: a sleeping stack stays asleep.
            if (body.Awake && b.GravityScale != 0)
                body.ApplyForce(new AVec(g.X * body.Mass * b.GravityScale, g.Y * body.Mass * b.GravityScale));
        }
    }

    /// <summary>Not destroyed or pending destruction at any level (shown or not).</summary>
    static bool InPlayTree(Node node)
    {
        for (var n = node; n is not null; n = n.Parent)
            if (n.IsDestroyed || n.IsDestroyPending) return false;
        return true;
    }

    void RemoveBody(RigidBody b)
    {
        if (b.body is { } body && body.World == world)
        {
            zones.Forget(body);
            world.Remove(body);
        }
        b.body = null;
        b.spareFixtures.Clear();
        b.registered = false;
    }

    static BodyType EngineType(BodyKind k) => k switch
    {
        BodyKind.Static => BodyType.Static,
        BodyKind.Kinematic => BodyType.Kinematic,
        _ => BodyType.Dynamic,
    };

    void SyncBody(RigidBody b)
    {
        var node = b.Node;
        bool active = b.Simulated && node.IsShown;
        var body = b.body;
        if (body is null)
        {
            var pos = Nudged(ToEngine(node.Position), null);
            body = world.CreateBody(pos, node.Rotation * (MathF.PI / 180f), EngineType(b.Kind));
            body.Tag = b;
            body.Enabled = false;
            b.body = body;
            b.syncedVersion = ChainVersion(node);
            b.propsDirty = true;
        }
        if (b.propsDirty)
        {
            b.propsDirty = false;
            var type = EngineType(b.Kind);
            if (body.BodyType != type)
            {
                zones.Forget(body);
                body.BodyType = type;
            }
            body.LinearDamping = b.LinearDamping;
            body.AngularDamping = b.AngularDamping;
            body.FixedRotation = b.FixedRotation;
            body.IsBullet = b.IsBullet;
            if (active && type == BodyType.Dynamic) body.Awake = true;
        }
        long version = ChainVersion(node);
        if (version != b.syncedVersion)
        {
            // Moved by code: teleport and wake (the pieces around it may need to move).
            b.syncedVersion = version;
            var pos = Nudged(ToEngine(node.Position), body);
            body.SetTransform(pos, node.Rotation * (MathF.PI / 180f));
            if (body.BodyType != BodyType.Static) body.Awake = true;
        }
        if (body.Enabled != active)
        {
            if (!active) zones.Forget(body);
            body.Enabled = active;
            if (active && body.BodyType != BodyType.Static) body.Awake = true;
        }
        if (active)
        {
            if (b.pendingVelocity is { } v) { body.LinearVelocity = ToEngine(v); b.pendingVelocity = null; if (body.BodyType != BodyType.Static) body.Awake = true; }
            if (b.pendingSpin is { } s) { body.AngularVelocity = s * (MathF.PI / 180f); b.pendingSpin = null; if (body.BodyType != BodyType.Static) body.Awake = true; }
        }
    }

    /// <summary>A position no other body's origin sits on exactly (the engine does not support that).</summary>
    AVec Nudged(AVec pos, Body? self)
    {
        for (int tries = 0; tries < 16; tries++)
        {
            bool clash = false;
            foreach (var other in world.BodyList)
            {
                if (other == self) continue;
                var p = other.Position;
                float dx = p.X - pos.X, dy = p.Y - pos.Y;
                if (dx * dx + dy * dy < 1e-10f) { clash = true; break; }
            }
            if (!clash) return pos;
            pos.X += CoincidentNudge;
        }
        return pos;
    }

    /// <summary>Brings one collider's fixture in line with its node; false once it is gone for good.</summary>
    bool SyncCollider(Collider c)
    {
        bool destroyed = c.State == ComponentState.Destroyed || c.Node is null || c.Node.IsDestroyed || !InPlayTree(c.Node);
        var owner = destroyed ? null : c.Node!.GetInParent<RigidBody>();
        if (owner is not null && (owner.body is null || !owner.registered || owner.State == ComponentState.Destroyed)) owner = null;
        bool want = !destroyed && owner is not null && c.Node!.IsShown && (c is not EdgeCollider e || e.HasShape);

        // Drop a fixture that is stale: rebuilt, hidden, moved to another body, or its body gone.
        if (c.fixture is { } f)
        {
            bool bodyGone = f.Body is null || f.Body.World != world || c.fixtureOwner?.body != f.Body;
            if (bodyGone) { c.fixture = null; c.fixtureOwner = null; }
            else if (c.rebuild || !want || c.fixtureOwner != owner)
            {
                var body = f.Body!;
                zones.Forget(f);
                body.Remove(f);
                body.ResetMassData();
                if (body.BodyType != BodyType.Static) body.Awake = true;
                // Kept for the next collider of this body that needs one (a cat's next level).
                if (c.fixtureOwner is { } had && had.body == body && had.spareFixtures.Count < MaxSpareFixtures) had.spareFixtures.Add(f);
                c.fixture = null;
                c.fixtureOwner = null;
            }
        }
        c.rebuild = false;
        if (destroyed) return false;
        if (!want)
        {
            if (owner is null && c.Node!.IsShown && !c.warnedNoBody && c.Node.GetInParent<RigidBody>() is null)
            {
                c.warnedNoBody = true;
                host.Log.Warning($"{c.GetType().Name} on '{c.Node.Name}' has no RigidBody on its node or above it; it collides with nothing.");
            }
            return true;
        }

        var engineBody = owner!.body!;
        // Nothing above the collider moved or changed size, and its shape and material are as
        // placed: the fixture is right as it is (a sleeping pile costs nothing here).
        long chain = ChainVersion(c.Node!);
        if (c.fixture is not null && c.fixtureOwner == owner && chain == c.placedChain
            && c.ShapeVersion == c.placedShape && c.appliedMaterial == c.MaterialKey(owner))
            return true;
        c.placedChain = chain;
        c.placedShape = c.ShapeVersion;
        var at = Placement(c, owner);
        if (c.fixture is { } fixture)
        {
            bool changed = c.UpdateShape(fixture.Shape, at, out bool recreate);
            if (recreate)
            {
                zones.Forget(fixture);
                engineBody.Remove(fixture);
                c.fixture = null;
            }
            else if (changed)
            {
                engineBody.ResetMassData();
                RefreshProxies(engineBody);
            }
        }
        if (c.fixture is null)
        {
            float density0 = DensityOf(c, owner);
            var fixture2 = TakeSpare(c, owner, at, density0) ?? engineBody.CreateFixture(c.CreateShape(at, density0));
            fixture2.Tag = c;
            fixture2.IsSensor = c.IsTrigger;
            c.fixture = fixture2;
            c.fixtureOwner = owner;
            c.lastBodyNode = owner.Node;
            c.appliedMaterial = int.MinValue;
            engineBody.ResetMassData();
            RefreshProxies(engineBody);
        }
        int key = c.MaterialKey(owner);
        if (c.appliedMaterial != key)
        {
            c.appliedMaterial = key;
            var fx = c.fixture!;
            fx.Friction = c.Friction ?? owner.Friction;
            fx.Restitution = c.Restitution ?? owner.Restitution;
            float density = DensityOf(c, owner);
            if (fx.Shape.Density != density)
            {
                fx.Shape.Density = density;
                engineBody.ResetMassData();
            }
        }
        return true;
    }

    /// <summary>Spare fixtures a body keeps (a cat has one level's fixture on and one spare).</summary>
    internal const int MaxSpareFixtures = 4;

    /// <summary>
    /// A fixture one of the body's colliders had before, given this collider's shape, placement and
    /// density and put back as a new one would be (added last, proxies made anew); null when the body
    /// keeps none of this shape's kind. A cat that grows shows another level's collider: the fixture
    /// of its last level serves it, so a merge makes no new fixture and shape.
    /// </summary>
    Fixture? TakeSpare(Collider c, RigidBody owner, in ColliderPlacement at, float density)
    {
        if (!ReuseFixtures) return null;
        var spares = owner.spareFixtures;
        for (int i = spares.Count - 1; i >= 0; i--)
        {
            var spare = spares[i];
            if (spare.Body is not null || !c.Reshape(spare.Shape, at)) continue;
            spares.RemoveAt(i);
            if (spare.Shape.Density != density) spare.Shape.Density = density;
            // A new fixture meets the contacts found while it is placed with the engine's defaults (the
            // material and the kind are applied after): so does this one, or those contacts would differ.
            spare.Friction = NewFixture.Friction;
            spare.Restitution = NewFixture.Restitution;
            spare.IsSensor = NewFixture.IsSensor;
            spare.Tag = null;
            owner.body!.Add(spare);
            return spare;
        }
        return null;
    }

    /// <summary>A fixture as the engine makes it, for its defaults.</summary>
    static readonly Fixture NewFixture = new(new CircleShape(1f, 1f));

    /// <summary>Off: every placement makes a new fixture (the tests play a scene both ways and compare).</summary>
    internal bool ReuseFixtures { get; set; } = true;

    static float DensityOf(Collider c, RigidBody owner) => c.IsTrigger ? 0f : c.Density ?? owner.Density;

    /// <summary>After a shape change: update the broad phase at once (a static body never does it itself) and wake the body.</summary>
    static void RefreshProxies(Body body)
    {
        body.SetTransform(body.Position, body.Rotation);
        if (body.BodyType != BodyType.Static) body.Awake = true;
    }

    /// <summary>The collider node's frame in its body's frame (pixels), its relative angle and its world scale.</summary>
    static ColliderPlacement Placement(Collider c, RigidBody owner)
    {
        var node = c.Node;
        var bodyNode = owner.Node;
        var rel = System.Numerics.Matrix3x2.Identity;
        for (var n = node; n is not null && n != bodyNode; n = n.Parent) rel *= n.LocalMatrix;
        var toBody = rel * System.Numerics.Matrix3x2.CreateScale(bodyNode.WorldScale);
        float angle = (node.Rotation - bodyNode.Rotation) * (MathF.PI / 180f);
        return new ColliderPlacement(toBody, angle, node.WorldScale);
    }

    // ---------------------------------------------------------------- after the step

    void WriteBack()
    {
        foreach (var b in bodies)
        {
            var body = b.body;
            if (body is null || !body.Enabled || body.BodyType == BodyType.Static || !body.Awake) continue;
            var node = b.Node;
            node.SetWorldPose(ToWorld(body.Position), body.Rotation * (180f / MathF.PI));
            b.syncedVersion = ChainVersion(node);
        }
    }

    void CollectOverlaps()
    {
        (previousOverlaps, overlaps) = (overlaps, previousOverlaps);
        overlaps.Clear();
        overlapOrder.Clear();
        leftOrder.Clear();
        for (int i = 0; i < zones.Count; i++)
        {
            var pair = zones[i];
            if (!pair.Touching) continue;
            var fa = pair.A;
            var fb = pair.B;
            var zone = (fa.IsSensor ? fa.Tag : fb.Tag) as Collider;
            var other = (fa.IsSensor ? fb.Tag : fa.Tag) as Collider;
            if (zone is null || other is null) continue;
            if (overlaps.Add((zone, other))) overlapOrder.Add((zone, other));
        }
        if (zones.AlsoInEngine) CheckAgainstEngine();
        foreach (var pair in previousOverlaps)
            if (!overlaps.Contains(pair)) leftOrder.Add(pair);
    }

    /// <summary>
    /// For the tests: the engine keeps its own contacts for zones too, and every step the zone
    /// overlaps found here are compared with those the engine reports (same pairs, same order).
    /// Set it before any zone is made.
    /// </summary>
    internal bool CheckZonesAgainstEngine { get => zones.AlsoInEngine; set => zones.AlsoInEngine = value; }

    /// <summary>Steps compared, overlapping pairs seen, steps that differed, and the first difference.</summary>
    internal (long Steps, long Overlaps, long Differed, string? First) ZoneCheck;

    readonly List<(Collider Zone, Collider Other)> engineOrder = [];

    void CheckAgainstEngine()
    {
        engineOrder.Clear();
        var head = world.ContactList;
        for (var contact = head.Next; contact is not null && contact != head; contact = contact.Next)
        {
            if (!contact.IsTouching || !contact.Enabled) continue;
            var fa = contact.FixtureA;
            var fb = contact.FixtureB;
            if (fa.IsSensor == fb.IsSensor) continue;
            var zone = (fa.IsSensor ? fa.Tag : fb.Tag) as Collider;
            var other = (fa.IsSensor ? fb.Tag : fa.Tag) as Collider;
            if (zone is null || other is null || engineOrder.Contains((zone, other))) continue;
            engineOrder.Add((zone, other));
        }
        var check = ZoneCheck;
        check.Steps++;
        check.Overlaps += engineOrder.Count;
        if (!engineOrder.SequenceEqual(overlapOrder))
        {
            check.Differed++;
            check.First ??= $"step {StepCount}: the engine [{string.Join(", ", engineOrder.Select(p => p.Other.Node?.Name))}], "
                + $"here [{string.Join(", ", overlapOrder.Select(p => p.Other.Node?.Name))}]";
        }
        ZoneCheck = check;
    }

    /// <summary>A collider whose body is still simulated, shown and alive, and which is itself shown and alive.</summary>
    static bool Live(Collider c)
    {
        var owner = c.fixtureOwner;
        return c.State == ComponentState.Created && c.fixture is not null && owner is not null
            && owner.Simulated && InPlay(owner) && InPlay(c.Node);
    }

    void RaiseEvents()
    {
        foreach (var (a, b) in begun)
        {
            if (!Live(a) || !Live(b)) continue;
            RaiseSide(a, new Contact(b.fixtureOwner!.Node), static (c, x) => c.OnContactBegin(x));
            if (!Live(a) || !Live(b)) continue;
            RaiseSide(b, new Contact(a.fixtureOwner!.Node), static (c, x) => c.OnContactBegin(x));
        }
        foreach (var (zone, other) in overlapOrder)
        {
            if (!Live(zone) || !Live(other)) continue;
            RaiseSide(other, new Contact(zone.Node), static (c, x) => c.OnZoneOverlap(x));
            if (!Live(zone) || !Live(other)) continue;
            RaiseSide(zone, new Contact(other.fixtureOwner!.Node), static (c, x) => c.OnZoneOverlap(x));
        }
        foreach (var (zone, other) in leftOrder)
        {
            var otherNode = other.lastBodyNode ?? other.Node;
            if (Live(other) && Live(zone)) RaiseSide(other, new Contact(zone.Node), static (c, x) => c.OnZoneLeft(x));
            if (Live(zone)) RaiseSide(zone, new Contact(otherNode), static (c, x) => c.OnZoneLeft(x));
        }
    }

    /// <summary>Runs a moment on the components of the collider's body node, then of its own node if that is another one.</summary>
    void RaiseSide(Collider side, Contact contact, Action<Component, Contact> moment)
    {
        var bodyNode = side.fixtureOwner!.Node;
        scratch.Clear();
        for (int i = 0; i < bodyNode.ComponentCount; i++) scratch.Add(bodyNode.ComponentAt(i));
        int bodyCount = scratch.Count;
        if (side.Node != bodyNode)
            for (int i = 0; i < side.Node.ComponentCount; i++) scratch.Add(side.Node.ComponentAt(i));
        for (int i = 0; i < scratch.Count; i++)
        {
            var comp = scratch[i];
            var node = i < bodyCount ? bodyNode : side.Node;
            if (comp.State != ComponentState.Created || comp.Node != node || !node.IsShown) continue;
            host.Guard(comp, moment, contact);
        }
        scratch.Clear();
    }
}
