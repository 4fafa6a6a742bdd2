using Catbox.Art;
using Catbox.Host.Imaging;

namespace Catbox.Tests.Art;

public class CatArtTests
{
    static readonly ArtLibrary Lib = ArtLibrary.Shared;

    public static TheoryData<int> Levels => new(Enumerable.Range(0, CatArt.Levels));

    [Fact]
    public void DiametersGrowSteadilyFromSmallToLarge()
    {
        // The first cat covers about a seventh of the floor; two second-to-last cats fit side by side.
        Assert.InRange(CatArt.Diameter(0), 80, 110);
        Assert.InRange(CatArt.Diameter(14) * Bubble.LevelScale(14) * 2, 500, 700);
        int prevStep = 0;
        for (int l = 1; l < CatArt.Levels; l++)
        {
            int step = CatArt.Diameter(l) - CatArt.Diameter(l - 1);
            Assert.True(step > 0 && step >= prevStep - 1, $"level {l} grows by {step} after {prevStep}");
            prevStep = step;
        }
    }

    [Theory]
    [MemberData(nameof(Levels))]
    public void EveryPoseFillsItsBodyCircleAndStaysInside(int level)
    {
        int d = CatArt.Diameter(level);
        foreach (var sprite in new[] { Lib.Cat1[level], Lib.Cat2[level], Lib.Cat3[level], Lib.CatHit[level], Lib.CatWorried[level] })
        {
            var img = sprite.Image;
            Assert.Equal(d, img.Width);
            var (_, coverage) = ImageOps.MeanColour(img);
            Assert.True(coverage > 0.6f, $"{sprite.Name} is mostly empty ({coverage:0.00})");

            // The pivot is the body centre; the body spans the whole width at the centre row.
            float cx = d / 2f, cy = img.Height - sprite.Pivot.Y * img.Height;
            Assert.Equal(img.Height - d / 2f, cy, 2);
            int row = (int)cy;
            Assert.True(Alpha(img, 1, row) > 200 && Alpha(img, d - 2, row) > 200, $"{sprite.Name} does not reach the sides");

            // From the centre down, nothing is drawn outside the circle (ears may poke out a little higher up;
            // the last cat's corner sparkles aside).
            if (level == CatArt.Levels - 1) continue;
            for (int y = (int)cy; y < img.Height; y++)
                for (int x = 0; x < d; x++)
                {
                    float dx = x + 0.5f - cx, dy = y + 0.5f - cy;
                    if (MathF.Sqrt(dx * dx + dy * dy) > d / 2f + 0.5f)
                        Assert.True(Alpha(img, x, y) == 0, $"{sprite.Name} draws outside its circle at ({x}, {y})");
                }
        }
    }

    static int Alpha(ImageData img, int x, int y) => img.Pixels[(y * img.Width + x) * 4 + 3];

    [Fact]
    public void TheSixteenCatsArePairwiseDifferent()
    {
        const int n = 64;
        var small = Lib.Cat1.Select(s => ImageOps.Resize(s.Image, n, n)).ToArray();
        for (int a = 0; a < small.Length; a++)
            for (int b = a + 1; b < small.Length; b++)
            {
                double diff = 0;
                for (int i = 0; i < n * n * 4; i++) diff += Math.Abs(small[a].Pixels[i] - small[b].Pixels[i]);
                diff /= n * n * 4 * 255.0;
                Assert.True(diff > 0.03, $"cats {a} and {b} differ by only {diff:0.000}");
            }
    }

    [Fact]
    public void The_sixteen_cats_differ_in_colour_at_a_glance()
    {
        // What colours each cat is made of, at the size of a ranking row: the share of its pixels in
        // each of 512 colour boxes. Two cats of one colour family share most of their boxes (a grey
        // kitten and a grey tabby over 80 %); the black cat and the tuxedo, told apart by the white
        // blaze, come closest at about 70 %.
        var histograms = Lib.Cat1.Select(s => ColourShares(ImageOps.Resize(s.Image, 40, 46))).ToArray();
        var alike = new List<string>();
        for (int a = 0; a < histograms.Length; a++)
            for (int b = a + 1; b < histograms.Length; b++)
            {
                double shared = histograms[a].Zip(histograms[b], Math.Min).Sum();
                if (shared > 0.75) alike.Add($"cats {a} and {b} share {shared:P0} of their colours");
            }
        Assert.True(alike.Count == 0, string.Join("; ", alike));
    }

    static double[] ColourShares(ImageData img)
    {
        var shares = new double[512];
        int n = 0;
        for (int i = 0; i < img.Pixels.Length; i += 4)
        {
            if (img.Pixels[i + 3] < 200) continue;
            shares[img.Pixels[i] / 32 * 64 + img.Pixels[i + 1] / 32 * 8 + img.Pixels[i + 2] / 32]++;
            n++;
        }
        return [.. shares.Select(c => c / n)];
    }

