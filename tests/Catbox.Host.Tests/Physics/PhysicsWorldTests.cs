/*
 * Checks what physics tells components: contact begins between solid shapes, and overlap and leave
 * events for trigger zones. Each scene puts Recorder components on its nodes, which store an
 * event's kind, the other node and the step it came in; the tests then step the host and compare
 * those lists. Recorders only add to their lists, so counts are totals since boot. Changes made
 * between Step calls are seen by the next step, while those made inside a handler come in the
 * middle of one. The last test plays one scene twice, with and without reuse of fixtures, and
 * wants identical results.
 */
using System.Numerics;

namespace Catbox.Host.Tests.Physics;

public class ContactTests
{
    [Fact]
    public void Touching_circles_raise_one_contact_begin_on_each_side_with_the_other_piece()
    {
        Node? b = null, bLevel = null;
        using var s = new PhysicsScene(root =>
        {
            PhysicsScene.Ball(root, "A", new(0, 0), 50, tag: "CatA");
            // B's shape sits on a level child, as a piece's does: the event names B's root.
            b = root.AddChild("B");
            b.Tag = "CatB";
            // The centres are 99 apart and the radii add up to 100, so the pair overlaps by 1 from
            // the start, with no speed or pull needed.
            b.LocalPosition = new(99, 0);
            b.Add<RigidBody>().GravityScale = 0;
            b.Add<Recorder>();
            bLevel = b.AddChild("Level1");
            bLevel.Tag = "Level";
            bLevel.Add<CircleCollider>().Radius = 50;
            bLevel.Add<Recorder>();
        });
        s.Headless.Step(60);

        var a = s.Root.Find("A")!;
        var onA = a.Get<Recorder>()!.Of("begin").ToList();
        var onB = b!.Get<Recorder>()!.Of("begin").ToList();
        // The shapes start out touching and 60 steps follow, yet one event is expected: a begin
        // marks the start of a touch and is not repeated while it lasts.
        Assert.Single(onA);
        Assert.Same(b, onA[0].Other);
        Assert.Equal("CatB", onA[0].Other.Tag);
        Assert.Single(onB);
        Assert.Same(a, onB[0].Other);
        // The collider's own node hears it too, with the same other piece.
        Assert.Equal([a], bLevel!.Get<Recorder>()!.Of("begin").Select(e => e.Other));
    }

    sealed class Thrower : Component
    {
        protected internal override void OnContactBegin(Contact contact) => throw new InvalidOperationException("boom in handler");
    }

    [Fact]
    public void A_throwing_handler_is_logged_and_the_other_components_still_hear_the_contact()
    {
        using var s = new PhysicsScene(root =>
        {
            var a = root.AddChild("A");
            a.Add<RigidBody>().GravityScale = 0;
            a.Add<CircleCollider>().Radius = 50;
            // Added before the Recorder on purpose: if the exception ended the round of calls, the
            // Recorder after it would hear nothing and the test would fail.
            a.Add<Thrower>();
            a.Add<Recorder>();
            PhysicsScene.Ball(root, "B", new(90, 0), 50);
        });
        s.Headless.Step(10);
        Assert.Single(s.Root.Find("A")!.Get<Recorder>()!.Of("begin"));
        Assert.Single(s.Root.Find("B")!.Get<Recorder>()!.Of("begin"));
        // One contact makes one throw and so one error line; the handler's exception must not
        // reach the Step call either.
        var error = Assert.Single(s.Headless.Log.Lines, l => l.Level == LogLevel.Error);
        Assert.Contains("boom in handler", error.Message);
        Assert.Contains("at ", error.Message); // the stack
    }

