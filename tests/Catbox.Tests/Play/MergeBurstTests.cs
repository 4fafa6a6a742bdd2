/*
 * Checks the burst a merge sets off: its colours, its flash and how its size grows. One test drops
 * two equal cats in a running game and looks at the survivor's burst and animation. The other
 * calls the burst directly and compares how many stars come alive for different chains. Colours
 * are matched by nearest look, not by exact value.
 */
using System.Numerics;
using Catbox.Art;

namespace Catbox.Tests.Play;

public class MergeBurstTests
{
    /// <summary>
    /// Straight-line distance in red, green and blue; alpha is left out, so a faded colour still
    /// matches its cat.
    /// </summary>
    static float Distance(Color a, Color b) =>
        MathF.Sqrt((a.R - b.R) * (a.R - b.R) + (a.G - b.G) * (a.G - b.G) + (a.B - b.B) * (a.B - b.B));

    /// <summary>
    /// Gives the level whose chosen colour lies closest to c; on a tie the lowest level wins, as
    /// MinBy keeps the first.
    /// </summary>
    static int Nearest(Color c, Func<CatLook, Color> part) =>
        Enumerable.Range(0, CatArt.Levels).MinBy(l => Distance(c, part(CatLooks.All[l])));

    [Fact]
    public void A_merge_flashes_and_bursts_in_the_new_cat_s_colours_and_the_new_cat_pops()
    {
        using var f = new GameFixture();
        f.StartGame();
        f.Step(30);
        var low = f.Place(3, new Vector2(0, Layout.FloorTop + 70));
        f.Place(3, new Vector2(10, Layout.FloorTop + 220));
        Assert.True(f.Headless.RunUntil(() => low.level == 4, 3), "no level-up");
        f.Step(2);
        var burst = low.effMerge!.Node.Get<MergeBurst>()!;
        Assert.True(burst.stars!.IsPlaying && burst.dots!.IsPlaying && burst.sparks!.IsPlaying);
        Assert.Equal(4, Nearest(burst.stars.StartColor, l => l.Fur));
        Assert.Equal(4, Nearest(burst.dots.StartColor, l => l.Iris));
        Assert.True(burst.flash!.Color.A > 0.3f, "no flash");
        Assert.True(burst.flash.Node.LocalScale.X > 0.3f);

        var animator = low.currentBubble!.Get<Animator>()!;
        Assert.Equal("pop", animator.CurrentState);
        f.Step(3);
        Assert.NotEqual(Vector2.One, low.spriteRenderer!.PoseScale);
        f.Seconds(1);
        Assert.Equal(0f, burst.flash.Color.A, 3);
        Assert.NotEqual("pop", animator.CurrentState);
    }

    [Fact]
    public void A_combo_bursts_bigger_with_every_link_and_a_first_cat_biggest()
    {
        using var f = new GameFixture();
        f.StartGame();
        var burst = GameFixture.Game.effectPool[0].Node.Get<MergeBurst>()!;
        int Stars(int chain, bool first)
        {
            burst.Burst(5, chain, first);
            return burst.stars!.AliveCount;
        }
        // The chain counts the merges before this one, so 2 is a combo of three and 0 a merge on
        // its own.
        int plain = Stars(0, false), two = Stars(2, false), deep = Stars(8, false), newCat = Stars(0, true);
        Assert.True(plain < two && two < deep, $"{plain}, {two}, {deep}");
        Assert.True(newCat > two, $"a first cat bursts {newCat}, a combo of three {two}");
        Assert.Equal(MergeBurst.BaseStars, plain);
    }
}
