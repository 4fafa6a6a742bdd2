using System.Numerics;

namespace Catbox.Tests.Play;

public class PieceTests
{
    [Fact]
    public void The_pool_names_its_pieces_and_grows_only_when_every_piece_is_shown()
    {
        using var f = new GameFixture();
        f.StartGame();
        var game = GameFixture.Game;
        Assert.Equal(Enumerable.Range(0, 8).Select(i => "Bubble " + i), game.bubblePool.Select(b => b.Node.Name));
        Assert.Equal(Enumerable.Range(0, 8).Select(i => "Effect " + i), game.effectPool.Select(e => e.Node.Name));
        Assert.All(game.bubblePool, b => Assert.Equal(Bubble.BubbleType.Play, b.openType));

        // One is held; show the other seven, and only then does the pool grow.
        for (int i = 0; i < 7; i++) f.Place(0, new Vector2(-300 + i * 90, -400 + (i % 2) * 60), simulated: false);
        Assert.Equal(8, game.bubblePool.Count);
        var ninth = game.GetBubble();
        Assert.Equal(9, game.bubblePool.Count);
        Assert.Equal("Bubble 8", ninth.Node.Name);
        Assert.Same(game.effectPool[8], ninth.effMerge);
    }

    [Fact]
    public void Two_equal_cats_merge_into_the_lower_one_which_levels_up_and_the_other_scores()
    {
        using var f = new GameFixture();
        f.StartGame();
        var game = GameFixture.Game;
        f.Step(30);
        var low = f.Place(3, new Vector2(0, Layout.FloorTop + 50));
        var high = f.Place(3, new Vector2(10, Layout.FloorTop + 200));
        Assert.True(f.Headless.RunUntil(() => low.level == 4, 3), "no level-up");
        Assert.Equal(4, low.level);
        f.Seconds(0.3f);
        Assert.False(high.Node.IsShownSelf);
        Assert.Equal(game.levelScore[3], game.score);
        Assert.Equal(4, game.currentLevel);
    }

    [Fact]
    public void At_exactly_the_same_height_the_cat_with_the_greater_x_survives()
    {
        using var f = new GameFixture();
        f.StartGame();
        f.Step(30);
        // Side by side in mid-air with no pull: the contact's normal is level, so their heights stay equal.
        float r = Catbox.Art.CatArt.Diameter(2) / 2f * Bubble.LevelScale(2);
        var left = f.Place(2, new Vector2(-r - 30, 0), simulated: false);
        var right = f.Place(2, new Vector2(r + 30, 0), simulated: false);
        f.Seconds(0.4f); // grown in
        foreach (var b in (Bubble[])[left, right])
        {
            b.rigid!.GravityScale = 0;
            b.rigid.Simulated = true;
        }
        left.rigid!.Velocity = new Vector2(60, 0);
        right.rigid!.Velocity = new Vector2(-60, 0);
        Assert.True(f.Headless.RunUntil(() => right.level == 3 || left.level == 3, 2));
        Assert.Equal(3, right.level);
        Assert.False(left.Node.IsShownSelf);
    }

    [Fact]
    public void A_cat_that_levels_up_next_to_an_equal_one_merges_with_it_after_its_pulse()
    {
        using var f = new GameFixture();
        f.StartGame();
        f.Step(30);
        var game = GameFixture.Game;
        // Not a record level, so the survivor can merge again while its pulse is still bouncing.
        GameFixture.Data.maxLevel = 10;
        // A level-3 cat rests on the floor; beside it a level-2 pair merges into a level 3.
        float r3 = Catbox.Art.CatArt.Diameter(3) / 2f * Bubble.LevelScale(3);
        var resting = f.Place(3, new Vector2(-200, Layout.FloorTop + r3));
        f.Seconds(1.5f);
        var a = f.Place(2, new Vector2(-200 + r3 + 40, Layout.FloorTop + 40));
        f.Place(2, new Vector2(-200 + r3 + 50, Layout.FloorTop + 160));
        Assert.True(f.Headless.RunUntil(() => a.level == 4 || resting.level == 4, 4), "the new level-3 cat never merged with its neighbour");
        Assert.True(game.score >= 2 + 3, $"score {game.score}");
    }

