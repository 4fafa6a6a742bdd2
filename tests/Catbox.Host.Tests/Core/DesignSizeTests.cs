/*
 * Boots a headless host with a 540 by 960 design size and checks that the display, the camera and
 * a scaled canvas all start from it. A second test checks that Display refuses a width or height
 * of zero or less.
 */
using System.Numerics;

namespace Catbox.Host.Tests.Core;

/// <summary>The design size a game gives its host is the one the screen, the camera and the canvases start from.</summary>
public sealed class DesignSizeTests : IDisposable
{
    /// <summary>
    /// xUnit makes a new instance of the class for each test, so no two tests share this folder.
    /// </summary>
    readonly TempFolder root = new();

    public void Dispose() => root.Dispose();

    [Fact]
    public void The_screen_camera_and_canvases_follow_the_design_size_given()
    {
        var options = new HostOptions { DataDir = root["data"], DesignSize = (540, 960) };
        using var run = HeadlessHost.Boot("T", options, h => h.Scenes.Register("T", s =>
        {
            var ui = new Node("UI");
            ui.Add<Canvas>();
            ui.Add<UIScaler>();
            ui.SetParent(s.Root);
        }));
        run.Step();
        var display = run.Host.Display;
        Assert.Equal((540, 960), (display.ScreenWidth, display.ScreenHeight));
        Assert.Equal((540, 960), (display.RenderWidth, display.RenderHeight));
        // Half the design height: 960 / 2.
        Assert.Equal(480f, display.CameraHalfHeight);
        var canvas = run.Host.Scene!.Root.Find("UI")!.Get<Canvas>()!;
        // Screen and design size are equal here, so the scaler has nothing to scale and the canvas
        // keeps the design size.
        Assert.Equal(1f, canvas.Scale, 1e-5f);
        Assert.Equal(new Vector2(540, 960), canvas.Size);
    }

    [Theory]
    [InlineData(0, 1280)]
    [InlineData(720, -1)]
    public void A_design_size_that_is_not_positive_is_refused(int width, int height) =>
        Assert.Throws<ArgumentOutOfRangeException>(() => new Display(width, height));
}
