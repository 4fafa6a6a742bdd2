using System.Numerics;

namespace Catbox.Host.Tests.Backends;

public sealed class OpaqueBandTests
{
    // An upright quad from (x0, y0) to (x1, y1) in window pixels (y down), mirrored if x0 > x1.
    static int Band(float x0, float y0, float x1, float y1, float texelsWide, float texelsHigh, int clipX = 0, int clipY = 0, int clipW = 540, int clipH = 893) =>
        OpaqueBand.HiddenRowsEnd(new Vector2(x0, y0), new Vector2(x0, y1), new Vector2(x1, y1), new Vector2(x1, y0),
            new Vector2(texelsWide, texelsHigh), clipX, clipY, clipW, clipH);

    [Theory]
    // A texel a pixel: up to level 1 may be read, 7 texels (7 px) kept from the bottom edge.
    [InlineData(-300, -100, 900, 200, 1200, 300, 193)]
    // Mirrored: the same rows.
    [InlineData(900, -100, -300, 200, 1200, 300, 193)]
    // Magnified two times: level 0, 4 texels = 8 px kept.
    [InlineData(-300, -100, 900, 200, 600, 150, 192)]
    // Its sides or top too near the clip's edges for the filter's reach: nothing hidden.
    [InlineData(-5, -100, 900, 200, 1205, 300, 0)]
    [InlineData(-300, -100, 545, 200, 845, 300, 0)]
    [InlineData(-300, -3, 900, 200, 1200, 203, 0)]
    // Wholly above the clip.
    [InlineData(-300, -400, 900, -10, 1200, 390, 0)]
    public void Hides_only_rows_every_pixel_of_which_samples_inside_the_picture(float x0, float y0, float x1, float y1, float tw, float th, int end) =>
        Assert.Equal(end, Band(x0, y0, x1, y1, tw, th));

    [Fact]
    public void A_turned_quad_or_a_clip_elsewhere_is_measured_as_it_is()
    {
        // Turned a little: never counted, whatever it covers.
        Assert.Equal(0, OpaqueBand.HiddenRowsEnd(new Vector2(-300, -100), new Vector2(-299, 200), new Vector2(900, 201), new Vector2(899, -99),
            new Vector2(1200, 300), 0, 0, 540, 893));
        // A pillarboxed frame: its clip starts at x 415 and y 0; the band ends at the same row.
        Assert.Equal(193, Band(100, -100, 1200, 200, 1100, 300, clipX: 415, clipW: 450));
        // The clip's bottom is the band's limit.
        Assert.Equal(120, Band(-300, -100, 900, 200, 1200, 300, clipH: 120));
    }

    [Fact]
    public void Opaque_looks_at_every_texel_of_the_region_and_only_those()
    {
        var image = new ImageData(8, 6);
        Array.Fill(image.Pixels, (byte)255);
        Assert.True(OpaqueBand.Opaque(image, new RectI(0, 0, 8, 6)));
        image.Pixels[(5 * 8 + 7) * 4 + 3] = 254; // the last texel, nearly opaque
        Assert.False(OpaqueBand.Opaque(image, new RectI(0, 0, 8, 6)));
        Assert.True(OpaqueBand.Opaque(image, new RectI(1, 1, 7, 4)));
        Assert.False(OpaqueBand.Opaque(image, new RectI(7, 5, 1, 1)));
    }
}
