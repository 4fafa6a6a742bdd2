using System.Runtime.CompilerServices;
using nkast.Aether.Physics2D;
using nkast.Aether.Physics2D.Collision;
using nkast.Aether.Physics2D.Collision.Shapes;
using nkast.Aether.Physics2D.Common;
using nkast.Aether.Physics2D.Dynamics;

namespace Catbox.Host.Physics;

/// <summary>
/// The engine's contacts between a zone (a sensor fixture) and the rest, kept here instead of in
/// the engine. The engine tests a sensor contact by building two fresh distance proxies every
/// step (an allocation per pair and step, many with a pile in a zone); this keeps the same pairs
/// with the same life (made when the broad phase pairs them, updated where the engine updates its
/// contacts, ended where the engine ends them) and tests them with the engine's own distance
/// query over kept proxies. Pairs are listed newest first, the order of the engine's own list.
/// </summary>
internal sealed class ZoneContacts
{
    /// <summary>One zone pair: the fixtures and child indices as paired, and whether they touch.</summary>
    internal struct Pair
    {
        public Fixture A, B;
        public int IndexA, IndexB;
        public bool Touching;
    }

    readonly List<Pair> pairs = new(PhysicsWorld.PairRoom);
    // The outlines of the two shapes of the query at hand, by side and vertex count (written before each query).
    readonly Vector2[]?[][] outlines = [new Vector2[Settings.MaxPolygonVertices + 1][], new Vector2[Settings.MaxPolygonVertices + 1][]];
    readonly BroadphaseDelegate onPair;
    BroadphaseDelegate? engineAddPair;
    ContactManager? contacts;

    public ZoneContacts() => onPair = OnPair;

    /// <summary>
    /// Hands zone pairs to the engine as well, so its own sensor contacts can be compared with these
    /// (the tests do; it costs the engine's allocations again).
    /// </summary>
    public bool AlsoInEngine { get; set; }

    /// <summary>Zone pairs, newest first (touching or not).</summary>
    public int Count => pairs.Count;

    public Pair this[int i] => pairs[i];

    /// <summary>Takes the broad phase's pairing of a new world: zone pairs come here, the rest go on to the engine.</summary>
    public void Attach(World world)
    {
        pairs.Clear();
        contacts = world.ContactManager;
        engineAddPair = contacts.OnBroadphaseCollision;
        contacts.OnBroadphaseCollision = onPair;
    }

    // The engine looks for new pairs at the start of a step only when a fixture was added since the
    // last one; finding them here first (and clearing the flag) is what the step would do first.
    [UnsafeAccessor(UnsafeAccessorKind.Field, Name = "_worldHasNewFixture")]
    static extern ref bool HasNewFixture(World world);

    [UnsafeAccessor(UnsafeAccessorKind.Method, Name = "FindNewContacts")]
    static extern void FindNewContacts(ContactManager manager);

    [UnsafeAccessor(UnsafeAccessorKind.Method, Name = "ShouldCollide")]
    static extern bool BodiesCollide(Body body, Body other);

    /// <summary>
    /// Right before the engine steps: the new pairs the step would find first, then every pair
    /// brought up to date as the step's contact update would (a pair of sleeping or still bodies
    /// keeps its state; one whose fat bounds parted ends; the rest are tested).
    /// </summary>
    public void BeforeStep(World world)
    {
        ref bool fresh = ref HasNewFixture(world);
        if (fresh)
        {
            FindNewContacts(world.ContactManager);
            fresh = false;
        }
        var broadPhase = world.ContactManager.BroadPhase;
        var span = System.Runtime.InteropServices.CollectionsMarshal.AsSpan(pairs);
        int write = 0;
        for (int read = 0; read < span.Length; read++)
        {
            var p = span[read];
            span[write++] = p;
            var bodyA = p.A.Body;
            var bodyB = p.B.Body;
            if (bodyA is null || bodyB is null) { write--; continue; }
            if (!bodyA.Enabled || !bodyB.Enabled) continue;
            bool activeA = bodyA.Awake && bodyA.BodyType != BodyType.Static;
            bool activeB = bodyB.Awake && bodyB.BodyType != BodyType.Static;
            if (!activeA && !activeB) continue;
            if (!broadPhase.TestOverlap(p.A.Proxies[p.IndexA].ProxyId, p.B.Proxies[p.IndexB].ProxyId)) { write--; continue; }
            span[write - 1].Touching = Overlap(p.A, p.IndexA, p.B, p.IndexB);
        }
        pairs.RemoveRange(write, pairs.Count - write);
    }

    /// <summary>A fixture left its body or the broad phase: its pairs end, as the engine's contacts would.</summary>
    public void Forget(Fixture fixture)
    {
        for (int i = pairs.Count - 1; i >= 0; i--)
            if (pairs[i].A == fixture || pairs[i].B == fixture) pairs.RemoveAt(i);
    }

