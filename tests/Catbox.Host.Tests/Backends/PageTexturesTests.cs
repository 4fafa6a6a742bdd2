using Raylib_cs;

namespace Catbox.Host.Tests.Backends;

public sealed class PageTexturesTests
{
    // Pages made are recorded by the size of the picture they came from; each gets a new id.
    sealed class Driver
    {
        public readonly List<(int Width, int Height)> Made = [];
        public readonly List<uint> Unloaded = [];
        uint next = 1;

        public PageTextures Pages() => new(chain =>
        {
            Made.Add((chain.Picture.Width, chain.Picture.Height));
            return new Texture2D { Id = next++, Width = chain.Picture.Width, Height = chain.Picture.Height };
        }, t => Unloaded.Add(t.Id));
    }

    // Three pictures of different heights that cannot share a 64 px page: one page each.
    static Atlas ThreePages() =>
        Atlas.Pack([new Sprite("a", new ImageData(60, 60)), new Sprite("b", new ImageData(60, 50)), new Sprite("c", new ImageData(60, 40))], pageSize: 64, padding: 1);

    [Fact]
    public void Pages_become_textures_when_drawn_from_or_one_at_a_time_and_their_pixels_go_once_all_are()
    {
        var atlas = ThreePages();
        var sizes = atlas.Pages.Select(p => (p.Width, p.Height)).ToList();
        var driver = new Driver();
        var pages = driver.Pages();
        pages.Take(atlas);
        Assert.Empty(driver.Made);
        Assert.Equal(3, pages.Waiting);

        var middle = pages.Get(1);
        Assert.Equal(pages.Get(1).Id, middle.Id); // made once
        Assert.Equal([sizes[1]], driver.Made);

        Assert.True(pages.MakeOneWaiting());
        Assert.Equal(3, atlas.Pages.Count); // one page is still to be made from them
        Assert.True(pages.MakeOneWaiting());
        Assert.False(pages.MakeOneWaiting());
        Assert.Equal([sizes[1], sizes[0], sizes[2]], driver.Made);
        Assert.Equal(0, pages.Waiting);
        Assert.Empty(atlas.Pages);
        Assert.Equal(3, atlas.PageCount);
        Assert.NotEqual(0u, pages.Get(2).Id);
    }

    [Fact]
    public void A_new_atlas_unloads_only_the_textures_made_and_starts_with_none()
    {
        var driver = new Driver();
        var pages = driver.Pages();
        var first = ThreePages();
        pages.Take(first);
        uint made = pages.Get(2).Id;

        var second = ThreePages();
        pages.Take(second);
        Assert.Equal([made], driver.Unloaded);
        Assert.Same(second, pages.Atlas);
        Assert.Equal(3, pages.Waiting);
        Assert.Equal(3, first.Pages.Count); // never all made: its pixels were not let go by this

        pages.Take(null);
        Assert.Equal([made], driver.Unloaded);
        Assert.Equal(0, pages.Count);
        Assert.False(pages.MakeOneWaiting());
    }
}
