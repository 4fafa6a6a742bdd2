using Catbox.Host.Imaging;

namespace Catbox.Art;

/// <summary>
/// The game's icon: the orange tabby's face on a rounded cream tile, drawn large once and scaled
/// down to each size a desktop asks for (16 to 512 px), for the desktop entry and the window.
/// </summary>
public static class IconSet
{
    public static readonly int[] Sizes = [16, 24, 32, 48, 64, 128, 256, 512];

    /// <summary>The tabby: warm, striped, and readable as a cat even at 16 px.</summary>
    public const int IconCatLevel = 2;

    const int Master = 1024;

    public static ImageData Draw(int size) => ImageOps.Resize(DrawMaster(), size, size);

    static ImageData DrawMaster()
    {
        var tile = new Raster(Master, Master);
        const float half = Master / 2f;
        // A rim a shade darker than the tile, then the tile: the same rounded, warm look as the panels.
        tile.Fill(new RoundRect(half, half, half - 8, half - 8, Master * 0.22f), Color.Hex("#e9b98a"));
        tile.Fill(new RoundRect(half, half - 10, half - 30, half - 40, Master * 0.2f), Color.Hex("#fbf1df"));
        int diameter = (int)(Master * 0.64f);
        var cat = Raster.FromImage(CatArt.Draw(IconCatLevel, CatPose.Idle, 0, diameter));
        // The picture's height includes the ears above the round body: centre the whole picture.
        tile.Draw(cat, (Master - cat.Width) / 2, (Master - cat.Height) / 2 + Master / 40);
        return tile.ToImage();
    }

    /// <summary>Writes catbox-N.png for every size into a folder; returns the paths.</summary>
    public static IReadOnlyList<string> Write(string folder)
    {
        var master = DrawMaster();
        var paths = new List<string>();
        foreach (int size in Sizes)
        {
            var path = Path.Combine(folder, $"catbox-{size}.png");
            PngWriter.Write(path, ImageOps.Resize(master, size, size));
            paths.Add(path);
        }
        return paths;
    }
}
