using System.Runtime.InteropServices;
using Raylib_cs;

namespace Catbox.Host.Backends.Raylib;

// Inside this namespace "Raylib" would name the namespace itself; the library's class is meant.
using Raylib = Raylib_cs.Raylib;

/// <summary>
/// One texture holding the glyph atlases of every loaded font size, side by side, so text of
/// different sizes does not switch textures. Each size's atlas is made as raylib makes it and kept
/// in memory (gray and alpha, two bytes a pixel) without a texture of its own; building the page
/// copies the kept atlases in and points each font's glyph rectangles at its place there. The page
/// has the atlases' own format and colours, so text looks exactly as drawn from its own texture.
/// </summary>
internal sealed unsafe class FontPage : IDisposable
{
    const int Gap = 2; // between atlases, so filtering never reaches a neighbour

    readonly Image?[] atlases = new Image?[RaylibFonts.Ladder.Length];
    readonly (int X, int Y)[] places = new (int, int)[RaylibFonts.Ladder.Length];
    Texture2D texture;
    bool hasTexture;

    // Raylib's own padding around each glyph in a font's atlas.
    const int GlyphPadding = 4;

    /// <summary>
    /// Loads the font at a pixel size as raylib's LoadFontEx does (same glyphs, same atlas), but
    /// keeps the atlas as an image instead of making a texture of it; false if the font data fails.
    /// </summary>
    public static bool Load(byte[] fileData, int size, int[] codepoints, out Font font, out Image atlas)
    {
        font = default;
        atlas = default;
        fixed (byte* data = fileData)
        fixed (int* cps = codepoints)
        {
            var glyphs = Raylib.LoadFontData(data, fileData.Length, size, cps, codepoints.Length, FontType.Default);
            if (glyphs == null) return false;
            Rectangle* recs;
            atlas = Raylib.GenImageFontAtlas(glyphs, &recs, codepoints.Length, size, GlyphPadding, 0);
            font = new Font { BaseSize = size, GlyphCount = codepoints.Length, GlyphPadding = GlyphPadding, Glyphs = glyphs, Recs = recs };
            if (atlas.Data != null) return true;
            Raylib.UnloadFontData(glyphs, codepoints.Length);
            Raylib.MemFree(recs);
            font = default;
            return false;
        }
    }

    /// <summary>Keeps the atlas of a freshly loaded font of ladder step <paramref name="index"/> for the next build.</summary>
    public void Keep(int index, Image atlas)
    {
        atlases[index] = atlas;
        places[index] = (0, 0);
    }

    /// <summary>Frees a font kept before (its glyphs, rectangles and atlas); the shared texture stays.</summary>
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

        // Gray and alpha, as the atlases are: white and clear between them, as between their glyphs.
        var pixels = new byte[width * height * 2];
        MemoryMarshal.Cast<byte, ushort>(pixels.AsSpan()).Fill(BitConverter.IsLittleEndian ? (ushort)0x00FF : (ushort)0xFF00);
        foreach (int i in order)
        {
            var a = atlases[i]!.Value;
            var (px, py) = newPlaces[i];
            var src = new ReadOnlySpan<byte>(a.Data, a.Width * a.Height * 2);
            for (int row = 0; row < a.Height; row++)
                src.Slice(row * a.Width * 2, a.Width * 2).CopyTo(pixels.AsSpan(((py + row) * width + px) * 2));
        }
        if (hasTexture) Raylib.UnloadTexture(texture);
        fixed (byte* p = pixels)
        {
            var image = new Image { Data = p, Width = width, Height = height, Mipmaps = 1, Format = PixelFormat.UncompressedGrayAlpha };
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
