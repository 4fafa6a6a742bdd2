/*
 * Checks which element receives a pointer press and when that press becomes a click. Overlap
 * builds the shared scene of overlapping buttons, and Clicks records the name of each clicked
 * button in order, so a test can assert both who was clicked and that nobody else was. Tap does a
 * whole press and release, while PressAt, Headless.Move and ReleaseAt split the gesture where the
 * middle of it matters. Points are screen pixels with y downwards, while node positions are canvas
 * units with y upwards.
 */
using System.Numerics;

namespace Catbox.Host.Tests.UI;

public class PointerRoutingTests
{
    sealed class Clicks
    {
        public readonly List<string> Got = [];
        /// <summary>
        /// The name is read at the moment of the click, and repeated clicks add repeated entries.
        /// </summary>
        public void Watch(Button b) => b.OnClick.Subscribe(() => Got.Add(b.Node.Name));
    }

    /// <summary>Two overlapping buttons on one canvas (Front drawn after Back), and one on a higher canvas off to the side.</summary>
    static UIFixture Overlap(Clicks clicks, Action<Scene>? more = null) => new(s =>
    {
        var canvas = UIFixture.AddCanvas(s);
        clicks.Watch(UIFixture.AddButton(canvas, "Back", new Vector2(300, 300)));
        clicks.Watch(UIFixture.AddButton(canvas, "Front", new Vector2(100, 100), new Vector2(100, 0)));
        var popup = UIFixture.AddCanvas(s, "Popup", sortOrder: 10);
        clicks.Watch(UIFixture.AddButton(popup, "Over", new Vector2(100, 100), new Vector2(-100, 0)));
        more?.Invoke(s);
    });

    // Screen points: the canvas centre is (360, 640); Front spans x 410..510, Over spans x 210..310.
    [Theory]
    [InlineData(460f, 640f, "Front")]   // on both Back and Front: the one drawn later
    [InlineData(360f, 640f, "Back")]    // only Back
    [InlineData(260f, 640f, "Over")]    // on Back but under the higher canvas' button
    [InlineData(360f, 200f, null)]      // on nothing
    public void The_press_goes_to_the_topmost_element_under_the_pointer(float x, float y, string? expected)
    {
        var clicks = new Clicks();
        using var f = Overlap(clicks);
        f.Tap(new Vector2(x, y));
        Assert.Equal(expected is null ? [] : [expected], clicks.Got);
    }

    [Fact]
    public void Canvas_sort_order_decides_and_can_change_at_run_time()
    {
        var clicks = new Clicks();
        using var f = Overlap(clicks);
        var over = new Vector2(260, 640);
        // Moves the popup canvas beneath the main one, so Back now covers Over at this point.
        f.Find("Popup").Require<Canvas>().SortOrder = -1;
        f.Tap(over);
        Assert.Equal(["Back"], clicks.Got);
        // The list runs from the lowest sort order to the highest, so the canvas on top is last.
        Assert.Equal(["Popup", "Canvas"], f.UI.Canvases.Select(c => c.Node.Name));
    }

    [Fact]
    public void A_hidden_element_gets_nothing_and_what_lies_below_gets_the_press()
    {
        var clicks = new Clicks();
        using var f = Overlap(clicks);
        f.Find("Canvas/Front").Hide();
        f.Tap(new Vector2(460, 640));
        Assert.Equal(["Back"], clicks.Got);
        f.Find("Popup").Hide();
        f.Tap(new Vector2(260, 640));
        Assert.Equal(["Back", "Back"], clicks.Got);
    }

    [Fact]
    public void A_disabled_button_swallows_the_press_and_clicks_nothing()
    {
        var clicks = new Clicks();
        using var f = Overlap(clicks);
        f.Find("Canvas/Front").Require<Button>().Interactable = false;
        f.Tap(new Vector2(460, 640));
        // Empty means that Back, which lies under the same point, was not clicked either.
        Assert.Empty(clicks.Got);
        Assert.Null(f.UI.PressedElement);
    }