    /// <summary>A body was switched off, changed kind or left the world: every pair of its fixtures ends.</summary>
    public void Forget(Body body)
    {
        for (int i = pairs.Count - 1; i >= 0; i--)
            if (pairs[i].A.Body == body || pairs[i].B.Body == body || pairs[i].A.Body is null || pairs[i].B.Body is null) pairs.RemoveAt(i);
    }

    void OnPair(int proxyIdA, int proxyIdB)
    {
        var broadPhase = contacts!.BroadPhase;
        var proxyA = broadPhase.GetProxy(proxyIdA);
        var proxyB = broadPhase.GetProxy(proxyIdB);
        var fixtureA = proxyA.Fixture;
        var fixtureB = proxyB.Fixture;
        if (AlsoInEngine || (!fixtureA.IsSensor && !fixtureB.IsSensor))
        {
            engineAddPair!(proxyIdA, proxyIdB);
            if (!fixtureA.IsSensor && !fixtureB.IsSensor) return;
        }
        // Two zones never report anything to each other: no pair is kept for them.
        if (fixtureA.IsSensor && fixtureB.IsSensor) return;
        int indexA = proxyA.ChildIndex, indexB = proxyB.ChildIndex;
        var bodyA = fixtureA.Body;
        var bodyB = fixtureB.Body;
        if (bodyA == bodyB) return;
        foreach (var p in pairs)
            if ((p.A == fixtureA && p.B == fixtureB && p.IndexA == indexA && p.IndexB == indexB)
                || (p.A == fixtureB && p.B == fixtureA && p.IndexA == indexB && p.IndexB == indexA))
                return;
        if (!BodiesCollide(bodyB, bodyA) || !FixturesCollide(fixtureA, fixtureB)) return;
        pairs.Insert(0, new Pair { A = fixtureA, B = fixtureB, IndexA = indexA, IndexB = indexB });
    }

    /// <summary>The engine's default filter: groups first, then categories both ways.</summary>
    static bool FixturesCollide(Fixture a, Fixture b)
    {
        if (a.CollisionGroup == b.CollisionGroup && a.CollisionGroup != 0) return a.CollisionGroup > 0;
        return (a.CollidesWith & b.CollisionCategories) != 0 && (a.CollisionCategories & b.CollidesWith) != 0;
    }

    /// <summary>The engine's sensor test (the distance between the shapes, radii counted, under ten epsilons) over kept proxies.</summary>
    bool Overlap(Fixture a, int indexA, Fixture b, int indexB)
    {
        var input = new DistanceInput
        {
            ProxyA = Proxy(a, indexA, 0),
            ProxyB = Proxy(b, indexB, 1),
            TransformA = a.Body.GetTransform(),
            TransformB = b.Body.GetTransform(),
            UseRadii = true,
        };
        Distance.ComputeDistance(out var output, out _, input);
        return output.Distance < 10.0f * Settings.Epsilon;
    }

    /// <summary>The shape's distance proxy as the engine builds it, on an outline kept for its side of the query.</summary>
    DistanceProxy Proxy(Fixture fixture, int index, int side)
    {
        var shape = fixture.Shape;
        switch (shape)
        {
            case CircleShape circle:
                {
                    var v = Outline(side, 1);
                    v[0] = circle.Position;
                    return Made(v, circle.Radius);
                }
            case PolygonShape polygon:
                {
                    var v = Outline(side, polygon.Vertices.Count);
                    for (int i = 0; i < v.Length; i++) v[i] = polygon.Vertices[i];
                    return Made(v, polygon.Radius);
                }
            case EdgeShape edge:
                {
                    var v = Outline(side, 2);
                    v[0] = edge.Vertex1;
                    v[1] = edge.Vertex2;
                    return Made(v, edge.Radius);
                }
            case ChainShape chain:
                {
                    var v = Outline(side, 2);
                    v[0] = chain.Vertices[index];
                    v[1] = index + 1 < chain.Vertices.Count ? chain.Vertices[index + 1] : chain.Vertices[0];
                    return Made(v, chain.Radius);
                }
            default:
                return new DistanceProxy(shape, index);
        }
    }

    // The proxy's fields are the engine's own; its constructor would copy the shape into a new array.
    [UnsafeAccessor(UnsafeAccessorKind.Field, Name = "Vertices")]
    static extern ref Vector2[] VerticesOf(ref DistanceProxy proxy);

    [UnsafeAccessor(UnsafeAccessorKind.Field, Name = "Radius")]
    static extern ref float RadiusOf(ref DistanceProxy proxy);

    static DistanceProxy Made(Vector2[] vertices, float radius)
    {
        var proxy = default(DistanceProxy);
        VerticesOf(ref proxy) = vertices;
        RadiusOf(ref proxy) = radius;
        return proxy;
    }

    Vector2[] Outline(int side, int count)
    {
        var kept = outlines[side];
        return count < kept.Length ? kept[count] ??= new Vector2[count] : new Vector2[count];
    }
}
