namespace Catbox.Host.Tests.Backends;

public sealed class WindowClearsTests
{
    [Theory]
    // The game's shape with the ad strip under it: no bars, one whole clear.
    [InlineData(540, 960, 67, 720, 1190, 0)]
    // Pillarbox: the bars are wider than the frame, so the window is cleared black first.
    [InlineData(1280, 800, 0, 720, 1280, 1)]
    [InlineData(1920, 1080, 75, 720, 1280, 2)]
    // Bars above and below, and bars on the sides narrower than the frame.
    [InlineData(540, 1400, 0, 720, 1280, 2)]
    [InlineData(900, 1280, 0, 720, 1280, 2)]
    // Nearly the frame's shape: bars of a pixel or two are covered by the frame.
    [InlineData(541, 960, 0, 720, 1280, 0)]
    public void Bars_end_black_and_the_frame_and_strip_in_the_background(int width, int height, int strip, int renderWidth, int renderHeight, int scissored)
    {
        int frameHeight = height - strip;
        var frame = RaylibBackend.FrameRect(width, frameHeight, renderWidth, renderHeight);
        Span<WindowClears.Part> parts = stackalloc WindowClears.Part[4];
        int n = WindowClears.Plan(width, frameHeight, strip, frame, parts, out bool wholeBackground);

        var painted = new bool[width * height]; // true: background colour
        Array.Fill(painted, wholeBackground);
        foreach (var part in parts[..n])
            for (int y = part.Rect.Y; y < part.Rect.Y + part.Rect.Height; y++)
                Array.Fill(painted, part.Background, y * width + part.Rect.X, part.Rect.Width);

        int wrong = 0;
        for (int y = 0; y < height; y++)
            for (int x = 0; x < width; x++)
            {
                bool inFrame = x >= frame.X && x < frame.X + frame.Width && y >= frame.Y && y < frame.Y + frame.Height;
                if (painted[y * width + x] != (inFrame || y >= frameHeight)) wrong++;
            }
        Assert.Equal(0, wrong);
        Assert.Equal(scissored, n);
    }
}
