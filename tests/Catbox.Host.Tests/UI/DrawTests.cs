/*
 * Checks what the UI sends to a renderer when it draws: colours, rectangles, text positions and
 * the order of calls. A test builds a scene in a UIFixture, calls UI.Draw with a
 * RecordingRenderer, then inspects the recorded Fills, Texts and Spaces. Where one recorder serves
 * several draws, Reset must come between them, so that the lists hold a single pass. The last test
 * measures memory instead of content.
 */
using System.Numerics;

namespace Catbox.Host.Tests.UI;

public class DrawTests
{
    /// <summary>
    /// Adds a named child carrying an Image of the given colour and size. Returning the Image lets
    /// a caller set a sprite, whose name then identifies the fill in the recording, or reach the
    /// node to hide or move it.
    /// </summary>
    static Image Box(Node parent, string name, Color color, Vector2 size)
    {
        var img = parent.AddChild(name).Add<Image>();
        img.Color = color;
        img.Size = size;
        return img;
    }

    [Fact]
    public void Group_alpha_multiplies_down_the_tree_and_zero_draws_nothing()
    {
        using var f = new UIFixture(s =>
        {
            var canvas = UIFixture.AddCanvas(s);
            var outer = canvas.AddChild("Outer");
            outer.Add<Group>().Alpha = 0.5f;
            Box(outer, "A", new Color(1, 1, 1, 0.8f), new Vector2(10, 10));
            var inner = outer.AddChild("Inner");
            inner.Add<Group>().Alpha = 0.5f;
            Box(inner, "B", Color.White, new Vector2(10, 10));
            var label = inner.AddChild("Label").Add<Text>();
            label.Value = "Hi";
        });
        var r = new RecordingRenderer();
        f.UI.Draw(r);
        // A: 0.8 × 0.5 = 0.4. B sits under both groups: 1 × 0.5 × 0.5 = 0.25, and the label's text
        // fades by the same product.
        Assert.Equal([0.4f, 0.25f], r.Fills.Select(x => x.Color.A));
        Assert.Equal(0.25f, Assert.Single(r.Texts).Color.A, 5);

        f.Find("Canvas/Outer/Inner").Require<Group>().Alpha = 0f;
        r.Reset();
        f.UI.Draw(r);
        // With the inner group at 0, its box and label must be missing from the recording, not
        // present with zero alpha; A keeps its 0.4.
        Assert.Equal([0.4f], r.Fills.Select(x => x.Color.A));
        Assert.Empty(r.Texts);
    }

    [Fact]
    public void Canvases_draw_in_sort_order_with_their_scale_and_elements_in_tree_order_skipping_hidden_ones()
    {
        using var f = new UIFixture(s =>
        {
            // Added first but with the higher sort order, so drawing in creation order would put
            // "top" ahead of "b1" and fail.
            var top = UIFixture.AddCanvas(s, "Top", sortOrder: 5, match: 1f);
            Box(top, "T", Color.Black, new Vector2(10, 10)).Sprite = new Sprite("top", new ImageData(1, 1));
            var bottom = UIFixture.AddCanvas(s, "Bottom", sortOrder: 0);
            Box(bottom, "B1", Color.White, new Vector2(10, 10)).Sprite = new Sprite("b1", new ImageData(1, 1));
            Box(bottom, "Hidden", Color.White, new Vector2(10, 10)).Node.Hide();
            Box(bottom, "B2", Color.White, new Vector2(10, 10)).Sprite = new Sprite("b2", new ImageData(1, 1));
        }, 720, 1600);
        var r = new RecordingRenderer();
        f.UI.Draw(r);
        Assert.Equal(["b1", "b2", "top"], r.Fills.Select(x => x.What));
        // On a 720 × 1600 surface: the width-matched canvas spans 720 × 1600 units, the
        // height-matched one (scale 1.25) 576 × 1280, both centred on the origin.
        Assert.Equal([RectF.FromCenter(Vector2.Zero, new Vector2(720, 1600)), RectF.FromCenter(Vector2.Zero, new Vector2(576, 1280))], r.Spaces);
    }

