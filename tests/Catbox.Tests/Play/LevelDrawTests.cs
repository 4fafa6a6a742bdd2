namespace Catbox.Tests.Play;

public class LevelDrawTests
{
    // (game level, start level, r, drawn level)
    [Theory]
    [InlineData(3, 0, 0.5f, 2)]    // 0.95 past 0.4 and 0.5 lands in level 2
    [InlineData(0, 0, 1.0f, 0)]    // game level 0 always draws level 0
    [InlineData(1, 0, 0.36f, 0)]   // 0.4 : 0.7 — t = 0.396 < 0.4
    [InlineData(1, 0, 0.37f, 1)]
    [InlineData(3, 3, 0.0f, 3)]    // the start-level floor leaves only level 3
    [InlineData(3, 3, 1.0f, 3)]
    [InlineData(5, 3, 0.0f, 3)]
    [InlineData(5, 3, 1.0f, 5)]    // r = 1 with a float remainder left: the last index
    [InlineData(15, 0, 1.0f, 14)]  // the last level is never drawn
    [InlineData(16, 0, 0.9f, 0)]   // any other game level: the single-entry table
    public void The_draw_follows_the_weight_table_and_the_start_level_floor(int gameLevel, int startLevel, float r, int expected)
    {
        using var f = new GameFixture();
        var probs = GameFixture.Game.RandomLevelPer(gameLevel);
        Assert.Equal(expected, GameManager.LevelChoose(probs, startLevel, r));
    }

    [Fact]
    public void Each_table_is_a_fresh_copy_and_the_ratio_with_a_start_level_is_kept()
    {
        using var f = new GameFixture();
        var a = GameFixture.Game.RandomLevelPer(5);
        GameManager.LevelChoose(a, 3, 0.5f);
        Assert.Equal(0.4f, GameFixture.Game.RandomLevelPer(5)[0]);

        // Start level 3 at game level 5: levels 3, 4, 5 in the ratio 0.4 : 0.2 : 0.001.
        var counts = new int[6];
        for (int i = 0; i <= 10000; i++) counts[GameManager.LevelChoose(GameFixture.Game.RandomLevelPer(5), 3, i / 10000f)]++;
        Assert.Equal(0, counts[0] + counts[1] + counts[2]);
        Assert.InRange(counts[3] / (double)counts[4], 1.9, 2.1);
        Assert.InRange(counts[5], 1, 40);
    }
}
