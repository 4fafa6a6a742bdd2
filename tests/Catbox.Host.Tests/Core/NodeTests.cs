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
        protected override void OnCreated() => ClaimInstance(ref instance);
    }

    [Fact]
    public void A_second_instance_destroys_its_own_node_and_a_destroyed_one_counts_as_absent()
    {
        Single.instance = null;
        using var t = new TestHost(scene =>
        {
            scene.Root.AddChild("First").Add<Single>();
            scene.Root.AddChild("Second").Add<Single>();
        });
        var first = Single.instance;
        Assert.Equal("First", first!.Node.Name);
        t.Step();
        Assert.Null(t.Scene.Root.Find("Second"));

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

        AssertNear(new Vector2(100, 70), child.Position);
        Assert.Equal(90, child.Rotation, 4);
        Assert.Equal(new Vector2(2, 2), child.WorldScale);

        child.Position = new Vector2(0, 0);
        AssertNear(new Vector2(0, 0), child.Position);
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
        Assert.Equal(ComponentState.New, b.Find("Level0")!.Get<Marker>()!.State);
        b.Show();
        Assert.Equal(2, t.Host.FindAll<Marker>().Count);
        Assert.NotSame(a.Find("Level0")!.Get<Marker>(), b.Find("Level0")!.Get<Marker>());
    }

    sealed class Marker : Component;

    [Fact]
    public void A_node_cannot_become_its_own_ancestor()
    {
        using var t = new TestHost(_ => { });
        var a = t.Scene.Root.AddChild("A");
        var b = a.AddChild("B");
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
        n.Unsubscribe(x);
        n.Raise();
        Assert.Equal(["x", "y"], calls);

        calls.Clear();
        n.Unsubscribe(x);
        n.Unsubscribe(x); // nothing left to remove: no effect
        n.Raise();
        Assert.Equal(["y"], calls);
    }

    static void AssertNear(Vector2 expected, Vector2 actual) =>
        Assert.True(Vector2.Distance(expected, actual) < 1e-3f, $"expected {expected}, got {actual}");
}