    [Fact]
    public void A_hidden_collider_collides_with_nothing_and_showing_it_over_a_neighbour_starts_a_contact()
    {
        Node? level = null;
        using var s = new PhysicsScene(root =>
        {
            var a = root.AddChild("A");
            a.Add<RigidBody>().GravityScale = 0;
            a.Add<Recorder>();
            level = a.AddChild("Level1");
            level.Add<CircleCollider>().Radius = 50;
            level.Add<Recorder>();
            // Hidden while the scene is built, so the shape has not counted in any step before the
            // first check, though it lies 20 units deep in B.
            level.Hide();
            PhysicsScene.Ball(root, "B", new(80, 0), 50);
        });
        var a = s.Root.Find("A")!;
        var b = s.Root.Find("B")!;
        s.Headless.Step(30);
        Assert.Empty(a.Get<Recorder>()!.Events);
        Assert.Empty(level!.Get<Recorder>()!.Events);
        Assert.Empty(b.Get<Recorder>()!.Events);
        Assert.Equal(new Vector2(80, 0), b.Position); // not pushed by a shape that does not count

        level.Show();
        s.Headless.Step(30);
        Assert.Equal([b], a.Get<Recorder>()!.Of("begin").Select(e => e.Other));
        Assert.Equal([a], b.Get<Recorder>()!.Of("begin").Select(e => e.Other));
        // The radii add up to 100 and the pair starts 80 apart, so the solver has to open the gap
        // by about 20; 99 leaves it 1 unit of overlap.
        Assert.True(Vector2.Distance(a.Position, b.Position) >= 99f, "the shown shape pushes the neighbour out");
    }

    [Fact]
    public void Swapping_a_level_child_in_the_same_frame_gives_a_fresh_contact_with_a_touching_neighbour()
    {
        using var s = new PhysicsScene(root =>
        {
            var a = root.AddChild("A");
            a.Add<RigidBody>().GravityScale = 0;
            // This Recorder sits on the body's root, so it hears the contacts of both level
            // children and its count runs on across the swaps.
            a.Add<Recorder>();
            a.AddChild("Level1").Add<CircleCollider>().Radius = 50;
            var l2 = a.AddChild("Level2");
            l2.Add<CircleCollider>().Radius = 50;
            l2.Hide();
            PhysicsScene.Ball(root, "B", new(100, 0), 50);
        });
        var a = s.Root.Find("A")!;
        s.Headless.Step(120); // settled and asleep
        Assert.Single(a.Get<Recorder>()!.Of("begin"));
        // Both changes fall between two steps, so physics never sees A without a shape. The new
        // shape has the same size and place as the old one, and only its being another collider
        // can bring the second begin.
        a.Find("Level1")!.Hide();
        a.Find("Level2")!.Show();
        s.Headless.Step(10);
        Assert.Equal(2, a.Get<Recorder>()!.Of("begin").Count());
        Assert.Equal(2, s.Root.Find("B")!.Get<Recorder>()!.Of("begin").Count());

        // Hidden and shown again between two steps still counts as newly shown.
        s.Headless.Step(120);
        // The collider ends up just as the last step saw it, so comparing shown states at the step
        // alone would miss this; the third begin proves the hide itself is noticed.
        a.Find("Level2")!.Hide();
        a.Find("Level2")!.Show();
        s.Headless.Step(10);
        Assert.Equal(3, a.Get<Recorder>()!.Of("begin").Count());
    }

    [Fact]
    public void Growing_a_collider_with_its_node_scale_makes_a_new_contact_with_a_neighbour_already_touching()
    {
        Node? level = null;
        using var s = new PhysicsScene(root =>
        {
            var a = root.AddChild("A");
            a.Add<RigidBody>().GravityScale = 0;
            a.Add<Recorder>();
            level = a.AddChild("Level");
            level.Add<CircleCollider>().Radius = 50;
            PhysicsScene.Ball(root, "B", new(100, 0), 50);
        });
        var a = s.Root.Find("A")!;
        var b = s.Root.Find("B")!;
        s.Headless.Step(120);
        Assert.True(b.Get<RigidBody>()!.IsSleeping, "the pair is at rest before the pulse");
        Assert.Single(b.Get<Recorder>()!.Of("begin"));

        // The level-up pulse: scale 0, then up to 1.3.
        for (int i = 0; i <= 20; i++)
        {
            // The scale grows by 0.065 a step from 0. The first step shrinks the shape to nothing
            // and ends the touch; the radius passes its old 50 between i = 15 (48.75) and i = 16
            // (52), where B is met again.
            level!.LocalScale = new Vector2(1.3f * i / 20f);
            s.Headless.Step();
        }
        s.Headless.Step(30);
        // One begin from the start and one from the whole pulse: growing on through 1.0 to 1.3
        // must not add a begin for each change of size.
        Assert.Equal(2, b.Get<Recorder>()!.Of("begin").Count());
        Assert.Equal(2, a.Get<Recorder>()!.Of("begin").Count());
        float d = Vector2.Distance(a.Position, b.Position);
        // At full size the radii add up to 65 + 50 = 115; 110 leaves room for pushing that is not
        // quite finished.
        Assert.True(d > 110f, $"the grown shape (r=65) pushed its neighbour out: distance {d}");
    }

