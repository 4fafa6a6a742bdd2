using System.Numerics;
using Catbox.Host.Core;

namespace Catbox.Host.Drawing;

/// <summary>
/// What the frame's drawing needs besides the scene: the packed atlas, the characters the
/// fonts must hold, the background colour; and the world pass itself, which is the same for
/// every backend (a recording renderer in tests sees exactly what the window draws).
/// </summary>
public sealed class DrawingSystem
{
    readonly GameHost host;
    readonly List<IWorldDrawable> drawables = [];
    IWorldDrawable[] sorted = [];
    long[] keys = [];
    Sprite? softDot, white;
    List<Sprite> packed = [];
    Task<IReadOnlyList<(Sprite Sprite, ImageData Image)>>? redrawing;
    float redrawingScale, settlingScale;
    double settlingSince;
    bool followed;
    long redrawStarted;

    internal DrawingSystem(GameHost host) => this.host = host;

    /// <summary>The packed pictures; null until <see cref="PackSprites"/> ran.</summary>
    public Atlas? Atlas { get; private set; }

    /// <summary>Bumped by each packing, so a backend knows to upload the pages again.</summary>
    public int AtlasVersion { get; private set; }

    public GlyphSet Glyphs { get; } = new();

    /// <summary>Colour behind everything (the letterbox bars stay black).</summary>
    public Color ClearColor { get; set; } = Color.Rgb(255, 246, 234);

    /// <summary>
    /// Packs the given sprites (plus the host's own, such as the particle dot) into the atlas,
    /// once the art is generated. Packing again replaces the atlas. <paramref name="standInsPacked"/>
    /// is given the copies of the first frame's pictures (<see cref="Atlas.StandIns"/>) as soon as
    /// they are packed, before the large pages.
    /// </summary>
    public Atlas PackSprites(IEnumerable<Sprite> sprites, Action<Atlas>? standInsPacked = null)
    {
        packed = sprites.Append(SoftDot).Append(White).Distinct().ToList();
        // Finer pictures take bigger pages, so they still fit in a few textures.
        int pageSize = Math.Min(Atlas.DefaultPageSize * (int)MathF.Ceiling(PictureScale), MaxPageSize);
        // Only a packing before the first frame makes the copies: a later one (finer pictures, a
        // smaller page) would copy them for nothing, as no window draws from them again.
        var drawnFirst = host.Time.FrameCount == 0 ? DrawnFirst : null;
        Atlas = Atlas.Pack(packed, pageSize, group: s => s == White ? int.MinValue : PackGroup?.Invoke(s) ?? 0,
            drawnFirst: drawnFirst is null ? null : s => s == White || drawnFirst(s), standInsPacked: standInsPacked);
        AtlasVersion++;
        host.Log.Info($"Atlas: {Atlas.PictureCount} pictures in {Atlas.PageCount} page(s)"
            + (Atlas.OversizedCount > 0 ? $", {Atlas.OversizedCount} larger than a page on their own" : "") + ".");
        return Atlas;
    }

    /// <summary>
    /// The pictures the game's first frame draws (set by the game): a packing before that frame also copies them onto
    /// a small page of their own (<see cref="Atlas.StandIns"/>, with the white picture that rectangles
    /// draw from), so a window can show that frame before the large pages are textures.
    /// </summary>
    public Func<Sprite, bool>? DrawnFirst { get; set; }

    /// <summary>
    /// Which pictures are drawn together (set by the game): packing keeps each group on as few
    /// pages as it can, lowest group first, so a frame drawing one group draws from one texture.
    /// </summary>
    public Func<Sprite, int>? PackGroup { get; set; }

    /// <summary>
    /// The largest page the window's textures can hold (set by the backend when its limit is
    /// below the pages' size); setting a smaller one packs again.
    /// </summary>
    public int MaxPageSize
    {
        get => maxPageSize;
        set
        {
            ArgumentOutOfRangeException.ThrowIfNegativeOrZero(value);
            if (value == maxPageSize) return;
            maxPageSize = value;
            if (Atlas is not null && Atlas.PageSize > value) PackSprites(packed);
        }
    }

    int maxPageSize = int.MaxValue;

    /// <summary>
    /// A small opaque white picture, packed first: a backend draws plain shapes from it, so
    /// rectangles come from the same page as the pictures around them.
    /// </summary>
    public Sprite White => LazyInitializer.EnsureInitialized(ref white, static () => MakeWhite(4));

    /// <summary>
    /// Draws the game's pictures again at a scale (pixels per design pixel), off the main thread:
    /// each packed sprite that has a finer drawing, with that drawing. Set by the game; without
    /// it the pictures keep the scale they were made at.
    /// </summary>
    public Func<float, IReadOnlyList<(Sprite Sprite, ImageData Image)>>? Redrawer { get; set; }

    /// <summary>Pixels per design pixel of the packed pictures.</summary>
    public float PictureScale { get; private set; } = 1f;

    /// <summary>Seconds a new picture scale must stay wanted before the pictures are redrawn (a window being dragged settles first).</summary>
    public const double RedrawSettleSeconds = 0.4;

