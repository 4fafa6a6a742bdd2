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
/// exact. Drawing is clipped to the frame. What is drawn between two clip changes is held in a
/// <see cref="DrawQueue"/> and drawn grouped by texture, so pictures, rectangles and text of one
/// texture share a batch wherever they do not overlap something of another texture.
/// </summary>
internal sealed unsafe class RaylibRenderer : IRenderer
{
    const float TextSpacing = 0f; // the TTF's own advances
    const int LineGap = 2;        // raylib's default text line spacing, in pixels

    readonly RaylibBackend owner;
    readonly RaylibFonts fonts;
    readonly GlyphSet glyphs;
    readonly List<(int X, int Y, int W, int H)> clips = [];
    readonly DrawQueue queue = new();
    readonly Action<int> hideAbove;
    // Pictures checked for full alpha (only those drawn across the whole clip are), kept no longer
    // than their pixels: a picture redrawn at another scale is a new one.
    readonly System.Runtime.CompilerServices.ConditionalWeakTable<ImageData, Dictionary<RectI, bool>> opaque = [];
    // The scissor the held commands were queued under (the GL scissor in effect until they are drawn).
    (int X, int Y, int W, int H) heldClip;
    RectF view;
    float sx = 1, sy = 1;
    int x0, y0, width, height;

    public RaylibRenderer(RaylibBackend owner, RaylibFonts fonts, GlyphSet glyphs)
    {
        this.owner = owner;
        this.fonts = fonts;
        this.glyphs = glyphs;
        hideAbove = HideAbove;
    }

    public Vector2 SurfaceSize => new(width, height);

    /// <summary>Times the texture drawn from changed since the frame began (the first one counted).</summary>
    public int TextureSwitches => queue.TextureSwitches;

    /// <summary>
    /// Starts a frame filling the rectangle (x, y, width, height) of the target, in its pixels;
    /// <paramref name="keepCount"/> goes on counting texture changes (a second surface in one frame).
    /// </summary>
    public void BeginFrame(int x, int y, int frameWidth, int frameHeight, bool keepCount = false)
    {
        if (!keepCount) queue.ResetCount();
        x0 = x;
        y0 = y;
        width = Math.Max(1, frameWidth);
        height = Math.Max(1, frameHeight);
        clips.Clear();
        clips.Add((x0, y0, width, height)); // the frame itself: nothing spills into the bars
        SetScissor(clips[^1]);
        SetSpace(new RectF(0, 0, width, height));
    }

