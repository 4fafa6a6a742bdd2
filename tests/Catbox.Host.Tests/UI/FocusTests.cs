/*
 * Checks how keyboard focus moves through a UI scene, using simulated keys and reading the result
 * from f.UI.Focus. Build lays out a main canvas and a hidden popup that several tests share, while
 * the scroll area and play surface tests make their own scenes. Key presses a key and runs a
 * frame, Control finds the element to start from, and Focused gives the node name to compare.
 * Showing or hiding a node is likewise followed by a step before its effect on the focus is
 * checked. Positions are canvas units from the centre with y upwards, so Down leads to smaller y.
 */
using System.Numerics;

namespace Catbox.Host.Tests.UI;

public class FocusTests
{
    //   A   B   C        (a row of three)
    //     D     E        (a row of two, offset)
    //   [    W    ]      (one wide button)
    //   a switch, a slider and a list at the bottom
    static void Build(Scene s)
    {
        // The expected targets below depend on these positions and sizes. B spans x -75..75 and D
        // spans -185..-35, so they share a column 40 wide, while E starts at x 125 and shares none
        // with B.
        var canvas = UIFixture.AddCanvas(s);
        UIFixture.AddButton(canvas, "A", new Vector2(150, 80), new Vector2(-220, 400));
        UIFixture.AddButton(canvas, "B", new Vector2(150, 80), new Vector2(0, 400)).FocusFirst = true;
        UIFixture.AddButton(canvas, "C", new Vector2(150, 80), new Vector2(220, 400));
        UIFixture.AddButton(canvas, "D", new Vector2(150, 80), new Vector2(-110, 200));
        UIFixture.AddButton(canvas, "E", new Vector2(150, 80), new Vector2(200, 200));
        UIFixture.AddButton(canvas, "W", new Vector2(600, 80), new Vector2(0, 0));
        // Lies between W and the bottom row, so Down from W has to pass over it to reach T.
        UIFixture.AddButton(canvas, "Off", new Vector2(150, 80), new Vector2(0, -120)).Interactable = false;
        var toggle = canvas.AddChild("T");
        toggle.Add<UIRect>().Size = new Vector2(80, 80);
        toggle.LocalPosition = new Vector2(-220, -250);
        toggle.Add<Toggle>();
        var slider = canvas.AddChild("S");
        slider.Add<UIRect>().Size = new Vector2(300, 20);
        slider.LocalPosition = new Vector2(120, -250);
        // With a step of 0.25, each Left or Right press moves the value by a quarter.
        slider.Add(new Slider { Interactive = true, Step = 0.25f });
        var list = canvas.AddChild("L");
        list.Add<UIRect>().Size = new Vector2(300, 60);
        list.LocalPosition = new Vector2(0, -400);
        var d = list.Add<Dropdown>();
        d.Options.AddRange(["one", "two", "three"]);

        // The higher sort order puts this canvas above the main one, and the stretched blocker
        // covers it whole. Both matter for the tests that expect the main canvas to be out of
        // reach while the popup shows.
        var popups = UIFixture.AddCanvas(s, "Popups", sortOrder: 10);
        var popup = popups.AddChild("Popup");
        popup.Add<UIRect>().StretchToParent(0);
        popup.Add<Blocker>();
        UIFixture.AddButton(popup, "Yes", new Vector2(150, 80), new Vector2(-100, 0));
        UIFixture.AddButton(popup, "No", new Vector2(150, 80), new Vector2(100, 0)).FocusFirst = true;
        // Starts hidden so that the main canvas can be reached until a test shows the popup.
        popup.Hide();
    }

    /// <summary>
    /// A node can carry several components, so this picks the first that is one of the four control
    /// kinds. First throws if there is none, and the fixed "Canvas/" prefix means popup buttons
    /// cannot be looked up here.
    /// </summary>
    static UIElement Control(UIFixture f, string name) =>
        f.Find("Canvas/" + name).Components.OfType<UIElement>().First(e => e is Button or Toggle or Slider or Dropdown);

    /// <summary>
    /// Null when nothing has the focus, so a comparison with a name then fails rather than throws.
    /// </summary>
    static string? Focused(UIFixture f) => f.UI.Focus.Current?.Node.Name;

    /// <summary>
    /// The step belongs to the press: callers read the focus right afterwards and need the frame
    /// that handles the key to have run.
    /// </summary>
    static void Key(UIFixture f, string key)
    {
        f.Headless.Key(key);
        f.Headless.Step();
    }