    /// <summary>
    /// The window's part of the frame: the screen shows <paramref name="pixelsPerUnit"/> window
    /// pixels per design pixel at its finest space. Once a different picture step has been wanted
    /// for a moment (at once on the first call), the pictures are redrawn at it in the background; when they are ready they
    /// replace the old ones and the atlas is packed again (the frames in between draw the old ones).
    /// </summary>
    public void FollowScreen(float pixelsPerUnit, double now)
    {
        if (Redrawer is null || Atlas is null) return;
        if (redrawing is { IsCompleted: true } done)
        {
            redrawing = null;
            FinishRedraw(done);
        }
        float target = Drawing.PictureScale.For(pixelsPerUnit, PictureScale);
        if (target != settlingScale)
        {
            settlingScale = target;
            // The first look needs no settling: a window that opens large gets finer pictures at once.
            settlingSince = followed ? now : now - RedrawSettleSeconds;
        }
        followed = true;
        if (redrawing is not null || target == PictureScale || now - settlingSince < RedrawSettleSeconds) return;
        var redraw = Redrawer;
        redrawingScale = target;
        redrawStarted = System.Diagnostics.Stopwatch.GetTimestamp();
        redrawing = StartRedraw(redraw, target);
    }

    // Apart from FollowScreen, so that its closure is made only when a redraw starts, not every frame.
    static Task<IReadOnlyList<(Sprite Sprite, ImageData Image)>> StartRedraw(Func<float, IReadOnlyList<(Sprite Sprite, ImageData Image)>> redraw, float scale) =>
        Task.Run(() => redraw(scale));

    void FinishRedraw(Task<IReadOnlyList<(Sprite Sprite, ImageData Image)>> done)
    {
        if (done.IsFaulted)
        {
            host.Log.Error($"Pictures could not be redrawn at {redrawingScale}x; the old ones stay.", done.Exception!.GetBaseException());
            PictureScale = settlingScale = redrawingScale; // not tried again for this step
            return;
        }
        int redrawn = 0;
        foreach (var (sprite, image) in done.Result)
        {
            if (!packed.Contains(sprite)) continue;
            sprite.Redraw(image);
            redrawn++;
        }
        PictureScale = redrawingScale;
        PackSprites(packed);
        double ms = System.Diagnostics.Stopwatch.GetElapsedTime(redrawStarted).TotalMilliseconds;
        host.Log.Info($"{redrawn} pictures redrawn at {PictureScale}x for a {host.Display.ScreenWidth}x{host.Display.ScreenHeight} window in {ms:0} ms.");
    }

    /// <summary>
    /// Window pixels per design pixel at the finest space on screen: the play camera's or the
    /// largest shown canvas's, given window pixels per rendering pixel.
    /// </summary>
    public float ScreenPixelsPerUnit(float windowPixelsPerRenderPixel)
    {
        var d = host.Display;
        float finest = d.RenderHeight / (2f * d.CameraHalfHeight);
        var canvases = host.UI.Canvases; // indexed: a foreach over the read-only list would box its enumerator each frame
        for (int i = 0; i < canvases.Count; i++) finest = MathF.Max(finest, canvases[i].Scale);
        return finest * windowPixelsPerRenderPixel;
    }

    /// <summary>A soft round dot (white, alpha falling off to the rim): the default particle.</summary>
    public Sprite SoftDot => LazyInitializer.EnsureInitialized(ref softDot, static () => MakeSoftDot(32)); // one, also when packing and a scene's loading ask at once

    /// <summary>The visible world rectangle of the play camera (centred on the origin).</summary>
    public RectF WorldView
    {
        get
        {
            var d = host.Display;
            float h = d.CameraHalfHeight, w = h * d.Aspect;
            return new RectF(-w, -h, 2 * w, 2 * h);
        }
    }

    /// <summary>Draws the world under the play camera, then the UI, then a full-screen ad if one is up.</summary>
    public void DrawFrame(IRenderer renderer)
    {
        renderer.SetSpace(WorldView);
        host.FindAll(drawables);
        int n = drawables.Count;
        if (sorted.Length < n)
        {
            sorted = new IWorldDrawable[Math.Max(n, sorted.Length * 2)];
            keys = new long[sorted.Length];
        }
        // Sort order first, then tree order: the index makes every key distinct, so the unstable sort is stable here.
        for (int i = 0; i < n; i++)
        {
            sorted[i] = drawables[i];
            keys[i] = ((long)drawables[i].SortOrder << 32) | (uint)i;
        }
        Array.Sort(keys, sorted, 0, n);
        for (int i = 0; i < n; i++)
        {
            var d = sorted[i];
            try { d.Draw(renderer); }
            catch (Exception e) { host.Log.Error($"{d.GetType().Name} failed to draw: {e.Message}", e); }
        }
        Array.Clear(sorted, 0, n);
        drawables.Clear();
        host.UI.Draw(renderer);
        host.Debug.Draw(renderer);
        Ads.AdOverlay.DrawCard(renderer, host.Ads, host.Display);
    }

    /// <summary>Draws the ad network's banner strip, on a surface of its own under the game's frame.</summary>
    public void DrawBannerStrip(IRenderer renderer) => Ads.AdOverlay.DrawStrip(renderer, host.Ads, renderer.SurfaceSize, host.Display.DesignWidth);

    static Sprite MakeWhite(int size)
    {
        var img = new ImageData(size, size);
        Array.Fill(img.Pixels, (byte)255);
        return new Sprite("host/white", img);
    }

    static Sprite MakeSoftDot(int size)
    {
        var img = new ImageData(size, size);
        float r = size / 2f;
        for (int y = 0; y < size; y++)
            for (int x = 0; x < size; x++)
            {
                float d = Vector2.Distance(new Vector2(x + 0.5f, y + 0.5f), new Vector2(r, r)) / r;
                float a = Math.Clamp(1 - d, 0, 1);
                a = a * a * (3 - 2 * a); // smooth falloff, no hard rim
                int i = (y * size + x) * 4;
                img.Pixels[i] = img.Pixels[i + 1] = img.Pixels[i + 2] = 255;
                img.Pixels[i + 3] = (byte)(a * 255 + 0.5f);
            }
        return new Sprite("host/soft-dot", img);
    }
}
