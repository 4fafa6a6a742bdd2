/*
 * Checks when a Toggle changes its value, when it raises OnValueChanged and how a ToggleGroup ties
 * several together. Three builds three toggles, grouped or not, whose listeners write entries such
 * as "T0=True" into the list passed in. Comparing that list checks the events, their order and the
 * absence of extra ones, while T fetches a toggle to read or set its state.
 */
using System.Numerics;

namespace Catbox.Host.Tests.UI;

public class ToggleTests
{
    static UIFixture Three(List<string> events, bool grouped, bool allowOff = false) => new(s =>
    {
        var canvas = UIFixture.AddCanvas(s);
        // The group sits on the canvas node and is null for ungrouped toggles, which then change
        // independently of each other.
        var group = grouped ? canvas.Add<ToggleGroup>() : null;
        if (group is not null) group.AllowSwitchOff = allowOff;
        for (int i = 0; i < 3; i++)
        {
            var n = canvas.AddChild("T" + i);
            // Toggles 80 high placed 200 apart do not overlap, so each tap hits just one.
            n.LocalPosition = new Vector2(0, 200 * i);
            var t = n.Add<Toggle>();
            t.Size = new Vector2(80, 80);
            t.Group = group;
            string name = n.Name;
            t.OnValueChanged += on => events.Add($"{name}={on}");
        }
    });

    static Toggle T(UIFixture f, int i) => f.Find("Canvas/T" + i).Require<Toggle>();

    [Fact]
    public void SetWithoutNotify_raises_nothing_and_a_click_raises_once()
    {
        var events = new List<string>();
        using var f = Three(events, grouped: false);
        T(f, 0).SetWithoutNotify(true);
        T(f, 0).SetWithoutNotify(true);
        Assert.True(T(f, 0).IsOn);
        Assert.Empty(events);

        f.Tap(f.Find("Canvas/T0"));
        // The tap flips the value that was set silently, so the toggle goes off and its first
        // event is False.
        Assert.False(T(f, 0).IsOn);
        f.Tap(f.Find("Canvas/T1"));
        Assert.Equal(["T0=False", "T1=True"], events);
    }

    [Fact]
    public void Setting_the_same_value_raises_nothing()
    {
        var events = new List<string>();
        using var f = Three(events, grouped: false);
        // A new toggle is already off, so this assignment changes nothing and the list starts with
        // True.
        T(f, 0).IsOn = false;
        T(f, 0).IsOn = true;
        T(f, 0).IsOn = true;
        Assert.Equal(["T0=True"], events);
    }

    [Fact]
    public void In_a_group_one_on_turns_the_others_off()
    {
        var events = new List<string>();
        using var f = Three(events, grouped: true);
        f.Tap(f.Find("Canvas/T0"));
        f.Tap(f.Find("Canvas/T2"));
        Assert.Equal([false, false, true], [T(f, 0).IsOn, T(f, 1).IsOn, T(f, 2).IsOn]);
        // The toggle that goes off reports before the one that comes on.
        Assert.Equal(["T0=True", "T0=False", "T2=True"], events);
        Assert.Same(T(f, 2), f.Find("Canvas").Require<ToggleGroup>().Active);

        // The one that is on stays on when clicked again: a group always has a choice.
        f.Tap(f.Find("Canvas/T2"));
        Assert.True(T(f, 2).IsOn);
        Assert.Equal(3, events.Count);

        // Loading a setting silently moves the choice without any event.
        T(f, 1).SetWithoutNotify(true);
        Assert.Equal([false, true, false], [T(f, 0).IsOn, T(f, 1).IsOn, T(f, 2).IsOn]);
        Assert.Equal(3, events.Count);
    }

    [Fact]
    public void A_group_that_allows_switching_off_lets_the_last_one_go_off()
    {
        var events = new List<string>();
        using var f = Three(events, grouped: true, allowOff: true);
        f.Tap(f.Find("Canvas/T1"));
        // With AllowSwitchOff the second tap on the chosen toggle clears it, leaving the group
        // without an active one.
        f.Tap(f.Find("Canvas/T1"));
        Assert.Null(f.Find("Canvas").Require<ToggleGroup>().Active);
        Assert.Equal(["T1=True", "T1=False"], events);
    }

    [Fact]
    public void A_disabled_toggle_ignores_clicks_and_its_on_graphic_follows_the_value()
    {
        var events = new List<string>();
        using var f = Three(events, grouped: false);
        var mark = f.Find("Canvas/T0").AddChild("Mark");
        // From here on the toggle shows or hides this node to match its value, also when the value
        // is set silently.
        T(f, 0).OnGraphic = mark;
        T(f, 0).SetWithoutNotify(true);
        Assert.True(mark.IsShown);
        T(f, 0).Interactable = false;
        f.Tap(f.Find("Canvas/T0"));
        Assert.True(T(f, 0).IsOn);
        // Interactable stops taps, not code: the value can still be set while the toggle is
        // disabled.
        T(f, 0).SetWithoutNotify(false);
        Assert.False(mark.IsShown);
        Assert.Empty(events);
    }
}