    public void EndFrame()
    {
        queue.Flush(hideAbove);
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

    static RlColor ToRl(Color c) => new(
        (byte)(Math.Clamp(c.R, 0, 1) * 255 + 0.5f), (byte)(Math.Clamp(c.G, 0, 1) * 255 + 0.5f),
        (byte)(Math.Clamp(c.B, 0, 1) * 255 + 0.5f), (byte)(Math.Clamp(c.A, 0, 1) * 255 + 0.5f));

    public void DrawSprite(Sprite sprite, in Matrix3x2 transform, Color tint)
    {
        if (tint.A <= 0) return;
        if (!owner.TryGetTexture(sprite, out var tex, out var region)) return;
        var b = sprite.LocalBounds;
        var c = new DrawCommand
        {
            Kind = DrawKind.Quad,
            Texture = tex.Id,
            Color = ToRl(tint),
            TopLeft = ToSurface(Vector2.Transform(new Vector2(b.X, b.YMax), transform)),
            BottomLeft = ToSurface(Vector2.Transform(new Vector2(b.X, b.Y), transform)),
            BottomRight = ToSurface(Vector2.Transform(new Vector2(b.XMax, b.Y), transform)),
            TopRight = ToSurface(Vector2.Transform(new Vector2(b.XMax, b.YMax), transform)),
            U0 = region.X / (float)tex.Width,
            U1 = (region.X + region.Width) / (float)tex.Width,
            V0 = region.Y / (float)tex.Height,
            V1 = (region.Y + region.Height) / (float)tex.Height,
        };
        var e1 = c.BottomLeft - c.TopLeft;
        var e2 = c.BottomRight - c.BottomLeft;
        c.LeftEdgeFirst = e1.X * e2.Y - e1.Y * e2.X <= 0;
        var min = Vector2.Min(Vector2.Min(c.TopLeft, c.BottomLeft), Vector2.Min(c.BottomRight, c.TopRight));
        var max = Vector2.Max(Vector2.Max(c.TopLeft, c.BottomLeft), Vector2.Max(c.BottomRight, c.TopRight));
        (c.X0, c.Y0, c.X1, c.Y1) = (min.X - 1, min.Y - 1, max.X + 1, max.Y + 1);
        if (c.Color.A == 255 && max.X - min.X >= clips[^1].W)
        {
            var (cx, cy, cw, ch) = clips[^1];
            int hidden = OpaqueBand.HiddenRowsEnd(c.TopLeft, c.BottomLeft, c.BottomRight, c.TopRight, new Vector2(region.Width, region.Height), cx, cy, cw, ch);
            if (hidden > 0 && IsOpaque(sprite)) queue.HideAbove(hidden);
        }
        Queue(c);
    }

    bool IsOpaque(Sprite sprite)
    {
        var regions = opaque.GetOrCreateValue(sprite.Image);
        if (!regions.TryGetValue(sprite.SourceRegion, out bool whole))
            regions[sprite.SourceRegion] = whole = OpaqueBand.Opaque(sprite.Image, sprite.SourceRegion);
        return whole;
    }

    /// <summary>Draws the next commands below <paramref name="row"/> of the clip they were queued under (0: all of it).</summary>
    void HideAbove(int row)
    {
        var (x, y, w, h) = heldClip;
        int top = Math.Clamp(row, y, y + h);
        Raylib.BeginScissorMode(x, top, w, y + h - top); // ends the batch drawn so far under the old scissor
    }

    void SetScissor((int X, int Y, int W, int H) clip)
    {
        heldClip = clip;
        Raylib.BeginScissorMode(clip.X, clip.Y, clip.W, clip.H);
    }

    /// <summary>Queues a command unless it lies wholly outside the clip (the tiled ground reaches far past the frame).</summary>
    void Queue(in DrawCommand c)
    {
        var (x, y, w, h) = clips[^1];
        if (c.X1 <= x || c.X0 >= x + w || c.Y1 <= y || c.Y0 >= y + h) return;
        queue.Add(c);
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
        var c = new DrawCommand
        {
            Kind = DrawKind.Rect,
            Texture = Raylib.GetShapesTexture().Id,
            Color = ToRl(color),
            Rect = r,
            X0 = r.X - 1,
            Y0 = r.Y - 1,
            X1 = r.X + r.Width + 1,
            Y1 = r.Y + r.Height + 1,
        };
        if (cornerRadius > 0)
        {
            float radius = cornerRadius * MathF.Min(sx, sy);
            c.Kind = DrawKind.RoundedRect;
            c.Roundness = Math.Clamp(radius / (MathF.Min(r.Width, r.Height) / 2f), 0, 1);
        }
        Queue(c);
    }

    public void DrawText(string text, Vector2 position, float size, Color color, TextAlign align = TextAlign.Left) =>
        DrawText(text.AsSpan(), position, size, color, align);

    public void DrawText(ReadOnlySpan<char> text, Vector2 position, float size, Color color, TextAlign align = TextAlign.Left)
    {
        if (text.IsEmpty || color.A <= 0) return;
        glyphs.Add(text);
        float px = size * sy;
        if (px < 1) return;
        var font = fonts.Pick(px);
        var p = ToSurface(position);
        var c = ToRl(color);
        if (align == TextAlign.Left || !text.Contains('\n'))
        {
            int at = queue.AddText(text);
            float w = Measure(font, queue.TextBytes(at), px).X;
            float k = align switch { TextAlign.Center => 0.5f, TextAlign.Right => 1f, _ => 0f };
            QueueText(font, at, new Vector2(p.X - w * k, p.Y), px, w, Lines(text), c);
            return;
        }
        float kk = align == TextAlign.Center ? 0.5f : 1f;
        int start = 0;
        while (true)
        {
            int nl = text[start..].IndexOf('\n');
            var line = nl < 0 ? text[start..] : text.Slice(start, nl);
            if (line.Length > 0)
            {
                int at = queue.AddText(line);
                float w = Measure(font, queue.TextBytes(at), px).X;
                QueueText(font, at, new Vector2(p.X - w * kk, p.Y), px, w, 1, c);
            }
            p.Y += px + LineGap;
            if (nl < 0) break;
            start += nl + 1;
        }
    }

    static int Lines(ReadOnlySpan<char> text) => text.Count('\n') + 1;

    void QueueText(Font font, int textAt, Vector2 at, float px, float width, int lines, RlColor color)
    {
        // Glyphs may reach a little past the measured box (their offsets and the atlas's padding).
        float pad = px * 0.25f + 2;
        Queue(new DrawCommand
        {
            Kind = DrawKind.Text,
            Texture = font.Texture.Id,
            Color = color,
            TextAt = textAt,
            Font = font,
            At = at,
            Size = px,
            X0 = at.X - pad,
            Y0 = at.Y - pad,
            X1 = at.X + width + pad,
            Y1 = at.Y + lines * (px + LineGap) + pad,
        });
    }

    // Texts measured but not drawn go through here, as raylib reads them (UTF-8, a zero byte after).
    byte[] measured = new byte[256];

    Vector2 Measure(Font font, ReadOnlySpan<char> text, float px)
    {
        int most = System.Text.Encoding.UTF8.GetMaxByteCount(text.Length) + 1;
        if (most > measured.Length) measured = new byte[Math.Max(most, measured.Length * 2)];
        int n = System.Text.Encoding.UTF8.GetBytes(text, measured);
        measured[n] = 0;
        return Measure(font, measured, px);
    }

    static Vector2 Measure(Font font, ReadOnlySpan<byte> zeroEnded, float px)
    {
        fixed (byte* bytes = zeroEnded) return Raylib.MeasureTextEx(font, (sbyte*)bytes, px, TextSpacing);
    }

    public Vector2 MeasureText(string text, float size)
    {
        if (string.IsNullOrEmpty(text) || sx == 0 || sy == 0) return Vector2.Zero;
        glyphs.Add(text);
        float px = size * sy;
        if (px < 1) return Vector2.Zero;
        var v = Measure(fonts.Pick(px), text, px);
        return new Vector2(v.X / sx, v.Y / sy);
    }

    /// <summary>
    /// Size of a text in space units at a size, whatever the current space and the window's size
    /// (the UI's layout measure: the same window-independent font sizes as ever, so layout never moves).
    /// </summary>
    public Vector2 MeasureInUnits(ReadOnlySpan<char> text, float size)
    {
        if (text.IsEmpty || size < 1) return Vector2.Zero;
        glyphs.Add(text);
        return Measure(fonts.PickForMeasure(size), text, size);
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
        queue.Flush(hideAbove); // what was drawn under the old clip keeps it
        clips.Add((x0, y0, Math.Max(0, x1 - x0), Math.Max(0, y1 - y0)));
        SetScissor(clips[^1]);
    }

    public void PopClip()
    {
        if (clips.Count <= 1) return; // the frame's own clip stays
        queue.Flush(hideAbove);
        clips.RemoveAt(clips.Count - 1);
        SetScissor(clips[^1]);
    }
}
