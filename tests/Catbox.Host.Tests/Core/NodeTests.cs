/*
 * Checks the node tree: single-instance components, world transforms, templates, parts built only
 * when needed, parenting and notifications. Most tests build a small scene in a TestHost, act on
 * its nodes and step the host where a change takes effect at the end of a frame. The tests of
 * waiting parts count how often the build callback runs, since it must run once at most.
 */
using System.Numerics;

namespace Catbox.Host.Tests.Core;

public class NodeTests
{
    sealed class Single : Component
    {
        // Named as the game's components name their live instance.
#pragma warning disable IDE1006
        public static Single? instance;
#pragma warning restore IDE1006
        /// <summary>
        /// Takes the field by reference, so the claim can both read the present holder and put this
        /// component in its place.
        /// </summary>
        protected override void OnCreated() => ClaimInstance(ref instance);
    }

    [Fact]
    public void A_second_instance_destroys_its_own_node_and_a_destroyed_one_counts_as_absent()
    {
        // The field is static and outlives a test's host, so it is emptied here and again at the
        // end.
        Single.instance = null;
        using var t = new TestHost(scene =>
        {
            scene.Root.AddChild("First").Add<Single>();
            scene.Root.AddChild("Second").Add<Single>();
        });
        var first = Single.instance;
        Assert.Equal("First", first!.Node.Name);
        // The second node's destruction is carried out during this frame, so it is looked for only
        // afterwards.
        t.Step();
        Assert.Null(t.Scene.Root.Find("Second"));

        // The field still points at the old scene's component when the new First claims it; the
        // claim must succeed, or First would destroy its own node as a second instance.
        t.Host.LoadScene("T");
        t.Step();
        Assert.NotSame(first, Single.instance);
        Assert.Equal("First", Single.instance!.Node.Name);
        Assert.True(Single.instance.IsAlive);
        Single.instance = null;
    }

    [Fact]
    public void World_transform_follows_parents_and_can_be_set_back()
    {
        using var t = new TestHost(_ => { });
        var parent = t.Scene.Root.AddChild("P");
        parent.LocalPosition = new Vector2(100, 50);
        parent.LocalRotation = 90;
        parent.LocalScale = new Vector2(2, 2);
        var child = parent.AddChild("C");
        child.LocalPosition = new Vector2(10, 0);

        // Scale, then rotate, then move: (10, 0) doubled is (20, 0), turned by 90 degrees is (0,
        // 20), and added to (100, 50) gives (100, 70).
        AssertNear(new Vector2(100, 70), child.Position);
        Assert.Equal(90, child.Rotation, 4);
        Assert.Equal(new Vector2(2, 2), child.WorldScale);

        child.Position = new Vector2(0, 0);
        AssertNear(new Vector2(0, 0), child.Position);
        // Setting the world position runs the same steps backwards: (0, 0) - (100, 50) is (-100,
        // -50), turned back by 90 degrees is (-50, 100), and halved is (-25, 50).
        AssertNear(new Vector2(-25, 50), child.LocalPosition);
    }

    [Fact]
    public void Templates_copy_under_a_parent_with_the_name_and_find_all_sees_only_shown_components()
    {
        using var t = new TestHost(_ => { });
        var template = new NodeTemplate("Piece", n => { n.Tag = "Bubble"; n.AddChild("Level0").Add<Marker>(); });
        var group = t.Scene.Root.AddChild("Group");
        var a = template.Instantiate(group, "Piece 0");
        var b = template.InstantiateHidden(group, "Piece 1");

        Assert.Equal(["Piece 0", "Piece 1"], group.Children.Select(c => c.Name));
        Assert.Equal("Bubble", b.Tag);
        Assert.Single(t.Host.FindAll<Marker>());
        // A component under a node hidden from the start is still New; showing the node is what
        // brings it to life and into FindAll.
        Assert.Equal(ComponentState.New, b.Find("Level0")!.Get<Marker>()!.State);
        b.Show();
        Assert.Equal(2, t.Host.FindAll<Marker>().Count);
        Assert.NotSame(a.Find("Level0")!.Get<Marker>(), b.Find("Level0")!.Get<Marker>());
    }

    sealed class Marker : Component;

    /// <summary>Each way of looking among a waiting part's children builds it, once, before it answers.</summary>
    public static TheoryData<string> LookUps => new(LookUpCases.Keys);

    /// <summary>
    /// Each entry returns what it found, as a node, a component or a count, so one test can judge
    /// them all. The keys are the theory's rows.
    /// </summary>
    static readonly Dictionary<string, Func<Node, object?>> LookUpCases = new()
    {
        ["children"] = n => n.Children.Count,
        ["find a path"] = n => n.Find("Card/Title"),
        ["find from above"] = n => n.Parent!.Find("Part/Card"),
        ["find anywhere below"] = n => n.FindInChildren("Title"),
        ["a component below, hidden ones too"] = n => n.GetInChildren<Recorder>(includeHidden: true),
        ["every component below, hidden ones too"] = n => { var all = new List<Recorder>(); n.GetAllInChildren(all, includeHidden: true); return all.Count; },
        ["its own components"] = n => n.Get<Recorder>(),
    };

