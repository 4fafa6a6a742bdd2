using Catbox.Host;
using Catbox.Host.Imaging;
using Canvas = Catbox.Host.Imaging.Canvas;

namespace Catbox.Art;

/// <summary>
/// Every generated picture on one PNG, a row (or more, when wide) per category, on the game's
/// cream ground, with a last row of all cats shrunk to 40 px to check they still read as cats.
/// </summary>
public static class ArtSheet
{
    const int Pad = 8, MaxWidth = 2600, SmallCat = 40;

    public static void Write(string path, ArtLibrary? library = null) => PngWriter.Write(path, Compose(library ?? ArtLibrary.Shared));

    public static ImageData Compose(ArtLibrary lib)
    {
        var rows = new List<List<ImageData>>();
        foreach (var (_, sprites) in lib.Categories)
        {
            var row = new List<ImageData>();
            int width = Pad;
            foreach (var s in sprites)
            {
                if (width + s.Image.Width + Pad > MaxWidth && row.Count > 0) { rows.Add(row); row = []; width = Pad; }
                row.Add(s.Image);
                width += s.Image.Width + Pad;
            }
            if (row.Count > 0) rows.Add(row);
        }
        var small = new List<ImageData>();
        foreach (var cat in lib.Cat1)
            small.Add(ImageOps.Resize(cat.Image, SmallCat, (int)MathF.Round(SmallCat * cat.Image.Height / (float)cat.Image.Width)));
        rows.Add(small);

        int sheetW = rows.Max(r => r.Sum(i => i.Width + Pad) + Pad);
        int sheetH = rows.Sum(r => r.Max(i => i.Height) + Pad * 2) + Pad;
        var sheet = new Canvas(sheetW, sheetH);
        sheet.Clear(Color.Hex("#fbf1df"));
        int y = Pad;
        bool shade = false;
        foreach (var row in rows)
        {
            int h = row.Max(i => i.Height);
            if (shade) sheet.Fill(new RoundRect(sheetW / 2f, y + h / 2f, sheetW / 2f, h / 2f + Pad, 0), Color.Hex("#f3e4cc"));
            shade = !shade;
            int x = Pad;
            foreach (var img in row)
            {
                sheet.Draw(Canvas.FromImage(img), x, y + (h - img.Height));
                x += img.Width + Pad;
            }
            y += h + Pad * 2;
        }
        return sheet.ToImage();
    }
}
