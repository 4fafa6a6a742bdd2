/*
 * Brings a running game to a named screen or popup and compares the names of the focusable nodes,
 * in order, with a fixed list. Each row of Screens pairs a case name with its expected node names,
 * and the switch in the test turns that name into taps, keys or direct calls. The main screen has
 * no case, so a new row without one would be checked against the main screen. Each row builds its
 * own GameFixture, so nothing carries over between rows.
 */
namespace Catbox.Tests.Input;

/// <summary>What the keyboard and the pad can reach on each screen and popup, in reading order (Tab's order).</summary>
public class FocusOrderTests
{
    static void ToMain(GameFixture f)
    {
        Assert.True(f.Headless.RunUntil(() => f.Node("MainScreen").IsShown, 5));
        f.Seconds(1.5f);
    }

    /// <summary>
    /// Names follow the order Reachable returns them, so moving a control on a screen can break a
    /// row even when nothing is added or removed.
    /// </summary>
    public static TheoryData<string, string[]> Screens => new()
    {
        // Hearts full: no "+"; no gold: the upgrades' buy buttons are switched off and take no focus.
        { "main", ["Daily", "Start", "Cats", "Ranking", "Upgrade", "Options"] },
        { "options", ["More", "MusicVolume", "Music", "SfxVolume", "Sfx", "Motion", "Lang 0", "Lang 1", "Lang 2", "LanguageDropdown", "SignIn", "Cats", "Ranking", "Upgrade", "Options"] },
        { "more options", ["GuideLineSwitch", "NumbersSwitch", "LargeTextSwitch", "Done", "Cats", "Ranking", "Upgrade", "Options"] },
        { "cats", ["View", "Cats", "Ranking", "Upgrade", "Options"] },
        { "ranking", ["Leaderboard", "DailyBoard", "YesterdaysBest", "Cats", "Ranking", "Upgrade", "Options"] },
        { "upgrades", ["Cats", "Ranking", "Upgrade", "Options"] },
        { "play", ["Pause"] },
        { "pause", ["Resume", "Home", "Retry"] },
        { "quit", ["Yes", "No"] },
        { "out of drops", ["Decline"] },
        { "result", ["Next"] },
        // The game's gold buys the first starting-cat step, not yet a drop.
        { "result, ranking and upgrades", ["Leaderboard", "Buy", "Home", "Retry"] },
    };

    [Theory]
    [MemberData(nameof(Screens))]
    public void Each_screen_offers_its_controls_in_reading_order(string screen, string[] expected)
    {
        // The expected lists hold for a game with ads.enabled set to false; another value is not
        // covered here.
        using var f = new GameFixture(settings: new Dictionary<string, string> { ["ads.enabled"] = "false" });
        ToMain(f);
        switch (screen)
        {
            case "options": f.Tap("MainScreen/MenuBar/Options"); break;
            case "more options": f.Tap("MainScreen/MenuBar/Options"); f.Tap("MainScreen/OptionMenu/More"); break;
            case "ranking": f.Tap("MainScreen/MenuBar/Ranking"); break;
            case "cats": f.Tap("MainScreen/MenuBar/Cats"); break;
            case "upgrades": f.Tap("MainScreen/MenuBar/Upgrade"); break;
            case "quit": f.Headless.Back(); f.Seconds(0.6f); break;
            // These five share one started game and then branch; "play" matches none of the ifs
            // below and is checked as it stands.
            case "play" or "pause" or "out of drops" or "result" or "result, ranking and upgrades":
                f.StartGame();
                f.Seconds(1.5f);
                if (screen == "pause") { f.Headless.Key("P"); f.Seconds(0.6f); }
                // Opens the popup directly through its Popup component, so the row doesn't depend
                // on playing until the drops run out.
                if (screen == "out of drops") { f.Node("Popups/DropChargePopup").Require<Popup>().Pause(AdBackManager.PopupName.DropCharge); f.Seconds(0.6f); }
                // The prefix matches both result rows: "result" stops at the Next button, the
                // longer one taps Next and waits for the controls that come after it.
                if (screen.StartsWith("result", StringComparison.Ordinal))
                {
                    GameFixture.Game.GameOver();
                    Assert.True(f.Headless.RunUntil(() => f.Node("ResultScreen/Next").IsShown, 15));
                    f.Seconds(1);
                    if (screen != "result")
                    {
                        f.Tap("ResultScreen/Next");
                        f.Seconds(3);
                    }
                }
                break;
        }
        f.Seconds(0.5f);
        var names = f.Host.UI.Focus.Reachable().Select(e => e.Node.Name).ToArray();
        // SequenceEqual checks order and count as well as names, and the message lists the whole
        // order found.
        Assert.True(expected.SequenceEqual(names), $"{screen}: {string.Join(", ", names)}");
    }
}
