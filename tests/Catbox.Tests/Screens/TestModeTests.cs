/*
 * Checks the tools that appear when the test.mode setting is on: who sees them, how the panel
 * lives through hiding and showing, what its read-outs say and what each button changes. Most
 * tests start a fixture with TestMode, go through ToMain, and call OpenTools before tapping a
 * button under the Tools path. Button effects are checked twice, in the live player data and in
 * the save store.
 */
using Catbox.Tests.Progress;

namespace Catbox.Tests.Screens;

public class TestModeTests
{
    /// <summary>
    /// Ends with a slash because a button's node name is appended to it.
    /// </summary>
    const string Tools = "MainScreen/TestMenu/TestPopup/Card/";

    /// <summary>
    /// Builds a new dictionary on each read, so no two fixtures share one.
    /// </summary>
    static Dictionary<string, string> TestMode => new() { ["test.mode"] = "true" };

    static void ToMain(GameFixture f) =>
        Assert.True(f.Headless.RunUntil(() => f.Node("MainScreen").IsShown, 5), "the main screen never came");

    /// <summary>Opens the test popup and waits for its card to bounce in (its buttons are tiny until then).</summary>
    static void OpenTools(GameFixture f)
    {
        f.Tap("MainScreen/TestMenu/Strip/Open");
        // The extra 0.1 s goes past the end of the bounce, so a tap does not depend on its exact
        // last frame.
        f.Seconds(TweenScaleBounce.Seconds + 0.1f);
    }

    [Theory]
    [InlineData(null, false)]
    [InlineData("false", false)]
    [InlineData("true", true)]
    [InlineData("on", true)]
    [InlineData("sometimes", false)] // malformed: logged, the default stands
    public void The_test_objects_show_only_in_test_mode(string? setting, bool shown)
    {
        using var f = new GameFixture(settings: setting is null ? null : new Dictionary<string, string> { ["test.mode"] = setting });
        ToMain(f);
        f.Seconds(1.5f); // the showcase fills a second after the main screen's first frame
        Assert.Equal(shown, GameFixture.Data.isTestMode);
        Assert.Equal(shown, f.Node("MainScreen/TestMenu").IsShown);
        // The line is asked for its own flag because its parent, the play screen, is hidden here;
        // IsShown would be false in both modes.
        Assert.Equal(shown, f.Node("PlayScreen/LineHeight").IsShownSelf);
        // The showcase follows the mode too: every cat in test mode, only those reached otherwise.
        Assert.Equal(shown ? 16 : 1, f.Node("World/Showcase").Children.Count(c => c.Name.StartsWith("Cat ") && c.IsShownSelf));
        // A malformed value must not pass silently: an error naming the setting has to be in the
        // log.
        if (setting == "sometimes") Assert.Contains(f.Log.Lines, l => l.Level == LogLevel.Error && l.Message.Contains("test.mode"));
    }

    [Fact]
    public void The_panel_survives_a_second_showing_hides_its_popup_each_time_and_a_second_panel_goes()
    {
        using var f = new GameFixture(settings: TestMode);
        ToMain(f);
        var menu = TestMenu.instance!;
        var panel = f.Node("MainScreen/TestMenu");
        Assert.Same(panel, menu.Node);
        // The second round shows that the panel works again after one hide and show. Opening the
        // popup in each round gives the hiding something to close.
        for (int showing = 0; showing < 2; showing++)
        {
            f.Tap("MainScreen/TestMenu/Strip/Open");
            Assert.True(menu.popup!.IsShown);
            panel.Hide();
            f.Step();
            panel.Show();
            f.Step(2);
            Assert.Same(menu, TestMenu.instance);
            Assert.False(panel.IsDestroyed);
            Assert.True(panel.IsShown);
            // Checks the popup's own flag: if it were still set, the popup would come back
            // together with the panel.
            Assert.False(menu.popup.IsShownSelf);
        }

        // The first TestMenu stays the instance. A later one loses its whole node, not just the
        // component, and leaves the first panel untouched.
        var copy = f.Node("MainScreen").AddChild("TestMenu 2");
        copy.Add(new TestMenu());
        f.Step(2);
        Assert.True(copy.IsDestroyed);
        Assert.Same(menu, TestMenu.instance);
        Assert.False(panel.IsDestroyed);
    }

    [Fact]
    public void The_read_outs_follow_the_player_data_and_the_node()
    {
        using var f = new GameFixture(settings: TestMode);
        ToMain(f);
        var menu = TestMenu.instance!;
        GameFixture.Data.ChangeGold(1234);
        f.Step();
        Assert.Equal("골드 \n 1234", menu.testGold!.Value);
        Assert.Equal("시작레벨 \n 0", menu.testStartLevel!.Value);
        Assert.Equal("시작드랍 \n 8", menu.testStartDrop!.Value);
        menu.testObj!.Position = new System.Numerics.Vector2(12.5f, -340.25f);
        f.Step();
        // The cat falls on in the frame, so compare with where it is now, then pin one known text.
        Assert.Equal(TestMenu.VectorText(menu.testObj.Position), menu.testText!.Value);
        // Pins the format: two decimals, a point as separator, and a third coordinate of 0.00
        // although the vector has only two.
        Assert.Equal("(12.50, -340.25, 0.00)", TestMenu.VectorText(new System.Numerics.Vector2(12.5f, -340.25f)));

        f.Tap("MainScreen/Start");
        Assert.True(f.Headless.RunUntil(() => f.Node("PlayScreen").IsShown, 3));
        f.Step(2);
        var line = f.Node("PlayScreen/LineHeight").Require<Text>();
        // The expected text uses the invariant culture, so the decimal point does not depend on
        // the machine's language.
        Assert.Equal(GameFixture.Game.overLine!.Position.Y.ToString("0.0", System.Globalization.CultureInfo.InvariantCulture), line.Value);
    }

