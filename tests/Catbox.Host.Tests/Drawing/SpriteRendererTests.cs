/*
 * Checks where SpriteRenderer places a sprite in the world and in which order the world pass
 * draws. Boot starts a headless host on a scene the test builds itself; the bounds tests then read
 * the component's Bounds, while the order test draws a frame into a RecordingRenderer and looks at
 * the sprites it kept. The sprites are blank images, since their size, pivot and identity are what
 * count here.
 */
using System.Numerics;

namespace Catbox.Host.Tests.Drawing;

public sealed class SpriteRendererTests : IDisposable
{
    readonly TempFolder folder = new("sprites", create: false);

    public void Dispose()
    {
        folder.Dispose();
    }

    /// <summary>
    /// A null pivot leaves the choice to Sprite; the parent scale test relies on that being the
    /// centre.
    /// </summary>
    static Sprite MakeSprite(int w, int h, Vector2? pivot = null) => new("s", new ImageData(w, h), pivot);

    HeadlessHost Boot(Action<Scene> build) =>
        HeadlessHost.Boot("T", folder.Path, 1, h => h.Scenes.Register("T", build));

    /// <summary>
    /// A rectangle is its lowest x and y, then a width and height that stay positive under
    /// mirroring. In the last case a pivot at a quarter of 40 puts the sprite at -10 to 30, and the
    /// scale of -1 turns that into -30 to 10. Y points up, so a pivot y of 0 leaves the sprite
    /// above its node.
    /// </summary>
    public static TheoryData<Vector2, Vector2, float, Vector2, bool, RectF> BoundsCases => new()
    {
        // position, scale, rotation, pivot, flip -> world bounds of a 40 x 20 sprite
        { new(0, 0), new(1, 1), 0, new(0.5f, 0.5f), false, new RectF(-20, -10, 40, 20) },
        { new(100, 50), new(2, 3), 0, new(0.5f, 0.5f), false, new RectF(60, 20, 80, 60) },
        { new(0, 0), new(1, 1), 0, new(0, 0), false, new RectF(0, 0, 40, 20) },
        // bottom-centre pivot: the sprite stands on its node
        { new(10, 0), new(1, 1), 0, new(0.5f, 0), false, new RectF(-10, 0, 40, 20) },
        // a flipped sprite with its pivot on the left mirrors to the node's left
        { new(0, 0), new(1, 1), 0, new(0, 0), true, new RectF(-40, 0, 40, 20) },
        // a quarter turn swaps width and height
        { new(0, 0), new(1, 1), 90, new(0.5f, 0.5f), false, new RectF(-10, -20, 20, 40) },
        { new(0, 0), new(-1, 1), 0, new(0.25f, 0.5f), false, new RectF(-30, -10, 40, 20) },
    };

    [Theory]
    [MemberData(nameof(BoundsCases))]
    public void Bounds_follow_the_node_transform_and_pivot(Vector2 pos, Vector2 scale, float rot, Vector2 pivot, bool flip, RectF expected)
    {
        using var run = Boot(s =>
        {
            var n = s.Root.AddChild("A");
            n.LocalPosition = pos;
            n.LocalScale = scale;
            n.LocalRotation = rot;
            var sr = n.Add<SpriteRenderer>();
            sr.Sprite = MakeSprite(40, 20, pivot);
            sr.FlipX = flip;
        });
        var b = run.Find<SpriteRenderer>()!.Bounds;
        // Compared to three decimals, because a quarter turn goes through floating-point sine and
        // cosine.
        Assert.Equal(expected.X, b.X, 3);
        Assert.Equal(expected.Y, b.Y, 3);
        Assert.Equal(expected.Width, b.Width, 3);
        Assert.Equal(expected.Height, b.Height, 3);
    }

    [Fact]
    public void Bounds_include_parent_scale_and_size_override_but_not_the_pose()
    {
        using var run = Boot(s =>
        {
            var parent = s.Root.AddChild("P");
            parent.LocalScale = new Vector2(0.5f, 0.5f);
            parent.LocalPosition = new Vector2(100, 0);
            var n = parent.AddChild("A");
            n.LocalPosition = new Vector2(20, 0);
            var sr = n.Add<SpriteRenderer>();
            sr.Sprite = MakeSprite(40, 20);
            sr.Size = new Vector2(80, 80);
            sr.PoseScale = new Vector2(3, 3);
        });
        var b = run.Find<SpriteRenderer>()!.Bounds;
        // The child's 20 is halved by the parent and added to 100, giving 110. The size override
        // of 80 replaces the sprite's 40 x 20 and is halved to 40; had the pose counted, it would
        // be 120.
        Assert.Equal(new Vector2(110, 0), b.Center);
        Assert.Equal(new Vector2(40, 40), b.Size);
    }

    [Fact]
    public void World_pass_draws_shown_sprites_by_sort_order_then_tree_order()
    {
        Sprite a = MakeSprite(4, 4), b = MakeSprite(4, 4), c = MakeSprite(4, 4), d = MakeSprite(4, 4), hidden = MakeSprite(4, 4);
        using var run = Boot(s =>
        {
            void Add(Node parent, string name, Sprite sp, int order) { var sr = parent.AddChild(name).Add<SpriteRenderer>(); sr.Sprite = sp; sr.SortOrder = order; }
            Add(s.Root, "a", a, 1);
            Add(s.Root, "b", b, 0);
            var group = s.Root.AddChild("g");
            Add(group, "c", c, 1);
            Add(group, "d", d, -5);
            var off = s.Root.AddChild("off");
            // With the lowest order of all, this sprite would be drawn first if hiding its parent
            // did not keep it out.
            Add(off, "h", hidden, -10);
            off.Hide();
        });
        var rec = new RecordingRenderer();
        run.Host.Drawing.DrawFrame(rec);
        // Orders -5 and 0 come first. Sprites a and c tie at 1, and a wins because its node comes
        // before the group that holds c.
        Assert.Equal([d, b, a, c], rec.Sprites.Select(x => x.Sprite));
        // The recorder keeps the first space set in the frame: a 720 x 1280 view with the world
        // origin at its centre.
        Assert.Equal(new RectF(-360, -640, 720, 1280), rec.Space);
    }
}
