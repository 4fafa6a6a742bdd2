/*
 * Checks how merges turn into points, combo steps, refunded drops and gold. The static sums are
 * tested alone, while the chain, the refund and the floating texts run in a started game by
 * calling GetScore directly, with no cats merging. Time between those calls matters, because the
 * combo closes on a timer.
 */
using System.Numerics;

namespace Catbox.Tests.Play;

public class ScoreTests
{
    [Theory]
    [InlineData(1.1f, 5, 5)]   // 5.5 truncates
    [InlineData(1.5f, 3, 4)]   // 4.5 truncates
    [InlineData(1.4f, 5, 7)]   // exactly 7 in single precision (6.99.. in double)
    [InlineData(2.0f, 15, 30)]
    [InlineData(1.0f, 0, 0)]
    public void Points_are_multiplied_in_single_precision_and_truncated(float multiplier, int basePoints, int expected) =>
        Assert.Equal(expected, GameManager.Points(multiplier, basePoints));

    [Fact]
    public void A_chain_of_twelve_merges_tops_out_at_double_and_the_panel_counts_the_earlier_merges()
    {
        using var f = new GameFixture();
        f.StartGame();
        var game = GameFixture.Game;
        var hud = UIPlay.instance!;
        var points = new List<int>();
        var panel = new List<string>();
        for (int i = 0; i < 12; i++)
        {
            int before = game.score;
            game.GetScore(new Vector2(0, 0), 10);
            points.Add(game.score - before);
            panel.Add(hud.comboPanel!.IsShownSelf ? hud.TextComboCount!.Value : "-");
            // Half a second keeps the chain open, so merge i is scored with i merges behind it.
            f.Seconds(0.5f);
        }
        // Level 10 merging away is worth 11 points.
        Assert.Equal(11, game.levelScore[10]);
        // From a base of 11 the multiplier climbs by 0.1: 11 × 1.1 = 12.1 gives 12, and the ninth
        // merge, × 1.8, gives 19. The tenth goes straight to × 2 and 22, where a step of 0.1 would
        // have given 20.
        Assert.Equal([11, 12, 13, 14, 15, 16, 17, 18, 19, 22, 22, 22], points);
        Assert.Equal(["-", "1", "2", "3", "4", "5", "6", "7", "8", "9", "10", "11"], panel);

        // The chain closes once the timer runs out, and the next merge starts over at × 1.
        f.Seconds(3.5f);
        Assert.Equal(0, hud.comboCount);
        Assert.False(hud.comboPanel!.IsShownSelf);
    }

    [Fact]
    public void Two_merges_far_apart_after_a_quiet_start_still_chain()
    {
        using var f = new GameFixture();
        f.StartGame();
        var game = GameFixture.Game;
        game.GetScore(Vector2.Zero, 10);
        f.Seconds(30);
        int before = game.score;
        game.GetScore(Vector2.Zero, 10);
        // Thirty seconds did not end the chain: the second merge is still paid at × 1.1, 12 points
        // for 11, so a lone first merge starts no countdown that could close it.
        Assert.Equal(GameManager.Points(1.1f, game.levelScore[10]), game.score - before);
    }

    [Fact]
    public void A_merge_refunds_a_drop_only_below_the_budget_and_floating_texts_are_pooled()
    {
        using var f = new GameFixture();
        f.StartGame();
        var game = GameFixture.Game;
        Assert.Equal(8, game.dropCount);
        game.GetScore(Vector2.Zero, 1);
        Assert.Equal(8, game.dropCount);
        // With the budget at its full 8 the first merge gave nothing back; from 5 the same merge
        // gives one.
        game.dropCount = 5;
        game.GetScore(Vector2.Zero, 1);
        Assert.Equal(6, game.dropCount);
        Assert.Equal("6", game.textDropCount!.Value);

        // A floating text hides itself after 0.6 s and is then taken again.
        var shown = game.showScore!;
        Assert.True(shown.Node.IsShownSelf);
        Assert.Equal("+" + game.levelScore[1], shown.textScore!.Value);
        f.Seconds(0.65f);
        Assert.False(shown.Node.IsShownSelf);
        Assert.Equal(8, game.gainPool.Count);
        Assert.Equal(Enumerable.Range(0, 8).Select(i => "TextScore " + i), game.gainPool.Select(g => g.Node.Name));
    }

    /// <summary>
    /// The division drops the remainder: 1234 gives 12 + 60 + 10 = 82, and 99 gives 0 + 0 + 10, so
    /// the first extra gold comes at exactly 100.
    /// </summary>
    [Theory]
    [InlineData(1234, 6, 82)]
    [InlineData(99, 0, 10)]
    [InlineData(100, 0, 11)]
    [InlineData(12345, 7, 203)]
    public void Game_over_gold_is_score_over_100_plus_ten_per_level_plus_ten(int score, int level, int gold) =>
        Assert.Equal(gold, GameManager.ResultGold(score, level));
}
