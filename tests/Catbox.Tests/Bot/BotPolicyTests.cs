/*
 * Checks the bot's parts without playing its games: where DropPolicy aims on hand-built boards,
 * which BotSettings are refused, and how a synthetic pointer turns into press and release. Cat and
 * On build the boards, resting cats on the floor or on each other with the radii the policy itself
 * uses. The last test boots an empty scene, so only the input layer is at work.
 */
using Catbox.Bot;

namespace Catbox.Tests.Bot;

public class BotPolicyTests
{
    static BoardCat Cat(float x, int level, float? y = null)
    {
        float r = DropPolicy.Radius(level);
        return new BoardCat(x, y ?? Layout.FloorTop + r, r, level);
    }

    /// <summary>
    /// Puts the new cat in exact contact with the one below: the centres stand one sum of radii
    /// apart, so dx 0 gives a height of below.Y plus that sum. The size of dx must not exceed the
    /// sum, or the square root is NaN.
    /// </summary>
    static BoardCat On(BoardCat below, float dx, int level)
    {
        float r = DropPolicy.Radius(level), reach = r + below.Radius;
        return new BoardCat(below.X + dx, below.Y + MathF.Sqrt(reach * reach - dx * dx), r, level);
    }

    /// <summary>
    /// Each range is 15 either side of the target's x. In the last row both level 3 cats match, but
    /// the one at -250 lies under a level 9 cat, so only 250 is right.
    /// </summary>
    public static TheoryData<string, int, BoardCat[], float, float> Aims()
    {
        var a = Cat(-200, 3);
        var b = Cat(150, 5);
        return new()
        {
            // name, held level, board, expected x range
            { "an equal cat on the floor", 3, [a, b], -215, -185 },
            { "the equal cat on top of another", 2, [a, On(a, 0, 2), b], -215, -185 },
            { "an equal cat, not the one buried under a bigger cat", 3, [Cat(-250, 3), On(Cat(-250, 3), 0, 9), Cat(250, 3)], 235, 265 },
        };
    }

    [Theory]
    [MemberData(nameof(Aims))]
    public void Greedy_drops_onto_a_reachable_equal_cat(string why, int held, BoardCat[] board, float lo, float hi)
    {
        float x = new DropPolicy(BotPolicy.Greedy, 1).Choose(held, board);
        Assert.True(x >= lo && x <= hi, $"{why}: dropped at {x}");
    }

    [Fact]
    public void Greedy_keeps_away_from_the_column_that_reaches_the_over_line()
    {
        // A tower on the right whose top reaches the line: the only equal cat is up there, and a
        // merge that grows a bigger cat at the line ends the game, so the bot lands low instead.
        var baseCat = Cat(200, 14);
        var mid = On(baseCat, 0, 13);
        var top = On(mid, 0, 11);
        // Guards the fixture: if the radii or the line change so that the tower ends more than 60
        // below the line, this fails instead of the test passing on a harmless tower.
        Assert.True(top.Y + top.Radius > Layout.OverLineY - 60, "the fixture's tower must reach the line");
        float x = new DropPolicy(BotPolicy.Greedy, 1).Choose(11, [baseCat, mid, top]);
        float r = DropPolicy.Radius(11);
        // At least one sum of radii away from the tower's x, the falling cat passes the top cat
        // without touching it.
        Assert.True(MathF.Abs(x - 200) >= top.Radius + r, $"dropped at {x}, onto the tower");
    }

    [Theory]
    [InlineData(0)]
    [InlineData(15)]
    public void Every_drop_keeps_the_held_cat_inside_the_box(int level)
    {
        float r = DropPolicy.Radius(level);
        foreach (var kind in new[] { BotPolicy.Random, BotPolicy.Greedy })
        {
            var policy = new DropPolicy(kind, 3);
            // One policy instance makes all 200 choices, and the right-hand cat shifts between 100
            // and 106, so the limit is tried on a changing board.
            for (int i = 0; i < 200; i++)
            {
                float x = policy.Choose(level, [Cat(-100, 4), Cat(100 + i % 7, 6)]);
                Assert.InRange(x, -Layout.BoxHalfWidth + r, Layout.BoxHalfWidth - r);
            }
        }
    }

    /// <summary>
    /// Each row breaks one limit and leaves the other options valid or unset, so the message can
    /// only name that option.
    /// </summary>
    [Theory]
    [InlineData(0, null, null, "--games")]
    [InlineData(1, 9, null, "--start-level")]
    [InlineData(1, -1, null, "--start-level")]
    [InlineData(1, null, 7, "--drops")]
    [InlineData(1, null, 26, "--drops")]
    public void Settings_out_of_range_are_named_and_refused(int games, int? startLevel, int? drops, string option)
    {
        var s = new BotSettings { Games = games, StartLevel = startLevel, Drops = drops };
        Assert.Contains(option, s.Problem());
        Assert.Throws<ArgumentException>(() => BotRunner.RunHeadless(s));
    }

    [Fact]
    public void A_held_synthetic_pointer_presses_once_and_releases_once_over_the_device()
    {
        using var folder = new TempFolder("bot-input", create: false);
        using var run = HeadlessHost.Boot("T", folder.Path, 1, h => h.Scenes.Register("T", _ => { }));
        var input = run.Host.Input;
        var seen = new List<(bool down, bool pressed, bool released)>();
        void Frame(bool down)
        {
            // The state is set before the step because the edges come from comparing frames: down,
            // down, down, up, up gives a press in the first frame alone and a release in the
            // fourth alone.
            input.HoldSynthetic(new System.Numerics.Vector2(10, 20), down);
            run.Step();
            seen.Add((input.PointerDown, input.PointerPressed, input.PointerReleased));
        }
        Frame(true); Frame(true); Frame(true); Frame(false); Frame(false);
        Assert.Equal([(true, true, false), (true, false, false), (true, false, false), (false, false, true), (false, false, false)], seen);
        Assert.Equal(new System.Numerics.Vector2(10, 20), input.Pointer);
        // Once the synthetic pointer is let go, device moves count again, so the position leaves
        // (10, 20) for (300, 400).
        input.ReleaseSynthetic();
        run.Move(300, 400);
        run.Step();
        Assert.Equal(new System.Numerics.Vector2(300, 400), input.Pointer);
    }
}
