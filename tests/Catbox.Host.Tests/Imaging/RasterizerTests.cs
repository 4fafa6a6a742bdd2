using System.Numerics;
using Catbox.Host.Imaging;

namespace Catbox.Host.Tests.Imaging;

public class RasterizerTests
{
    static double AlphaSum(Raster c)
    {
        double sum = 0;
        for (int y = 0; y < c.Height; y++)
            for (int x = 0; x < c.Width; x++) sum += c.Get(x, y).A;
        return sum;
    }

    [Theory]
    [InlineData(4.5f, 0.3f, 0.7f)]
    [InlineData(10f, 0.5f, 0.5f)]
    [InlineData(31.3f, 0.17f, 0.61f)]
    [InlineData(90f, 0f, 0f)]
    public void CircleCoversItsArea(float r, float fx, float fy)
    {
        var c = new Raster(200, 200);
        c.Fill(new Circle(100 + fx, 100 + fy, r), Color.White);
        double area = Math.PI * r * r;
        Assert.InRange(AlphaSum(c), area * 0.99, area * 1.01);
    }

    [Theory]
    [InlineData(60f, 25f, 0f)]
    [InlineData(60f, 25f, 0.7f)]
    [InlineData(20f, 70f, 2.2f)]
    public void TurnedEllipseHasItsAreaAndNoHoles(float rx, float ry, float angle)
    {
        var c = new Raster(200, 200);
        c.Fill(new Ellipse(100.3f, 99.6f, rx, ry, angle), Color.White);
        double area = Math.PI * rx * ry;
        Assert.InRange(AlphaSum(c), area * 0.99, area * 1.01);
        // Every pixel well inside is fully covered: no seams or gaps along any axis.
        var shape = new Ellipse(100.3f, 99.6f, rx - 1.5f, ry - 1.5f, angle);
        for (int y = 0; y < 200; y++)
            for (int x = 0; x < 200; x++)
                if (shape.Distance(x + 0.5f, y + 0.5f) < 0)
                    Assert.Equal(1f, c.Get(x, y).A, 3);
    }

    [Fact]
    public void ThinShapesNextToEmptySpaceAreNotSkipped()
    {
        // A fill jumps over empty pixels using the distance; a shape that overstates must not lose parts.
        var c = new Raster(120, 40);
        var field = c.Sample(new Circle(20, 20, 10));
        field = c.SampleUnion(field, new Capsule(new Vector2(100, 5), new Vector2(100, 35), 4));
        c.Fill(new Offset<SampledShape>(field, 1), Color.White);
        for (int y = 8; y < 32; y++) Assert.True(c.Get(100, y).A > 0.99f, $"row {y} of the far bar is missing");
    }

    public static TheoryData<Color, Color, Color> OverCases => new()
    {
        // source, destination, expected (straight alpha)
        { new Color(1, 0, 0, 0.5f), new Color(0, 0, 1, 1), new Color(0.5f, 0, 0.5f, 1) },
        { new Color(1, 0, 0, 0.5f), new Color(0, 0, 1, 0.5f), new Color(2 / 3f, 0, 1 / 3f, 0.75f) },
        { new Color(0.2f, 0.4f, 0.6f, 1), new Color(1, 1, 1, 0.3f), new Color(0.2f, 0.4f, 0.6f, 1) },
        { new Color(0.2f, 0.4f, 0.6f, 0.25f), new Color(0, 0, 0, 0), new Color(0.2f, 0.4f, 0.6f, 0.25f) },
    };

