using System.Diagnostics;
using System.Numerics;
using Raylib_cs;
using RlColor = Raylib_cs.Color;

namespace Catbox.Host;

/// <summary>How the window opens.</summary>
public sealed record RaylibOptions
{
    /// <summary>Window size; by default 540 × 960, or 85% of the monitor's height at 9:16 if that is smaller.</summary>
    public int? Width { get; init; }
    public int? Height { get; init; }

    /// <summary>Pace frames by vsync and the game's target frame rate; off for measuring.</summary>
    public bool Paced { get; init; } = true;

    /// <summary>A <see cref="Stopwatch.GetTimestamp"/> taken when the program started, for the start-up figure.</summary>
    public long? StartTimestamp { get; init; }
}

/// <summary>
/// The desktop window: a resizable raylib window that shows the frame letterboxed. The game
/// is drawn into a render texture of the display's rendering size (y-up spaces mapped to its
/// y-down pixels) and scaled into the window with bilinear filtering; the mouse is mapped back
/// to render pixels. F11 or Alt+Enter toggles full screen, F12 saves a screenshot, Escape and
/// the mouse's back button are the "Cancel" input.
/// </summary>
public sealed class RaylibBackend : IHostBackend, IAudioBackendProvider
{
    public const int MinWidth = 360, MinHeight = 640;

    readonly Dictionary<ImageData, Texture2D> looseTextures = [];
    readonly Dictionary<KeyboardKey, string> keyNames = [];
    readonly long startTimestamp;
    readonly RaylibOptions options;
    Texture2D[] pages = [];
    Atlas? uploadedAtlas;
    int uploadedVersion = -1;
    RenderTexture2D target;
    bool hasTarget;
    RenderTexture2D stripTarget;
    bool hasStripTarget;
    RaylibFonts? fonts;
    RaylibRenderer? renderer;
    RaylibAudioBackend? audio;
    GameHost? host;
    int targetFps = -1;
    bool screenshotPending;
    bool windowOpen;
    long frames;
    // Left-button changes not yet given to the game: one a frame, so a click inside one frame
    // becomes a press and, a frame later, its release.
    readonly Queue<MouseButtonEvents.Change> pendingLeft = new();
    bool leftDown;
    string? buttonEventsProblem;

    public RaylibBackend(RaylibOptions? options = null)
    {
        this.options = options ?? new RaylibOptions();
        startTimestamp = this.options.StartTimestamp ?? Stopwatch.GetTimestamp();
        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        // No HighDpi flag: raylib 5.5 maps the mouse wrongly after a resize with it; the letterbox scales instead.
        var flags = ConfigFlags.ResizableWindow;
        if (this.options.Paced) flags |= ConfigFlags.VSyncHint;
        Raylib.SetConfigFlags(flags);
        Raylib.InitWindow(this.options.Width ?? 540, this.options.Height ?? 960, "Catbox");
        if (!Raylib.IsWindowReady()) throw new InvalidOperationException("The window could not be opened (is there a display?).");
        windowOpen = true;
        Raylib.SetWindowMinSize(MinWidth, MinHeight);
        Raylib.SetExitKey(KeyboardKey.Null);
        if (this.options.Width is null && this.options.Height is null) FitToMonitor();
        if (!this.options.Paced) Raylib.SetTargetFPS(0);
        buttonEventsProblem = MouseButtonEvents.TryInstall();
        WindowOpenMilliseconds = Stopwatch.GetElapsedTime(startTimestamp).TotalMilliseconds;
    }

    /// <summary>Milliseconds from the start to the open window, and to the first frame shown.</summary>
    public double WindowOpenMilliseconds { get; }
    public double? FirstFrameMilliseconds { get; private set; }

    public bool CloseRequested { get; private set; }

    /// <summary>The font file in use; null before the first text or when none with Hangul exists.</summary>
    public string? FontPath => fonts?.FontPath;

