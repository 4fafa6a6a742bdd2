using System.Numerics;
using Catbox.Host.Core;
using Catbox.Host.Drawing;

namespace Catbox.Host.Imaging;

/// <summary>
/// A float RGBA drawing surface for pictures made at start-up. Coverage comes from signed
/// distances (half a pixel either side of the edge), so edges are anti-aliased without
/// supersampling. Pixels are kept premultiplied for compositing and written out straight.
/// Coordinates: design pixels, x right, y down, <see cref="Width"/> × <see cref="Height"/>.
/// A raster holds <see cref="Scale"/> real pixels per design pixel (see <see cref="DrawingAt{T}"/>),
/// so the same drawing code makes a picture for any screen; crisp edges stay one real pixel wide.
/// </summary>
public sealed class Raster
{
    [ThreadStatic] static float threadScale;

    readonly float[] px;   // premultiplied r, g, b, a
    readonly int pw;       // pixels per row
    float[]? clip;         // coverage multiplier per pixel, or none

    /// <summary>A raster of <paramref name="width"/> × <paramref name="height"/> design pixels at the thread's drawing scale (1 unless inside <see cref="DrawingAt{T}"/>).</summary>
    public Raster(int width, int height) : this(width, height, ThreadScale) { }

    Raster(int width, int height, float scale)
    {
        ArgumentOutOfRangeException.ThrowIfNegativeOrZero(width);
        ArgumentOutOfRangeException.ThrowIfNegativeOrZero(height);
        Width = width;
        Height = height;
        Scale = scale;
        PixelWidth = Math.Max(1, (int)MathF.Ceiling(width * scale - 1e-3f));
        PixelHeight = Math.Max(1, (int)MathF.Ceiling(height * scale - 1e-3f));
        pw = PixelWidth;
        px = FreshMemory.Floats(PixelWidth * PixelHeight * 4); // blending reads a pixel before it writes it
    }

    /// <summary>
    /// Runs <paramref name="draw"/> with every raster it makes on this thread holding
    /// <paramref name="scale"/> pixels per design pixel (the picture for a screen that shows the
    /// design that much larger), then restores the previous scale.
    /// </summary>
    public static T DrawingAt<T>(float scale, Func<T> draw)
    {
        ArgumentOutOfRangeException.ThrowIfNegativeOrZero(scale);
        float before = threadScale;
        threadScale = scale;
        try { return draw(); }
        finally { threadScale = before; }
    }

    /// <summary>The scale canvases made now on this thread get.</summary>
    public static float ThreadScale => threadScale > 0 ? threadScale : 1f;

    /// <summary>Size in design pixels (what drawing coordinates span).</summary>
    public int Width { get; }
    public int Height { get; }

    /// <summary>Real pixels per design pixel.</summary>
    public float Scale { get; }

    /// <summary>Size in real pixels (what <see cref="Get"/> and <see cref="ToImage"/> see).</summary>
    public int PixelWidth { get; }
    public int PixelHeight { get; }

    /// <summary>Edge ramp in real pixels: a crisp edge (1) stays one pixel wide; softness beyond that grows with the scale.</summary>
    float Ramp(float feather) => feather <= 1f ? feather : 1f + (feather - 1f) * Scale;

    public void Clear(Color c)
    {
        for (int i = 0; i < px.Length; i += 4)
        {
            px[i] = c.R * c.A; px[i + 1] = c.G * c.A; px[i + 2] = c.B * c.A; px[i + 3] = c.A;
        }
    }

    /// <summary>Limits later drawing to a shape (until <see cref="ClearClip"/>); nested clips multiply.</summary>
    public void Clip<T>(in T shape, float feather = 1f) where T : struct, IShape
    {
        var next = new float[pw * PixelHeight];
        var b = shape.Bounds;
        Span(b, feather, out int x0, out int y0, out int x1, out int y1);
        float inv = 1f / Scale, ramp = Ramp(feather);
        for (int y = y0; y < y1; y++)
            for (int x = x0; x < x1; x++)
            {
                int i = y * pw + x;
                float cov = Coverage(shape.Distance((x + 0.5f) * inv, (y + 0.5f) * inv) * Scale, ramp);
                next[i] = clip is null ? cov : cov * clip[i];
            }
        clip = next;
    }

