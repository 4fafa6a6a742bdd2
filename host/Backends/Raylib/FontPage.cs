using System.Runtime.InteropServices;
using Raylib_cs;

namespace Catbox.Host.Backends.Raylib;

// Inside this namespace "Raylib" would name the namespace itself; the library's class is meant.
using Raylib = Raylib_cs.Raylib;

/// <summary>
/// One texture holding the glyph atlases of every loaded font size, side by side, so text of
/// different sizes does not switch textures. Each size's own atlas is kept in memory (two bytes a
/// pixel) and its texture let go; building the page copies the kept atlases in and points each
/// font's glyph rectangles at its place there. The glyphs keep raylib's colours (white, with
/// the coverage as alpha), so text looks exactly as drawn from its own texture.
/// </summary>
internal sealed unsafe class FontPage : IDisposable
{
    const int Gap = 2; // between atlases, so filtering never reaches a neighbour

    readonly Image?[] atlases = new Image?[RaylibFonts.Ladder.Length];
    readonly (int X, int Y)[] places = new (int, int)[RaylibFonts.Ladder.Length];
    Texture2D texture;
    bool hasTexture;

    /// <summary>Takes a freshly loaded font of ladder step <paramref name="index"/>: keeps its atlas, lets go of its texture.</summary>
    public void Take(ref Font font, int index)
    {
        var image = Raylib.LoadImageFromTexture(font.Texture);
        Raylib.UnloadTexture(font.Texture);
        atlases[index] = image;
        places[index] = (0, 0);
        font.Texture = default;
    }

    /// <summary>Frees a font taken before (its glyphs, rectangles and kept atlas); the shared texture stays.</summary>
    public void Forget(ref Font font, int index)
    {
        Raylib.UnloadFontData(font.Glyphs, font.GlyphCount);
        Raylib.MemFree(font.Recs);
        if (atlases[index] is { } image) Raylib.UnloadImage(image);
        atlases[index] = null;
        font = default;
    }

    /// <summary>Lays every kept atlas onto a new shared texture and points the loaded fonts at it.</summary>
    public void Build(Font[] fonts, bool[] loaded)
    {
        var order = new List<int>();
        int widest = 1;
        long area = 0;
        for (int i = 0; i < atlases.Length; i++)
        {
            if (!loaded[i] || atlases[i] is not { } a) continue;
            order.Add(i);
            widest = Math.Max(widest, a.Width + Gap);
            area += (long)(a.Width + Gap) * (a.Height + Gap);
        }
        if (order.Count == 0) return;
        order.Sort((p, q) => atlases[q]!.Value.Height.CompareTo(atlases[p]!.Value.Height));
        int width = Math.Max(widest, (int)Math.Ceiling(Math.Sqrt(area)));

        // Shelves, tallest first.
        var newPlaces = new (int X, int Y)[atlases.Length];
        int x = 0, y = 0, shelf = 0;
        foreach (int i in order)
        {
            var a = atlases[i]!.Value;
            if (x + a.Width + Gap > width) { x = 0; y += shelf; shelf = 0; }
            newPlaces[i] = (x, y);
            x += a.Width + Gap;
            shelf = Math.Max(shelf, a.Height + Gap);
        }
        int height = y + shelf;

        // White and clear, as raylib's own glyph atlases are between their glyphs.
        var pixels = new byte[width * height * 4];
        MemoryMarshal.Cast<byte, uint>(pixels.AsSpan()).Fill(BitConverter.IsLittleEndian ? 0x00FFFFFFu : 0xFFFFFF00u);
        foreach (int i in order)
        {
            // Gray and alpha to RGBA by raylib (gray into all three colours), then row by row into place.
            var rgba = Raylib.ImageCopy(atlases[i]!.Value);
            Raylib.ImageFormat(ref rgba, PixelFormat.UncompressedR8G8B8A8);
            var (px, py) = newPlaces[i];
            var src = new ReadOnlySpan<byte>(rgba.Data, rgba.Width * rgba.Height * 4);
            for (int row = 0; row < rgba.Height; row++)
                src.Slice(row * rgba.Width * 4, rgba.Width * 4).CopyTo(pixels.AsSpan(((py + row) * width + px) * 4));
            Raylib.UnloadImage(rgba);
        }
        if (hasTexture) Raylib.UnloadTexture(texture);
        fixed (byte* p = pixels)
        {
            var image = new Image { Data = p, Width = width, Height = height, Mipmaps = 1, Format = PixelFormat.UncompressedR8G8B8A8 };
            texture = Raylib.LoadTextureFromImage(image);
        }
        Raylib.SetTextureFilter(texture, TextureFilter.Bilinear);
        hasTexture = true;

        foreach (int i in order)
        {
            var (ox, oy) = places[i];
            var (nx, ny) = newPlaces[i];
            for (int g = 0; g < fonts[i].GlyphCount; g++)
            {
                fonts[i].Recs[g].X += nx - ox;
                fonts[i].Recs[g].Y += ny - oy;
            }
            fonts[i].Texture = texture;
            places[i] = newPlaces[i];
        }
    }

    public void Dispose()
    {
        foreach (var image in atlases)
            if (image is { } a) Raylib.UnloadImage(a);
        Array.Clear(atlases);
        if (hasTexture) Raylib.UnloadTexture(texture);
        hasTexture = false;
    }
}
