using Catbox.Host.Imaging;

namespace Catbox.Art;

/// <summary>
/// Every generated picture on one PNG, a row (or more, when wide) per category, on the game's
/// cream ground, with two last rows of all cats shrunk to 40 px, upright and turned, to check
/// that they still read as cats and stay told apart as they tumble in the box.
/// </summary>
public static class ArtSheet
{
    const int Pad = 8, MaxWidth = 2600, SmallCat = 40;

    public static void Write(string path, ArtLibrary? library = null) => PngWriter.Write(path, Compose(library ?? ArtLibrary.Shared));

    /// <summary>A picture turned about its centre (bilinear), on a square big enough for any angle.</summary>
    static ImageData Turned(ImageData src, float degrees)
    {
        int n = (int)MathF.Ceiling(MathF.Sqrt(src.Width * src.Width + src.Height * src.Height));
        var dst = new ImageData(n, n);
        float a = degrees * MathF.PI / 180, cos = MathF.Cos(a), sin = MathF.Sin(a);
        for (int y = 0; y < n; y++)
            for (int x = 0; x < n; x++)
            {
                float dx = x + 0.5f - n / 2f, dy = y + 0.5f - n / 2f;
                float sx = cos * dx + sin * dy + src.Width / 2f - 0.5f, sy = -sin * dx + cos * dy + src.Height / 2f - 0.5f;
                int x0 = (int)MathF.Floor(sx), y0 = (int)MathF.Floor(sy);
                float fx = sx - x0, fy = sy - y0;
                for (int ch = 0; ch < 4; ch++)
                {
                    float v = Sample(src, x0, y0, ch) * (1 - fx) * (1 - fy) + Sample(src, x0 + 1, y0, ch) * fx * (1 - fy)
                        + Sample(src, x0, y0 + 1, ch) * (1 - fx) * fy + Sample(src, x0 + 1, y0 + 1, ch) * fx * fy;
                    dst.Pixels[(y * n + x) * 4 + ch] = (byte)Math.Clamp(MathF.Round(v), 0, 255);
                }
            }
        return dst;
    }

    static float Sample(ImageData img, int x, int y, int ch) =>
        x < 0 || y < 0 || x >= img.Width || y >= img.Height ? 0 : img.Pixels[(y * img.Width + x) * 4 + ch];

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
        rows.Add([.. small.Select((img, level) => Turned(img, 35 + level * 47))]);

        int sheetW = rows.Max(r => r.Sum(i => i.Width + Pad) + Pad);
        int sheetH = rows.Sum(r => r.Max(i => i.Height) + Pad * 2) + Pad;
        var sheet = new Raster(sheetW, sheetH);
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
                sheet.Draw(Raster.FromImage(img), x, y + (h - img.Height));
                x += img.Width + Pad;
            }
            y += h + Pad * 2;
        }
        return sheet.ToImage();
    }
}
