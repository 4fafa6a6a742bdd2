/*
 * Tests how a touch surface reports presses, drags and releases to its listeners. PlayArea builds
 * the scene and turns each event into a line of text in the caller's list, so a test can compare
 * kinds, positions and order in one assertion. Input goes through the headless host, which must be
 * stepped before the results are checked.
 */
using System.Numerics;

namespace Catbox.Host.Tests.UI;

public class TouchSurfaceTests
{
    static UIFixture PlayArea(List<string> events, int w = 720, int h = 1280) => new(s =>
    {
        var canvas = UIFixture.AddCanvas(s);
        var n = canvas.AddChild("Play");
        n.Add<UIRect>().StretchToParent();
        // Leaves a strip at the top that the surface does not cover, so the tests have somewhere
        // outside it to tap and release.
        n.Require<UIRect>().MarginTop = 200;
        var t = n.Add<TouchSurface>();
        t.OnPress += p => events.Add($"press {p.X},{p.Y}");
        t.OnDrag += p => events.Add($"drag {p.X},{p.Y}");
        t.OnRelease += p => events.Add($"release {p.X},{p.Y}");
        // Added after the surface and anchored to the right edge, so it overlaps the surface and
        // should take the taps there.
        UIFixture.AddButton(canvas, "Pause", new Vector2(100, 100)).Node.Require<UIRect>().AnchorAt(new Vector2(1, 0.5f));
    }, w, h);

    [Theory]
    [InlineData(720, 1280)]
    [InlineData(1080, 1920)]
    public void Press_drag_and_release_report_screen_positions(int w, int h)
    {
        var events = new List<string>();
        using var f = PlayArea(events, w, h);
        f.PressAt(new Vector2(100, 900));
        f.Headless.Move(150, 900);
        f.Headless.Step();
        f.Headless.Step(); // no move, no drag
        // Released above the area (over the top strip): the surface still hears it.
        f.ReleaseAt(new Vector2(300, 50));
        Assert.Equal(["press 100,900", "drag 150,900", "release 300,50"], events);
        Assert.False(f.Find("Canvas/Play").Require<TouchSurface>().IsHeld);
    }

    [Fact]
    public void Presses_outside_the_surface_or_on_a_button_over_it_are_not_reported()
    {
        var events = new List<string>();
        using var f = PlayArea(events);
        f.Tap(new Vector2(360, 100));                 // above the surface
        f.Tap(f.Find("Canvas/Pause"));                // a button lying over the surface
        // The last tap lands inside the surface, so only this flag can keep it silent.
        f.Find("Canvas/Play").Require<TouchSurface>().Interactable = false;
        f.Tap(new Vector2(360, 900));
        Assert.Empty(events);
    }

    [Fact]
    public void A_surface_hidden_while_held_reports_no_release()
    {
        var events = new List<string>();
        using var f = PlayArea(events);
        f.PressAt(new Vector2(360, 900));
        // Hiding must drop the hold: no release is reported, and the UI's pressed element becomes
        // null.
        f.Find("Canvas/Play").Hide();
        f.ReleaseAt(new Vector2(360, 900));
        Assert.Equal(["press 360,900"], events);
        Assert.Null(f.UI.PressedElement);
    }
}
