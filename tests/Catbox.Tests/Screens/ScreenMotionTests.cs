/*
 * Checks the screens' scale animations frame by frame: the pulse of PLAY and Resume, the bounce of
 * the pause popup, and the number of live tweens left after many openings. ScaleRange turns a
 * pulse into a smallest and largest scale, where equal values mean the node stood still. The pause
 * test also relies on these animations running while the game's time scale is 0.
 */
using System.Numerics;

namespace Catbox.Tests.Screens;

public class ScreenMotionTests
{
    static void ToMain(GameFixture f) =>
        Assert.True(f.Headless.RunUntil(() => f.Node("MainScreen").IsShown, 5), "the main screen never came");

    /// <summary>The smallest and largest scale a node shows over a second.</summary>
    static (float min, float max) ScaleRange(GameFixture f, Host.Core.Node node)
    {
        // The extreme start values make the first frame set both ends. Sixty frames make the
        // second, and only the X scale is read.
        float min = float.MaxValue, max = float.MinValue;
        for (int i = 0; i < 60; i++)
        {
            f.Step();
            min = MathF.Min(min, node.LocalScale.X);
            max = MathF.Max(max, node.LocalScale.X);
        }
        return (min, max);
    }

    [Fact]
    public void PLAY_pulses_and_reduced_motion_stills_it_at_once_and_brings_it_back_when_off()
    {
        using var f = new GameFixture();
        ToMain(f);
        var play = f.Node("MainScreen/Start");
        var (min, max) = ScaleRange(f, play);
        Assert.InRange(min, 0.95f, 0.96f);
        Assert.InRange(max, 0.99f, 1f);

        ReducedMotion.instance!.SetReduced(true);
        // No frame is stepped before this check, so SetReduced itself has to put the scale back to
        // 1, even in mid-pulse.
        Assert.Equal(Vector2.One, play.LocalScale);
        Assert.Equal((1f, 1f), ScaleRange(f, play));

        ReducedMotion.instance.SetReduced(false);
        (min, _) = ScaleRange(f, play);
        Assert.True(min < 0.96f, "PLAY did not pulse again");
    }

    [Fact]
    public void The_pause_popup_bounces_in_and_its_answer_pulses_while_the_game_stands_still()
    {
        using var f = new GameFixture();
        f.StartGame();
        f.Headless.Back();
        f.Step();
        Assert.Equal(0f, f.Host.Time.Scale);
        var card = f.Node("Popups/PausePopup/Card");
        // One frame after Back the card is still under a tenth of its size, which shows that the
        // bounce has begun; about a second later it must be exactly 1.
        Assert.True(card.LocalScale.X < 0.1f);
        f.Seconds(1.05f);
        Assert.Equal(Vector2.One, card.LocalScale);
        var (min, max) = ScaleRange(f, f.Node("Popups/PausePopup/Card/Resume"));
        Assert.True(max - min > 0.03f, $"Resume did not pulse ({min}..{max})");
        Assert.Equal(0f, f.Host.Time.Scale);
    }

    [Theory]
    [InlineData(false)] // the main screen's menus (they settle in) and the quit question (it bounces in)
    [InlineData(true)]  // the pause popup in a game: it bounces in and its Resume pulses
    public void Fifty_menus_and_popups_opened_and_closed_leave_the_live_tweens_where_they_were(bool inGame)
    {
        using var f = new GameFixture();
        if (inGame) f.StartGame();
        else ToMain(f);
        f.Seconds(8); // the showcase or the first cat has landed and settled
        // The baseline has to wait until the opening animations are over. Tweens that ended during
        // the loop would otherwise lower the later count and could hide a leak.
        int before = f.Host.Tweens.Count;
        string[] menus = ["Cats", "Ranking", "Upgrade", "Options"];
        for (int i = 0; i < 50; i++)
        {
            // In a game all 50 rounds open and close the pause popup with Back. On the main screen
            // every fifth round does this with the quit popup, which makes 10 rounds, and the
            // other 40 tap a menu's button twice, going through the four menus in turn.
            if (inGame || i % 5 == 4)
            {
                f.Headless.Back();
                f.Step(40);
                f.Headless.Back();
            }
            else
            {
                f.Tap("MainScreen/MenuBar/" + menus[i % 5]);
                f.Step(20);
                f.Tap("MainScreen/MenuBar/" + menus[i % 5]);
            }
            f.Step(2);
        }
        f.Seconds(1.1f); // the last bounces end
        Assert.Equal(before, f.Host.Tweens.Count);
        Assert.False(f.Node("Popups/PausePopup").IsShown);
    }
}
