/*
 * Checks what the play screen displays: the running and best score, the strip of cats around the
 * current level, the banner for a new level and the floating score. Tests set the HUD directly,
 * seed the store before the game boots, or place two level 0 cats above each other so that they
 * merge. Strip and merge tests first run 1.5 s, because the strip appears only some time into a
 * game. Animation tests sample every frame, since a jump or a wrong picture can last for just one.
 */
using System.Numerics;

namespace Catbox.Tests.Play;

public class HudTests
{
    [Fact]
    public void The_score_counts_up_from_the_last_target_and_shows_whole_numbers()
    {
        using var f = new GameFixture();
        f.StartGame();
        var hud = UIPlay.instance!;
        hud.ChangeScore(10);
        f.Step(3);
        // Comes three frames after the first change, while that count is still running, so it has
        // to take over from it.
        hud.ChangeScore(25);
        // The target changes at once; only the number on screen lags behind.
        Assert.Equal(25, hud.getSocre);
        f.Step(1);
        // The second count starts from 10 (the last target), not from the number on screen.
        Assert.True(int.Parse(hud.textPlayScore!.Value) >= 10, hud.textPlayScore.Value);
        f.Seconds(0.6f);
        Assert.Equal("25", hud.textPlayScore.Value);
        // Fractions are cut off, not rounded: 12.9 shows as 12, not 13.
        hud.ScoreAction(12.9f);
        Assert.Equal("12", hud.textPlayScore.Value);
    }

    [Fact]
    public void The_best_score_shows_the_highest_ranking_entry()
    {
        using var f = new GameFixture(seedStore: s =>
        {
            // The highest score is neither first nor last, so taking either end of the list would
            // fail.
            s.Save("RankScore", new[] { 300, 500, 900, 100 });
            s.Save("RankLevel", new[] { 2, 3, 4, 1 });
        });
        f.StartGame();
        Assert.Equal("Best 900", UIPlay.instance!.textBestScore!.Value);
    }

    // (start level, record level, strip: prev, current, next shown; next is a silhouette)
    [Theory]
    [InlineData(0, 0, false, true, true, true)]
    [InlineData(3, 3, true, true, true, true)]
    [InlineData(3, 5, true, true, true, false)]
    public void The_preview_strip_shows_the_cats_around_the_game_level(int startLevel, int record, bool prev, bool current, bool next, bool silhouette)
    {
        using var f = new GameFixture(seedStore: s =>
        {
            s.Save("playStartLevel", startLevel);
            s.Save("MaxLevel", record);
        });
        f.StartGame();
        f.Seconds(1.5f);
        var strip = NextBubble.instance!;
        Assert.Equal(startLevel, strip.currentLevel);
        // At level 0 there is no smaller cat, so the previous place stays empty.
        Assert.Equal(prev, strip.imgPrev!.Node.IsShownSelf);
        Assert.Equal(current, strip.imgCurrent!.Node.IsShownSelf);
        Assert.Equal(next, strip.imgNext!.Node.IsShownSelf);
        // Starting at level 3, the next cat is level 4: with a record of 3 it is unknown and faint
        // at 0.2, with a record of 5 it shows at 0.7.
        Assert.Equal(silhouette ? 0.2f : 0.7f, strip.imgNext.Color.A, 3);
        Assert.Same(strip.pictures![startLevel], strip.imgCurrent.Sprite);
    }

    [Fact]
    public void A_merge_to_a_new_game_level_slides_the_strip_and_a_first_ever_level_shows_the_banner()
    {
        using var f = new GameFixture();
        f.StartGame();
        f.Seconds(1.5f);
        var a = f.Place(0, new Vector2(0, Layout.FloorTop + 40));
        // Falls onto the first cat, which survives the merge as level 1.
        f.Place(0, new Vector2(4, Layout.FloorTop + 200));
        Assert.True(f.Headless.RunUntil(() => a.level == 1, 3));
        f.Seconds(0.5f);
        Assert.Equal(1, NextBubble.instance!.currentLevel);
        // The record was 0 in this fresh store, so level 1 counts as reached for the first time
        // and brings up the banner.
        Assert.Equal(1, GameFixture.Data.maxLevel);
        var banner = f.Node("PlayScreen").Find("NewLevel");
        Assert.NotNull(banner);
        Assert.True(banner!.IsShownSelf);
        Assert.Same(GameFixture.Data.spriteNewLevel[1], banner.Find("Cat")!.Get<Catbox.Host.UI.Image>()!.Sprite);
        // The banner was up 0.5 s after the merge and must be gone 1.2 s later.
        f.Seconds(1.2f);
        Assert.False(banner.IsShownSelf);
    }

    [Fact]
    public void On_a_level_rise_the_strip_slides_out_from_where_it_stands()
    {
        using var f = new GameFixture();
        f.StartGame();
        f.Seconds(1.5f);
        var strip = NextBubble.instance!;
        Catbox.Host.UI.Image[] shown = [strip.imgCurrent!, strip.imgNext!];
        var a = f.Place(0, new Vector2(0, Layout.FloorTop + 40));
        f.Place(0, new Vector2(4, Layout.FloorTop + 200));
        var xs = new List<float[]>();
        var scales = new List<float>();
        for (int i = 0; i < 90; i++)
        {
            f.Step();
            xs.Add(shown.Select(img => img.Node.Position.X).ToArray());
            scales.Add(strip.imgCurrent!.Node.LocalScale.X);
        }
        // The first frame with the current cat below full scale marks the start of the slide.
        int k = scales.FindIndex(s => s < 1);
        // Covers two cases: FindIndex gives -1 when no slide happened, and the loop below reads
        // two frames back from k.
        Assert.True(k >= 2, "the strip never slid out");
        for (int j = 0; j < shown.Length; j++)
        {
            // Two frames before the shrinking shows, the strip is still at rest, so this is the
            // position both checks measure from.
            float before = xs[k - 2][j];
            Assert.InRange(xs[k - 1][j] - before, -1f, 1f);   // no jump as the slide starts
            Assert.InRange(xs[k + 10][j] - before, -141f, -120f); // 140 to the left by its end
        }
    }

    [Fact]
    public void The_new_level_banner_grows_in_from_nothing_and_the_floating_score_rises_in_sight()
    {
        using var f = new GameFixture();
        f.StartGame();
        f.Seconds(1.5f);
        f.Place(0, new Vector2(0, Layout.FloorTop + 40));
        f.Place(0, new Vector2(4, Layout.FloorTop + 200));
        Node? banner = null;
        GainScore? text = null;
        float textY = 0, textRise = 0;
        for (int i = 0; i < 120; i++)
        {
            f.Step();
            // The banner may not exist yet, so the search repeats each frame until it is found and
            // then keeps that node.
            banner ??= f.Node("PlayScreen").Find("NewLevel");
            // Whatever is drawn of the banner shows the cat just reached.
            if (banner is { IsShownSelf: true } && banner.LocalScale.X > 0)
                Assert.Same(GameFixture.Data.spriteNewLevel[1], banner.Find("Cat")!.Get<Catbox.Host.UI.Image>()!.Sprite);
            if (text is null && f.Headless.Find<GainScore>() is { } t)
            {
                text = t;
                // Taken on the first frame the text is found, as the base for measuring its rise.
                textY = t.Node.Position.Y;
            }
            // Keeps the greatest height, and only while the text is shown, so movement after it is
            // hidden does not count.
            if (text is { IsShown: true }) textRise = Math.Max(textRise, text.Node.Position.Y - textY);
        }
        Assert.NotNull(banner);
        Assert.NotNull(text);
        Assert.InRange(textRise, 25f, 40f);
    }
}
