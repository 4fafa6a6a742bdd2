/*
 * Checks how a dropdown opens, places its list, takes a choice and reports changes. Language
 * builds a scene with one three-option dropdown whose change events are collected in a list owned
 * by the test. The tests then tap through the UIFixture and compare the dropdown's state, and in
 * places UI.OpenDropdown, with that list.
 */
using System.Numerics;

namespace Catbox.Host.Tests.UI;

public class DropdownTests
{
    /// <summary>
    /// The box is 400 × 80 and centred on y, so three rows make a 240-high list. The optional
    /// callback runs last, when "Canvas" already exists and can be given more children.
    /// </summary>
    static UIFixture Language(List<int> events, float y = 0f, Action<Scene>? more = null) => new(s =>
    {
        var canvas = UIFixture.AddCanvas(s);
        var n = canvas.AddChild("Language");
        n.LocalPosition = new Vector2(0, y);
        var d = n.Add<Dropdown>();
        d.Size = new Vector2(400, 80);
        d.Options.AddRange(["English", "한국어", "Deutsch"]);
        d.OnValueChanged += events.Add;
        more?.Invoke(s);
    });

    static Dropdown D(UIFixture f) => f.Find("Canvas/Language").Require<Dropdown>();

    [Fact]
    public void Opening_and_choosing_sets_the_value_closes_and_raises_once_with_the_index()
    {
        var events = new List<int>();
        using var f = Language(events);
        var d = D(f);
        f.Tap(d.Node);
        Assert.True(d.IsOpen);
        Assert.Same(d, f.UI.OpenDropdown);
        // Opening isn't a change of value, so nothing has been raised yet.
        Assert.Empty(events);

        f.Tap(f.UI.ScreenPointOfOption(d, 1));
        Assert.False(d.IsOpen);
        Assert.Null(f.UI.OpenDropdown);
        Assert.Equal(1, d.Value);
        Assert.Equal("한국어", d.Caption);
        Assert.Equal([1], events);
    }

    [Fact]
    public void The_list_opens_below_the_box_and_above_it_near_the_bottom()
    {
        var events = new List<int>();
        using (var f = Language(events, y: 200))
        {
            f.Tap(D(f).Node);
            // The box spans 160 to 240, so the list hangs from 160 down to -80.
            Assert.Equal(new RectF(-200, 200 - 40 - 240, 400, 240), D(f).ListRect);
        }
        using (var f = Language(events, y: -500))
        {
            f.Tap(D(f).Node);
            // Opening downwards from here would reach -540 - 240 = -780; the list instead starts
            // at the box's top edge, -460.
            Assert.Equal(new RectF(-200, -500 + 40, 400, 240), D(f).ListRect);
            // The first option is the top row either way.
            Assert.Equal(-500 + 40 + 240 - 40, D(f).OptionRect(0).Center.Y, 3);
        }
    }

    [Fact]
    public void Choosing_the_current_option_or_pressing_beside_the_list_raises_nothing()
    {
        var events = new List<int>();
        // The extra button reports -100, which can't be confused with an option index, so a click
        // that leaked through would show up in events.
        using var f = Language(events, more: s =>
            UIFixture.AddButton(s.Root.Find("Canvas")!, "Play", new Vector2(200, 100), new Vector2(0, 500)).OnClick.Subscribe(() => events.Add(-100)));
        var d = D(f);
        f.Tap(d.Node);
        f.Tap(f.UI.ScreenPointOfOption(d, 0));
        Assert.False(d.IsOpen);

        // A press beside the open list closes it and does not reach the button there.
        f.Tap(d.Node);
        f.Tap(f.Find("Canvas/Play"));
        Assert.False(d.IsOpen);
        Assert.Empty(events);

        // Pressing one option and releasing on another chooses nothing.
        f.Tap(d.Node);
        f.PressAt(f.UI.ScreenPointOfOption(d, 1));
        f.ReleaseAt(f.UI.ScreenPointOfOption(d, 2));
        // The list stays open after the mismatched release, which is why the next tap on the box
        // closes it.
        Assert.True(d.IsOpen);
        Assert.Equal(0, d.Value);

        // The box itself closes it again.
        f.Tap(d.Node);
        Assert.False(d.IsOpen);
        Assert.Empty(events);
    }

    [Fact]
    public void SetValueWithoutNotify_raises_nothing_and_a_bad_index_is_clamped_and_logged()
    {
        var events = new List<int>();
        using var f = Language(events);
        var d = D(f);
        d.SetValueWithoutNotify(2);
        Assert.Equal("Deutsch", d.Caption);
        // 7 is clamped to 2, already the current value, so a warning is logged but no event is
        // raised.
        d.Value = 7;
        Assert.Equal(2, d.Value);
        Assert.Empty(events);
        Assert.Contains(f.Headless.Log.Lines, l => l.Level == LogLevel.Warning && l.Message.Contains("no option 7", StringComparison.Ordinal));
        d.Value = -3;
        // -3 is clamped to 0, which differs from 2, so this one does raise, with the clamped
        // index.
        Assert.Equal([0], events);
    }

    [Fact]
    public void Hiding_an_open_dropdown_closes_it()
    {
        var events = new List<int>();
        using var f = Language(events);
        var d = D(f);
        f.Tap(d.Node);
        d.Node.Hide();
        Assert.False(d.IsOpen);
        // The UI's own reference must be cleared as well, not just the dropdown's flag.
        Assert.Null(f.UI.OpenDropdown);
    }
}
