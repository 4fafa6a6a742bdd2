namespace Catbox.Tests.Screens;

public class ResultScreenTests
{
    static GameManager Game => GameFixture.Game;
    static PlayData Data => GameFixture.Data;
    static UIOver Over => UIOver.instance!;

    /// <summary>Ends a started game as if it had reached this score and level; returns when the result screen shows.</summary>
    static void FinishGame(GameFixture f, int score, int level)
    {
        f.StartGame();
        // The cats left in the box (the held one) add their points at the end: the game ends at `score`.
        Game.score = score - Game.bubblePool.Where(p => p.Node.IsShown).Sum(p => Game.levelScore[p.level]);
        Game.currentLevel = level;
        Data.maxLevel = Math.Max(Data.maxLevel, level);
        Game.GameOver();
        Assert.True(f.Headless.RunUntil(() => f.Node("ResultScreen").IsShown, 10), "no result screen");
        // The screen sets itself up and starts its presentation on its first frame.
        f.Step();
    }

    /// <summary>Steps frames until the condition holds; the seconds it took (unscaled: a frozen game fails here).</summary>
    static float Until(GameFixture f, Func<bool> condition, float max = 5, string what = "it")
    {
        float t = 0;
        while (!condition())
        {
            Assert.True(t < max, $"{what} never happened within {max} s (next {Over.btnNext!.IsShownSelf} at {Over.btnNext.LocalScale}, time scale {f.Host.Time.Scale})");
            f.Step();
            t += f.Headless.FrameStep;
        }
        return t;
    }

    /// <summary>A moment of the result screen's presentation: when it is reached, seconds after the screen starts.</summary>
    sealed record Moment(string Name, Func<bool> Reached, float Earliest, float Latest, Func<bool>? AlsoTrue = null);

    const float Frames = 3f / 60f;

    [Fact]
    public void The_score_presentation_counts_pops_and_offers_in_order()
    {
        using var f = new GameFixture(seedStore: s => s.Save("Gold", 50));
        FinishGame(f, 12345, 7);
        Assert.Equal(50 + 203, Data.myGold);
        Assert.Equal(203, Game.getResultGold);

        var score = Over.textScore[4];
        var pop0 = Over.goldPool[0];
        var pop1 = Over.goldPool[1];
        var total = Over.textGetCurrentGold!;
        float t = 0;
        Assert.True(Over.scoreGroup!.Node.IsShown);
        Assert.False(Over.btnNext!.IsShownSelf);
        Assert.False(total.Node.IsShownSelf);
        Assert.Equal("0", total.Value);

        f.Seconds(0.25f);
        Assert.InRange(int.Parse(score.Value), 1, 12344);
        t += 0.25f;

        // Each moment is waited for from the one before; a moment already reached counts at that time.
        Moment[] timeline =
        [
            new("the score has counted up to 12345", () => score.Value == "12345", 0.5f - Frames, 0.5f + Frames),
            new("the first pop reads +123", () => pop0.textGold!.Value == "+    123", 0.4f - Frames, 0.5f + Frames),
            // The cat strip is shown at 0.5 s and arrives 0.2 + 0.5 + 7/16 s later, with the second pop.
            new("the second pop reads +80", () => pop1.textGold!.Value == "+    80",
                0.5f + 0.2f + 0.5f + 7f / 16 - Frames, 0.5f + 0.2f + 0.5f + 7f / 16 + 2 * Frames, () => Over.catsScroll!.IsShown),
            new("the gold total appears", () => total.Node.IsShownSelf, 2f - Frames, 2f + Frames),
            new("the gold total has counted to 203", () => total.Value == "203", 2.2f - Frames, 2.2f + 2 * Frames, () => !Over.btnAds!.IsShownSelf),
            new("Next appears with the doubling offer", () => Over.btnNext.IsShownSelf, 2.5f - Frames, 2.5f + Frames, () => Over.btnAds!.IsShownSelf),
        ];
        foreach (var m in timeline)
        {
            t += Until(f, m.Reached, what: m.Name);
            Assert.True(t >= m.Earliest && t <= m.Latest, $"{m.Name} at {t:0.000} s, not between {m.Earliest:0.000} and {m.Latest:0.000} s");
            if (m.AlsoTrue is not null) Assert.True(m.AlsoTrue(), $"when {m.Name} at {t:0.000} s, the rest of the screen is not as it should be");
        }
        f.Seconds(0.3f);
        Assert.Equal(1, Over.btnNext.LocalScale.X, 2);

        // The rows: this game is on top; the empty rows read "-" and a space; there was no previous game.
        Assert.Equal(["-", "-", "12345", "-", "12345"], Over.textScore.Select(x => x.Value));
        string today = f.Host.Clock.LocalNow.ToString("yyyy-MM-dd");
        Assert.Equal([" ", " ", today, " ", today], Over.textDate.Select(x => x.Value));
        Assert.Same(Data.spriteLevel[7], Over.imgLevel[2].Sprite);
        Assert.True(Over.imgLevel[2].Node.IsShownSelf);

        // The doubling reward credits the game's gold a second time and counts the total on.
        Over.GetRewardAdsGold();
        Assert.Equal(50 + 2 * 203, Data.myGold);
        Assert.Equal(50 + 2 * 203, f.Host.Save.Load("Gold", -1));
        Assert.False(Over.btnAds!.IsShownSelf);
        f.Seconds(0.2f);
        Assert.InRange(int.Parse(total.Value), 204, 405);
        f.Seconds(0.3f);
        Assert.Equal("406", total.Value);
        f.Seconds(1);
        Assert.True(Over.btnNext.IsShownSelf);
        Assert.Equal(1, Over.btnNext.LocalScale.X, 2);
        Assert.False(Over.btnAds.IsShownSelf);
    }