    /// <summary>
    /// Draws the same button three times: at rest, held and disabled. The held one shrinks around
    /// its centre from 200 to 190 wide, a factor of 0.95.
    /// </summary>
    [Fact]
    public void A_held_button_draws_smaller_and_darker_and_a_disabled_one_greyed()
    {
        using var f = new UIFixture(s => UIFixture.AddButton(UIFixture.AddCanvas(s), "B", new Vector2(200, 100)));
        var r = new RecordingRenderer();
        f.UI.Draw(r);
        var rest = Assert.Single(r.Fills);
        Assert.Equal(new RectF(-100, -50, 200, 100), rest.Rect);

        f.PressAt(f.UI.ScreenPointOf(f.Find("Canvas/B")));
        r.Reset();
        f.UI.Draw(r);
        var held = Assert.Single(r.Fills);
        Assert.Equal(190f, held.Rect.Width, 3);
        Assert.Equal(Vector2.Zero, held.Rect.Center);
        Assert.True(held.Color.R < 1f);
        // The layout itself does not move: hit tests stay where they were.
        Assert.Equal(new RectF(-100, -50, 200, 100), f.Find("Canvas/B").Require<Image>().WorldRect);
        // Ends the press before the button is disabled, so the third draw shows the disabled look
        // at full width, without the held shrink.
        f.ReleaseAt(f.UI.ScreenPointOf(f.Find("Canvas/B")));

        f.Find("Canvas/B").Require<Button>().Interactable = false;
        r.Reset();
        f.UI.Draw(r);
        var grey = Assert.Single(r.Fills);
        Assert.Equal(200f, grey.Rect.Width, 3);
        // Greyed means both more transparent and darker; the exact shades are left open.
        Assert.True(grey.Color.A < 1f && grey.Color.R < 1f);
    }

    [Fact]
    public void Text_lines_stack_down_from_a_centred_block_at_their_alignment_point()
    {
        using var f = new UIFixture(s =>
        {
            var t = UIFixture.AddCanvas(s).AddChild("T").Add<Text>();
            t.Value = "one\ntwo";
            t.Size = 50;
            t.LineSpacing = 1.2f;
            t.Align = TextAlign.Right;
            t.Rect.Size = new Vector2(300, 200);
        });
        var r = new RecordingRenderer();
        f.UI.Draw(r);
        // Block height: 50 + 60 = 110, so the first line's top is at 55.
        Assert.Equal(["one", "two"], r.Texts.Select(x => x.Text));
        // Right alignment anchors lines at the right edge of the 300-wide box centred on 0, hence
        // 150.
        Assert.Equal([150f, 150f], r.Texts.Select(x => x.Pos.X));
        Assert.Equal(55f, r.Texts[0].Pos.Y, 3);
        // Y points up, and a line advances 50 × 1.2 = 60, so the second top is 55 - 60 = -5.
        Assert.Equal(-5f, r.Texts[1].Pos.Y, 3);
        Assert.All(r.Texts, x => Assert.Equal(TextAlign.Right, x.Align));
    }

    [Fact]
    public void The_open_dropdown_list_draws_after_every_canvas()
    {
        using var f = new UIFixture(s =>
        {
            var d = UIFixture.AddCanvas(s).AddChild("D").Add<Dropdown>();
            d.Size = new Vector2(300, 60);
            d.Options.AddRange(["a", "b"]);
            // Sorts above the dropdown's canvas, so its cover is drawn after the closed box. The
            // open list has to come later still.
            var over = UIFixture.AddCanvas(s, "Over", sortOrder: 3);
            var cover = Box(over, "Cover", Color.White, new Vector2(10, 10));
            cover.Sprite = new Sprite("cover", new ImageData(1, 1));
            cover.Node.LocalPosition = new Vector2(0, 300);
        });
        f.Tap(f.Find("Canvas/D"));
        var r = new RecordingRenderer();
        f.UI.Draw(r);
        // The closed box's caption, then the rows of the list.
        Assert.Equal(["a", "a", "b"], r.Texts.Select(x => x.Text));
        int cover = r.Fills.FindIndex(x => x.What == "cover");
        // Needs the cover to be found and at least one fill to follow it; were the list drawn with
        // its own canvas, the cover would be last.
        Assert.True(cover >= 0 && cover < r.Fills.Count - 1, "the list's fills come after the higher canvas");
    }

    /// <summary>
    /// The scene mixes buttons, wrapped text, groups and a slider, so that each of those drawing
    /// paths is part of the measurement. Two draws come first, so one-time allocations don't count
    /// against the third.
    /// </summary>
    [Fact]
    public void Steady_state_drawing_allocates_nothing()
    {
        using var f = new UIFixture(s =>
        {
            var canvas = UIFixture.AddCanvas(s);
            for (int i = 0; i < 20; i++)
            {
                var b = UIFixture.AddButton(canvas, "B" + i, new Vector2(100, 40), new Vector2(0, i * 50));
                var t = b.Node.AddChild("L").Add<Text>();
                t.Value = "Button number " + i;
                t.Wrap = true;
                t.Rect.Size = new Vector2(100, 40);
                b.Node.Add<Group>().Alpha = 0.9f;
            }
            canvas.AddChild("S").Add<Slider>().Value = 0.5f;
        });
        var r = new RecordingRenderer();
        f.UI.Draw(r);
        r.Reset();
        f.UI.Draw(r); // lists in the recorder reach their size
        r.Reset();
        // The counter covers this thread alone, so tests running on other threads don't disturb
        // it. Both readings are taken before the assertion, keeping its own allocations out of the
        // difference.
        long before = GC.GetAllocatedBytesForCurrentThread();
        f.UI.Draw(r);
        long after = GC.GetAllocatedBytesForCurrentThread();
        Assert.Equal(0, after - before);
    }
}