    void FitToMonitor()
    {
        int monitor = Raylib.GetCurrentMonitor();
        int mh = Raylib.GetMonitorHeight(monitor);
        if (mh <= 0) return;
        int h = (int)(mh * 0.85f);
        if (h >= 960) return;
        h = Math.Max(MinHeight, h);
        int w = Math.Max(MinWidth, h * 9 / 16);
        Raylib.SetWindowSize(w, h);
        int mw = Raylib.GetMonitorWidth(monitor);
        var origin = Raylib.GetMonitorPosition(monitor);
        Raylib.SetWindowPosition((int)origin.X + (mw - w) / 2, (int)origin.Y + (mh - h) / 2);
    }

    IAudioBackend IAudioBackendProvider.CreateAudioBackend(GameHost host)
    {
        audio?.Dispose();
        audio = new RaylibAudioBackend(host.Log, () => host.Time.UnscaledTime);
        return audio;
    }

    // ---------------------------------------------------------------- input

    public void PollInput(GameHost host)
    {
        this.host = host;
        if (!windowOpen) return;
        if (options.Paced && targetFps != host.Time.TargetFrameRate)
        {
            targetFps = host.Time.TargetFrameRate;
            Raylib.SetTargetFPS(targetFps);
        }

        var input = host.Input;
        bool alt = Raylib.IsKeyDown(KeyboardKey.LeftAlt) || Raylib.IsKeyDown(KeyboardKey.RightAlt);
        bool toggleFullscreen = false;
        for (var key = (KeyboardKey)Raylib.GetKeyPressed(); key != KeyboardKey.Null; key = (KeyboardKey)Raylib.GetKeyPressed())
        {
            switch (key)
            {
                case KeyboardKey.Escape: input.PressBack(); break;
                case KeyboardKey.F11: toggleFullscreen = true; break;
                case KeyboardKey.F12: screenshotPending = true; break;
                case KeyboardKey.Enter or KeyboardKey.KpEnter when alt: toggleFullscreen = true; continue;
            }
            input.PressKey(KeyName(key));
        }
        // A held Backspace repeats, as in any text box.
        if (Raylib.IsKeyPressedRepeat(KeyboardKey.Backspace)) input.PressKey("Backspace");
        for (int c = Raylib.GetCharPressed(); c != 0; c = Raylib.GetCharPressed())
            if (c >= 32 && c <= 0x10FFFF && !(c >= 0xD800 && c <= 0xDFFF)) input.TypeText(char.ConvertFromUtf32(c));
        if (buttonEventsProblem is not null)
        {
            host.Log.Warning("The window samples the mouse once a frame, so a very quick click can be missed: " + buttonEventsProblem + ".");
            buttonEventsProblem = "";
        }
        bool heard = MouseButtonEvents.Installed;
        if (heard)
        {
            while (MouseButtonEvents.TryTake(out var change))
            {
                if (change.Button == (int)MouseButton.Left) pendingLeft.Enqueue(change);
                else if (change.Down && change.Button is (int)MouseButton.Back or (int)MouseButton.Side) input.PressBack();
            }
        }
        else if (Raylib.IsMouseButtonPressed(MouseButton.Back) || Raylib.IsMouseButtonPressed(MouseButton.Side)) input.PressBack();

        if (toggleFullscreen) host.Display.Fullscreen = !host.Display.Fullscreen;
        if (host.Display.Fullscreen != Raylib.IsWindowState(ConfigFlags.BorderlessWindowMode))
            Raylib.ToggleBorderlessWindowed();

        // The ad network's banner strip takes the bottom of the window: the game fits into the rest,
        // so a banner never covers the box or a control.
        int w = Raylib.GetScreenWidth(), h = Raylib.GetScreenHeight() - host.Ads.StripHeight(Raylib.GetScreenHeight());
        host.Display.SetScreenSize(w, h);
        var box = Letterbox.Fit(w, h, host.Display.RenderWidth, host.Display.RenderHeight);
        if (heard && pendingLeft.TryDequeue(out var left))
        {
            // The pointer where the button changed; the rest of the queue follows frame by frame.
            input.SetPointer(box.WindowToSurface(left.At));
            leftDown = left.Down;
        }
        else
        {
            input.SetPointer(box.WindowToSurface(Raylib.GetMousePosition()));
            // With nothing queued, raylib's state is the truth (and the only source without events).
            leftDown = Raylib.IsMouseButtonDown(MouseButton.Left);
        }
        input.SetPointerDown(leftDown);
        input.SetFocused(Raylib.IsWindowFocused());
        CloseRequested = Raylib.WindowShouldClose();
        audio?.Update();
    }

