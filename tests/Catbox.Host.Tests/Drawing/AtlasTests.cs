/*
 * Packs generated pictures with Atlas.Pack and checks where they land and which pixels arrive
 * there. Pack writes Page and Region into the sprites themselves, so packing the same sprites
 * again replaces their places, and a test that compares two runs must copy the first result in
 * between. Filled makes pictures whose pixels tell their own position, and CheckPacking relies on
 * this when it compares pages with sources. The other tests cover shared pictures, edge padding,
 * groups and the small page of copies for pictures drawn first.
 */
using CsCheck;

namespace Catbox.Host.Tests.Drawing;

public sealed class AtlasTests
{
    /// <summary>
    /// Each pixel takes four bytes: the tag, its x, its y and a full alpha. With w = 3, i = 16 is
    /// pixel 4, so x = 1 and y = 1. A misplaced copy therefore shows in the bytes. Positions wrap
    /// at 256, so x = 256 is stored as 0.
    /// </summary>
    static ImageData Filled(int w, int h, byte tag)
    {
        var img = new ImageData(w, h);
        for (int i = 0; i < img.Pixels.Length; i += 4)
        {
            img.Pixels[i] = tag; img.Pixels[i + 1] = (byte)(i / 4 % w); img.Pixels[i + 2] = (byte)(i / 4 / w); img.Pixels[i + 3] = 255;
        }
        return img;
    }

    /// <summary>Every sprite in a page, inside it, apart from the others by the padding, with its own pixels.</summary>
    static void CheckPacking(IReadOnlyList<Sprite> sprites, Atlas atlas)
    {
        int pad = atlas.Padding;
        var byPage = sprites.GroupBy(s => s.Page);
        foreach (var group in byPage)
        {
            Assert.InRange(group.Key, 0, atlas.Pages.Count - 1);
            var page = atlas.Pages[group.Key];
            // Sprites of one shared picture have the same region; without Distinct they would be
            // reported as overlapping each other.
            var rects = group.Select(s => s.Region).Distinct().ToList();
            foreach (var r in rects)
            {
                // Region is the picture without its padding, so the padding has to fit between it
                // and the page edge as well.
                Assert.True(r.X >= pad && r.Y >= pad && r.X + r.Width + pad <= page.Width && r.Y + r.Height + pad <= page.Height, $"{r} leaves page {page.Width}x{page.Height}");
            }
            for (int i = 0; i < rects.Count; i++)
                for (int j = i + 1; j < rects.Count; j++)
                {
                    var a = rects[i]; var b = rects[j];
                    // Each picture has padding on its own sides, so neighbours lie two paddings
                    // apart. With a padding of 2, a picture at x = 2 that is 10 wide ends at 12,
                    // and the next may begin at 16. A gap along one axis is enough.
                    bool apart = a.X + a.Width + 2 * pad <= b.X || b.X + b.Width + 2 * pad <= a.X
                        || a.Y + a.Height + 2 * pad <= b.Y || b.Y + b.Height + 2 * pad <= a.Y;
                    Assert.True(apart, $"{a} and {b} overlap or touch within the padding");
                }
        }
        foreach (var s in sprites)
        {
            var page = atlas.Pages[s.Page];
            // Corners and centre carry the sprite's own pixels.
            foreach (var (x, y) in new[] { (0, 0), (s.Region.Width - 1, s.Region.Height - 1), (s.Region.Width / 2, s.Region.Height / 2) })
            {
                // The source offset starts at SourceRegion, so a sprite cut from a sheet is
                // compared with its own part of the sheet. For a picture of one pixel the three
                // points are the same.
                int src = ((s.SourceRegion.Y + y) * s.Image.Width + s.SourceRegion.X + x) * 4;
                int dst = ((s.Region.Y + y) * page.Width + s.Region.X + x) * 4;
                Assert.Equal(s.Image.Pixels.AsSpan(src, 4).ToArray(), page.Pixels.AsSpan(dst, 4).ToArray());
            }
        }
    }

