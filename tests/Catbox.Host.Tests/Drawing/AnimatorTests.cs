/*
 * Runs small animator graphs and checks the state, picture and pose they produce. BootCat builds
 * the scene shared by the tests of states: a flip-book to start in, poses held by booleans and a
 * squash fired by a trigger. Those tests set a parameter, step the host and then read the Animator
 * and its SpriteRenderer. The parameter test needs no host, and the follower test builds its own
 * scene with a second renderer. Sprites are compared by reference, so each static one stands for
 * one picture.
 */
using System.Numerics;

namespace Catbox.Host.Tests.Drawing;

public sealed class AnimatorTests : IDisposable
{
    readonly TempFolder folder = new("animator", create: false);
    static readonly Sprite Idle = new("idle", new ImageData(2, 2));
    static readonly Sprite Blink = new("blink", new ImageData(2, 2));
    static readonly Sprite HitPose = new("hit", new ImageData(2, 2));
    static readonly Sprite Worried = new("worried", new ImageData(2, 2));

    public void Dispose()
    {
        folder.Dispose();
    }

    /// <summary>A cat piece as the game sets one up: idle flip-book, a squash on "Hit", poses on two booleans.</summary>
    HeadlessHost BootCat() => HeadlessHost.Boot("T", folder.Path, 1, h => h.Scenes.Register("T", s =>
    {
        var n = s.Root.AddChild("cat");
        n.Add<SpriteRenderer>().Sprite = Idle;
        var a = n.Add<Animator>();
        // The 2 is frames per second, so each picture stays for 0.5 s.
        a.AddState("Idle").WithFrames(2, Idle, Blink).When("isHit", true, "HitPose").When("isLine", true, "Worried");
        // This state has no frames, only a pose, and it leaves by time: 0.25 s after it was
        // entered it goes back to Idle.
        a.AddState("Hit").WithWobble(new Vector2(0.2f, -0.2f), 0, 4).Then(0.25f, "Idle");
        a.AddState("HitPose").WithFrames(1, HitPose).When("isHit", false, "Idle");
        a.AddState("Worried").WithFrames(1, Worried).When("isLine", false, "Idle");
        // Any state includes Hit itself, which is what lets a second trigger restart a running
        // squash.
        a.AddAnyStateTransition("Hit", "Hit", AnimatorCondition.Trigger);
    }));

    [Fact]
    public void Animators_of_one_graph_keep_their_own_parameters_also_told_before_the_graph_or_across_a_new_one()
    {
        var graph = new AnimatorGraph();
        graph.AddState("Idle");
        // Both animators hold the same graph object, so a parameter value stored in the graph
        // would show up in the other one.
        var a = new Animator { Graph = graph };
        var b = new Animator { Graph = graph };
        a.SetBool("isHit", true);
        b.SetTrigger("Hit");
        Assert.Equal((true, false), (a.GetBool("isHit"), b.GetBool("isHit")));
        Assert.Equal((false, true), (a.IsTriggerSet("Hit"), b.IsTriggerSet("Hit")));
        // Clears the trigger by hand; no frame has run, so no transition could have used it up.
        b.ResetTrigger("Hit");
        Assert.False(b.IsTriggerSet("Hit"));

        var early = new Animator();
        early.SetBool("isLine", true); // no graph yet: kept by name
        early.Graph = graph;
        Assert.True(early.GetBool("isLine"));
        // Writing after the graph arrives must replace the value kept from before it, or the old
        // true would still be read.
        early.SetBool("isLine", false);
        Assert.False(early.GetBool("isLine"));

        a.Graph = new AnimatorGraph(); // what was told goes on under the new graph
        Assert.True(a.GetBool("isHit"));
        Assert.False(a.GetBool("isLine"));
    }

    [Fact]
    public void Starts_in_the_first_state_and_flips_through_its_frames()
    {
        using var run = BootCat();
        var sr = run.Find<SpriteRenderer>()!;
        // These two frames move the checks off the exact limits. At 60 frames per second the first
        // flip is checked about 32 frames in, just past 0.5 s, and the second about 62 frames in,
        // just past 1 s, when the two pictures have come round again.
        run.Step(2);
        Assert.Equal("Idle", run.Find<Animator>()!.CurrentState);
        Assert.Same(Idle, sr.Sprite);
        run.Run(0.5f); // 2 fps: the second frame after half a second
        Assert.Same(Blink, sr.Sprite);
        run.Run(0.5f);
        Assert.Same(Idle, sr.Sprite);
    }