    string KeyName(KeyboardKey key)
    {
        if (keyNames.TryGetValue(key, out var name)) return name;
        name = key switch
        {
            >= KeyboardKey.A and <= KeyboardKey.Z => ((char)key).ToString(),
            >= KeyboardKey.Zero and <= KeyboardKey.Nine => ((char)key).ToString(),
            KeyboardKey.KpEnter => "Enter",
            _ => key.ToString(),
        };
        keyNames[key] = name;
        return name;
    }

    /// <summary>Where a point of the rendering surface is on the desktop, in screen pixels (automation, tests).</summary>
    public Vector2 SurfaceToDesktop(GameHost host, Vector2 surface)
    {
        var box = Letterbox.Fit(Raylib.GetScreenWidth(), Raylib.GetScreenHeight(), host.Display.RenderWidth, host.Display.RenderHeight);
        return Raylib.GetWindowPosition() + box.SurfaceToWindow(surface);
    }

    /// <summary>Sets the window's size in screen pixels, as a player dragging its corner would (tools, tests).</summary>
    public void Resize(int width, int height)
    {
        if (windowOpen) Raylib.SetWindowSize(width, height);
    }

    /// <summary>True when every button press and release reaches the game, also two within one frame.</summary>
    public bool HearsEveryClick => MouseButtonEvents.Installed;

    // ---------------------------------------------------------------- drawing

    public void Draw(GameHost host)
    {
        this.host = host;
        if (!windowOpen) return;
        var display = host.Display;
        EnsureTarget(display.RenderWidth, display.RenderHeight);
        UploadAtlas(host.Drawing);
        fonts ??= new RaylibFonts(host.Log, host.Drawing.Glyphs);
        if (renderer is null)
        {
            renderer = new RaylibRenderer(this, fonts, host.Drawing.Glyphs);
            var measure = renderer;
            host.Ui.TextMeasurer = measure.MeasureInUnits;
        }
        if (fonts.Stale) fonts.Reload();

        Raylib.BeginTextureMode(target);
        Raylib.ClearBackground(ToRl(host.Drawing.ClearColor with { A = 1 }));
        // Blend colour as usual but keep the frame's alpha opaque, so translucent sprites do
        // not punch holes that darken against the black bars or show in screenshots.
        Rlgl.SetBlendFactorsSeparate(0x0302, 0x0303, 1, 0x0303, 0x8006, 0x8006);
        Raylib.BeginBlendMode(BlendMode.CustomSeparate);
        renderer.BeginFrame(display.RenderWidth, display.RenderHeight);
        try { host.Drawing.DrawFrame(renderer); }
        finally
        {
            renderer.EndFrame();
            Raylib.EndBlendMode();
            Raylib.EndTextureMode();
        }

        int w = Raylib.GetScreenWidth(), windowHeight = Raylib.GetScreenHeight();
        int strip = host.Ads.StripHeight(windowHeight), h = windowHeight - strip;
        if (strip > 0) DrawStrip(host, w, windowHeight);
        var box = Letterbox.Fit(w, h, display.RenderWidth, display.RenderHeight);
        Raylib.BeginDrawing();
        Raylib.ClearBackground(RlColor.Black);
        Raylib.DrawTexturePro(target.Texture, new Rectangle(0, 0, display.RenderWidth, -display.RenderHeight),
            new Rectangle(box.X, box.Y, box.Width, box.Height), Vector2.Zero, 0, RlColor.White);
        if (strip > 0)
            Raylib.DrawTexturePro(stripTarget.Texture, new Rectangle(0, 0, stripTarget.Texture.Width, -stripTarget.Texture.Height),
                new Rectangle(0, h, w, strip), Vector2.Zero, 0, RlColor.White);
        Raylib.EndDrawing();
        frames++;

        if (FirstFrameMilliseconds is null)
        {
            FirstFrameMilliseconds = Stopwatch.GetElapsedTime(startTimestamp).TotalMilliseconds;
            host.Log.Info($"First frame shown {FirstFrameMilliseconds:0} ms after start (window open at {WindowOpenMilliseconds:0} ms).");
        }
        if (screenshotPending)
        {
            screenshotPending = false;
            SaveScreenshot(Path.Combine(host.DataDir, "screenshots", $"catbox-{host.Time.FrameCount}.png"));
        }
        // New characters drawn this frame: have them in the font by the next one.
        if (fonts.Stale) fonts.Reload();
    }

