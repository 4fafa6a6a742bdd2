/*
 * Checks that a click too short to span a frame still starts a game. The test opens its own
 * connection to the X server, moves the real pointer over the start button, and sends press and
 * release with no frame between them. The host advances only when the test calls Frame, which is
 * what fixes that timing.
 */
using System.Runtime.InteropServices;
using Catbox.Art;

namespace Catbox.Tests.Window;

/// <summary>
/// The real game in a real window (under Xvfb), clicked through the X server's test extension
/// the way a touchpad tap clicks: press and release sent together, between two frames.
/// </summary>
[Collection(WindowCollection.Name)]
public sealed class QuickClickTests : IDisposable
{
    readonly TempFolder folder = new("click", create: false);

    [Fact]
    public void A_click_whose_press_and_release_fall_between_two_frames_presses_the_button()
    {
        // A null name makes Xlib use the display in the DISPLAY variable.
        var display = XOpenDisplay(IntPtr.Zero);
        Assert.True(display != IntPtr.Zero, "no X display (the window tests run under xvfb-run)");
        try
        {
            var backend = GameComposition.WindowBackend(new RaylibOptions { Width = 540, Height = 960, Paced = false });
            using var host = GameComposition.Window(GameComposition.Options(folder.Path, 1) with { LogToFile = false }, backend, ArtLibrary.Shared);
            host.LoadSceneNow(CatboxGame.MainScene);
            for (int i = 0; i < 300 && host.Scene!.Root.Find("MainScreen") is not { IsShown: true }; i++) host.Frame(1f / 60f);
            for (int i = 0; i < 30; i++) host.Frame(1f / 60f);
            var start = host.Scene!.Root.Find("MainScreen/Start")!;
            // XTest moves the pointer in screen coordinates, so the button's point is converted
            // from the game's surface to the desktop.
            var at = backend.SurfaceToDesktop(host, host.UI.ScreenPointOf(start));

            XTestFakeMotionEvent(display, -1, (int)at.X, (int)at.Y, 0);
            // XSync returns once the server has processed the motion; the two frames then let the
            // game see the pointer over the button before the press.
            XSync(display, false);
            host.Frame(1f / 60f);
            host.Frame(1f / 60f);
            XTestFakeButtonEvent(display, 1, true, 0);
            // By the next frame the button is already up again, so reading only its current state
            // would miss the click.
            XTestFakeButtonEvent(display, 1, false, 0);
            XSync(display, false);
            for (int i = 0; i < 6; i++) host.Frame(1f / 60f);

            Assert.True(backend.HearsEveryClick);
            Assert.True(host.Scene!.Root.Find("PlayScreen")!.IsShown, "the quick click on PLAY was lost");
        }
        finally
        {
            // The host is declared inside the try, so it is disposed before this connection
            // closes.
            XCloseDisplay(display);
        }
    }

    public void Dispose()
    {
        folder.Dispose();
    }

    [DllImport("libX11.so.6")] static extern IntPtr XOpenDisplay(IntPtr name);
    [DllImport("libX11.so.6")] static extern int XCloseDisplay(IntPtr display);
    [DllImport("libX11.so.6")] static extern int XSync(IntPtr display, bool discard);
    [DllImport("libXtst.so.6")] static extern int XTestFakeMotionEvent(IntPtr display, int screen, int x, int y, ulong delay);
    [DllImport("libXtst.so.6")] static extern int XTestFakeButtonEvent(IntPtr display, uint button, bool press, ulong delay);
}
