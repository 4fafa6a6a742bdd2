/*
 * Checks how bodies move under the host's physics: gravity and its scale, sleeping and waking,
 * stopped time, a settling pile, moves made by code, bodies switched off and on, scene unloading
 * and bad collider input. Every test boots its own headless host through PhysicsScene, drives it
 * with Run or Step, then reads positions, velocities, the log or the world's counters. Time passes
 * only in those calls, at 60 steps a second, so expected values follow from step counts. A gravity
 * scale of 150 gives a pull of 1471.5 units/s², or about 24.5 units/s more speed a step.
 */
using System.Numerics;

namespace Catbox.Host.Tests.Physics;

public class MotionTests
{
    [Theory]
    [InlineData(-9.81f, 0f)]
    [InlineData(-9.81f, 0.5f)]
    [InlineData(-9.81f, 1f)]
    [InlineData(-9.81f, 2f)]
    [InlineData(-9.81f, 151f)] // a dropped level-1 cat
    [InlineData(-20f, 0.5f)]   // gravity set by the game
    public void Gravity_scale_multiplies_the_worlds_gravity(float gravityY, float scale)
    {
        using var s = new PhysicsScene(root => PhysicsScene.Ball(root, "Cat", new(0, 0), 20, gravityScale: scale),
            gravity: new Vector2(0, gravityY));
        var rb = s.Root.Find("Cat")!.Get<RigidBody>()!;
        s.Headless.Run(1f);
        // The distance checked below is a sum over exactly 60 steps, so the count is pinned first:
        // (1 + 2 + … + 60) / 60² = 1830 / 3600 = 61/120.
        Assert.Equal(60, s.Host.Physics.StepCount);
        float expected = gravityY * scale;
        // The margin is 0.5 % of the expected speed but never under 0.01, which keeps the scale 0
        // case from needing an exact match. At scale 151 the speed is -1481.31 and the margin
        // about 7.4.
        Assert.Equal(expected, rb.Velocity.Y, MathF.Max(0.01f, MathF.Abs(expected) * 0.005f));
        Assert.Equal(0f, rb.Velocity.X, 1e-3f);
        // Fall distance with the semi-implicit integration of 60 steps: g·t²·(61/120).
        Assert.Equal(expected * 61f / 120f, s.Root.Find("Cat")!.Position.Y, MathF.Max(0.01f, MathF.Abs(expected) * 0.01f));
    }

    [Fact]
    public void Giving_a_sleeping_body_a_pull_wakes_it()
    {
        using var s = new PhysicsScene(root => PhysicsScene.Ball(root, "Cat", new(0, 0), 20, gravityScale: 0));
        var rb = s.Root.Find("Cat")!.Get<RigidBody>()!;
        // The body has to be asleep first, or the change of pull below would prove nothing about
        // waking.
        Assert.True(s.Headless.RunUntil(() => rb.IsSleeping, 5), "a body with no pull should fall asleep");
        rb.GravityScale = 150;
        s.Headless.Run(0.5f);
        Assert.False(rb.IsSleeping);
        // Thirty steps at 1471.5 fall about 190 units and the first 100 take 22 steps, so a body
        // that woke much later than the change would fail here.
        Assert.True(s.Root.Find("Cat")!.Position.Y < -100, $"it stayed at {s.Root.Find("Cat")!.Position}");
    }

