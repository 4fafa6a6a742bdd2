using System.Numerics;

namespace Catbox.Host.Tests.Physics;

/// <summary>What a node's components were told by physics, in order, with the step it came in.</summary>
public sealed class Recorder : Component
{
    public readonly List<(string Kind, Node Other, long Step)> Events = [];

    public IEnumerable<(string Kind, Node Other, long Step)> Of(string kind) => Events.Where(e => e.Kind == kind);

    protected internal override void OnContactBegin(Contact contact) => Events.Add(("begin", contact.Other, Host.Physics.StepCount));
    protected internal override void OnZoneOverlap(Contact zone) => Events.Add(("overlap", zone.Other, Host.Physics.StepCount));
    protected internal override void OnZoneLeft(Contact zone) => Events.Add(("left", zone.Other, Host.Physics.StepCount));
}

/// <summary>Builds tiny physics scenes and boots a headless host on them.</summary>
public sealed class PhysicsScene : IDisposable
{
    readonly TempFolder folder = new("physics", create: false);

    public HeadlessHost Headless { get; }
    public GameHost Host => Headless.Host;
    public Node Root => Host.Scene!.Root;

    /// <param name="checkZones">The engine keeps its own zone contacts too, compared with the world's every step.</param>
    public PhysicsScene(Action<Node> build, Vector2? gravity = null, bool checkZones = false)
    {
        Headless = HeadlessHost.Boot("T", folder.Path, 1, h =>
        {
            if (gravity is { } g) h.Physics.Gravity = g;
            h.Physics.CheckZonesAgainstEngine = checkZones;
            h.Scenes.Register("T", scene => build(scene.Root));
        });
    }

    /// <summary>A dynamic circle piece: the body on the root node, the collider and a recorder on it.</summary>
    public static Node Ball(Node parent, string name, Vector2 at, float radius, float gravityScale = 0, string? tag = null)
    {
        var n = parent.AddChild(name);
        n.Tag = tag ?? name;
        n.LocalPosition = at;
        var rb = n.Add<RigidBody>();
        rb.GravityScale = gravityScale;
        n.Add<CircleCollider>().Radius = radius;
        n.Add<Recorder>();
        return n;
    }

    /// <summary>
    /// The play box: interior x from -360 to 360, floor at y = -640, walls up to y = 640, all
    /// 200 units thick, as box colliders on children of one static body.
    /// </summary>
    public static Node Box(Node parent)
    {
        var box = parent.AddChild("Box");
        box.Tag = "Wall";
        box.Add<RigidBody>().Kind = BodyKind.Static;
        void Wall(string name, Vector2 centre, Vector2 size)
        {
            var w = box.AddChild(name);
            w.LocalPosition = centre;
            w.Add<BoxCollider>().Size = size;
        }
        Wall("Floor", new(0, -740), new(1120, 200));
        Wall("Left", new(-460, 0), new(200, 1680));
        Wall("Right", new(460, 0), new(200, 1680));
        return box;
    }

    public void Dispose()
    {
        Headless.Dispose();
        folder.Dispose();
    }
}