    /// <summary>
    /// Draws the banner strip into a texture of its own, as wide as the game's frame and as many
    /// rows as the strip takes at that frame's scale, so screenshots can carry it under the frame.
    /// </summary>
    void DrawStrip(GameHost host, int windowWidth, int windowHeight)
    {
        // Frame and strip together keep the window's shape at the frame's width.
        int width = host.Display.RenderWidth;
        int rows = Math.Max(1, (int)(windowHeight * width / (float)Math.Max(1, windowWidth)) - host.Display.RenderHeight);
        if (!hasStripTarget || stripTarget.Texture.Width != width || stripTarget.Texture.Height != rows)
        {
            if (hasStripTarget) Raylib.UnloadRenderTexture(stripTarget);
            stripTarget = Raylib.LoadRenderTexture(width, rows);
            Raylib.SetTextureFilter(stripTarget.Texture, TextureFilter.Bilinear);
            hasStripTarget = true;
        }
        Raylib.BeginTextureMode(stripTarget);
        Raylib.ClearBackground(ToRl(host.Drawing.ClearColor with { A = 1 }));
        Rlgl.SetBlendFactorsSeparate(0x0302, 0x0303, 1, 0x0303, 0x8006, 0x8006);
        Raylib.BeginBlendMode(BlendMode.CustomSeparate);
        renderer!.BeginFrame(width, rows);
        try { host.Drawing.DrawBannerStrip(renderer); }
        finally
        {
            renderer.EndFrame();
            Raylib.EndBlendMode();
            Raylib.EndTextureMode();
        }
    }

    static RlColor ToRl(Color c) => new(
        (byte)(Math.Clamp(c.R, 0, 1) * 255 + 0.5f), (byte)(Math.Clamp(c.G, 0, 1) * 255 + 0.5f),
        (byte)(Math.Clamp(c.B, 0, 1) * 255 + 0.5f), (byte)(Math.Clamp(c.A, 0, 1) * 255 + 0.5f));

    void EnsureTarget(int width, int height)
    {
        if (hasTarget && target.Texture.Width == width && target.Texture.Height == height) return;
        if (hasTarget) Raylib.UnloadRenderTexture(target);
        target = Raylib.LoadRenderTexture(width, height);
        Raylib.SetTextureFilter(target.Texture, TextureFilter.Bilinear);
        hasTarget = true;
    }

    void UploadAtlas(DrawingSystem drawing)
    {
        if (uploadedVersion == drawing.AtlasVersion) return;
        foreach (var t in pages) Raylib.UnloadTexture(t);
        uploadedAtlas = drawing.Atlas;
        pages = uploadedAtlas is null ? [] : uploadedAtlas.Pages.Select(Upload).ToArray();
        uploadedVersion = drawing.AtlasVersion;
    }

    static unsafe Texture2D Upload(ImageData data)
    {
        fixed (byte* p = data.Pixels)
        {
            var image = new Raylib_cs.Image { Data = p, Width = data.Width, Height = data.Height, Mipmaps = 1, Format = PixelFormat.UncompressedR8G8B8A8 };
            var tex = Raylib.LoadTextureFromImage(image);
            Raylib.SetTextureFilter(tex, TextureFilter.Bilinear);
            Raylib.SetTextureWrap(tex, TextureWrap.Clamp);
            return tex;
        }
    }