    /// <summary>
    /// Each row is start, key and expected end. W Down has both T and S below it with centres at y
    /// -250; T is the taller, its top edge at -210 against -240 for S, and T is expected.
    /// </summary>
    [Theory]
    [InlineData("B", "Left", "A")]
    [InlineData("A", "Left", "A")]      // nothing further that way: it stays
    [InlineData("B", "Down", "D")]      // the nearest below whose column overlaps
    [InlineData("C", "Down", "E")]
    [InlineData("A", "Down", "D")]
    [InlineData("E", "Left", "D")]
    [InlineData("D", "Down", "W")]
    [InlineData("W", "Up", "D")]
    [InlineData("W", "Down", "T")]      // the switched-off button is passed over
    [InlineData("T", "Right", "S")]
    [InlineData("S", "Down", "L")]
    [InlineData("C", "Tab", "D")]       // reading order: the next row
    [InlineData("A", "Shift+Tab", "L")] // and back round from the first
    public void The_directions_go_to_the_nearest_control_that_way(string from, string key, string to)
    {
        using var f = new UIFixture(Build);
        // Set reports whether the element took the focus; checking it keeps a failed start from
        // looking like a wrong move.
        Assert.True(f.UI.Focus.Set(Control(f, from)));
        if (key == "Shift+Tab")
        {
            // Shift gets a frame of its own, so it is already down when Tab arrives.
            f.Headless.HoldKey("LeftShift");
            f.Headless.Step();
            Key(f, "Tab");
        }
        else Key(f, key);
        Assert.Equal(to, Focused(f));
    }

    [Fact]
    public void The_reading_order_is_rows_from_the_top_left_to_right_and_only_what_can_be_pressed()
    {
        using var f = new UIFixture(Build);
        // "Off" is missing because it is not interactable, and the popup's buttons because their
        // parent is hidden.
        Assert.Equal(["A", "B", "C", "D", "E", "W", "T", "S", "L"], f.UI.Focus.Reachable().Select(e => e.Node.Name));
        f.Find("Popups/Popup").Show();
        f.Headless.Step();
        // Once the blocking popup shows, the nine controls of the main canvas drop out of the list
        // altogether.
        Assert.Equal(["Yes", "No"], f.UI.Focus.Reachable().Select(e => e.Node.Name));
    }

    [Fact]
    public void A_popup_takes_the_focus_to_its_main_answer_and_gives_it_back_when_it_closes()
    {
        using var f = new UIFixture(Build);
        // Had this press also moved the focus, it would have ended on D. It ends on B, the button
        // marked FocusFirst, although A comes earlier in reading order.
        Key(f, "Down");                         // the first press shows the ring where the focus starts
        Assert.Equal("B", Focused(f));
        Assert.True(f.UI.Focus.RingShown);
        Key(f, "Right");
        Assert.Equal("C", Focused(f));
        f.Find("Popups/Popup").Show();
        f.Headless.Step();
        // FocusFirst decides inside the popup too: "Yes" is first in reading order, yet "No" gets
        // the focus.
        Assert.Equal("No", Focused(f));
        Key(f, "Left");
        Assert.Equal("Yes", Focused(f));
        Key(f, "Down");                         // nothing outside the popup can be reached
        Assert.Equal("Yes", Focused(f));
        f.Find("Popups/Popup").Hide();
        f.Headless.Step();
        // The focus returns to C, where it was before the popup opened, and not to the canvas's
        // FocusFirst button B.
        Assert.Equal("C", Focused(f));
        f.Headless.Move(10, 10);                 // the pointer hides the ring; the focus stays
        f.Headless.Step();
        Assert.False(f.UI.Focus.RingShown);
        Assert.Equal("C", Focused(f));
    }

    [Fact]
    public void Confirm_presses_flips_opens_and_chooses_and_left_and_right_set_a_slider()
    {
        using var f = new UIFixture(Build);
        int clicks = 0;
        f.Find("Canvas/B").Require<Button>().OnClick.Subscribe(() => clicks++);
        // No focus has been set yet, so this one press has to both land on B and click it.
        Key(f, "Enter");                        // confirm acts at once on the first focus
        Assert.Equal(1, clicks);

        var toggle = f.Find("Canvas/T").Require<Toggle>();
        f.UI.Focus.Set(toggle);
        Key(f, "Space");
        Assert.True(toggle.IsOn);

        var slider = f.Find("Canvas/S").Require<Slider>();
        // Starts outside the values expected here, so a listener that was not called would show
        // up.
        float heard = -1;
        slider.OnValueChanged += v => heard = v;
        f.UI.Focus.Set(slider);
        Key(f, "Right");
        Key(f, "Right");
        // Two steps of 0.25 up from 0.
        Assert.Equal(0.5f, slider.Value, 4);
        Assert.Equal(0.5f, heard, 4);
        Key(f, "Left");
        Assert.Equal(0.25f, slider.Value, 4);
        Assert.Equal("S", Focused(f));          // left and right stayed on the slider

        var list = f.Find("Canvas/L").Require<Dropdown>();
        int chosen = -1;
        list.OnValueChanged += v => chosen = v;
        f.UI.Focus.Set(list);
        Key(f, "Enter");
        Assert.True(list.IsOpen);
        // With three options the last index is 2. Going down from index 0 gives 1, 2 and 2 again;
        // wrapping round would give 0.
        Key(f, "Down");
        Key(f, "Down");
        Key(f, "Down");                         // stops at the last option
        Key(f, "Enter");
        Assert.False(list.IsOpen);
        Assert.Equal(2, chosen);
        Key(f, "Enter");
        Key(f, "Escape");                       // Back closes the list and goes no further
        Assert.False(list.IsOpen);
        // The open list uses up the key, so game code that reads BackPressed in this frame does
        // not also go back.
        Assert.False(f.Host.Input.BackPressed);
        Assert.Equal(2, list.Value);
    }