    // Seeded ranking, this game's place in it, and when the upgrade panel pops in after Next.
    [Theory]
    [InlineData(new int[0], 2, 1.0f)]
    [InlineData(new[] { 20000, 30000, 40000 }, 100, 0.9f)]
    [InlineData(new[] { 100, 20000, 30000 }, 0, 0.9f)]
    [InlineData(new[] { 20000, 30000, 40000, 250 }, 100, 0.9f)] // with a game played before this one
    public void Next_shows_the_ranking_marks_and_the_upgrades(int[] seed, int newRank, float panelAt)
    {
        using var f = new GameFixture(seedStore: Progress.Saved.Ranking(seed.Select(s => (s, 3)).ToArray()));
        FinishGame(f, 12345, 7);
        Assert.Equal(newRank, Data.newRankIndex);
        Until(f, () => Over.btnNext!.IsShownSelf && Over.btnNext!.LocalScale.X >= 0.999f);
        f.Tap(Over.btnNext!);
        Assert.False(Over.btnNext!.IsShownSelf);
        Assert.False(Over.btnAds!.IsShownSelf);

        float t = Until(f, () => Over.upgradePanel!.IsShownSelf);
        Assert.InRange(t, panelAt - Frames, panelAt + 2 * Frames);
        for (int i = 0; i < 3; i++) Assert.Equal(i == newRank, Over.newIndex[i].IsShownSelf);
        Assert.Equal(newRank == 2, Over.topRanking!.IsShownSelf);
        Assert.True(Over.moveRank1!.IsShownSelf && Over.moveRank2!.IsShownSelf && Over.moveRank3!.IsShownSelf);

        Until(f, () => Over.btnHome!.IsShownSelf);
        Assert.True(Over.myGold!.IsShownSelf);
        // The fourth row, the game before this one, has slid in under the best three.
        Assert.True(Over.moveRank4!.IsShownSelf);
        Assert.Equal(0, Over.moveRank4.LocalPosition.X, 1);
        Assert.Equal(seed.Length > 3 ? seed[3].ToString() : "-", Over.textScore[3].Value);
        Assert.Equal(0, Over.scoreGroup!.Alpha, 3);
    }

    [Theory]
    [InlineData(720, 1280, 6)]
    [InlineData(1280, 800, 6)]
    [InlineData(1920, 1080, 0)]
    [InlineData(540, 960, 15)]
    public void The_cat_strip_lands_this_game_s_cat_in_the_middle_of_any_window(int width, int height, int level)
    {
        using var f = new GameFixture();
        f.Step(2);
        f.Headless.SetScreenSize(width, height);
        f.Step(2);
        FinishGame(f, 500, level);
        f.Seconds(3);
        var canvas = f.Node("ResultScreen").Get<Canvas>()!;
        var cat = UIFrame.Of(Over.catsScroll!.Find("Cat " + level)!).Rect;
        Assert.Equal(canvas.Rect.Center.X, cat.Center.X, 1);
        // And the strip's first cat is never cut off at the left while it could fit.
        var first = UIFrame.Of(Over.catsScroll.Find("Cat 0")!).Rect;
        if (level * 130 + 60 < canvas.Rect.Width / 2 - 60) Assert.True(first.X >= canvas.Rect.X, $"the first cat starts at {first.X}, the screen at {canvas.Rect.X}");
    }
}
