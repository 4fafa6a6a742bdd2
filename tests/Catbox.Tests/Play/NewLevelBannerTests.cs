using System.Numerics;

namespace Catbox.Tests.Play;

public class NewLevelBannerTests
{
    static List<Node> Banners(UIPlay ui)
    {
        var found = new List<Node>();
        foreach (var child in ui.Node.Children)
            if (child.Name == "NewLevel") found.Add(child);
        return found;
    }

    // The banner's pop and its sunburst, frame by frame from the call.
    static List<(float Scale, float Turn)> Pop(GameFixture f, UIPlay ui, int frames)
    {
        ui.NewLevel(new Vector2(0, 100), Vector2.Zero);
        var banner = Banners(ui).Last(b => b.IsShownSelf);
        var rays = banner.Find("Rays")!;
        var seen = new List<(float, float)>();
        for (int i = 0; i < frames; i++)
        {
            f.Step();
            seen.Add((banner.LocalScale.X, rays.IsShown ? rays.LocalRotation : float.NaN));
        }
        return seen;
    }

    [Fact]
    public void A_banner_shown_again_pops_as_a_new_one_and_one_still_showing_stays_under_the_next()
    {
        using var f = new GameFixture();
        f.StartGame();
        f.Seconds(1.5f);
        var ui = UIPlay.instance!;
        var first = Pop(f, ui, 90); // longer than a banner shows
        Assert.False(Banners(ui).Single().IsShownSelf);
        var again = Pop(f, ui, 90);
        Assert.Single(Banners(ui));
        Assert.Equal(first, again);
        Assert.Contains(first, x => x.Scale > 1f); // it did pop (the curve overshoots)

        // Two within a banner's second: the later one is made after the one still showing.
        ui.NewLevel(new Vector2(0, 100), Vector2.Zero);
        f.Step(10);
        ui.NewLevel(new Vector2(0, 200), Vector2.Zero);
        f.Step();
        var banners = Banners(ui);
        Assert.Equal(2, banners.Count);
        Assert.True(banners[0].IsShownSelf && banners[1].IsShownSelf);
        Assert.Equal(200, banners[1].Position.Y, 3);
    }
}