    /// <summary>
    /// Each name serves both as the button's node name under Tools and as a case label in the test
    /// below. A name added here without a case would have only its read-outs checked.
    /// </summary>
    public static TheoryData<string> Controls => ["Reset ranking", "Reset upgrades", "Use a heart", "Refill hearts", "+1 start level", "+1 drop"];

    [Theory]
    [MemberData(nameof(Controls))]
    public void Each_test_control_changes_what_its_operation_says_and_saves_it(string control)
    {
        using var f = new GameFixture(settings: TestMode, start: Saved.BootAfter(0), seedStore: s =>
        {
            // The seeds differ from the defaults, so every reset or step is a visible change:
            // start level 3 goes to 4 or back to 0, and drops 12 go to 13 or back to 8.
            Saved.Ranking((300, 4), (500, 5), (900, 6))(s);
            s.Save("MaxLevel", 6);
            s.Save("playStartLevel", 3);
            s.Save("playStartDrop", 12);
            // Refilling starts from 1 heart so that reaching 3 proves something; the other
            // controls start from 3, so using one leaves 2.
            Saved.Coins(control == "Refill hearts" ? 1 : 3, 0)(s);
        });
        ToMain(f);
        OpenTools(f);
        f.Tap(Tools + control);
        var data = GameFixture.Data;
        var store = f.Host.Save;
        switch (control)
        {
            case "Reset ranking":
                // The fallbacks of -1 cannot be mistaken for the zeros a reset writes, so a
                // missing entry fails. All four ranking places are zeroed, although only three
                // were seeded.
                Assert.Equal(new int[4], store.Load("RankScore", new[] { -1 }));
                Assert.Equal(0, store.Load("MaxLevel", -1));
                Assert.All(data.rankScoreList, e => Assert.Equal(0, e.score));
                Assert.Equal(0, data.maxLevel);
                break;
            case "Reset upgrades":
                Assert.Equal((0, 8), (data.upgradeStartLevel, data.upgradeDropCount));
                Assert.Equal((0, 8), (store.Load("playStartLevel", -1), store.Load("playStartDrop", -1)));
                break;
            case "Use a heart":
                Assert.Equal(2, data.StartCoinCount);
                Assert.Equal(2, store.Load("StartCoinAmount", -1));
                // Going from 3 hearts to 2 is enough to start the recharge.
                Assert.True(data.IsRecharging);
                Assert.False(f.Node("PlayScreen").IsShown); // a heart spent, no game started
                break;
            case "Refill hearts":
                Assert.Equal(3, data.StartCoinCount);
                Assert.Equal(3, store.Load("StartCoinAmount", -1));
                break;
            case "+1 start level":
                Assert.Equal(4, data.upgradeStartLevel);
                Assert.Equal(4, store.Load("playStartLevel", -1));
                break;
            case "+1 drop":
                Assert.Equal(13, data.upgradeDropCount);
                Assert.Equal(13, store.Load("playStartDrop", -1));
                break;
        }
        // The read-outs show the change on the next frame.
        f.Step();
        // Runs after every control, so it also checks that controls which touch neither value
        // leave the read-outs at 3 and 12.
        Assert.Equal($"시작레벨 \n {data.upgradeStartLevel}", TestMenu.instance!.testStartLevel!.Value);
        Assert.Equal($"시작드랍 \n {data.upgradeDropCount}", TestMenu.instance.testStartDrop!.Value);
    }

    [Fact]
    public void Using_a_heart_with_none_left_offers_the_charge_popup_and_the_start_level_stops_at_the_last_cat()
    {
        using var f = new GameFixture(settings: TestMode, start: Saved.BootAfter(0), seedStore: s =>
        {
            Saved.Coins(0, 200)(s);
            s.Save("playStartLevel", 8);
        });
        ToMain(f);
        OpenTools(f);
        // Seven taps take the level from 8 to 15; the eighth would make 16 and must change
        // nothing, in memory or in the store.
        for (int tap = 0; tap < 8; tap++) f.Tap(Tools + "+1 start level");
        Assert.Equal(15, GameFixture.Data.upgradeStartLevel);
        Assert.Equal(15, f.Host.Save.Load("playStartLevel", -1));

        f.Tap(Tools + "Use a heart");
        Assert.True(f.Node("Popups/StartCoinPopup").IsShown);
        // The refused use must leave the count at 0, not take it below.
        Assert.Equal(0, GameFixture.Data.StartCoinCount);
    }

    [Fact]
    public void Back_closes_the_test_popup_and_leaves_the_panel()
    {
        using var f = new GameFixture(settings: TestMode);
        ToMain(f);
        OpenTools(f);
        // A single Back may close only the topmost thing, the popup. It must neither hide the
        // panel nor go on to open the quit question.
        f.Headless.Back();
        f.Step();
        Assert.False(TestMenu.instance!.popup!.IsShownSelf);
        Assert.True(f.Node("MainScreen/TestMenu").IsShown);
        Assert.False(f.Node("Popups/QuitPopup").IsShown);
    }
}
