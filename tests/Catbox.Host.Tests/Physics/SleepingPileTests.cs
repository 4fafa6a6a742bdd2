namespace Catbox.Host.Tests.Physics;

/// <summary>
/// A body asleep is left alone by the sync until something touches it. Every change here reaches
/// the sleeping body only through a node above it or through a setter, never through the body's
/// own node moving, so a change that is not passed on leaves the engine with a stale body.
/// </summary>
public class SleepingPileTests
{
    /// <summary>
    /// A (under a plain holder node) and B, radius 40, 150 apart with no pull, both asleep;
    /// C is a collider under the holder with no body above it.
    /// </summary>
    static PhysicsScene Asleep(out Node holder, out Node a, out Node b, out CircleCollider c)
    {
        Node? h = null;
        CircleCollider? loose = null;
        var s = new PhysicsScene(root =>
        {
            h = root.AddChild("Holder");
            PhysicsScene.Ball(h, "A", new(0, 0), 40);
            PhysicsScene.Ball(root, "B", new(150, 0), 40);
            var cNode = h.AddChild("C");
            cNode.LocalPosition = new(-400, 0);
            loose = cNode.Add<CircleCollider>();
            loose.Radius = 10;
        });
        holder = h!;
        a = s.Root.Find("Holder/A")!;
        b = s.Root.Find("B")!;
        c = loose!;
        var ra = a.Get<RigidBody>()!;
        var rb = b.Get<RigidBody>()!;
        Assert.True(s.Headless.RunUntil(() => ra.IsSleeping && rb.IsSleeping, 5), "both bodies fall asleep first");
        return s;
    }

    [Theory]
    [InlineData("move the holder onto B")]
    [InlineData("scale the holder up")]
    [InlineData("give A a push")]
    public void A_change_from_above_or_a_setter_reaches_a_sleeping_body(string change)
    {
        using var s = Asleep(out var holder, out var a, out var b, out _);
        switch (change)
        {
            case "move the holder onto B": holder.LocalPosition = new(80, 0); break; // 70 apart: overlapping
            case "scale the holder up": holder.LocalScale = new(3f); break;          // A's radius 120: overlapping
            case "give A a push": a.Get<RigidBody>()!.Velocity = new(600, 0); break;
        }
        s.Headless.Step(30);
        Assert.Contains(b.Get<Recorder>()!.Of("begin"), e => e.Other == a);
    }

    [Fact]
    public void Hiding_the_holder_takes_a_sleeping_body_out_and_destroying_it_removes_the_body()
    {
        using var s = Asleep(out var holder, out _, out var b, out _);
        holder.Hide();
        s.Headless.Step();
        b.Get<RigidBody>()!.Velocity = new(-600, 0);
        s.Headless.Step(30);
        Assert.True(b.Position.X < -100, $"B went through where A slept: it is at {b.Position}");
        Assert.Empty(b.Get<Recorder>()!.Of("begin"));

        Assert.Equal(2, s.Host.Physics.BodyCount);
        // The step right after the call already leaves it out (the node goes at the end of that frame).
        holder.Destroy();
        s.Headless.Step();
        Assert.Equal(1, s.Host.Physics.BodyCount);
    }

    [Fact]
    public void A_body_asleep_on_the_floor_stays_where_it_was_while_its_holder_is_hidden()
    {
        Node? holder = null;
        using var s = new PhysicsScene(root =>
        {
            PhysicsScene.Box(root);
            holder = root.AddChild("Holder");
            PhysicsScene.Ball(holder, "A", new(0, -600), 40, gravityScale: 150);
        });
        var a = s.Root.Find("Holder/A")!;
        Assert.True(s.Headless.RunUntil(() => a.Get<RigidBody>()!.IsSleeping, 5), "A comes to rest on the floor");
        var at = a.Position;
        holder!.Hide();
        s.Headless.Step(30);
        Assert.Equal(at, a.Position);
    }

    [Fact]
    public void A_body_added_above_a_resting_collider_takes_it_and_a_body_material_change_reaches_its_collider()
    {
        using var s = Asleep(out var holder, out _, out _, out var loose);
        Assert.Null(loose.Body);
        var body = holder.Add<RigidBody>();
        body.GravityScale = 0;
        s.Headless.Step();
        Assert.Same(body, loose.Body);

        s.Headless.Step(60);
        body.Friction = 0.9f;
        s.Headless.Step();
        Assert.Equal(0.9f, loose.fixture!.Friction);
    }
}
