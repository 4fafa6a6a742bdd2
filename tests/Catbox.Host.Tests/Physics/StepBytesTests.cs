using System.Numerics;

namespace Catbox.Host.Tests.Physics;

/// <summary>
/// A step of play makes no new objects once the world has held a pile like the one in it: room for
/// what a step collects is made ahead, and a world made at a scene load takes over what the
/// engine built up in the world before it.
/// </summary>
public sealed class StepBytesTests
{
    const int Balls = 40;
    const float Radius = 8;
    const int Frames = 240;

    /// <summary>The box and a row of small balls a little apart, the first lowest (no recorders: only the world's own bytes count).</summary>
    static void Row(Node root)
    {
        PhysicsScene.Box(root);
        for (int i = 0; i < Balls; i++)
        {
            var n = root.AddChild($"Ball {i}");
            n.LocalPosition = new Vector2(-351 + i * 18, -560 + i * 12);
            var rb = n.Add<RigidBody>();
            rb.GravityScale = 100;
            n.Add<CircleCollider>().Radius = Radius;
        }
    }

    static List<RigidBody> BallsOf(PhysicsScene scene) =>
        [.. Enumerable.Range(0, Balls).Select(i => scene.Root.Find($"Ball {i}")!.Get<RigidBody>()!)];

    static long StepBytes(PhysicsScene scene, int steps)
    {
        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < steps; i++) scene.Host.Physics.Step(1 / 60f);
        return GC.GetAllocatedBytesForCurrentThread() - before;
    }

    /// <summary>
    /// The fewest bytes of up to three runs of <paramref name="run"/>, each in worlds of its own, stopping at the
    /// first that makes none. Now and then, in a full parallel run of the tests, a step has counted 4-7 KB on
    /// its thread that the same world played again did not (3 times in about 120 runs, not tied to a new contact, a
    /// collection or the compiler's tiers); a room that is missing makes its bytes in every run.
    /// </summary>
    static long FewestBytes(Func<long> run)
    {
        long fewest = long.MaxValue;
        for (int attempt = 0; attempt < 3 && fewest != 0; attempt++) fewest = Math.Min(fewest, run());
        return fewest;
    }

    [Fact]
    public void A_row_landing_all_at_once_after_landing_one_by_one_makes_no_bytes()
    {
        Assert.Equal(0, FewestBytes(() =>
        {
            using var scene = new PhysicsScene(Row);
            var balls = BallsOf(scene);
            // One by one: each lands a step or two after the one before it.
            Assert.True(scene.Headless.RunUntil(() => balls.All(b => b.IsSleeping), 10), "the row comes to rest first");

            // All lifted to one height: the whole row begins touching the floor in the same step,
            // more pairs beginning at once than ever before in this world.
            foreach (var b in balls) b.Node.LocalPosition = new Vector2(b.Node.LocalPosition.X, -450);
            scene.Host.Physics.Step(1 / 60f);
            long bytes = StepBytes(scene, 90);
            Assert.All(balls, b => Assert.InRange(b.Node.Position.Y, -640 + Radius - 1, -640 + Radius + 1));
            return bytes;
        }));
    }

    [Fact]
    public void A_world_made_at_a_scene_load_takes_over_the_old_one_and_plays_as_a_new_world_would()
    {
        Assert.Equal(0, FewestBytes(() =>
        {
            using var fresh = new PhysicsScene(Row);
            fresh.Headless.Step(Frames);
            var expected = BallsOf(fresh).Select(b => (b.Node.Position, b.Node.Rotation)).ToList();

            using var scene = new PhysicsScene(Row);
            scene.Headless.Step(Frames);
            int contacts = scene.Host.Physics.ContactCount + scene.Host.Physics.PooledContacts;
            Assert.True(contacts > Balls, $"the row made its contacts first ({contacts})");
            scene.Host.LoadSceneNow("T");
            Assert.Equal(contacts, scene.Host.Physics.PooledContacts);
            // Every member the engine keeps these in was found.
            Assert.False(scene.Headless.Log.Contains("Physics:", LogLevel.Warning), "a warning about the engine's room was logged");

            // The engine's island, solver, contacts and buffers come from the world before.
            long engineBytes = 0;
            for (int i = 0; i < Frames; i++)
            {
                scene.Headless.Step();
                engineBytes += scene.Host.Physics.LastEngineBytes;
            }
            Assert.Equal(expected, BallsOf(scene).Select(b => (b.Node.Position, b.Node.Rotation)).ToList());
            return engineBytes;
        }));
    }

    [Fact]
    public void What_a_new_world_takes_over_keeps_nothing_of_the_old_scene_alive()
    {
        using var scene = new PhysicsScene(Row);
        scene.Headless.Step(Frames);
        var oldBall = OldBall(scene);
        // Before the new world's first step, which writes over what it has taken.
        scene.Host.LoadSceneNow("T");
        GC.Collect();
        GC.WaitForPendingFinalizers();
        GC.Collect();
        Assert.False(oldBall.IsAlive, "a ball of the scene before the load is still reachable");
    }

    [System.Runtime.CompilerServices.MethodImpl(System.Runtime.CompilerServices.MethodImplOptions.NoInlining)]
    static WeakReference OldBall(PhysicsScene scene) => new(scene.Root.Find($"Ball {Balls - 1}"));
}
