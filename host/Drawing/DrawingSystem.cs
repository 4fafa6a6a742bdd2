using System.Numerics;

namespace Catbox.Host;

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
    Sprite? softDot;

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
    /// once the art is generated. Packing again replaces the atlas.
    /// </summary>
    public Atlas PackSprites(IEnumerable<Sprite> sprites)
    {
        var all = sprites.Append(SoftDot);
        Atlas = Atlas.Pack(all);
        AtlasVersion++;
        host.Log.Info($"Atlas: {Atlas.PictureCount} pictures in {Atlas.Pages.Count} page(s)"
            + (Atlas.OversizedCount > 0 ? $", {Atlas.OversizedCount} larger than a page on their own" : "") + ".");
        return Atlas;
    }

    /// <summary>A soft round dot (white, alpha falling off to the rim): the default particle.</summary>
    public Sprite SoftDot => softDot ??= MakeSoftDot(32);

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
        host.Ui.Draw(renderer);
        host.Debug.Draw(renderer);
        Ads.AdOverlay.DrawCard(renderer, host.Ads, host.Display);
    }

    /// <summary>Draws the ad network's banner strip, on a surface of its own under the game's frame.</summary>
    public void DrawBannerStrip(IRenderer renderer) => Ads.AdOverlay.DrawStrip(renderer, host.Ads, renderer.SurfaceSize);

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
