/*
 * Plays the game headless through GameFixture to check where the reduced-motion choice comes from,
 * how the Options switch stores it and what it does to a panel that would bounce. Every test
 * builds its own fixture and passes ToMain before it reads the static ReducedMotion.IsOn or taps
 * nodes by their path.
 */
using System.Numerics;

namespace Catbox.Tests.Screens;

public class ReducedMotionTests
{
    static void ToMain(GameFixture f) =>
        Assert.True(f.Headless.RunUntil(() => f.Node("MainScreen").IsShown, 5), "the main screen never came");

    [Theory]
    [InlineData(null, null, false)]
    [InlineData("true", null, true)]
    [InlineData("true", false, false)] // the player's saved choice wins over the setting
    [InlineData(null, true, true)]
    public void The_choice_starts_from_the_store_or_else_the_setting(string? setting, bool? saved, bool expected)
    {
        // A null leaves that source out altogether: no settings are passed, or nothing is seeded
        // in the store. The first row therefore checks the built-in default, which is off.
        using var f = new GameFixture(
            settings: setting is null ? null : new Dictionary<string, string> { ["ui.reduced_motion"] = setting },
            seedStore: saved is bool v ? s => s.Save(ReducedMotion.Key, v) : null);
        ToMain(f);
        Assert.Equal(expected, ReducedMotion.IsOn);
    }

    [Fact]
    public void The_options_switch_flips_saves_and_says_so_and_a_new_launch_keeps_it()
    {
        // The folder outlives both fixtures. The first one must be disposed before the second
        // starts on the same directory, which makes the second a new launch on the same save.
        using var folder = new TempFolder("motion", create: false);
        string dir = folder.Path;
        using (var f = new GameFixture(dataDir: dir))
        {
            ToMain(f);
            f.Tap("MainScreen/MenuBar/Options");
            f.Seconds(0.6f);
            var label = f.Node("MainScreen/OptionMenu/Motion/Face/Label").Require<Host.UI.Text>();
            Assert.Equal("OFF", label.Value);
            f.Tap("MainScreen/OptionMenu/Motion");
            Assert.True(ReducedMotion.IsOn);
            Assert.Equal("ON", label.Value);
            // The fallback is the opposite of the expected value, so a choice that was never
            // written fails here.
            Assert.True(f.Host.Save.Load(ReducedMotion.Key, false));
        }
        using (var f = new GameFixture(dataDir: dir))
        {
            ToMain(f);
            Assert.True(ReducedMotion.IsOn);
            f.Tap("MainScreen/MenuBar/Options");
            Assert.Equal("ON", f.Node("MainScreen/OptionMenu/Motion/Face/Label").Require<Host.UI.Text>().Value);
        }
    }

    [Fact]
    public void With_reduced_motion_a_bouncing_panel_is_whole_at_once()
    {
        using var f = new GameFixture(settings: new Dictionary<string, string> { ["test.mode"] = "true", ["ui.reduced_motion"] = "true" });
        ToMain(f);
        f.Tap("MainScreen/TestMenu/Strip/Open");
        var card = f.Node("MainScreen/TestMenu/TestPopup/Card");
        // Counted after the tap that opens the popup, so the last check bounds what the following
        // frame and tap add.
        int tweens = f.Host.Tweens.Count;
        f.Step();
        Assert.Equal(Vector2.One, card.LocalScale);
        // Tappable straight away: no bounce to wait for.
        f.Tap("MainScreen/TestMenu/TestPopup/Card/+1 drop");
        // A fresh save starts with 8 drops, so one tap gives 9.
        Assert.Equal(9, GameFixture.Data.upgradeDropCount);
        Assert.True(f.Host.Tweens.Count <= tweens);
    }
}
