namespace Catbox.Tests.Play;

public class LongPlayTests
{
    [Fact]
    public void Live_tweens_stay_bounded_over_many_drops()
    {
        using var f = new GameFixture(seed: 3);
        f.StartGame();
        var game = GameFixture.Game;
        game.overWaitTime = 0.6f; // warnings come and go as cats brush the line
        var counts = new List<int>();
        for (int drop = 0; drop < 60 && !game.isOver; drop++)
        {
            if (!f.Headless.RunUntil(() => game.lastBubble is not null, 6)) break;
            // Counted when the box has calmed down, so only what is kept (not what is playing) adds up.
            f.Seconds(1.5f);
            counts.Add(f.Host.Tweens.Count);
            game.dropCount = 8;
            f.DropAt(-300 + drop * 97 % 600);
        }
        Assert.True(counts.Count >= 40, $"only {counts.Count} drops were played");
        int early = counts.Take(10).Max();
        int late = counts.Skip(counts.Count - 10).Max();
        Assert.True(late <= early + 2, $"live tweens grew from {early} to {late}: {string.Join(",", counts)}");
        // Finished tweens kept to be played again belong to pooled things (a cat's grow-in, hide
        // (scale and move), level-up pop, line marker's pulse and line blink, made with the pool; a
        // burst's flash; a score text's rise and pop), the main screen's sixteen showcase cats and
        // the HUD (the next-cats strip's pops and slides, a few of each, and the counted score):
        // no more than those.
        const int showcase = 16, hud = 20;
        int pooled = game.bubblePool.Count * 6 + game.effectPool.Count * 2 + game.gainPool.Count * 2 + showcase + hud;
        Assert.InRange(f.Host.Tweens.KeptCount, 1, pooled);
    }
}