    [Fact]
    public void Generated_sets_pack_without_overlap_into_few_pages()
    {
        // The largest side is 300, or 304 with padding, so no picture is too big for a page of
        // 512.
        var gen = Gen.Select(Gen.Int[1, 300], Gen.Int[1, 300]).Array[1, 60];
        gen.Sample(sizes =>
        {
            var sprites = sizes.Select((s, i) => new Sprite("s" + i, Filled(s.Item1, s.Item2, (byte)i))).ToList();
            var atlas = Atlas.Pack(sprites, pageSize: 512, padding: 2);
            CheckPacking(sprites, atlas);
            // Two pictures over half a page on both sides can never share a page, so each may take one;
            // the rest, packed tallest first on shelves, waste at most about half of each page.
            static bool Big((int W, int H) s) => s.W + 4 > 256 && s.H + 4 > 256;
            int big = sizes.Count(Big);
            long area = sizes.Where(s => !Big(s)).Sum(s => (long)(s.Item1 + 4) * (s.Item2 + 4));
            // Pages for the rest are rounded up, then doubled for waste, with one to spare. With 3
            // big pictures and 300,000 px of others, the rest needs 2 pages when rounded up, and
            // the bound is 3 + 4 + 1 = 8.
            long bound = big + 2 * ((area + 512 * 512 - 1) / (512 * 512)) + 1;
            Assert.True(atlas.Pages.Count <= bound, $"{atlas.Pages.Count} pages for {big} pictures over half a page and {area} px of the rest");
        }, iter: 200);
    }

    [Fact]
    public void Shared_pictures_pack_once_and_sheet_regions_keep_their_own_pixels()
    {
        var sheet = Filled(64, 32, 7);
        var left = new Sprite("left", sheet, new RectI(0, 0, 32, 32));
        var right = new Sprite("right", sheet, new RectI(32, 0, 32, 32));
        var single = Filled(10, 10, 9);
        var a = new Sprite("a", single);
        var b = new Sprite("b", single);
        var atlas = Atlas.Pack([left, right, a, b, a]);
        // Five entries make three pictures: the two halves of the sheet count separately, while a
        // and b share one whole image and a is also listed twice.
        Assert.Equal(3, atlas.PictureCount);
        Assert.Equal(a.Region, b.Region);
        CheckPacking([left, right, a], atlas);
        Assert.True(atlas.Contains(b));
        // Contains answers for its own atlas: a already has a place from the earlier packing, but
        // that does not make it part of this one.
        Assert.False(Atlas.Pack([left]).Contains(a));
    }

    [Fact]
    public void Padding_repeats_the_edge_pixels_and_oversized_pictures_get_a_page_each()
    {
        var img = Filled(3, 3, 5);
        var s = new Sprite("s", img);
        var big = new Sprite("big", Filled(70, 10, 6));
        var atlas = Atlas.Pack([s, big], pageSize: 64, padding: 2);
        Assert.Equal(1, atlas.OversizedCount);
        Assert.Equal(2, atlas.Pages.Count);
        // The oversized page is as wide as the picture with its padding: 70 + 2 + 2.
        Assert.Equal(74, atlas.Pages[big.Page].Width);
        var page = atlas.Pages[s.Page];
        // Byte offset of a pixel in the page, at four bytes per pixel.
        int Px(int x, int y) => (y * page.Width + x) * 4;
        // The pixel left of the region repeats the sprite's first column; above it, its first row.
        Assert.Equal(page.Pixels.AsSpan(Px(s.Region.X, s.Region.Y), 4).ToArray(), page.Pixels.AsSpan(Px(s.Region.X - 2, s.Region.Y), 4).ToArray());
        // X + 2 is the last column of this 3 pixel wide picture, so padding filled from the corner
        // pixel alone would fail here.
        Assert.Equal(page.Pixels.AsSpan(Px(s.Region.X + 2, s.Region.Y), 4).ToArray(), page.Pixels.AsSpan(Px(s.Region.X + 2, s.Region.Y - 1), 4).ToArray());
        CheckPacking([s, big], atlas);
    }