    public void ClearClip() => clip = null;

    /// <summary>Takes a shape's distances at every pixel once (see <see cref="SampledShape"/>); pixels far outside read as far away.</summary>
    public SampledShape Sample<T>(in T shape) where T : struct, IShape
    {
        var d = new float[pw * PixelHeight];
        Array.Fill(d, 1e6f);
        var b = shape.Bounds;
        Span(b, 8f, out int x0, out int y0, out int x1, out int y1);
        float inv = 1f / Scale;
        for (int y = y0; y < y1; y++)
            for (int x = x0; x < x1; x++)
                d[y * pw + x] = shape.Distance((x + 0.5f) * inv, (y + 0.5f) * inv);
        return new SampledShape(d, pw, Scale, new Vector4(b.X - 8, b.Y - 8, b.Z + 8, b.W + 8));
    }

    /// <summary>Adds a shape to a sampled one (their union), working only inside the added shape's box.</summary>
    public SampledShape SampleUnion<T>(in SampledShape sampled, in T shape) where T : struct, IShape
    {
        var d = sampled.Distances;
        var b = shape.Bounds;
        Span(b, 8f, out int x0, out int y0, out int x1, out int y1);
        float inv = 1f / Scale;
        for (int y = y0; y < y1; y++)
            for (int x = x0; x < x1; x++)
            {
                int i = y * pw + x;
                d[i] = MathF.Min(d[i], shape.Distance((x + 0.5f) * inv, (y + 0.5f) * inv));
            }
        var a = sampled.Bounds;
        return new SampledShape(d, pw, Scale, new Vector4(MathF.Min(a.X, b.X - 8), MathF.Min(a.Y, b.Y - 8), MathF.Max(a.Z, b.Z + 8), MathF.Max(a.W, b.W + 8)));
    }

    /// <summary>
    /// Paints a shape "over" what is there. <paramref name="feather"/> is the width of the edge
    /// ramp in pixels: 1 is a crisp anti-aliased edge, more makes soft glows and blushes.
    /// </summary>
    public void Fill<T>(in T shape, in Paint paint, float feather = 1f) where T : struct, IShape
    {
        Span(shape.Bounds, feather, out int x0, out int y0, out int x1, out int y1);
        bool solid = paint.Type == Paint.Kind.Solid;
        bool skips = T.Bounded;
        Color c = paint.C0;
        float inv = 1f / Scale, ramp = Ramp(feather);
        for (int y = y0; y < y1; y++)
        {
            float fy = (y + 0.5f) * inv;
            for (int x = x0; x < x1; x++)
            {
                int p = y * pw + x;
                if (clip is not null && clip[p] <= 0f) continue;
                float fx = (x + 0.5f) * inv;
                float d = shape.Distance(fx, fy) * Scale; // in real pixels
                float cov = Coverage(d, ramp);
                if (cov <= 0f)
                {
                    if (!skips) continue;
                    // Distances never overstate much, so the next pixels this far away are empty too.
                    int skip = (int)((d - ramp) * SkipSafety);
                    if (skip > 1) x += skip - 1;
                    continue;
                }
                if (clip is not null) cov *= clip[p];
                if (!solid) c = paint.At(fx, fy);
                Blend(p * 4, c, cov);
            }
        }
    }