    /// <summary>
    /// Changes its own body from inside the contact callback, while the world is still in the step
    /// that raised it.
    /// </summary>
    sealed class SwitchOffOnContact : Component
    {
        protected internal override void OnContactBegin(Contact contact) => Node.Get<RigidBody>()!.Simulated = false;
    }

    [Fact]
    public void Switching_simulation_off_in_a_contact_handler_applies_after_the_step()
    {
        using var s = new PhysicsScene(root =>
        {
            var a = PhysicsScene.Ball(root, "A", new(0, 0), 40);
            a.Add<SwitchOffOnContact>();
            var b = PhysicsScene.Ball(root, "B", new(300, 0), 40);
            b.Get<RigidBody>()!.Velocity = new(-600, 0);
        });
        var a = s.Root.Find("A")!;
        var b = s.Root.Find("B")!;
        // B has to cover 300 - 80 = 220 units at 600 a second, about 0.37 s, so 2 s is ample.
        // RunUntil stops at the first event, so the next lines see the state just after that
        // contact.
        Assert.True(s.Headless.RunUntil(() => a.Get<Recorder>()!.Events.Count > 0, 2f));
        Assert.False(a.Get<RigidBody>()!.Simulated);
        var frozenAt = a.Position;
        s.Headless.Step(60);

        Assert.Equal(0, s.Headless.Log.Count(LogLevel.Error));
        // The property reads false at once, but the engine's body is looked at only after more
        // steps, when the switch must have reached it.
        Assert.False(a.Get<RigidBody>()!.body!.Enabled);
        Assert.Equal(frozenAt, a.Position);
        Assert.Single(a.Get<Recorder>()!.Of("begin"));
        // B meets A from the right at about x = 80, so getting below -100 means it went through
        // the place where A still stands.
        Assert.True(b.Position.X < -100, $"B passes through the switched-off piece: x = {b.Position.X}");
        // B may have been told of the contact or not, as A was switched off during that same step;
        // a second begin would mean that A still collides.
        Assert.True(b.Get<Recorder>()!.Of("begin").Count() <= 1);
    }
}