    /// <summary>
    /// All rows press at (460, 640). Front spans x 410..510 and y 590..690, so (470, 600) is still
    /// inside it, while (360, 640) is on Back alone.
    /// </summary>
    [Theory]
    [InlineData(460f, 640f, new[] { "Front" })]  // released where pressed
    [InlineData(470f, 600f, new[] { "Front" })]  // moved but still over it
    [InlineData(360f, 640f, new string[0])]      // released over another button
    [InlineData(360f, 100f, new string[0])]      // released over nothing
    public void A_click_completes_only_when_released_over_the_same_button(float rx, float ry, string[] expected)
    {
        var clicks = new Clicks();
        using var f = Overlap(clicks);
        f.PressAt(new Vector2(460, 640));
        Assert.True(f.Find("Canvas/Front").Require<Button>().IsHeld);
        f.ReleaseAt(new Vector2(rx, ry));
        Assert.Equal(expected, clicks.Got);
        Assert.False(f.Find("Canvas/Front").Require<Button>().IsHeld);
    }

    [Fact]
    public void Moving_off_a_held_button_lifts_it_and_moving_back_presses_it_again()
    {
        var clicks = new Clicks();
        using var f = Overlap(clicks);
        var front = f.Find("Canvas/Front").Require<Button>();
        f.PressAt(new Vector2(460, 640));
        // The pointer moves with the press still down, so the button stays the target of the
        // gesture although it no longer looks held.
        f.Headless.Move(360, 100);
        f.Headless.Step();
        Assert.False(front.IsHeld);
        f.Headless.Move(460, 650);
        f.Headless.Step();
        Assert.True(front.IsHeld);
        f.ReleaseAt(new Vector2(460, 650));
        Assert.Equal(["Front"], clicks.Got);
    }

    [Fact]
    public void A_button_hidden_while_held_does_not_click_on_release()
    {
        var clicks = new Clicks();
        using var f = Overlap(clicks);
        f.PressAt(new Vector2(460, 640));
        f.Find("Canvas/Front").Hide();
        // This frame lets the UI see the button hidden while it is held. Without it, Hide and Show
        // would cancel out before the release.
        f.Headless.Step();
        f.Find("Canvas/Front").Show();
        f.ReleaseAt(new Vector2(460, 640));
        Assert.Empty(clicks.Got);
    }

    [Fact]
    public void Labels_and_non_target_images_let_the_press_through_to_the_button_below()
    {
        var clicks = new Clicks();
        using var f = Overlap(clicks, s =>
        {
            var canvas = s.Root.Find("Canvas")!;
            var label = canvas.AddChild("Label");
            var text = label.Add<Text>();
            text.Value = "Tap to play";
            // Both overlays are 720 by 200 around the centre and drawn after Front, so they lie on
            // top of the tapped point.
            text.Rect.Size = new Vector2(720, 200);
            var deco = canvas.AddChild("Deco");
            var img = deco.Add<Image>();
            img.Size = new Vector2(720, 200);
            // Needed for the image to let presses through; the next tests show that an image left
            // at its default takes them.
            img.RaycastTarget = false;
        });
        f.Tap(new Vector2(460, 640));
        Assert.Equal(["Front"], clicks.Got);
    }

    [Fact]
    public void A_press_on_a_child_picture_of_a_button_clicks_the_button()
    {
        var clicks = new Clicks();
        using var f = Overlap(clicks, s =>
        {
            var icon = s.Root.Find("Canvas/Front")!.AddChild("Icon");
            // The icon itself is the topmost hit, so the press has to pass from it up to the
            // button on its parent.
            icon.Add<Image>().Size = new Vector2(40, 40);
        });
        f.Tap(f.Find("Canvas/Front/Icon"));
        Assert.Equal(["Front"], clicks.Got);
    }