    [Fact]
    public void Hit_trigger_squashes_the_picture_once_then_returns_to_idle_without_moving_the_node()
    {
        using var run = BootCat();
        var anim = run.Find<Animator>()!;
        var sr = run.Find<SpriteRenderer>()!;
        run.Step(2);
        anim.SetTrigger("Hit");
        run.Step(1);
        Assert.Equal("Hit", anim.CurrentState);
        Assert.False(anim.IsTriggerSet("Hit")); // used by the transition
        // About 0.05 s more, well inside the 0.25 s squash, so the pose must differ from its
        // resting scale.
        run.Step(3);
        Assert.NotEqual(Vector2.One, sr.PoseScale);
        // The squash goes into PoseScale alone; the node's own scale stays free for whoever places
        // the node.
        Assert.Equal(Vector2.One, sr.Node.LocalScale);
        // Longer than the whole squash, so the state has ended and must have put the pose back to
        // exactly one.
        run.Run(0.3f);
        Assert.Equal("Idle", anim.CurrentState);
        Assert.Equal(Vector2.One, sr.PoseScale);
    }

    [Fact]
    public void A_trigger_during_the_squash_restarts_it()
    {
        using var run = BootCat();
        var anim = run.Find<Animator>()!;
        run.Step(1);
        anim.SetTrigger("Hit");
        // Short of the 0.25 s at which the squash ends, so the second trigger finds Hit still
        // running. Without a restart the state would be Idle 0.4 s after the first hit.
        run.Run(0.2f);
        anim.SetTrigger("Hit");
        run.Run(0.2f); // 0.4 s after the first hit, but only 0.2 s after the second
        Assert.Equal("Hit", anim.CurrentState);
    }

    [Theory]
    [InlineData("isHit", "HitPose")]
    [InlineData("isLine", "Worried")]
    public void Booleans_hold_a_pose_while_true(string parameter, string pose)
    {
        using var run = BootCat();
        var anim = run.Find<Animator>()!;
        run.Step(1);
        anim.SetBool(parameter, true);
        // The value can be read back before any frame runs; the state is checked only after a
        // step.
        Assert.True(anim.GetBool(parameter));
        run.Step(1);
        Assert.Equal(pose, anim.CurrentState);
        run.Run(2f);
        Assert.Equal(pose, anim.CurrentState);
        Assert.True(anim.StateTime > 1.9f); // a boolean that keeps holding does not restart its state
        anim.SetBool(parameter, false);
        run.Step(1);
        Assert.Equal("Idle", anim.CurrentState);
        // A name that was never set reads as false and does not throw.
        Assert.False(anim.GetBool("never-set"));
    }

    [Fact]
    public void A_follower_shows_the_partner_of_each_picture_with_the_target_s_pose_and_colour()
    {
        var idleBack = new Sprite("idle back", new ImageData(2, 1));
        var blinkBack = new Sprite("blink back", new ImageData(2, 1));
        using var run = HeadlessHost.Boot("T", folder.Path, 1, h => h.Scenes.Register("T", s =>
        {
            var n = s.Root.AddChild("cat");
            n.Add<SpriteRenderer>().Sprite = Idle;
            var back = n.AddChild("back").Add<SpriteRenderer>();
            var a = n.Add<Animator>();
            a.Follower = back;
            // HitPose gets no partner on purpose, for the last check of this test.
            a.FollowerFrames[Idle] = idleBack;
            a.FollowerFrames[Blink] = blinkBack;
            a.AddState("Idle").WithFrames(2, Idle, Blink);
            a.AddState("Hit").WithWobble(new Vector2(0.2f, -0.2f), 0, 4).Then(0.25f, "Idle");
            a.AddState("HitPose").WithFrames(1, HitPose).Then(0.5f, "Idle");
            a.AddAnyStateTransition("Hit", "Hit", AnimatorCondition.Trigger);
            // The state comes first and the trigger second; here the names differ, so setting
            // "pose" leads to the state HitPose.
            a.AddAnyStateTransition("HitPose", "pose", AnimatorCondition.Trigger);
        }));
        var anim = run.Find<Animator>()!;
        // The scene has two renderers, so each is fetched through its node's path and not by type
        // alone.
        var body = run.Host.Scene!.Root.Find("cat")!.Get<SpriteRenderer>()!;
        var back = run.Host.Scene.Root.Find("cat/back")!.Get<SpriteRenderer>()!;
        run.Step(2);
        Assert.Same(idleBack, back.Sprite);
        run.Run(0.5f);
        Assert.Same(blinkBack, back.Sprite);

        // Set on the body only; the follower has to pick it up in the frames that follow.
        body.Color = new Color(1, 1, 1, 0.5f);
        anim.SetTrigger("Hit");
        run.Step(3);
        // Shows that the squash has begun, since two untouched poses would also pass the equality
        // check below.
        Assert.NotEqual(Vector2.One, back.PoseScale);
        Assert.Equal(body.PoseScale, back.PoseScale);
        Assert.Equal(body.Color, back.Color);

        // A picture without a partner leaves nothing behind it.
        anim.SetTrigger("pose");
        // The squash is only a few frames old here, so this transition interrupts it and must take
        // effect within one frame.
        run.Step(1);
        Assert.Same(HitPose, body.Sprite);
        Assert.Null(back.Sprite);
    }
}
