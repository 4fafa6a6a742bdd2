using Catbox.Host.Drawing;

namespace Catbox.Host.Backends.Raylib;

/// <summary>
/// How a frame's window is cleared: the bars black, the frame and the ad strip under it in the
/// background colour. A clear of the whole surface is almost free even in a software renderer,
/// while a scissored one costs a pass over its pixels; so the whole surface takes the colour of
/// the larger part (the background, unless the bars are wider than the frame), and only the
/// other part is cleared under a scissor. A window of the game's shape has no bars: one clear.
/// </summary>
internal static class WindowClears
{
    /// <summary>One scissored clear: a rectangle of the window (y down) and whether it takes the background colour (else black).</summary>
    internal readonly record struct Part(RectI Rect, bool Background);

    /// <summary>
    /// Fills <paramref name="parts"/> (room for four) with the scissored clears after the whole-window
    /// one, for a window <paramref name="width"/> wide whose top <paramref name="frameHeight"/> rows hold
    /// <paramref name="frame"/> and its bars and the <paramref name="strip"/> rows under them the strip.
    /// Returns how many, and in <paramref name="wholeBackground"/> the colour of the whole-window clear.
    /// </summary>
    public static int Plan(int width, int frameHeight, int strip, RectI frame, Span<Part> parts, out bool wholeBackground)
    {
        long framed = (long)frame.Width * frame.Height + (long)width * strip;
        long bars = (long)width * frameHeight - (long)frame.Width * frame.Height;
        int n = 0;
        wholeBackground = bars <= framed;
        if (!wholeBackground)
        {
            Add(parts, ref n, frame, true);
            Add(parts, ref n, new RectI(0, frameHeight, width, strip), true);
            return n;
        }
        int below = frame.Y + frame.Height;
        Add(parts, ref n, new RectI(0, 0, width, frame.Y), false);
        Add(parts, ref n, new RectI(0, below, width, frameHeight - below), false);
        Add(parts, ref n, new RectI(0, frame.Y, frame.X, frame.Height), false);
        Add(parts, ref n, new RectI(frame.X + frame.Width, frame.Y, width - frame.X - frame.Width, frame.Height), false);
        return n;
    }

    static void Add(Span<Part> parts, ref int n, RectI rect, bool background)
    {
        if (rect.Width > 0 && rect.Height > 0) parts[n++] = new Part(rect, background);
    }
}
