/*
 * Plays a scripted game of dropped balls on a headless host and boils its end state down to one
 * hash. RunOnce builds the scene, feeds it pointer input drawn from the seed, steps it and mixes
 * the bodies' positions and rotations. One test compares that hash with a pinned value, the other
 * compares runs with each other.
 */
using System.Numerics;

namespace Catbox.Host.Tests.Core;

public class DeterminismTests
{
    /// <summary>Follows the pointer while it is down and drops a ball where it was released.</summary>
    sealed class Dropper : Component
    {
        public int Dropped;

        protected internal override void OnFrame()
        {
            var input = Host.Input;
            var world = Host.Display.ScreenToWorld(input.Pointer);
            if (input.PointerDown) Node.Position = new Vector2(world.X, 300);
            if (input.PointerReleased)
            {
                var ball = Node.Parent!.AddChild("Dropped " + Dropped++);
                // Each ball takes two draws from the host's generator, first the offset and then
                // the radius; swapping or adding draws changes all later ones and so the pinned
                // hash.
                ball.Position = Node.Position + new Vector2(Host.Rng.Range(-5f, 5f), 0);
                ball.Add(new RigidBody { GravityScale = 150, Restitution = 0.1f });
                ball.Add(new CircleCollider { Radius = Host.Rng.Range(15f, 40f) });
            }
        }
    }

    static ulong RunOnce(int seed)
    {
        using var t = new TestHost(scene =>
        {
            var root = scene.Root;
            var box = root.AddChild("Box");
            box.Add(new RigidBody { Kind = BodyKind.Static });
            foreach (var (at, size) in new[] { (new Vector2(0, -500), new Vector2(1000, 100)), (new Vector2(-410, 0), new Vector2(100, 1200)), (new Vector2(410, 0), new Vector2(100, 1200)) })
            {
                var wall = box.AddChild("Wall");
                wall.LocalPosition = at;
                wall.Add(new BoxCollider { Size = size });
            }
            root.AddChild("Hand").Add<Dropper>();
        }, seed);
        // Pointer positions come from a generator of their own, so choosing them uses up none of
        // the host's draws.
        var rng = new Random(seed);
        for (int i = 0; i < 12; i++)
        {
            float x = rng.Next(100, 620);
            t.Headless.Press(x, 200);
            t.Headless.Move(x + 10, 200);
            t.Headless.Release(x + 10, 200);
            t.Step(20);
        }
        t.Step(120);
        ulong hash = 14695981039346656037UL;
        // Mixes the exact bits, not a rounded value, so a difference in a float's last bit changes
        // the hash. The multiply makes the order of the values count too.
        void Mix(float v) { hash ^= (uint)BitConverter.SingleToInt32Bits(v); hash *= 1099511628211UL; }
        var nodes = new List<RigidBody>();
        t.Scene.Root.GetAllInChildren(nodes);
        foreach (var b in nodes)
        {
            Mix(b.Node.Position.X);
            Mix(b.Node.Position.Y);
            Mix(b.Node.Rotation);
        }
        // One more draw shows where the generator stands, so a run that took a different number of
        // draws is likely to differ even if its bodies ended alike.
        Mix(t.Host.Rng.Value01());
        return hash;
    }

    /// <summary>Where the run with seed 42 ends, as main plays it today.</summary>
    const ulong PinnedSeed42 = 0xE2CBFD7312B80775UL;

    [Fact]
    public void The_run_with_seed_42_ends_where_it_is_pinned()
    {
        ulong actual = RunOnce(42);
        Assert.True(actual == PinnedSeed42,
            $"the run with seed 42 ended at hash 0x{actual:X16}, not at the pinned 0x{PinnedSeed42:X16}. " +
            "A change of the game's rules (the physics step, the sync order, the order of events or of random draws) " +
            "must update PinnedSeed42 in the same commit; any other change means a run no longer plays back the same.");
    }

    [Fact]
    public void The_same_seed_input_and_frame_step_give_the_same_positions()
    {
        ulong a = RunOnce(42);
        ulong b = RunOnce(42);
        Assert.Equal(a, b);
        // Another seed must end elsewhere, or the hash would prove nothing about the run.
        Assert.NotEqual(a, RunOnce(43));
    }
}