    /// <summary>
    /// Composites another raster of the same scale over this one with its top-left at (dx, dy)
    /// design pixels and an overall opacity.
    /// </summary>
    public void Draw(Raster src, int dx, int dy, float opacity = 1f)
    {
        if (MathF.Abs(src.Scale - Scale) > 1e-4f)
            throw new ArgumentException($"A picture at scale {src.Scale} cannot be composited onto a raster at scale {Scale}.", nameof(src));
        int ox = (int)MathF.Round(dx * Scale), oy = (int)MathF.Round(dy * Scale);
        for (int y = 0; y < src.PixelHeight; y++)
        {
            int ty = y + oy;
            if (ty < 0 || ty >= PixelHeight) continue;
            for (int x = 0; x < src.PixelWidth; x++)
            {
                int tx = x + ox;
                if (tx < 0 || tx >= PixelWidth) continue;
                int s = (y * src.pw + x) * 4, d = (ty * pw + tx) * 4;
                float k = opacity;
                if (clip is not null) k *= clip[ty * pw + tx];
                float sa = src.px[s + 3] * k;
                if (sa <= 0f) continue;
                float inv = 1f - sa;
                px[d] = src.px[s] * k + px[d] * inv;
                px[d + 1] = src.px[s + 1] * k + px[d + 1] * inv;
                px[d + 2] = src.px[s + 2] * k + px[d + 2] * inv;
                px[d + 3] = sa + px[d + 3] * inv;
            }
        }
    }

    /// <summary>Straight-alpha colour of one real pixel (for tests and sampling).</summary>
    public Color Get(int x, int y)
    {
        int i = (y * pw + x) * 4;
        float a = px[i + 3];
        return a <= 0f ? Color.Clear : new Color(px[i] / a, px[i + 1] / a, px[i + 2] / a, a);
    }

    public ImageData ToImage()
    {
        var img = new ImageData(PixelWidth, PixelHeight) { Scale = Scale };
        var o = img.Pixels;
        for (int i = 0; i < px.Length; i += 4)
        {
            float a = px[i + 3];
            if (a <= 0.5f / 255f) continue;
            float inv = 1f / a;
            o[i] = ToByte(px[i] * inv);
            o[i + 1] = ToByte(px[i + 1] * inv);
            o[i + 2] = ToByte(px[i + 2] * inv);
            o[i + 3] = ToByte(a);
        }
        return img;
    }

    /// <summary>A raster holding a picture, at the picture's own scale.</summary>
    public static Raster FromImage(ImageData img)
    {
        var c = new Raster(img.DesignWidth, img.DesignHeight, img.Scale);
        if (c.px.Length != img.Pixels.Length)
            throw new ArgumentException($"A {img.Width}x{img.Height} picture is not {img.DesignWidth}x{img.DesignHeight} design pixels at scale {img.Scale}.", nameof(img));
        var s = img.Pixels;
        for (int i = 0; i < s.Length; i += 4)
        {
            float a = s[i + 3] / 255f;
            c.px[i] = s[i] / 255f * a; c.px[i + 1] = s[i + 1] / 255f * a; c.px[i + 2] = s[i + 2] / 255f * a; c.px[i + 3] = a;
        }
        return c;
    }

    void Blend(int i, Color c, float cov)
    {
        float a = c.A * cov;
        float inv = 1f - a;
        px[i] = c.R * a + px[i] * inv;
        px[i + 1] = c.G * a + px[i + 1] * inv;
        px[i + 2] = c.B * a + px[i + 2] * inv;
        px[i + 3] = a + px[i + 3] * inv;
    }

    // Ellipse distances are estimates away from the edge; stay well on the safe side when skipping.
    const float SkipSafety = 0.7f;

    static float Coverage(float d, float feather) => Math.Clamp(0.5f - d / feather, 0f, 1f);

    static byte ToByte(float v) => (byte)Math.Clamp((int)(v * 255f + 0.5f), 0, 255);

    /// <summary>The real pixels a design-space box (padded for its edge ramp) touches.</summary>
    void Span(Vector4 b, float feather, out int x0, out int y0, out int x1, out int y1)
    {
        float pad = feather + 1;
        x0 = Math.Max(0, (int)MathF.Floor((b.X - pad) * Scale));
        y0 = Math.Max(0, (int)MathF.Floor((b.Y - pad) * Scale));
        x1 = Math.Min(PixelWidth, (int)MathF.Ceiling((b.Z + pad) * Scale));
        y1 = Math.Min(PixelHeight, (int)MathF.Ceiling((b.W + pad) * Scale));
    }
}
