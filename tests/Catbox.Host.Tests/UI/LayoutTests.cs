/*
 * Checks the rectangles that UIRect and Image elements get from anchors, pivots, stretching,
 * position and scale. Each test builds a small scene in a UIFixture, finds nodes by path and
 * compares WorldRect with numbers worked out by hand. World rectangles have their origin at the
 * canvas centre with y upwards, and RectF takes the left and bottom edges followed by width and
 * height. Screen points instead run down from the top left.
 */
using System.Numerics;

namespace Catbox.Host.Tests.UI;

public class LayoutTests
{
    /// <summary>
    /// Middle of the top edge, as fractions of the parent with y 1 at the top.
    /// </summary>
    static readonly Vector2 Top = new(0.5f, 1f);

    static void TopBar(Scene s)
    {
        var canvas = UIFixture.AddCanvas(s);
        var bar = canvas.AddChild("Bar");
        var r = bar.Add<UIRect>();
        r.Size = new Vector2(600, 100);
        r.AnchorAt(Top);
        // An offset from the anchor, so -20 hangs the bar 20 units below the canvas top.
        bar.LocalPosition = new Vector2(0, -20);
        var centre = canvas.AddChild("Centre");
        centre.Add<Image>().Size = new Vector2(200, 200);
    }

    /// <summary>
    /// The width stays 720, so one unit is one pixel and just the height changes. At 1280 the top
    /// edge is at 640 and the bar's top at 620.
    /// </summary>
    [Theory]
    [InlineData(1280, 640f)]
    [InlineData(1600, 800f)]
    [InlineData(960, 480f)]
    public void A_top_anchored_element_stays_at_the_top_and_a_centred_one_at_the_centre(int renderHeight, float halfCanvasHeight)
    {
        using var f = new UIFixture(TopBar, 720, renderHeight);
        var bar = f.Find("Canvas/Bar").Require<UIRect>().WorldRect;
        Assert.Equal(halfCanvasHeight - 20f, bar.YMax, 3);
        Assert.Equal(100f, bar.Height, 3);
        Assert.Equal(0f, bar.Center.X, 3);
        var centre = f.Find("Canvas/Centre").Require<Image>().WorldRect;
        Assert.Equal(Vector2.Zero, centre.Center);
        // And in screen pixels the bar's top edge stays 20 px from the top.
        var screen = f.UI.ScreenPointOf(f.Find("Canvas/Bar"));
        // The point returned is the bar's centre: a gap of 20 plus half of its height of 100.
        Assert.Equal(20f + 50f, screen.Y, 3);
    }

    [Fact]
    public void Stretch_fills_the_parent_minus_margins_and_children_anchor_to_it()
    {
        using var f = new UIFixture(s =>
        {
            var canvas = UIFixture.AddCanvas(s);
            var panel = canvas.AddChild("Panel");
            var r = panel.Add<UIRect>();
            r.Stretch = UIStretch.Both;
            r.MarginLeft = 10; r.MarginRight = 30; r.MarginTop = 40; r.MarginBottom = 60;
            var corner = panel.AddChild("Corner");
            var cr = corner.Add<UIRect>();
            cr.Size = new Vector2(50, 20);
            cr.Anchor = new Vector2(1, 0);
            cr.Pivot = new Vector2(1, 0);
            var strip = panel.AddChild("Strip");
            var sr = strip.Add<UIRect>();
            sr.Stretch = UIStretch.Horizontal;
            // The width of 1 is replaced by the parent's when stretching horizontally; the height
            // of 30 is kept.
            sr.Size = new Vector2(1, 30);
            sr.AnchorAt(Top);
        }, 720, 1600);
        var panel = f.Find("Canvas/Panel").Require<UIRect>().WorldRect;
        // The canvas spans x -360..360 and y -800..800. The margins leave x -350..330 and y
        // -740..760, which is 680 by 1500.
        Assert.Equal(new RectF(-350, -740, 680, 1500), panel);
        var corner = f.Find("Canvas/Panel/Corner").Require<UIRect>().WorldRect;
        // Anchor and pivot are both at the bottom right, so the two corners coincide at (330,
        // -740) and the box extends left and up from there.
        Assert.Equal(new RectF(330 - 50, -740, 50, 20), corner);
        var strip = f.Find("Canvas/Panel/Strip").Require<UIRect>().WorldRect;
        Assert.Equal(new RectF(-350, 760 - 30, 680, 30), strip);
    }

    [Fact]
    public void Moving_a_node_offsets_it_from_its_anchor_and_scale_grows_it_about_the_pivot()
    {
        using var f = new UIFixture(s =>
        {
            var canvas = UIFixture.AddCanvas(s);
            var box = canvas.AddChild("Box");
            box.Add<Image>().Size = new Vector2(100, 40);
            var child = box.AddChild("Child");
            child.Add<UIRect>().Size = new Vector2(10, 10);
            child.LocalPosition = new Vector2(20, 0);
        });
        var box = f.Find("Canvas/Box");
        box.LocalPosition = new Vector2(100, -50);
        // The centre is at (100, -50), so half the size goes to each side: 100 - 50 and -50 - 20.
        Assert.Equal(new RectF(50, -70, 100, 40), box.Require<Image>().WorldRect);

        box.LocalScale = new Vector2(2, 2);
        Assert.Equal(new RectF(0, -90, 200, 80), box.Require<Image>().WorldRect);
        // The child's offset and size double with its parent's scale.
        Assert.Equal(new RectF(100 + 40 - 10, -50 - 10, 20, 20), f.Find("Canvas/Box/Child").Require<UIRect>().WorldRect);
    }

    [Fact]
    public void A_node_without_a_rect_passes_its_parents_rect_on_moved_by_its_position()
    {
        using var f = new UIFixture(s =>
        {
            var canvas = UIFixture.AddCanvas(s);
            var holder = canvas.AddChild("Holder");
            holder.LocalPosition = new Vector2(0, 100);
            var r = holder.AddChild("TopLeft").Add<UIRect>();
            r.Size = new Vector2(10, 10);
            r.AnchorAt(new Vector2(0, 1));
        });
        // Holder acts as a canvas-sized rectangle raised by 100, so its top left corner is (-360,
        // 740), and the box hangs 10 down from it.
        Assert.Equal(new RectF(-360, 640 + 100 - 10, 10, 10), f.Find("Canvas/Holder/TopLeft").Require<UIRect>().WorldRect);
    }
}