    [Fact]
    public void A_popup_panel_blocks_what_is_under_it_and_a_blocker_covers_the_whole_canvas()
    {
        var clicks = new Clicks();
        using var f = Overlap(clicks, s =>
        {
            var canvas = s.Root.Find("Canvas")!;
            var popup = canvas.AddChild("Modal");
            // The veil comes before the panel, so it lies under the panel and Ok can still be
            // pressed. It is given no size, yet covers the point (100, 100).
            popup.AddChild("Veil").Add<Blocker>();
            var panel = popup.AddChild("Panel");
            // Spans x 160..560 and y 440..840 on screen, which covers the whole of Front.
            panel.Add<Image>().Size = new Vector2(400, 400);
            clicks.Watch(UIFixture.AddButton(panel, "Ok", new Vector2(100, 60), new Vector2(0, -150)));
        });
        f.Tap(new Vector2(460, 640));            // Front, under the panel
        f.Tap(new Vector2(100, 100));            // nothing there but the veil
        f.Tap(f.Find("Canvas/Modal/Panel/Ok"));
        Assert.Equal(["Ok"], clicks.Got);
        Assert.IsType<Blocker>(f.UI.ElementAt(new Vector2(100, 100)));

        f.Find("Canvas/Modal").Hide();
        f.Tap(new Vector2(460, 640));
        Assert.Equal(["Ok", "Front"], clicks.Got);
    }

    /// <summary>
    /// Front is the only button inside the group. With BlocksInput off, Back gets the press; with
    /// Interactable off, the group still stops the press but nobody is clicked.
    /// </summary>
    [Theory]
    [InlineData(0f, true, true, new[] { "Front" })]  // alpha 0 still takes presses
    [InlineData(1f, false, true, new[] { "Back" })]  // a see-through group passes them below
    [InlineData(1f, true, false, new string[0])]     // a non-interactable group swallows them
    public void Groups_decide_input_by_their_switches_not_their_alpha(float alpha, bool blocks, bool interactable, string[] expected)
    {
        var clicks = new Clicks();
        using var f = Overlap(clicks);
        var g = f.Find("Canvas/Front").Add<Group>();
        g.Alpha = alpha;
        g.BlocksInput = blocks;
        g.Interactable = interactable;
        f.Tap(new Vector2(460, 640));
        Assert.Equal(expected, clicks.Got);
    }

    [Fact]
    public void Input_maps_through_the_canvas_scale_on_other_screens()
    {
        var clicks = new Clicks();
        // 1080 × 1920 renders the 720 × 1280 canvas at 1.5 px per unit.
        using var f = new UIFixture(s =>
        {
            var canvas = UIFixture.AddCanvas(s);
            var b = UIFixture.AddButton(canvas, "Corner", new Vector2(100, 100));
            b.Node.Require<UIRect>().AnchorAt(new Vector2(1, 1));
            clicks.Watch(b);
        }, 1080, 1920);
        // The button is 100 units, or 150 px, wide and high, so its centre is 75 px from both the
        // right and top edges.
        Assert.Equal(new Vector2(1080 - 75, 75), f.UI.ScreenPointOf(f.Find("Canvas/Corner")));
        f.Tap(new Vector2(1080 - 140, 140));  // inside: 150 px = 100 units from the corner
        f.Tap(new Vector2(1080 - 160, 160));  // outside
        Assert.Equal(["Corner"], clicks.Got);
    }

    [Fact]
    public void A_throwing_listener_is_logged_and_the_next_click_still_works()
    {
        var clicks = new Clicks();
        using var f = Overlap(clicks);
        var front = f.Find("Canvas/Front").Require<Button>();
        // Added to the same button as the recording listener, so both run for one click.
        front.OnClick.Subscribe(() => throw new InvalidOperationException("boom"));
        f.Tap(new Vector2(460, 640));
        f.Tap(new Vector2(460, 640));
        // Two entries show that the exception neither escaped from Tap nor left the button stuck
        // after the first click.
        Assert.Equal(["Front", "Front"], clicks.Got);
        Assert.Contains(f.Headless.Log.Lines, l => l.Level == LogLevel.Error && l.Message.Contains("boom", StringComparison.Ordinal));
    }
}
