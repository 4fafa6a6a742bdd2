/*
 * Checks what KeepAcrossLoads does for a node when its scene is replaced: its components, routines
 * and tweens go on, while the rest of the old scene is destroyed. The scene builder runs again on
 * each load, so after a load there is both the kept node under KeptRoot and a new node of the same
 * name under the scene's root.
 */
using System.Collections;

namespace Catbox.Host.Tests.Core;

public class KeptNodeTests
{
    sealed class Counter : Component
    {
        /// <summary>
        /// Frames counts frame calls and Steps counts resumes of the routine, so the test can tell
        /// which of the two stopped.
        /// </summary>
        public int Frames, Steps;
        protected internal override void OnFrame() => Frames++;
        public void Count() => StartRoutine(Loop());
        IEnumerator Loop()
        {
            while (true)
            {
                Steps++;
                yield return null;
            }
        }
    }

    [Fact]
    public void A_kept_node_lives_on_through_scene_loads_with_its_routines_and_tweens_and_the_rest_is_destroyed()
    {
        var log = new List<string>();
        using var t = new TestHost(s =>
        {
            s.Root.AddChild("Kept").Add(new Counter());
            s.Root.AddChild("Plain").Add(new Recorder { Log = log, Label = "plain" });
        });
        var keptNode = t.Scene.Root.Find("Kept")!;
        var counter = keptNode.Require<Counter>();
        t.Host.KeepAcrossLoads(keptNode);
        counter.Count();
        // Started before the load and read after it: 30 steps run before and 40 after, and the
        // tween must be complete by then.
        var tween = keptNode.MoveX(100, 1f);
        t.Step(30);

        t.Host.LoadSceneNow("T");
        Assert.Contains("plain.destroyed", log);
        Assert.Equal(ComponentState.Created, counter.State);
        Assert.Same(t.Host.KeptRoot, keptNode.Parent);
        // Taken after the load, so the checks below count just the 40 steps that follow it.
        int frames = counter.Frames, steps = counter.Steps;
        t.Step(40);
        Assert.Equal(frames + 40, counter.Frames);
        Assert.Equal(steps + 40, counter.Steps);
        Assert.Equal(100f, keptNode.Position.X, 3);
        Assert.True(tween.IsComplete);
        // The new scene built its own nodes; the kept one is not part of it.
        Assert.NotSame(keptNode, t.Scene.Root.Find("Kept"));
        Assert.NotNull(t.Scene.Root.Find("Plain"));
    }

    [Fact]
    public void A_kept_node_hears_focus_and_can_still_be_destroyed()
    {
        var log = new List<string>();
        using var t = new TestHost(s => s.Root.AddChild("Kept").Add(new Recorder { Log = log, Label = "kept" }));
        var node = t.Scene.Root.Find("Kept")!;
        t.Host.KeepAcrossLoads(node);
        t.Step();
        t.Host.LoadSceneNow("T");
        // The second load destroys the node the first one built, so two recorders are left to hear
        // the blur, not three.
        t.Host.LoadSceneNow("T");
        log.Clear();
        t.Headless.Focus(false);
        t.Step();
        Assert.Contains("kept.blur", log);
        Assert.Equal(2, log.Count(l => l == "kept.blur")); // the kept one and the new scene's own
        // Destroy only asks; the node is gone once the next frame has run.
        node.Destroy();
        t.Step();
        Assert.True(node.IsDestroyed);
    }

    [Fact]
    public void Only_a_node_of_a_live_scene_can_be_kept()
    {
        using var t = new TestHost(_ => { });
        Assert.Throws<InvalidOperationException>(() => t.Host.KeepAcrossLoads(new Node("Loose")));
    }
}