public class ZoneTests
{
    [Fact]
    public void A_body_falling_through_a_zone_overlaps_each_step_inside_and_leaves_once()
    {
        Node? zone = null;
        using var s = new PhysicsScene(root =>
        {
            zone = root.AddChild("Line");
            zone.Tag = "DangerLine";
            zone.Add<RigidBody>().Kind = BodyKind.Static;
            var box = zone.Add<BoxCollider>();
            box.Size = new(400, 40);
            box.IsTrigger = true;
            zone.Add<Recorder>();
            PhysicsScene.Ball(root, "Cat", new(0, 300), 30, gravityScale: 150);
        });
        var cat = s.Root.Find("Cat")!;
        var inside = new List<long>();
        for (int i = 0; i < 90; i++)
        {
            s.Headless.Step();
            // The cat's radius of 30 plus half the zone's height of 20 gives 50. With this fall
            // the centre is within that for about six steps, roughly 35 to 40.
            if (MathF.Abs(cat.Position.Y) < 30 + 20) inside.Add(s.Host.Physics.StepCount);
        }

        var catEvents = cat.Get<Recorder>()!.Events;
        var zoneEvents = zone!.Get<Recorder>()!.Events;
        var catOverlaps = catEvents.Where(e => e.Kind == "overlap").Select(e => e.Step).ToList();
        Assert.NotEmpty(inside);
        Assert.All(catEvents.Where(e => e.Kind == "overlap"), e => Assert.Same(zone, e.Other));
        Assert.All(zoneEvents.Where(e => e.Kind == "overlap"), e => Assert.Same(cat, e.Other));
        // One event per step, on consecutive steps, for as long as the shapes overlap (the
        // engine tests overlap at the start of a step, so the run may trail by one step).
        Assert.Equal(catOverlaps.Distinct().Count(), catOverlaps.Count);
        // With no step listed twice, a last step minus a first step of count - 1 means there is no
        // gap: steps 35 to 40 give 5 = 6 - 1.
        Assert.Equal(catOverlaps.Count - 1, catOverlaps[^1] - catOverlaps[0]);
        Assert.InRange(catOverlaps.Count, inside.Count - 1, inside.Count + 1);
        Assert.InRange(catOverlaps[0] - inside[0], 0, 1);
        Assert.Equal(catOverlaps, zoneEvents.Where(e => e.Kind == "overlap").Select(e => e.Step));

        var left = Assert.Single(catEvents, e => e.Kind == "left");
        // Leaving is told on the first step without an overlap, so the two kinds never share a
        // step here and no silent step lies between them.
        Assert.Equal(catOverlaps[^1] + 1, left.Step);
        Assert.Same(zone, left.Other);
        Assert.Single(zoneEvents, e => e.Kind == "left" && e.Other == cat);
        Assert.DoesNotContain(catEvents, e => e.Kind == "begin"); // a zone is no contact
    }

    /// <summary>
    /// The world keeps zone overlaps itself (the engine's sensor contacts allocate every step); they
    /// must be the very pairs, in the very order, the engine's own sensor contacts give. A pile falls
    /// through a zone and settles in it (sleeping bodies in a zone) while pieces are switched off,
    /// hidden, destroyed, moved into the zone by code, grown in place, shown again or made inside it,
    /// and the zone itself is moved under a sleeping pile (the engine keeps what it last found there
    /// until a body wakes).
    /// </summary>
    [Fact]
    public void Zone_overlaps_are_the_engines_own_sensor_contacts_step_for_step()
    {
        Node? zone = null;
        var balls = new List<Node>();
        using var s = new PhysicsScene(root =>
        {
            PhysicsScene.Box(root);
            zone = root.AddChild("Zone");
            zone.LocalPosition = new(0, -450);
            zone.Add<RigidBody>().Kind = BodyKind.Static;
            var box = zone.Add<BoxCollider>();
            // As wide as the box inside and from y = -550 to -350, so falling balls have to pass
            // through it and the pile can rest in it.
            box.Size = new(720, 200);
            box.IsTrigger = true;
            zone.Add<Recorder>();
            for (int i = 0; i < 24; i++)
                balls.Add(PhysicsScene.Ball(root, "Ball " + i, new(-300 + i % 8 * 85, 100 + i / 8 * 120), 30 + i % 4 * 6, gravityScale: 150));
        }, checkZones: true);
        // Each change is made before the step of the same turn, so case 90 first shows in the 91st
        // step. The early ones hit falling balls; those from 420 on meet a pile that has had time
        // to settle.
        for (int step = 0; step < 760; step++)
        {
            switch (step)
            {
                case 90: balls[0].Get<RigidBody>()!.Simulated = false; break;
                case 100: balls[1].Hide(); break;
                case 110: balls[2].Destroy(); break;
                case 120: balls[3].Position = new(0, -450); break;
                case 150: balls[0].Get<RigidBody>()!.Simulated = true; break;
                // Moved while still hidden, then shown, so its shape first counts again when it is
                // already inside the zone.
                case 160: balls[1].Position = new(150, -450); balls[1].Show(); break;
                case 170: balls.Add(PhysicsScene.Ball(s.Root, "Late", new(-150, -450), 30, gravityScale: 150)); break;
                case 420: balls[4].Position = new(-200, -450); break;
                case 700: zone!.Position = new(0, -250); break;
            }
            // Sixty small growths take the scale from 1 to 2.18, so ball 5 goes from a radius of
            // 36 to about 78 while pressed among its neighbours.
            if (step is >= 200 and < 260) balls[5].LocalScale = new Vector2(1 + (step - 200) * 0.02f);
            s.Headless.Step();
        }

        var check = s.Host.Physics.ZoneCheck;
        Assert.Null(check.First);
        Assert.Equal(0, check.Differed);
        Assert.Equal(760, check.Steps);
        // Two empty lists would agree as well, so the comparison only means something if many
        // overlaps were really seen; the leave events below are checked for the same reason.
        Assert.True(check.Overlaps > 1000, $"only {check.Overlaps} overlaps were compared");
        Assert.NotEmpty(zone!.Get<Recorder>()!.Of("left"));
    }