    [Fact]
    public void Time_scale_zero_freezes_bodies_and_they_resume_at_one()
    {
        using var s = new PhysicsScene(root => PhysicsScene.Ball(root, "Cat", new(0, 0), 20, gravityScale: 150));
        var cat = s.Root.Find("Cat")!;
        var rb = cat.Get<RigidBody>()!;
        s.Headless.Step(30);
        var at = cat.Position;
        var v = rb.Velocity;
        long steps = s.Host.Physics.StepCount;

        s.Host.Time.Scale = 0;
        // Frames still run at scale 0 but make no steps, so the position and velocity must be
        // exactly equal, with no tolerance.
        s.Headless.Step(120);
        Assert.Equal(steps, s.Host.Physics.StepCount);
        Assert.Equal(at, cat.Position);
        Assert.Equal(v, rb.Velocity);

        s.Host.Time.Scale = 1;
        s.Headless.Step(30);
        // Exactly 30 more steps: the 120 frozen frames must not be saved up and played back on
        // resuming.
        Assert.Equal(steps + 30, s.Host.Physics.StepCount);
        Assert.True(cat.Position.Y < at.Y - 100, $"falling again: {cat.Position.Y} from {at.Y}");
        Assert.Equal(v.Y * 2, rb.Velocity.Y, MathF.Abs(v.Y) * 0.01f); // 60 steps of fall in all
    }

    [Fact]
    public void A_stack_of_sixty_mixed_circles_settles_in_the_box_without_any_escaping()
    {
        var radii = new List<float>();
        using var s = new PhysicsScene(root =>
        {
            PhysicsScene.Box(root);
            for (int i = 0; i < 60; i++)
            {
                float r = 18 + (i * 37 % 43);           // 18..60, mixed along each row
                radii.Add(r);
                // Columns are 120 apart and rows 125, at least twice the largest radius of 60, so
                // no two circles overlap at the start. Odd rows shift by 20, so circles don't land
                // straight on top of each other.
                float x = -300 + (i % 6) * 120 + (i / 6 % 2) * 20;
                float y = -560 + (i / 6) * 125;
                var n = PhysicsScene.Ball(root, "Cat" + i, new(x, y), r, gravityScale: 150);
                n.Get<RigidBody>()!.Restitution = 0.1f;
            }
        });
        s.Headless.Run(10f);

        var cats = Enumerable.Range(0, 60).Select(i => s.Root.Find("Cat" + i)!).ToList();
        // Run after 10 s and again after 30 s. The walls and floor are tested against the circle's
        // edge, the open top only against its centre. radii[i] belongs to Cat i because both are
        // made in the same loop.
        void AllInside()
        {
            const float tolerance = 3f; // the solver's allowed overlap is well under 2 px
            for (int i = 0; i < 60; i++)
            {
                var p = cats[i].Position;
                float r = radii[i];
                Assert.True(p.X - r > -360 - tolerance && p.X + r < 360 + tolerance, $"Cat{i} at {p} (r {r}) left the box sideways");
                Assert.True(p.Y - r > -640 - tolerance, $"Cat{i} at {p} (r {r}) went through the floor");
                Assert.True(p.Y < 640, $"Cat{i} at {p} was thrown out of the top");
            }
        }
        AllInside();
        float fastest = cats.Max(c => c.Get<RigidBody>()!.Velocity.Length());
        Assert.True(fastest < 5f, $"the stack is calm after 10 s: fastest {fastest} px/s");

        // A pile of mixed sizes creeps for a while; left alone it goes to sleep where it is.
        s.Headless.Run(20f);
        AllInside();
        int sleeping = cats.Count(c => c.Get<RigidBody>()!.IsSleeping);
        Assert.True(sleeping >= 50, $"most of a settled stack sleeps after 30 s: {sleeping} of 60");
        // Sixty circles and the box, whose floor and walls are three colliders on one static body.
        Assert.Equal(61, s.Host.Physics.BodyCount);
    }