    [Fact]
    public void A_focused_scroll_area_scrolls_to_its_end_then_lets_the_focus_go_on()
    {
        // Assigned while the fixture builds the scene, hence the null-forgiving marks where it is
        // used later.
        ScrollArea? area = null;
        using var f = new UIFixture(s =>
        {
            var canvas = UIFixture.AddCanvas(s);
            var view = canvas.AddChild("View");
            view.Add<UIRect>().Size = new Vector2(400, 300);
            view.LocalPosition = new Vector2(0, 200);
            view.Add<Mask>();
            var content = view.AddChild("Content");
            content.Add<UIRect>().Size = new Vector2(400, 600);
            area = view.Add(new ScrollArea { Content = content, WheelStep = 100 });
            // Top is read after Content has been set on the area, and puts the content at the
            // start of its travel.
            content.LocalPosition = new Vector2(0, area.Top);
            UIFixture.AddButton(canvas, "Below", new Vector2(150, 80), new Vector2(0, -200));
        });
        Assert.True(f.UI.Focus.Set(area!));
        // The content is 600 high in a view of 300, so it can travel 300 units. Steps of 100 use
        // that up in three presses, and the fourth has nothing left to scroll.
        var seen = new List<float>();
        for (int i = 0; i < 4; i++)
        {
            Key(f, "Down");
            seen.Add(area!.Content!.LocalPosition.Y);
        }
        Assert.Equal([-50f, 50f, 150f, 150f], seen);      // three rows of 100 (the last one short), then it stays
        Assert.Equal("Below", Focused(f));                // and the fourth press went on
        Key(f, "Up");
        Assert.Equal("View", Focused(f));
        Assert.Equal(150f, area!.Content!.LocalPosition.Y); // coming back does not scroll
    }

    [Fact]
    public void A_play_surface_that_can_be_reached_holds_the_actions()
    {
        using var f = new UIFixture(s =>
        {
            var canvas = UIFixture.AddCanvas(s);
            var pad = canvas.AddChild("Pad");
            pad.Add<UIRect>().StretchToParent(0);
            // ClaimsActions is what makes the pad hold the confirm key: Enter below must not reach
            // Pause, the one button on this canvas.
            pad.Add(new TouchSurface { ClaimsActions = true });
            UIFixture.AddButton(canvas, "Pause", new Vector2(80, 80), new Vector2(300, 600));
            var popups = UIFixture.AddCanvas(s, "Popups", sortOrder: 10);
            var popup = popups.AddChild("Popup");
            popup.Add<UIRect>().StretchToParent(0);
            popup.Add<Blocker>();
            UIFixture.AddButton(popup, "Resume", new Vector2(150, 80));
            popup.Hide();
        });
        int clicks = 0;
        f.Find("Canvas/Pause").Require<Button>().OnClick.Subscribe(() => clicks++);
        Key(f, "Enter");
        Assert.True(f.UI.Focus.HeldByPlay);
        Assert.Equal(0, clicks);
        f.Find("Popups/Popup").Show();
        f.Headless.Step();
        // A blocking popup takes the keys back from play while it shows, even though the pad
        // itself is still visible.
        Assert.False(f.UI.Focus.HeldByPlay);
        Key(f, "Down");
        Assert.Equal("Resume", Focused(f));

        // A hidden pad holds nothing; shown again (the next game) it holds the actions again.
        f.Find("Popups/Popup").Hide();
        // The pad is hidden before the next step, so the frame that sees the popup gone also finds
        // no pad to hold the actions.
        f.Find("Canvas/Pad").Hide();
        f.Headless.Step();
        Assert.False(f.UI.Focus.HeldByPlay);
        f.Find("Canvas/Pad").Show();
        f.Headless.Step();
        Assert.True(f.UI.Focus.HeldByPlay);
    }
}