    [Theory]
    [MemberData(nameof(Levels))]
    public void PosesChangeThePicture(int level)
    {
        var idle = Lib.Cat1[level].Image.Pixels;
        foreach (var other in new[] { Lib.Cat2[level], Lib.Cat3[level], Lib.CatHit[level], Lib.CatWorried[level] })
        {
            int changed = 0;
            for (int i = 0; i < idle.Length; i++) if (Math.Abs(idle[i] - other.Image.Pixels[i]) > 24) changed++;
            Assert.True(changed > idle.Length / 400, $"{other.Name} hardly differs from idle ({changed})");
        }
    }

    [Fact]
    public void LibraryHasEveryNamedPictureAndTheLastCatTwinkles()
    {
        string[] names = ["cat/0/idle", "cat/15/blink", "cat/7/hit", "cat/3/worried", "cat/last/0", "cat/last/3", "newlevel/9", "level/15",
            "ui/heart", "ui/heart_empty", "ui/coin", "ui/paw", "ui/paw_empty", "ui/overline", "ui/warning", "ui/box/wall", "ui/box/floor",
            "ui/bg/ground", "ui/title/en", "ui/title/ko", "ui/banner", "fx/star", "fx/circle", "ui/glow", "ui/panel/mint", "ui/button/pink_pressed"];
        foreach (var name in names) Assert.True(Lib.TryGet(name, out _), $"missing {name}");
        foreach (var icon in UIArt.IconNames) Assert.True(Lib.TryGet($"ui/icon/{icon}", out _), $"missing icon {icon}");
        Assert.All(Lib.Sprites.Values, s => Assert.True(ImageOps.MeanColour(s.Image).coverage > 0.005f, $"{s.Name} is blank"));
        Assert.NotEqual(Lib.CatLast[0].Image.Pixels, Lib.CatLast[1].Image.Pixels);
        Assert.Equal(Lib.CatLast.Length, Lib.CatLast.Distinct().Count());
    }

    [Fact]
    public void ArtSheetIsWrittenAsPng()
    {
        var path = Path.Combine(Path.GetTempPath(), $"catbox-sheet-{Environment.ProcessId}.png");
        try
        {
            ArtSheet.Write(path, Lib);
            var bytes = File.ReadAllBytes(path);
            Assert.Equal((byte)137, bytes[0]);
            Assert.Equal("IHDR", System.Text.Encoding.ASCII.GetString(bytes, 12, 4));
        }
        finally { File.Delete(path); }
    }

    [Theory]
    [InlineData(2f)]
    public void EveryPictureRedrawnFinerIsTheSamePictureAtTheSameDesignSize(float scale)
    {
        var finer = Lib.DrawAt(scale);
        Assert.Equal(Lib.Sprites.Count, finer.Count);
        var worst = (name: "", diff: 0.0);
        foreach (var (sprite, image) in finer)
        {
            Assert.Same(sprite, Lib[sprite.Name]);
            Assert.Equal(((int)MathF.Ceiling(sprite.Image.Width * scale), (int)MathF.Ceiling(sprite.Image.Height * scale)), (image.Width, image.Height));
            Assert.Equal((sprite.Image.DesignWidth, sprite.Image.DesignHeight, scale), (image.DesignWidth, image.DesignHeight, image.Scale));
            // Shrunk back to the design size it matches the 1x drawing: same shapes, colours and places.
            var shrunk = ImageOps.Resize(image, sprite.Image.Width, sprite.Image.Height);
            double diff = MeanDifference(shrunk, sprite.Image);
            if (diff > worst.diff) worst = (sprite.Name, diff);
        }
        Assert.True(worst.diff < 3, $"'{worst.name}' at {scale}x, shrunk, differs from its 1x drawing by {worst.diff:0.0} per channel");
        // The pivots stay (a cat's body centre is where its collider is at every scale).
        var cat = finer.First(p => p.Sprite.Name == ArtLibrary.CatName(5, CatPose.Idle));
        Assert.Equal(cat.Sprite.Pivot, new Sprite("probe", cat.Image, CatArt.Pivot(cat.Image.DesignWidth)).Pivot);
    }

    /// <summary>Mean absolute difference per channel (0..255) of premultiplied colour and alpha.</summary>
    static double MeanDifference(ImageData a, ImageData b)
    {
        double sum = 0;
        for (int i = 0; i < a.Pixels.Length; i += 4)
        {
            float aa = a.Pixels[i + 3] / 255f, ab = b.Pixels[i + 3] / 255f;
            for (int k = 0; k < 3; k++) sum += Math.Abs(a.Pixels[i + k] * aa - b.Pixels[i + k] * ab);
            sum += Math.Abs(a.Pixels[i + 3] - b.Pixels[i + 3]);
        }
        return sum / a.Pixels.Length;
    }
}
