using System.Numerics;
using Catbox.Host.Drawing;
using Raylib_cs;
using Color = Catbox.Host.Core.Color;
using RlColor = Raylib_cs.Color;

namespace Catbox.Host.Backends.Raylib;

// Inside this namespace "Raylib" would name the namespace itself; the library's class is meant.
using Raylib = Raylib_cs.Raylib;

/// <summary>
/// Draws into the window (or the screenshot texture; y-down pixels, origin top-left) from y-up
/// spaces. The frame fills its letterbox rectangle there at the window's own pixels, so text and
/// pictures are drawn at the size they are seen, never scaled up afterwards. Sprites go out as
/// textured quads through rlgl, so any transform (flips, rotation under a non-uniform scale) is
/// exact and consecutive sprites of one atlas page share a batch. Drawing is clipped to the frame.
/// Counts how often the texture drawn from changes (each change ends a batch).
/// </summary>
internal sealed unsafe class RaylibRenderer : IRenderer
{
    const int Quads = 0x0007;     // RL_QUADS
    const float TextSpacing = 0f; // the TTF's own advances
    const int LineGap = 2;        // raylib's default text line spacing, in pixels

    readonly RaylibBackend owner;
    readonly RaylibFonts fonts;
    readonly GlyphSet glyphs;
    readonly List<(int X, int Y, int W, int H)> clips = [];
    RectF view;
    float sx = 1, sy = 1;
    uint lastTexture;
    int x0, y0, width, height;

    public RaylibRenderer(RaylibBackend owner, RaylibFonts fonts, GlyphSet glyphs)
    {
        this.owner = owner;
        this.fonts = fonts;
        this.glyphs = glyphs;
    }

    public Vector2 SurfaceSize => new(width, height);

    /// <summary>Times the texture drawn from changed since the frame began (the first one counted).</summary>
    public int TextureSwitches { get; private set; }

    /// <summary>
    /// Starts a frame filling the rectangle (x, y, width, height) of the target, in its pixels;
    /// <paramref name="keepCount"/> goes on counting texture changes (a second surface in one frame).
    /// </summary>
    public void BeginFrame(int x, int y, int frameWidth, int frameHeight, bool keepCount = false)
    {
        if (!keepCount)
        {
            TextureSwitches = 0;
            lastTexture = 0;
        }
        x0 = x;
        y0 = y;
        width = Math.Max(1, frameWidth);
        height = Math.Max(1, frameHeight);
        clips.Clear();
        clips.Add((x0, y0, width, height)); // the frame itself: nothing spills into the bars
        Raylib.BeginScissorMode(x0, y0, width, height);
        SetSpace(new RectF(0, 0, width, height));
    }

    public void EndFrame()
    {
        Raylib.EndScissorMode();
        clips.Clear();
    }

    public void SetSpace(RectF view)
    {
        if (view.Width == 0 || view.Height == 0) return;
        this.view = view;
        sx = width / view.Width;
        sy = height / view.Height;
    }

    Vector2 ToSurface(Vector2 p) => new(x0 + (p.X - view.X) * sx, y0 + (view.YMax - p.Y) * sy);

    void Use(uint texture)
    {
        if (texture == lastTexture) return;
        lastTexture = texture;
        TextureSwitches++;
    }

    static RlColor ToRl(Color c) => new(
        (byte)(Math.Clamp(c.R, 0, 1) * 255 + 0.5f), (byte)(Math.Clamp(c.G, 0, 1) * 255 + 0.5f),
        (byte)(Math.Clamp(c.B, 0, 1) * 255 + 0.5f), (byte)(Math.Clamp(c.A, 0, 1) * 255 + 0.5f));

    public void DrawSprite(Sprite sprite, in Matrix3x2 transform, Color tint)
    {
        if (tint.A <= 0) return;
        if (!owner.TryGetTexture(sprite, out var tex, out var region)) return;
        var b = sprite.LocalBounds;
        var tl = ToSurface(Vector2.Transform(new Vector2(b.X, b.YMax), transform));
        var bl = ToSurface(Vector2.Transform(new Vector2(b.X, b.Y), transform));
        var br = ToSurface(Vector2.Transform(new Vector2(b.XMax, b.Y), transform));
        var tr = ToSurface(Vector2.Transform(new Vector2(b.XMax, b.YMax), transform));
        float u0 = region.X / (float)tex.Width, u1 = (region.X + region.Width) / (float)tex.Width;
        float v0 = region.Y / (float)tex.Height, v1 = (region.Y + region.Height) / (float)tex.Height;
        var c = ToRl(tint);

        Rlgl.CheckRenderBatchLimit(4);
        Use(tex.Id);
        Rlgl.SetTexture(tex.Id);
        Rlgl.Begin(Quads);
        Rlgl.Color4ub(c.R, c.G, c.B, c.A);
        Rlgl.Normal3f(0, 0, 1);
        // raylib culls clockwise quads: a mirrored transform must list its corners the other way round.
        var e1 = bl - tl;
        var e2 = br - bl;
        if (e1.X * e2.Y - e1.Y * e2.X <= 0)
        {
            Vertex(tl, u0, v0); Vertex(bl, u0, v1); Vertex(br, u1, v1); Vertex(tr, u1, v0);
        }
        else
        {
            Vertex(tl, u0, v0); Vertex(tr, u1, v0); Vertex(br, u1, v1); Vertex(bl, u0, v1);
        }
        Rlgl.End();
        Rlgl.SetTexture(0);
    }