    [Fact]
    public void A_node_moved_by_code_teleports_its_body_and_physics_moves_are_no_teleports()
    {
        using var s = new PhysicsScene(root => PhysicsScene.Ball(root, "Cat", new(0, 0), 20, gravityScale: 150));
        var cat = s.Root.Find("Cat")!;
        var rb = cat.Get<RigidBody>()!;
        s.Headless.Step(20);
        var v = rb.Velocity;
        Assert.True(v.Y < -400);

        cat.Position = new Vector2(200, 500);
        s.Headless.Step();
        // One step on from the new place, keeping its speed (a teleport is no stop).
        Assert.Equal(200f, cat.Position.X, 1e-3f);
        // Twenty steps give v ≈ -490.5. One more step makes it -515, so the node should be near
        // 500 - 515 / 60 ≈ 491.4; the range runs from about 491.3 to 491.9.
        Assert.InRange(cat.Position.Y, 500 + (v.Y - 30) / 60f, 500 + v.Y / 60f + 0.1f);
        Assert.Equal(v.Y - 1471.5f / 60f, rb.Velocity.Y, 1f);
    }

    [Fact]
    public void A_node_moved_while_its_body_is_off_starts_from_there_when_it_comes_back_on()
    {
        Node? holder = null;
        using var s = new PhysicsScene(root =>
        {
            PhysicsScene.Box(root);
            holder = root.AddChild("Holder");
            holder.LocalPosition = new(0, 400);
            var cat = PhysicsScene.Ball(holder, "Cat", new(0, 0), 30, gravityScale: 150);
            cat.Get<RigidBody>()!.Simulated = false;
        });
        var cat = holder!.Find("Cat")!;
        s.Headless.Step(30);
        Assert.Equal(new Vector2(0, 400), cat.Position); // held: no fall

        // Moving the parent moves the held piece's world position too.
        holder.LocalPosition = new(250, 300);
        s.Headless.Step(5);
        Assert.Equal(new Vector2(250, 300), cat.Position);

        cat.Get<RigidBody>()!.Simulated = true;
        // The fall from 300 to the resting height of -610 takes about 67 steps, so 120 leave time
        // to come to rest.
        s.Headless.Step(120);
        // An x of 250 shows the body started from the node's new place and not from x = 0, where
        // it was when switched off.
        Assert.Equal(250f, cat.Position.X, 1f);
        Assert.Equal(-640f + 30f, cat.Position.Y, 2f);
    }

    [Fact]
    public void Unloading_the_scene_empties_the_world()
    {
        using var s = new PhysicsScene(root =>
        {
            PhysicsScene.Box(root);
            PhysicsScene.Ball(root, "Cat", new(0, 0), 30, gravityScale: 150);
        });
        s.Headless.Step(3);
        Assert.Equal(2, s.Host.Physics.BodyCount);
        s.Host.Scenes.Register("Empty", _ => { });
        s.Host.LoadScene("Empty");
        s.Headless.Step(3);
        Assert.Equal(0, s.Host.Physics.BodyCount);
        Assert.Equal(0, s.Headless.Log.Count(LogLevel.Error));
    }
}

public class BadInputTests
{
    [Fact]
    public void A_collider_without_a_body_and_a_broken_radius_are_logged_and_the_rest_runs_on()
    {
        using var s = new PhysicsScene(root =>
        {
            root.AddChild("Stray").Add<CircleCollider>().Radius = 40;
            PhysicsScene.Ball(root, "Cat", new(0, 0), 30, gravityScale: 150);
        });
        var cat = s.Root.Find("Cat")!;
        // Set after boot, so the bad value arrives by a change to a collider already in the scene.
        cat.Get<CircleCollider>()!.Radius = float.NaN;
        s.Headless.Step(30);

        // Exactly one such warning after 30 steps: it must not be repeated at each step.
        Assert.Single(s.Headless.Log.Lines, l => l.Level == LogLevel.Warning && l.Message.Contains("'Stray' has no RigidBody"));
        Assert.True(s.Headless.Log.Contains("radius NaN is not a size", LogLevel.Warning));
        Assert.Equal(1, s.Host.Physics.BodyCount);
        Assert.True(float.IsFinite(cat.Position.Y) && cat.Position.Y < -100, $"the cat still falls: {cat.Position.Y}");
        Assert.Equal(0, s.Headless.Log.Count(LogLevel.Error));
    }
}
