/*
 * Plays the shortest useful game: a held cat is dropped, falls near the floor close to where it
 * was let go, and costs one drop, with no error logged on the way.
 */
namespace Catbox.Tests.Play;

public class SmokeTests
{
    [Fact]
    public void A_game_starts_from_the_main_screen_and_a_dropped_cat_falls_to_the_floor()
    {
        using var f = new GameFixture();
        f.StartGame();
        var held = GameFixture.Game.lastBubble!;
        Assert.Equal(Layout.DropY, held.Node.Position.Y, 1);
        f.DropAt(100);
        f.Seconds(3);
        Assert.True(held.Node.Position.Y < Layout.FloorTop + 100, $"cat at {held.Node.Position}");
        Assert.InRange(held.Node.Position.X, 50, 150);
        Assert.Equal(7, GameFixture.Game.dropCount);
        Assert.DoesNotContain(f.Log.Lines, l => l.Level == Catbox.Host.Core.LogLevel.Error);
    }
}