    /// <summary>The texture and pixel region a sprite draws from: its atlas page, or a texture of its own if it was not packed.</summary>
    internal bool TryGetTexture(Sprite sprite, out Texture2D texture, out RectI region)
    {
        if (uploadedAtlas is not null && (uint)sprite.Page < (uint)pages.Length && uploadedAtlas.Contains(sprite))
        {
            texture = pages[sprite.Page];
            region = sprite.Region;
            return true;
        }
        if (!looseTextures.TryGetValue(sprite.Image, out texture))
        {
            texture = Upload(sprite.Image);
            looseTextures[sprite.Image] = texture;
        }
        region = sprite.SourceRegion;
        return texture.Id != 0;
    }

    // ---------------------------------------------------------------- screenshots and the loop

    /// <summary>Saves the last drawn frame, at the rendering size, as a PNG (folders are created).</summary>
    public bool SaveScreenshot(string path)
    {
        if (!windowOpen || !hasTarget || frames == 0)
        {
            host?.Log.Warning($"No frame drawn yet; screenshot '{path}' not saved.");
            return false;
        }
        var full = Path.GetFullPath(path);
        Directory.CreateDirectory(Path.GetDirectoryName(full)!);
        var image = Raylib.LoadImageFromTexture(target.Texture);
        Raylib.ImageFlipVertical(ref image); // the render texture is stored bottom-up
        if (hasStripTarget && host is not null && host.Ads.StripHeight(Raylib.GetScreenHeight()) > 0 && stripTarget.Texture.Width == image.Width)
        {
            // What the player sees: the frame with the banner strip under it.
            var stripImage = Raylib.LoadImageFromTexture(stripTarget.Texture);
            Raylib.ImageFlipVertical(ref stripImage);
            var whole = Raylib.GenImageColor(image.Width, image.Height + stripImage.Height, RlColor.Black);
            Raylib.ImageDraw(ref whole, image, new Rectangle(0, 0, image.Width, image.Height), new Rectangle(0, 0, image.Width, image.Height), RlColor.White);
            Raylib.ImageDraw(ref whole, stripImage, new Rectangle(0, 0, stripImage.Width, stripImage.Height),
                new Rectangle(0, image.Height, stripImage.Width, stripImage.Height), RlColor.White);
            Raylib.UnloadImage(image);
            Raylib.UnloadImage(stripImage);
            image = whole;
        }
        bool ok = Raylib.ExportImage(image, full);
        Raylib.UnloadImage(image);
        if (ok) host?.Log.Info($"Screenshot saved: {full}");
        else host?.Log.Warning($"Screenshot could not be written: {full}");
        return ok;
    }

    /// <summary>
    /// Runs the host's frames until it quits, each with the real time of the last frame
    /// (at most 0.1 s, so a stall does not throw the game forwards), then closes the window.
    /// </summary>
    public static void RunWindow(GameHost host, Action<GameHost>? afterFrame = null)
    {
        if (host.Backend is not RaylibBackend backend)
            throw new InvalidOperationException("RunWindow needs a host made with a RaylibBackend.");
        while (!host.HasQuit)
        {
            host.Frame(Math.Clamp(Raylib.GetFrameTime(), 0f, 0.1f));
            afterFrame?.Invoke(host);
        }
        backend.CloseWindow();
    }

    void CloseWindow()
    {
        if (!windowOpen) return;
        fonts?.Dispose();
        foreach (var t in pages) Raylib.UnloadTexture(t);
        pages = [];
        foreach (var t in looseTextures.Values) Raylib.UnloadTexture(t);
        looseTextures.Clear();
        if (hasTarget) Raylib.UnloadRenderTexture(target);
        hasTarget = false;
        if (hasStripTarget) Raylib.UnloadRenderTexture(stripTarget);
        hasStripTarget = false;
        audio?.Dispose();
        audio = null;
        Raylib.CloseWindow();
        windowOpen = false;
    }

    public void Dispose() => CloseWindow();
}