    [Theory]
    [MemberData(nameof(OverCases))]
    public void CompositingIsStraightAlphaOver(Color src, Color dst, Color expected)
    {
        var c = new Raster(4, 4);
        c.Clear(dst);
        c.Fill(new RoundRect(2, 2, 2, 2, 0), src);
        var got = c.Get(1, 1);
        Assert.Equal(expected.R, got.R, 3);
        Assert.Equal(expected.G, got.G, 3);
        Assert.Equal(expected.B, got.B, 3);
        Assert.Equal(expected.A, got.A, 3);
        // Written out, a half-transparent pixel keeps its straight colour (not darkened by premultiplying).
        var img = c.ToImage();
        Assert.InRange(img.Pixels[(1 * 4 + 1) * 4], (int)(expected.R * 255) - 1, (int)(expected.R * 255) + 1);
    }

    [Fact]
    public void ClipLimitsFillsAndResizeKeepsEdgesClean()
    {
        var c = new Raster(40, 40);
        c.Clip(new RoundRect(10, 20, 10, 20, 0));
        c.Fill(new Circle(20, 20, 18), new Color(1, 0.5f, 0, 1));
        c.ClearClip();
        Assert.True(c.Get(5, 20).A > 0.99f);
        Assert.Equal(0f, c.Get(30, 20).A);

        var small = ImageOps.Resize(c.ToImage(), 10, 10);
        // An edge pixel half covered is half transparent but still orange, not darkened towards black.
        int i = (5 * 10 + 0) * 4;
        Assert.InRange(small.Pixels[i + 3], 90, 160);
        Assert.InRange(small.Pixels[i], 250, 255);
    }

    [Theory]
    // scale, shape: the same design drawing at finer scales covers the area scaled, with a one-pixel edge
    [InlineData(1.5f, 10.3f)]
    [InlineData(2f, 10.3f)]
    [InlineData(2f, 31.7f)]
    public void AFinerCanvasCoversTheSameDesignAreaWithPixelSharpEdges(float scale, float r)
    {
        var c = Raster.DrawingAt(scale, () => new Raster(80, 80));
        Assert.Equal((80, 80), (c.Width, c.Height));
        Assert.Equal(((int)MathF.Ceiling(80 * scale), (int)MathF.Ceiling(80 * scale)), (c.PixelWidth, c.PixelHeight));
        c.Fill(new Circle(40.2f, 39.7f, r), Color.White);
        double area = Math.PI * r * r * scale * scale, sum = 0;
        int partial = 0;
        for (int y = 0; y < c.PixelHeight; y++)
            for (int x = 0; x < c.PixelWidth; x++)
            {
                float a = c.Get(x, y).A;
                sum += a;
                if (a is > 0.02f and < 0.98f) partial++;
            }
        Assert.InRange(sum, area * 0.99, area * 1.01);
        // A crisp edge is one real pixel wide at any scale: about one partly covered pixel per pixel of rim.
        double rim = 2 * Math.PI * r * scale;
        Assert.InRange(partial, rim * 0.6, rim * 1.5);
        // Outside the drawing the canvas scale does not leak: a canvas made afterwards is at 1x again.
        Assert.Equal(1f, new Raster(4, 4).Scale);
    }

    [Fact]
    public void CompositingNeedsOneScaleAndPlacesInDesignPixels()
    {
        var (dst, dot) = Raster.DrawingAt(2f, () =>
        {
            var d = new Raster(20, 20);
            var s = new Raster(4, 4);
            s.Fill(new RoundRect(2, 2, 2, 2, 0), Color.White);
            return (d, s);
        });
        dst.Draw(dot, 10, 5);
        Assert.Equal(1f, dst.Get(20, 10).A, 3);   // design (10, 5) is real (20, 10) at 2x
        Assert.Equal(1f, dst.Get(27, 17).A, 3);
        Assert.Equal(0f, dst.Get(28, 10).A, 3);
        Assert.Throws<ArgumentException>(() => new Raster(20, 20).Draw(dot, 0, 0));
        // A picture keeps its scale through an image and back.
        var img = dot.ToImage();
        Assert.Equal((8, 8, 2f, 4, 4), (img.Width, img.Height, img.Scale, img.DesignWidth, img.DesignHeight));
        Assert.Equal(2f, Raster.FromImage(img).Scale);
    }
}