    [Fact]
    public void Pictures_drawn_together_share_a_page()
    {
        // Tallest first alone, the two small "a" pictures land on the second page, away from the
        // tall one; packed as a group first, all three fit the first page.
        var sprites = new List<Sprite>
        {
            new("a-tall", Filled(30, 62, 1)), new("b1", Filled(30, 30, 2)), new("b2", Filled(30, 30, 3)),
            new("a-small1", Filled(14, 14, 4)), new("a-small2", Filled(14, 14, 5)),
        };
        static int Group(Sprite s) => s.Name.StartsWith('a') ? 0 : 1;

        Atlas.Pack(sprites, pageSize: 64, padding: 1);
        // Confirms that these sizes really are split without a group, so the grouped result below
        // means something.
        Assert.Equal(2, sprites.Where(s => Group(s) == 0).Select(s => s.Page).Distinct().Count());

        // With padding, the group's widths of 32, 16 and 16 fill the 64 pixels of one shelf, which
        // leaves both b pictures to the next page.
        var atlas = Atlas.Pack(sprites, pageSize: 64, padding: 1, group: Group);
        CheckPacking(sprites, atlas);
        Assert.All(sprites.Where(s => Group(s) == 0), s => Assert.Equal(0, s.Page));
        Assert.All(sprites.Where(s => Group(s) == 1), s => Assert.Equal(1, s.Page));
    }

    [Fact]
    public void Pictures_drawn_first_get_copies_on_a_small_page_and_keep_their_own_places()
    {
        var sprites = new List<Sprite>
        {
            new("big", Filled(60, 60, 1)), new("first-a", Filled(20, 10, 2)), new("mid", Filled(40, 30, 3)), new("first-b", Filled(12, 24, 4)),
        };
        static bool First(Sprite s) => s.Name.StartsWith("first", StringComparison.Ordinal);
        Atlas.Pack(sprites, pageSize: 64, padding: 1);
        // Copied to a list now, because the next Pack writes new places into the same sprites.
        var places = sprites.Select(s => (s.Page, s.Region)).ToList();

        // The copies are handed over once, finished: a window makes them a texture at once.
        var handed = new List<(Atlas Copies, byte[] Pixels)>();
        // The callback copies the bytes at the moment it is called. Comparing them later with the
        // finished page shows that nothing was drawn into it after it was handed over.
        var atlas = Atlas.Pack(sprites, pageSize: 64, padding: 1, drawnFirst: First, standInsPacked: c => handed.Add((c, c.Pages[0].Pixels.ToArray())));
        Assert.Equal(places, sprites.Select(s => (s.Page, s.Region)));
        CheckPacking(sprites, atlas);
        var copies = atlas.StandIns!;
        var (given, pixelsThen) = Assert.Single(handed);
        Assert.Same(copies, given);
        Assert.Equal(copies.Pages[0].Pixels, pixelsThen);
        Assert.Equal(1, copies.PageCount);
        Assert.True(copies.Pages[0].Width * copies.Pages[0].Height < atlas.Pages[0].Width * atlas.Pages[0].Height);
        // A sprite that the drawnFirst test turns down has no copy, and the lookup says so by
        // returning false.
        Assert.False(atlas.TryGetStandIn(sprites[0], out _));
        foreach (var s in sprites.Where(First))
        {
            Assert.True(atlas.TryGetStandIn(s, out var copy));
            // The copy shows the same pixels from its own page.
            for (int y = 0; y < s.Region.Height; y++)
                Assert.Equal(Row(atlas.Pages[s.Page], s.Region, y), Row(copies.Pages[copy.Page], copy.Region, y));
        }
        // Without drawnFirst there are no copies at all: the property is null, not an empty atlas.
        Assert.Null(Atlas.Pack(sprites, pageSize: 64, padding: 1).StandIns);
        // Once the pages are textures the copies are not drawn again: their pixels go with the pages'.
        atlas.ReleasePixels();
        Assert.Empty(copies.Pages);
        // The count outlives the pixels. Releasing comes last in this test because the checks
        // above still read Pages.
        Assert.Equal(1, copies.PageCount);
    }

    /// <summary>
    /// Cuts one row out of a region. Comparing by rows is needed because the two pages differ in
    /// width, so the same picture row lies at different offsets.
    /// </summary>
    static byte[] Row(ImageData page, RectI r, int y) => page.Pixels.AsSpan(((r.Y + y) * page.Width + r.X) * 4, r.Width * 4).ToArray();
}