    [Theory]
    [InlineData("switch off")]
    [InlineData("hide")]
    [InlineData("destroy")]
    public void A_piece_taken_out_inside_a_zone_tells_the_zone_it_left_and_hears_nothing_itself(string how)
    {
        Node? zone = null;
        using var s = new PhysicsScene(root =>
        {
            zone = root.AddChild("Zone");
            zone.Add<RigidBody>().Kind = BodyKind.Static;
            var c = zone.Add<CircleCollider>();
            c.Radius = 200;
            c.IsTrigger = true;
            zone.Add<Recorder>();
            // At the centre of a zone of radius 200 and with no pull, the cat can't leave by
            // moving, so any leave event comes from taking it out.
            PhysicsScene.Ball(root, "Cat", new(0, 0), 30);
        });
        var cat = s.Root.Find("Cat")!;
        s.Headless.Step(5);
        Assert.NotEmpty(cat.Get<Recorder>()!.Of("overlap"));
        int zoneOverlaps = zone!.Get<Recorder>()!.Of("overlap").Count();
        // Held in a local before the change, so its list can still be read after the cat is
        // destroyed.
        var recorder = cat.Get<Recorder>()!;
        int catEvents = recorder.Events.Count;

        switch (how)
        {
            case "switch off": cat.Get<RigidBody>()!.Simulated = false; break;
            case "hide": cat.Hide(); break;
            case "destroy": cat.Destroy(); break;
        }
        s.Headless.Step(5);

        var zoneEvents = zone.Get<Recorder>()!.Events;
        Assert.Single(zoneEvents, e => e.Kind == "left" && e.Other == cat);
        // No more overlaps for the zone: the step that notices the loss tells only of the leaving.
        Assert.Equal(zoneOverlaps, zoneEvents.Count(e => e.Kind == "overlap"));
        // An unchanged total rules out a leave event as well as a late overlap on the piece that
        // was taken out.
        Assert.Equal(catEvents, recorder.Events.Count);
        Assert.Equal(0, s.Headless.Log.Count(LogLevel.Error));
    }

