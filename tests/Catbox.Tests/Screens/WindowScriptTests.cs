/*
 * Drives a WindowScript against a headless game: taps and a series of shots are queued at absolute
 * times, then AfterFrame is called after each fixture step. The delegate given to AfterFrame
 * stands where a picture would be written and records the file name and the clock. The queued
 * times share the host's unscaled clock, so they are offsets from the moment the main screen
 * appeared.
 */
using Catbox.Automation;

namespace Catbox.Tests.Screens;

public class WindowScriptTests
{
    [Fact]
    public void A_series_is_named_in_order_taken_when_due_and_the_run_ends_after_the_last()
    {
        using var f = new GameFixture();
        Assert.True(f.Headless.RunUntil(() => f.Node("MainScreen").IsShown, 5));
        float now = (float)f.Host.Time.UnscaledTime;
        var script = new WindowScript();
        script.AddTap(now + 0.2f, "MainScreen/MenuBar/Ranking");
        script.AddTap(now + 0.3f, "MainScreen/Nowhere");
        script.AddShots(now + 0.5f, Path.Combine("shots", "menu.png"), count: 3, interval: 0.25f);
        Assert.Equal([Path.Combine("shots", "menu-00.png"), Path.Combine("shots", "menu-01.png"), Path.Combine("shots", "menu-02.png")],
            script.Shots.Select(s => s.File));

        var saved = new List<(string File, double At)>();
        // The five second cap turns a script that does not quit into a failed assertion below
        // rather than an endless loop.
        while (!f.Host.HasQuit && f.Host.Time.UnscaledTime < now + 5)
        {
            f.Step();
            script.AfterFrame(f.Host, file => { saved.Add((file, f.Host.Time.UnscaledTime)); return true; });
        }
        Assert.True(f.Host.HasQuit);
        Assert.Equal(script.Shots.Select(s => s.File), saved.Select(s => s.File));
        // A shot is taken on the first frame at or after its due time, so it may be late by one
        // 1/60 s step; 1e-6 absorbs rounding.
        for (int i = 0; i < 3; i++)
            Assert.InRange(saved[i].At, script.Shots[i].At, script.Shots[i].At + 1 / 60.0 + 1e-6);
        // The press went through the pointer, as a click does; a path that leads nowhere is said and skipped.
        Assert.True(UIMain.instance!.rank!.IsShownSelf);
        Assert.Contains(f.Log.Lines, l => l.Message.Contains("no shown control at 'MainScreen/Nowhere'"));
    }
}