    [Fact]
    public void The_last_level_vanishes_a_second_after_its_level_up_and_the_popup_opens_the_first_time()
    {
        using var f = new GameFixture();
        f.StartGame();
        f.Step(30);
        var game = GameFixture.Game;
        var a = f.Place(14, new Vector2(0, Layout.FloorTop + 150));
        f.Place(14, new Vector2(5, Layout.FloorTop + 450));
        Assert.True(f.Headless.RunUntil(() => a.level == 15, 3));
        var popup = f.Node("Popups/LastCatPopup");
        Assert.True(f.Headless.RunUntil(() => popup.IsShownSelf, 1));
        Assert.Equal(15, GameFixture.Data.maxLevel);
        int scoreAtLevelUp = game.score;
        // Pulse 0.3 + 0.2 s plus the record waits, then one second, then it shrinks away in place.
        f.Seconds(1.2f);
        Assert.True(a.Node.IsShownSelf);
        f.Seconds(0.6f);
        Assert.Equal(Vector2.Zero, a.Node.LocalScale);
        Assert.True(a.Node.IsShownSelf); // stays shown at scale 0 until the scene reloads
        Assert.False(a.rigid!.Simulated);
        Assert.Equal(scoreAtLevelUp + GameManager.Points(1.1f, game.levelScore[15]), game.score); // the second merge of the chain: × 1.1
    }

    [Fact]
    public void A_cat_in_the_over_line_zone_warns_after_half_a_second_and_ends_the_game_after_a_second()
    {
        using var f = new GameFixture();
        f.StartGame();
        f.Step(30);
        var game = GameFixture.Game;
        var cat = f.Place(0, new Vector2(200, Layout.OverLineY - 20));
        cat.rigid!.GravityScale = 0;
        f.Seconds(0.4f);
        Assert.False(cat.isLine);
        f.Seconds(0.2f);
        Assert.True(cat.isLine);
        Assert.True(cat.imgLineWarning!.IsShownSelf);
        Assert.False(game.isOver);
        f.Seconds(0.5f);
        Assert.True(game.isOver);
    }

    [Fact]
    public void Leaving_the_zone_resets_the_count_and_no_piece_comes_out_while_one_is_over_the_line()
    {
        using var f = new GameFixture();
        f.StartGame();
        var game = GameFixture.Game;
        game.overWaitTime = 100; // the scene may give a longer grace; here it keeps the game going
        f.DropAt(-250);
        var cat = f.Place(0, new Vector2(200, Layout.OverLineY - 20));
        cat.rigid!.GravityScale = 0;
        f.Seconds(0.7f);
        Assert.True(cat.isLine);
        Assert.Null(game.lastBubble);
        // While it is over the line, spawn steps bring out nothing.
        f.Seconds(2f);
        Assert.Null(game.lastBubble);
        cat.rigid.GravityScale = 150;
        Assert.True(f.Headless.RunUntil(() => !cat.isLine, 2));
        Assert.Equal(0, cat.deadTime);
        Assert.False(cat.imgLineWarning!.IsShownSelf);
        Assert.True(f.Headless.RunUntil(() => game.lastBubble is not null, 3));
        Assert.False(game.isOver);
    }

    [Fact]
    public void A_cat_back_from_the_pool_has_forgotten_the_over_line()
    {
        using var f = new GameFixture();
        f.StartGame();
        var game = GameFixture.Game;
        game.overWaitTime = 100;
        f.DropAt(-250);
        var cat = f.Place(0, new Vector2(200, Layout.OverLineY - 20));
        cat.rigid!.GravityScale = 0;
        f.Seconds(0.9f);
        Assert.True(cat.isLine);
        Assert.True(cat.imgLineWarning!.IsShownSelf);

        // It merges away into a partner, back into the pool, and comes out as the next held cat.
        cat.Hide(new Vector2(200, Layout.FloorTop));
        f.Seconds(0.2f);
        Assert.False(cat.Node.IsShownSelf);
        game.overWaitTime = 1;
        game.poolCurser = game.bubblePool.IndexOf(cat) - 1;
        Assert.True(f.Headless.RunUntil(() => game.lastBubble is not null, 3));
        Assert.Same(cat, game.lastBubble);
        Assert.False(cat.isLine);
        Assert.Equal(0, cat.deadTime);
        Assert.False(cat.imgLineWarning.IsShownSelf);

        // An ordinary drop through the zone does not end the game.
        f.DropAt(0);
        f.Seconds(3);
        Assert.False(game.isOver);
    }
}