    [Theory]
    [MemberData(nameof(LookUps))]
    public void Looking_among_a_waiting_parts_children_builds_it_once(string lookUp)
    {
        int builds = 0;
        Node part = null!;
        using var t = new TestHost(scene =>
        {
            part = scene.Root.AddChild("Part");
            part.Hide();
            part.BuildWhenShown(p =>
            {
                builds++;
                var card = p.AddChild("Card");
                // One recorder sits on the title and one on the part itself, so lookups below the
                // part and on it both have something to find.
                card.AddChild("Title").Add(new Recorder { Log = [] });
                p.Add(new Recorder { Log = [] });
            });
        });
        t.Step();
        // A frame passing over the hidden part must not build it.
        Assert.True(part.IsBuildPending);
        Assert.Equal(0, builds);
        var answer = LookUpCases[lookUp](part);
        Assert.Equal(1, builds);
        Assert.False(part.IsBuildPending);
        Assert.NotNull(answer);
        // The counting lookups return a boxed number, which is never null, so an empty result has
        // to be caught as 0.
        Assert.NotEqual(0, answer);
        Assert.Equal("Title", part.Find("Card/Title")!.Name);
        part.Show();
        Assert.Equal(1, builds);
        // Hidden, so its moments wait for the show, as for children built at once.
        Assert.Equal(ComponentState.Created, part.Find("Card/Title")!.Require<Recorder>().State);
    }

    /// <summary>
    /// Four parts take one case each: destroyed while waiting, already shown, given a second build,
    /// and added to while waiting.
    /// </summary>
    [Fact]
    public void A_waiting_part_builds_never_when_destroyed_at_once_when_shown_and_first_when_added_to()
    {
        int builds = 0;
        Node gone = null!, shown = null!, twice = null!, added = null!;
        using var t = new TestHost(scene =>
        {
            gone = scene.Root.AddChild("Gone");
            gone.Hide();
            gone.BuildWhenShown(_ => builds++);
            shown = scene.Root.AddChild("Shown");
            twice = scene.Root.AddChild("Twice");
            twice.Hide();
            twice.BuildWhenShown(_ => { });
            added = scene.Root.AddChild("Added");
            added.Hide();
            added.BuildWhenShown(a => { a.AddChild("Built"); a.Add(new Recorder { Log = [], Label = "built" }); });
        });
        t.Step();
        gone.Destroy();
        t.Step();
        Assert.True(gone.IsDestroyed);
        Assert.Equal(0, builds);

        // The part is already shown, so the build runs inside this call and leaves nothing
        // pending.
        shown.BuildWhenShown(s => s.AddChild("Child"));
        Assert.False(shown.IsBuildPending);
        Assert.True(shown.Find("Child")!.IsShown);

        // The first build is still waiting, and a part holds only one.
        Assert.Throws<InvalidOperationException>(() => twice.BuildWhenShown(_ => { }));

        // Added to before it was needed: the build comes first, so the order is as if it had run at once.
        added.Add(new Recorder { Log = [], Label = "later" });
        // The Add above has already run the build, so this child simply goes after Built.
        added.AddChild("Later");
        Assert.False(added.IsBuildPending);
        Assert.Equal(["built", "later"], added.Components.Select(c => ((Recorder)c).Label));
        Assert.Equal(["Built", "Later"], added.Children.Select(c => c.Name));
    }

    [Fact]
    public void A_node_cannot_become_its_own_ancestor()
    {
        using var t = new TestHost(_ => { });
        var a = t.Scene.Root.AddChild("A");
        var b = a.AddChild("B");
        // B is a child of A, so the move would close a loop in the tree.
        Assert.Throws<InvalidOperationException>(() => a.SetParent(b));
    }

    [Fact]
    public void Notifications_unsubscribe_the_most_recent_equal_callback()
    {
        var calls = new List<string>();
        Action x = () => calls.Add("x");
        Action y = () => calls.Add("y");
        var n = new Notification();
        n.Subscribe(x);
        n.Subscribe(y);
        n.Subscribe(x);
        // The list is x, y, x; removing the last x leaves x, y, where removing the first would
        // leave y, x.
        n.Unsubscribe(x);
        n.Raise();
        Assert.Equal(["x", "y"], calls);

        calls.Clear();
        n.Unsubscribe(x);
        n.Unsubscribe(x); // nothing left to remove: no effect
        n.Raise();
        Assert.Equal(["y"], calls);
    }

    /// <summary>
    /// Compares by distance, because turning and scaling floats leaves small rounding errors.
    /// </summary>
    static void AssertNear(Vector2 expected, Vector2 actual) =>
        Assert.True(Vector2.Distance(expected, actual) < 1e-3f, $"expected {expected}, got {actual}");
}
