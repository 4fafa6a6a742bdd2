/*
 * Checks how a canvas gets its scale and size from the render size, and how points convert between
 * screen and canvas. Each test boots a fixture at a chosen resolution and reads the canvas after
 * the first step. The expected numbers follow from a 720 by 1280 reference size.
 */
using System.Numerics;

namespace Catbox.Host.Tests.UI;

public class UIScalerTests
{
    /// <summary>
    /// For 720 by 1600, width gives 720/720 = 1 and height gives 1600/1280 = 1.25. With match 1 the
    /// scale is 1.25, and the canvas is 720/1.25 = 576 by 1600/1.25 = 1280.
    /// </summary>
    [Theory]
    [InlineData(720, 1280, 0f, 1f, 720f, 1280f)]
    [InlineData(720, 1280, 1f, 1f, 720f, 1280f)]
    [InlineData(720, 1600, 0f, 1f, 720f, 1600f)]
    [InlineData(720, 1600, 1f, 1.25f, 576f, 1280f)]
    [InlineData(720, 960, 0f, 1f, 720f, 960f)]
    [InlineData(720, 960, 1f, 0.75f, 960f, 1280f)]
    [InlineData(1080, 1920, 0f, 1.5f, 720f, 1280f)]
    [InlineData(1080, 1920, 1f, 1.5f, 720f, 1280f)]
    // Half way in log space: sqrt(1 × 1.25).
    [InlineData(720, 1600, 0.5f, 1.118034f, 644.0f, 1431.1f)]
    // Out-of-range weights are clamped.
    [InlineData(720, 1600, 3f, 1.25f, 576f, 1280f)]
    [InlineData(720, 1600, -1f, 1f, 720f, 1600f)]
    public void Scale_and_canvas_size_follow_the_render_size_and_match(int w, int h, float match, float scale, float cw, float ch)
    {
        using var f = new UIFixture(s => UIFixture.AddCanvas(s, match: match), w, h);
        var canvas = f.Find("Canvas").Require<Canvas>();
        Assert.Equal(scale, canvas.Scale, 4);
        Assert.Equal(cw, canvas.Size.X, 0.1f);
        Assert.Equal(ch, canvas.Size.Y, 0.1f);
    }

    [Fact]
    public void Without_a_scaler_the_canvas_keeps_the_width()
    {
        // Built by hand because AddCanvas would add a scaler.
        using var f = new UIFixture(s => s.Root.AddChild("Canvas").Add<Canvas>(), 720, 1600);
        var canvas = f.Find("Canvas").Require<Canvas>();
        Assert.Equal(1f, canvas.Scale, 5);
        Assert.Equal(new Vector2(720, 1600), canvas.Size);
    }

    [Theory]
    [InlineData(720, 1280, 0f)]
    [InlineData(720, 1600, 1f)]
    [InlineData(1080, 1920, 0f)]
    public void Screen_and_canvas_points_map_both_ways_with_the_origin_at_the_centre(int w, int h, float match)
    {
        using var f = new UIFixture(s => UIFixture.AddCanvas(s, match: match), w, h);
        var canvas = f.Find("Canvas").Require<Canvas>();
        Assert.Equal(Vector2.Zero, canvas.ScreenToCanvas(new Vector2(w / 2f, h / 2f)));
        var topLeft = canvas.ScreenToCanvas(Vector2.Zero);
        // Canvas y points up while screen y points down, so the top left is negative x and
        // positive y: (-288, 640) for the 576 by 1280 canvas.
        Assert.Equal(-canvas.Size.X / 2, topLeft.X, 3);
        Assert.Equal(canvas.Size.Y / 2, topLeft.Y, 3);
        // An off-centre point with unequal coordinates shows swapped axes or a lost sign.
        var p = new Vector2(123, 456);
        var back = canvas.CanvasToScreen(canvas.ScreenToCanvas(p));
        Assert.Equal(p.X, back.X, 3);
        Assert.Equal(p.Y, back.Y, 3);
    }
}