    static void Vertex(Vector2 p, float u, float v)
    {
        Rlgl.TexCoord2f(u, v);
        Rlgl.Vertex2f(p.X, p.Y);
    }

    public void DrawSprite(Sprite sprite, RectF rect, Color tint)
    {
        if (sprite.Width <= 0 || sprite.Height <= 0) return;
        float kx = rect.Width / sprite.Width, ky = rect.Height / sprite.Height;
        var m = Matrix3x2.CreateScale(kx, ky)
            * Matrix3x2.CreateTranslation(rect.X + sprite.Pivot.X * rect.Width, rect.Y + sprite.Pivot.Y * rect.Height);
        DrawSprite(sprite, m, tint);
    }

    public void FillRect(RectF rect, Color color, float cornerRadius = 0)
    {
        if (color.A <= 0) return;
        var topLeft = ToSurface(new Vector2(rect.X, rect.YMax));
        var r = new Rectangle(topLeft.X, topLeft.Y, rect.Width * sx, rect.Height * sy);
        if (r.Width <= 0 || r.Height <= 0) return;
        Use(Raylib.GetShapesTexture().Id);
        if (cornerRadius <= 0)
        {
            Raylib.DrawRectangleRec(r, ToRl(color));
            return;
        }
        float radius = cornerRadius * MathF.Min(sx, sy);
        float roundness = Math.Clamp(radius / (MathF.Min(r.Width, r.Height) / 2f), 0, 1);
        Raylib.DrawRectangleRounded(r, roundness, 0, ToRl(color));
    }

    public void DrawText(string text, Vector2 position, float size, Color color, TextAlign align = TextAlign.Left)
    {
        if (string.IsNullOrEmpty(text) || color.A <= 0) return;
        glyphs.Add(text);
        float px = size * sy;
        if (px < 1) return;
        var font = fonts.Pick(px);
        Use(font.Texture.Id);
        var p = ToSurface(position);
        var c = ToRl(color);
        if (align == TextAlign.Left)
        {
            Raylib.DrawTextEx(font, text, p, px, TextSpacing, c);
            return;
        }
        float k = align == TextAlign.Center ? 0.5f : 1f;
        if (!text.Contains('\n'))
        {
            float w = Raylib.MeasureTextEx(font, text, px, TextSpacing).X;
            Raylib.DrawTextEx(font, text, new Vector2(p.X - w * k, p.Y), px, TextSpacing, c);
            return;
        }
        foreach (var line in text.Split('\n'))
        {
            float w = line.Length == 0 ? 0 : Raylib.MeasureTextEx(font, line, px, TextSpacing).X;
            if (line.Length > 0) Raylib.DrawTextEx(font, line, new Vector2(p.X - w * k, p.Y), px, TextSpacing, c);
            p.Y += px + LineGap;
        }
    }

    public Vector2 MeasureText(string text, float size)
    {
        if (string.IsNullOrEmpty(text) || sx == 0 || sy == 0) return Vector2.Zero;
        glyphs.Add(text);
        float px = size * sy;
        if (px < 1) return Vector2.Zero;
        var v = Raylib.MeasureTextEx(fonts.Pick(px), text, px, TextSpacing);
        return new Vector2(v.X / sx, v.Y / sy);
    }

    /// <summary>
    /// Size of a text in space units at a size, whatever the current space and the window's size
    /// (the UI's layout measure: the same window-independent font sizes as ever, so layout never moves).
    /// </summary>
    public Vector2 MeasureInUnits(string text, float size)
    {
        if (string.IsNullOrEmpty(text) || size < 1) return Vector2.Zero;
        glyphs.Add(text);
        return Raylib.MeasureTextEx(fonts.PickForMeasure(size), text, size, TextSpacing);
    }

    public void PushClip(RectF rect)
    {
        var a = ToSurface(new Vector2(rect.X, rect.YMax));
        var b = ToSurface(new Vector2(rect.XMax, rect.Y));
        int x0 = (int)MathF.Floor(MathF.Min(a.X, b.X)), y0 = (int)MathF.Floor(MathF.Min(a.Y, b.Y));
        int x1 = (int)MathF.Ceiling(MathF.Max(a.X, b.X)), y1 = (int)MathF.Ceiling(MathF.Max(a.Y, b.Y));
        {
            var o = clips[^1];
            x0 = Math.Max(x0, o.X); y0 = Math.Max(y0, o.Y);
            x1 = Math.Min(x1, o.X + o.W); y1 = Math.Min(y1, o.Y + o.H);
        }
        var clip = (x0, y0, Math.Max(0, x1 - x0), Math.Max(0, y1 - y0));
        clips.Add(clip);
        Raylib.BeginScissorMode(clip.x0, clip.y0, clip.Item3, clip.Item4);
    }

    public void PopClip()
    {
        if (clips.Count <= 1) return; // the frame's own clip stays
        clips.RemoveAt(clips.Count - 1);
        var o = clips[^1];
        Raylib.BeginScissorMode(o.X, o.Y, o.W, o.H);
    }
}
