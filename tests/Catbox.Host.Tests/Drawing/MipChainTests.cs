/*
 * Checks the level sizes, byte layout and colour averaging of the chain that MipChain.Build makes
 * from an RGBA picture. Picture fills a test image from a function of x and y, and Pixel reads one
 * pixel back out of a chosen level, so the tests can state colours instead of byte indexes. The
 * pictures with checked colours are tiny, so the expected values can be worked out by hand.
 */
namespace Catbox.Host.Tests.Drawing;

public class MipChainTests
{
    static ImageData Picture(int w, int h, Func<int, int, (byte R, byte G, byte B, byte A)> at)
    {
        var img = new ImageData(w, h);
        for (int y = 0; y < h; y++)
            for (int x = 0; x < w; x++)
            {
                var (r, g, b, a) = at(x, y);
                int i = (y * w + x) * 4;
                (img.Pixels[i], img.Pixels[i + 1], img.Pixels[i + 2], img.Pixels[i + 3]) = (r, g, b, a);
            }
        return img;
    }

    /// <summary>
    /// The row stride is the width of the level, not of the picture, so LevelSize has to supply it
    /// before the index can be formed.
    /// </summary>
    static (byte, byte, byte, byte) Pixel(MipChain chain, ImageData of, int level, int x, int y)
    {
        var (w, _) = MipChain.LevelSize(of.Width, of.Height, level);
        int i = (y * w + x) * 4;
        var p = chain.Level(level);
        return (p[i], p[i + 1], p[i + 2], p[i + 3]);
    }

    [Theory]
    [InlineData(1, 1, new[] { 1, 1 })]
    [InlineData(5, 3, new[] { 5, 3, 2, 1, 1, 1 })]
    [InlineData(2048, 1878, new[] { 2048, 1878, 1024, 939, 512, 469 })]
    public void LevelsHalveRoundingDownToOnePixel(int w, int h, int[] firstSizes)
    {
        var chain = MipChain.Build(new ImageData(w, h));
        // A 5 x 3 picture gives 1 + floor(log2 5) = 3 levels: 5 x 3, 2 x 1 and 1 x 1. The longer
        // side decides, and the shorter one stays at 1 once it gets there.
        Assert.Equal(1 + (int)Math.Floor(Math.Log2(Math.Max(w, h))), chain.Levels);
        for (int level = 0; level < firstSizes.Length / 2; level++)
            Assert.Equal((firstSizes[2 * level], firstSizes[2 * level + 1]), MipChain.LevelSize(w, h, level));
        Assert.Equal((1, 1), MipChain.LevelSize(w, h, chain.Levels - 1));
        for (int level = 0; level < chain.Levels; level++)
        {
            var (lw, lh) = MipChain.LevelSize(w, h, level);
            Assert.Equal(lw * lh * 4, chain.Level(level).Length);
        }
        // Asking for the offset one past the last level gives the total byte count.
        Assert.Equal(MipChain.Offset(w, h, chain.Levels), chain.Contiguous().Length);
    }

    [Fact]
    public void TheFirstLevelIsThePictureAndAFlatColourStaysFlat()
    {
        var img = Picture(8, 6, (x, y) => (200, 120, 40, 255));
        img.Pixels[5] = 7; // one odd pixel, to see level 0 is the picture
        var chain = MipChain.Build(img);
        Assert.True(chain.Level(0).SequenceEqual(img.Pixels));
        // All levels in one buffer: the picture, then each smaller level where its offset says.
        var all = chain.Contiguous();
        Assert.True(all.AsSpan(0, img.Pixels.Length).SequenceEqual(img.Pixels));
        Assert.True(all.AsSpan((int)MipChain.Offset(8, 6, 2), 4 * 2 * 1).SequenceEqual(chain.Level(2)));
        // The odd pixel is in column 1, so the right-hand pixel of the 2 x 1 level is the one to
        // check for a flat colour.
        Assert.Equal(((byte)200, (byte)120, (byte)40, (byte)255), Pixel(chain, img, 2, 1, 0));
    }

    [Fact]
    public void AnEdgeKeepsItsColourNextToTransparentPixels()
    {
        // One opaque red pixel among three transparent (black) ones: a plain average would give a dark red.
        var img = Picture(2, 2, (x, y) => x == 0 && y == 0 ? ((byte)255, (byte)0, (byte)0, (byte)255) : ((byte)0, (byte)0, (byte)0, (byte)0));
        var chain = MipChain.Build(img);
        // Alpha is the plain mean, 255 / 4 = 63.75, rounded to 64; red is weighted by alpha, so it
        // stays 255.
        Assert.Equal(((byte)255, (byte)0, (byte)0, (byte)64), Pixel(chain, img, 1, 0, 0));
        // Half-covered pixels weigh by their alpha.
        var mixed = Picture(2, 1, (x, _) => x == 0 ? ((byte)255, (byte)255, (byte)255, (byte)255) : ((byte)0, (byte)0, (byte)255, (byte)85));
        var two = MipChain.Build(mixed);
        // Alpha is (255 + 85) / 2 = 170. Red is 255 * 255 / (255 + 85) = 191.25, so 191, and blue
        // is 255 in both pixels.
        Assert.Equal(((byte)191, (byte)191, (byte)255, (byte)170), Pixel(two, mixed, 1, 0, 0));
    }
}
