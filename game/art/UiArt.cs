/*
 * Places a cat picture near the top of a new 300 by 240 canvas; the picture sequence yields
 * nothing.
 */
using Catbox.Host;

namespace Catbox.Art;

/// <summary>Pictures of the board and the interface.</summary>
public static class UiArt
{
    public static ImageData NewLevelBanner(ImageData cat)
    {
        var c = new Canvas(300, 240);
        // Centred across: a width of 100 gives x = 100.
        c.Draw(Canvas.FromImage(cat), (300 - cat.Width) / 2, 4);
        return c.ToImage();
    }

    public static IEnumerable<(string category, string name, Func<ImageData> draw)> Pictures()
    {
        yield break;
    }
}