    /// <summary>
    /// A cat's levels swapped back and forth while it slides on the floor against two others, a
    /// zone over them switched off and on: every step's poses and every event, with fixtures put
    /// back or made anew.
    /// </summary>
    static (List<string> Steps, int Fixtures) SwapLevels(bool reuse)
    {
        using var s = new PhysicsScene(root =>
        {
            PhysicsScene.Box(root);
            var a = root.AddChild("A");
            a.Tag = "A";
            a.LocalPosition = new(-100, -590);
            a.Add<RigidBody>().GravityScale = 150;
            a.Add<Recorder>();
            foreach (var (name, radius) in new[] { ("Level0", 40f), ("Level1", 60f) })
            {
                var level = a.AddChild(name);
                // Not the engine's own friction and restitution: a fixture put back with what it
                // had would meet its first contacts differently from a new one.
                level.Add(new CircleCollider { Radius = radius, Friction = 0.9f, Restitution = 0.3f });
            }
            // Level0 leaves A 10 units clear of the floor and of B, and 30 clear of C. Level1, 20
            // larger in radius, reaches 10 into the floor and B, so the first swap starts contacts
            // at once.
            a.Find("Level1")!.Hide();
            PhysicsScene.Ball(root, "B", new(0, -590), 50, gravityScale: 150);
            PhysicsScene.Ball(root, "C", new(-220, -590), 50, gravityScale: 150);
            var sensor = root.AddChild("Sensor");
            sensor.Add<RigidBody>().Kind = BodyKind.Static;
            sensor.Add<Recorder>();
            var zone = sensor.AddChild("Zone");
            zone.LocalPosition = new(0, -560);
            zone.Add(new BoxCollider { Size = new(400, 100), IsTrigger = true });
        });
        // Set before the first step is run, and the only difference between the two runs;
        // everything else has to stay the same for them to be comparable.
        s.Host.Physics.ReuseFixtures = reuse;
        var a = s.Root.Find("A")!;
        var levels = new[] { a.Find("Level0")!.Get<CircleCollider>()!, a.Find("Level1")!.Get<CircleCollider>()! };
        // Compared by identity, so it counts distinct fixture objects, however alike they are. The
        // set also keeps them alive, so one that was dropped is still counted.
        var fixtures = new HashSet<object>(ReferenceEqualityComparer.Instance);
        var steps = new List<string>();
        for (int i = 0; i < 240; i++)
        {
            // Swaps at steps 0, 15, … 225, sixteen in all. Level1 is shown on the even ones,
            // starting with the first, and A is thrown right then and left on the odd ones to keep
            // it hitting its neighbours.
            if (i % 15 == 0)
            {
                bool big = i / 15 % 2 == 0;
                a.Find("Level0")!.SetShown(!big);
                a.Find("Level1")!.SetShown(big);
                a.Get<RigidBody>()!.Velocity = new(i % 30 == 0 ? 400 : -400, 0);
            }
            // Switches the zone off at 20, 100 and 180 and on again at 60, 140 and 220, never on
            // the same step as a level swap except at 60 and 180.
            if (i % 40 == 20) s.Root.Find("Sensor/Zone")!.SetShown(i % 80 != 20);
            s.Headless.Step(1);
            var line = new System.Text.StringBuilder();
            foreach (var name in new[] { "A", "B", "C" })
            {
                var n = s.Root.Find(name)!;
                // R writes floats so that they read back as the same value, so the slightest drift
                // between the runs shows up as different text.
                line.Append($"{n.Position.X:R},{n.Position.Y:R},{n.Rotation:R};");
            }
            // Running totals: an event too many or too few in one run shows from that step on.
            foreach (var name in new[] { "A", "B", "C", "Sensor" })
                line.Append(s.Root.Find(name)!.Get<Recorder>()!.Events.Count).Append(';');
            steps.Add(line.ToString());
            // Read after the step, when the swap has been carried out; a level that has no fixture
            // at that moment is passed over.
            foreach (var level in levels)
                if (level.fixture is { } f) fixtures.Add(f);
        }
        Assert.Equal(0, s.Headless.Log.Count(LogLevel.Error));
        return (steps, fixtures.Count);
    }

    [Fact]
    public void A_cats_levels_swapped_share_its_fixtures_and_play_exactly_as_new_fixtures()
    {
        var made = SwapLevels(reuse: false);
        var reused = SwapLevels(reuse: true);
        Assert.Equal(16, made.Fixtures); // one at each of the sixteen swaps
        // Two, put back ever after: a level placed before the other is taken off (the sync goes in
        // the colliders' order) needs one of its own the first time.
        Assert.Equal(2, reused.Fixtures);
        // Compared one by one rather than as whole lists, so a failure names the first step where
        // the runs part and prints both states.
        for (int i = 0; i < made.Steps.Count; i++)
            Assert.True(made.Steps[i] == reused.Steps[i], $"step {i + 1}: made anew {made.Steps[i]}, put back {reused.Steps[i]}");
    }
}
