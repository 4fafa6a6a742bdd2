/*
 * Covers the limited number of drops in a game: what happens when they run out, how a merge or a
 * reward adds more, and how the HUD counts them. SpendBudget uses up the budget with cats that
 * cannot merge, and the two countdown tests start from that state. Game and HUD are fetched after
 * StartGame.
 */
namespace Catbox.Tests.Play;

public class DropBudgetTests
{
    /// <summary>Drops every cat in the budget at spread-out places, waiting for each to come out.</summary>
    static void SpendBudget(GameFixture f)
    {
        var game = GameFixture.Game;
        // Copied before the loop because each drop lowers dropCount; a live bound would stop a
        // budget of 8 after 4 drops.
        int n = game.dropCount;
        for (int i = 0; i < n; i++)
        {
            Assert.True(f.Headless.RunUntil(() => game.lastBubble is not null, 3), $"no cat for drop {i}");
            // A different level for every cat, so nothing merges however they pile up.
            game.lastBubble!.level = i % 16;
            // With a budget of 8 the places run from -300 to 295 in steps of 85.
            f.DropAt(-300 + i * 85);
        }
    }

    [Fact]
    public void The_last_drop_still_falls_and_about_eight_seconds_later_the_recharge_popup_pauses_the_game()
    {
        using var f = new GameFixture();
        f.StartGame();
        var game = GameFixture.Game;
        var hud = UIPlay.instance!;
        SpendBudget(f);
        Assert.Equal(0, game.dropCount);
        var popup = f.Node("Popups/DropChargePopup");
        double lastDrop = f.Host.Time.GameTime;
        var shown = new List<string>();
        // At most 100 steps of 0.1 s, which is 10 s and so beyond the 9 s accepted below.
        for (int i = 0; i < 100 && !popup.IsShownSelf; i++)
        {
            f.Seconds(0.1f);
            var t = hud.textDropOverTimer!.Value;
            // Records only changes, so many samples of "7" leave one entry.
            if (shown.Count == 0 || shown[^1] != t) shown.Add(t);
        }
        Assert.True(popup.IsShownSelf);
        Assert.InRange(f.Host.Time.GameTime - lastDrop, 7.5, 9.0);
        Assert.Equal(0f, f.Host.Time.Scale);
        Assert.Equal(AdBackManager.PopupName.DropCharge, AdBackManager.instance!.popupName);
        // The first blank is from before the numbers start, the last from when the countdown is
        // over.
        Assert.Equal(["", "7", "6", "5", "4", "3", "2", "1", ""], shown);
        Assert.Equal(0f, hud.imgDropOver!.Alpha);
    }

    [Fact]
    public void A_merge_during_the_countdown_gives_a_drop_back_and_the_next_spawn_brings_a_cat()
    {
        using var f = new GameFixture();
        f.StartGame();
        var game = GameFixture.Game;
        var hud = UIPlay.instance!;
        SpendBudget(f);
        Assert.True(f.Headless.RunUntil(() => hud.textDropOverTimer!.Value == "3", 10));
        // Calls the scoring of a merge directly, so the refund does not depend on two cats
        // meeting.
        game.GetScore(System.Numerics.Vector2.Zero, 1);
        Assert.Equal(1, game.dropCount);
        Assert.True(f.Headless.RunUntil(() => game.lastBubble is not null, 2), "no cat came out after the refund");
        Assert.Equal("", hud.textDropOverTimer!.Value);
        Assert.Equal(8, game.dropDelayCount);
        Assert.False(f.Node("Popups/DropChargePopup").IsShownSelf);
    }

    [Fact]
    public void The_reward_adds_five_drops_with_no_upper_bound()
    {
        using var f = new GameFixture();
        f.StartGame();
        var game = GameFixture.Game;
        game.DropChargeAds();
        // 8 at the start plus 5 makes 13, above the starting budget.
        Assert.Equal(13, game.dropCount);
        Assert.Equal("13", game.textDropCount!.Value);
        Assert.Equal(0, game.dropDelayCount);
    }

    [Fact]
    public void Starting_with_a_budget_shows_that_many_counters_and_sizes_the_line_bars()
    {
        using var f = new GameFixture();
        f.StartGame();
        var hud = UIPlay.instance!;
        Assert.Equal(8, hud.imgDropCounts.Count(i => i.Node.IsShownSelf));
        Assert.True(hud.imgDropCounts.Take(8).All(i => i.Node.IsShownSelf));
        Assert.Equal(368, hud.imgLineL!.Size.X);
        // From 368 at 8 drops to 181 at 25 the bar loses 187 over 17 drops, or 11 for each.
        Assert.Equal(181, UIPlay.LineBarWidth(25));
        f.DropAt(0);
        // Counts the shown counters that still carry the enabled sprite, so one drop takes 8 to 7.
        Assert.Equal(7, hud.imgDropCounts.Count(i => i.Sprite == hud.sprDropEnable && i.Node.IsShownSelf));
    }
}
