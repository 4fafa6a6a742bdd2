using System.Diagnostics;
using System.Numerics;
using Catbox.Host.Audio;
using Catbox.Host.Core;
using Catbox.Host.Drawing;
using Catbox.Host.Storage;
using Raylib_cs;
using Color = Catbox.Host.Core.Color;
using RlColor = Raylib_cs.Color;

namespace Catbox.Host.Backends.Raylib;

// Inside this namespace "Raylib" would name the namespace itself; the library's class is meant.
using Raylib = Raylib_cs.Raylib;

/// <summary>
/// The desktop window: a resizable raylib window that shows the frame letterboxed. The game
/// lays out and takes the pointer in the display's rendering size, but is drawn at the window's
/// own pixels, straight into the window: the frame fills its letterbox rectangle (y-up spaces
/// mapped to y-down pixels), clipped to it by a scissor. Screenshots draw the same frame again
/// into a texture of the window's size. The mouse is
/// mapped back to render pixels through the same letterbox. F11 or Alt+Enter toggles full screen,
/// F12 saves a screenshot (at the window's size), the mouse's back button is the "Cancel" input
/// (Escape and a pad's B reach it through the back action). Keys held, the first gamepad's buttons
/// and its left stick are reported every frame.
/// </summary>
public sealed class RaylibBackend : IHostBackend, IAudioBackendProvider
{
    public const int MinWidth = 360, MinHeight = 640;

    readonly Dictionary<ImageData, Texture2D> looseTextures = [];
    readonly Dictionary<KeyboardKey, string> keyNames = [];
    readonly long startTimestamp;
    RaylibOptions options;
    readonly PageTextures pages = new(MakePage, Raylib.UnloadTexture);
    // Copies of the first frame's pictures (Atlas.StandIns), drawn from until their own pages are textures.
    readonly PageTextures standIns = new(MakePage, Raylib.UnloadTexture);
    // Mipmaps being made ahead for a packed atlas (PrepareAtlas) and for the copies of the first
    // frame's pictures (PrepareStandIns), taken by their uploads.
    Atlas? preparedAtlas, preparedCopies;
    Task<MipChain[]>? preparedChains, preparedCopyChains;
    RenderTexture2D screenshotTarget;
    bool hasScreenshotTarget;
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

    /// <summary>
    /// The window backend; the window opens at once unless <paramref name="open"/> is false, when
    /// <see cref="Open()"/> opens it later (a host and its scene can be made meanwhile on another
    /// thread: nothing before the first frame needs the window).
    /// </summary>
    public RaylibBackend(RaylibOptions? options = null, bool open = true)
    {
        this.options = options ?? new RaylibOptions();
        startTimestamp = this.options.StartTimestamp ?? Stopwatch.GetTimestamp();
        MouseButtonEvents.LookUpAhead();
        GraphicsDriver.LoadAhead();
        if (open) Open();
    }

    /// <summary>Opens the window (once; on the thread that will run the frames).</summary>
    public void Open() => Open(null);

    /// <summary>
    /// Opens the window (once; on the thread that will run the frames). With <paramref name="settled"/>
    /// the window opens hidden at the size given so far while another thread still reads what decides
    /// its size and place (the settings, where it was last closed) and whether it may open at all (a
    /// second copy on the same data folder): <paramref name="settled"/> waits for those and returns
    /// them, and the window is sized, placed and shown only then. When it throws, the window was never
    /// shown; the caller closes it.
    /// </summary>
    public void Open(Func<RaylibOptions>? settled)
    {
        if (windowOpen) return;
        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        // No HighDpi flag: raylib 5.5 maps the mouse wrongly after a resize with it; the letterbox scales instead.
        var flags = ConfigFlags.ResizableWindow;
        if (options.Paced) flags |= ConfigFlags.VSyncHint;
        if (settled is not null) flags |= ConfigFlags.HiddenWindow;
        Raylib.SetConfigFlags(flags);
        int openedW = options.Width ?? 540, openedH = options.Height ?? 960;
        Raylib.InitWindow(openedW, openedH, options.Title);
        GraphicsDriver.Release();
        if (!Raylib.IsWindowReady()) throw new InvalidOperationException("The window could not be opened (is there a display?).");
        windowOpen = true;
        if (settled is not null)
        {
            var given = settled();
            options = options with { Width = given.Width, Height = given.Height, Placement = given.Placement };
            if (options.Width is int w && options.Height is int h && (w, h) != (openedW, openedH)) Raylib.SetWindowSize(w, h);
        }
        Raylib.SetWindowMinSize(MinWidth, MinHeight);
        Raylib.SetExitKey(KeyboardKey.Null);
        if (options.Width is null && options.Height is null)
        {
            if (options.Placement is { } kept) PlaceAsBefore(kept);
            else FitToMonitor();
        }
        if (settled is not null) Raylib.ClearWindowState(ConfigFlags.HiddenWindow);
        if (!options.Paced) Raylib.SetTargetFPS(0);
        buttonEventsProblem = MouseButtonEvents.TryInstall();
        WindowOpenMilliseconds = Stopwatch.GetElapsedTime(startTimestamp).TotalMilliseconds;
    }

    /// <summary>Milliseconds from the start to the open window, and to the first frame shown.</summary>
    public double WindowOpenMilliseconds { get; private set; }
    public double? FirstFrameMilliseconds { get; private set; }

    public bool CloseRequested { get; private set; }

    /// <summary>The font file in use; null before the first text or when none with Hangul exists.</summary>
    public string? FontPath => fonts?.FontPath;

    /// <summary>The window's place and windowed size now (kept while full screen from before it went full screen).</summary>
    public WindowPlacement Placement => new(windowedX, windowedY, windowedW, windowedH, host?.Display.Fullscreen ?? false);
    int windowedX, windowedY, windowedW = 540, windowedH = 960;

    void PlaceAsBefore(WindowPlacement kept)
    {
        var monitors = new List<RectI>();
        for (int i = 0; i < Raylib.GetMonitorCount(); i++)
        {
            var at = Raylib.GetMonitorPosition(i);
            monitors.Add(new RectI((int)at.X, (int)at.Y, Raylib.GetMonitorWidth(i), Raylib.GetMonitorHeight(i)));
        }
        var p = kept.FitTo(monitors, MinWidth, MinHeight);
        Raylib.SetWindowSize(p.Width, p.Height);
        Raylib.SetWindowPosition(p.X, p.Y);
    }

    void RememberWindowed()
    {
        if (host?.Display.Fullscreen == true || Raylib.IsWindowState(ConfigFlags.BorderlessWindowMode)) return;
        var at = Raylib.GetWindowPosition();
        (windowedX, windowedY, windowedW, windowedH) = ((int)at.X, (int)at.Y, Raylib.GetScreenWidth(), Raylib.GetScreenHeight());
    }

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
                case KeyboardKey.F11: toggleFullscreen = true; break;
                case KeyboardKey.F12: screenshotPending = true; break;
                case KeyboardKey.Enter or KeyboardKey.KpEnter when alt: toggleFullscreen = true; continue;
            }
            input.PressKey(KeyName(key));
        }
        // Held keys and the first gamepad: the actions read them (hold to move faster, a stick to aim).
        foreach (var key in HeldKeys)
            if (Raylib.IsKeyDown(key)) input.HoldKey(KeyName(key));
        PollGamepad(input);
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

        if (options.Fullscreen && frames == 0) host.Display.Fullscreen = true;
        RememberWindowed();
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
        input.TurnWheel(Raylib.GetMouseWheelMove());
        input.SetFocused(Raylib.IsWindowFocused());
        CloseRequested = Raylib.WindowShouldClose();
        audio?.Update();
    }

    // Keys whose being held matters (moving the held cat, menu steps, Shift+Tab); letters and digits for remapping.
    static readonly KeyboardKey[] HeldKeys =
    [
        KeyboardKey.Up, KeyboardKey.Down, KeyboardKey.Left, KeyboardKey.Right, KeyboardKey.Space, KeyboardKey.Enter, KeyboardKey.KpEnter,
        KeyboardKey.Escape, KeyboardKey.Tab, KeyboardKey.LeftShift, KeyboardKey.RightShift, KeyboardKey.Backspace,
        KeyboardKey.Home, KeyboardKey.End, KeyboardKey.PageUp, KeyboardKey.PageDown,
        .. Enumerable.Range((int)KeyboardKey.A, 26).Select(k => (KeyboardKey)k),
        .. Enumerable.Range((int)KeyboardKey.Zero, 10).Select(k => (KeyboardKey)k),
    ];

    static readonly (GamepadButton Button, string Name)[] PadButtons =
    [
        (GamepadButton.RightFaceDown, "Pad.A"), (GamepadButton.RightFaceRight, "Pad.B"),
        (GamepadButton.RightFaceLeft, "Pad.X"), (GamepadButton.RightFaceUp, "Pad.Y"),
        (GamepadButton.MiddleRight, "Pad.Start"), (GamepadButton.MiddleLeft, "Pad.Select"),
        (GamepadButton.LeftFaceUp, "Pad.Up"), (GamepadButton.LeftFaceDown, "Pad.Down"),
        (GamepadButton.LeftFaceLeft, "Pad.Left"), (GamepadButton.LeftFaceRight, "Pad.Right"),
        (GamepadButton.LeftTrigger1, "Pad.LeftBumper"), (GamepadButton.RightTrigger1, "Pad.RightBumper"),
    ];

    int lastPad = -2;

    /// <summary>The first connected gamepad's buttons (as keys named "Pad.…") and its left stick.</summary>
    void PollGamepad(InputState input)
    {
        int pad = -1;
        for (int i = 0; i < 4 && pad < 0; i++)
            if (Raylib.IsGamepadAvailable(i)) pad = i;
        if (pad != lastPad)
        {
            if (pad >= 0) host?.Log.Info($"Gamepad {pad} connected: {Raylib.GetGamepadName_(pad)}.");
            else if (lastPad >= 0) host?.Log.Info("The gamepad was disconnected.");
            lastPad = pad;
        }
        if (pad < 0) return;
        foreach (var (button, name) in PadButtons)
        {
            if (Raylib.IsGamepadButtonPressed(pad, button)) input.PressKey(name);
            if (Raylib.IsGamepadButtonDown(pad, button)) input.HoldKey(name);
        }
        input.SetStick(new Vector2(Raylib.GetGamepadAxisMovement(pad, GamepadAxis.LeftX), Raylib.GetGamepadAxisMovement(pad, GamepadAxis.LeftY)));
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
        int h = Raylib.GetScreenHeight();
        var box = Letterbox.Fit(Raylib.GetScreenWidth(), h - host.Ads.StripHeight(h), host.Display.RenderWidth, host.Display.RenderHeight);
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
        int w = Raylib.GetScreenWidth(), h = Raylib.GetScreenHeight();
        var box = Letterbox.Fit(w, h - host.Ads.StripHeight(h), display.RenderWidth, display.RenderHeight);
        host.Drawing.FollowScreen(host.Drawing.ScreenPixelsPerUnit(box.Scale), host.Time.UnscaledTime);
        // Once the first frame is shown, the pages no frame drew from yet follow, one a frame (before
        // it is drawn, so the first frame's screenshot shows what was shown); once all are, their copies go.
        if (frames > 0 && !pages.MakeOneWaiting() && standIns.Count > 0) standIns.Clear();
        UploadAtlas(host.Drawing);
        fonts ??= new RaylibFonts(host.Log, host.Drawing.Glyphs, options.FontFiles);
        if (renderer is null)
        {
            renderer = new RaylibRenderer(this, fonts, host.Drawing.Glyphs);
            var measure = renderer;
            host.UI.TextMeasurer = measure.MeasureInUnits;
        }
        // The first frame loads the font only if it draws text (the game's shows the backdrop alone);
        // else the font comes right after that frame is shown.
        if (frames > 0 && fonts.Stale) fonts.Reload();

        // Straight into the window: no surface of our own to clear and copy back each frame.
        Raylib.BeginDrawing();
        DrawWindow(host, w, h);
        long shown = Stopwatch.GetTimestamp();
        Raylib.EndDrawing();
        LastFramePresentMilliseconds = Stopwatch.GetElapsedTime(shown).TotalMilliseconds;
        LastFrameTextureSwitches = renderer.TextureSwitches;
        fonts.EndFrame();
        frames++;
        drawnWidth = w;
        drawnHeight = h;

        if (FirstFrameMilliseconds is null)
        {
            FirstFrameMilliseconds = Stopwatch.GetElapsedTime(startTimestamp).TotalMilliseconds;
            host.Log.Info($"First frame shown {FirstFrameMilliseconds:0} ms after start (window open at {WindowOpenMilliseconds:0} ms; "
                + $"{pages.Count - pages.Waiting} of {pages.Count} atlas pages made for it{(standIns.Count > 0 ? ", and the copies of its pictures" : "")}).");
        }
        if (screenshotPending)
        {
            screenshotPending = false;
            SaveScreenshot(Path.Combine(host.DataDir, "screenshots", $"catbox-{host.Time.FrameCount}.png"));
        }
        // New characters drawn this frame: have them in the font by the next one.
        if (fonts.Stale) fonts.Reload();
    }

    /// <summary>Times the frame's drawing changed the texture it draws from (the first one counted), last frame.</summary>
    public int LastFrameTextureSwitches { get; private set; }

    /// <summary>
    /// Milliseconds the last frame spent in raylib's EndDrawing: its last batch drawn, the
    /// rasterizer finishing the frame (all of it, under a software renderer) and the buffers
    /// swapped. The rest of the backend's drawing is building and handing over the frame.
    /// </summary>
    public double LastFramePresentMilliseconds { get; private set; }

    int drawnWidth, drawnHeight;

    /// <summary>
    /// Draws the whole window (w × h pixels, y-down) into what is bound: the window itself, or the
    /// screenshot texture. Black bars, the frame inside its letterbox rectangle, and the ad
    /// network's banner strip under it.
    /// </summary>
    void DrawWindow(GameHost host, int w, int h)
    {
        var display = host.Display;
        // The ad network's banner strip takes the bottom of the window; the frame fits into the rest.
        int strip = host.Ads.StripHeight(h), frameHeight = h - strip;
        var frame = FrameRect(w, frameHeight, display.RenderWidth, display.RenderHeight);
        ClearWindow(w, frameHeight, strip, frame, ToRl(host.Drawing.ClearColor with { A = 1 }));
        BeginFrameBlend();
        renderer!.BeginFrame(frame.X, frame.Y, frame.Width, frame.Height);
        try
        {
            host.Drawing.DrawFrame(renderer);
            if (strip > 0)
            {
                renderer.EndFrame();
                renderer.BeginFrame(0, frameHeight, w, strip, keepCount: true);
                host.Drawing.DrawBannerStrip(renderer);
            }
        }
        finally
        {
            renderer.EndFrame();
            Raylib.EndBlendMode();
        }
    }

    /// <summary>
    /// The frame's blending: colour as usual, but the frame's alpha kept opaque, so translucent
    /// sprites do not punch holes that darken against the black bars or show in screenshots.
    /// </summary>
    static void BeginFrameBlend()
    {
        Rlgl.SetBlendFactorsSeparate(0x0302, 0x0303, 1, 0x0303, 0x8006, 0x8006);
        Raylib.BeginBlendMode(BlendMode.CustomSeparate);
    }

    /// <summary>Clears, not drawn rectangles (<see cref="WindowClears"/>): the bars black, the frame and strip in the background colour.</summary>
    static void ClearWindow(int w, int frameHeight, int strip, RectI frame, RlColor background)
    {
        Span<WindowClears.Part> parts = stackalloc WindowClears.Part[4];
        int n = WindowClears.Plan(w, frameHeight, strip, frame, parts, out bool wholeBackground);
        Raylib.ClearBackground(wholeBackground ? background : RlColor.Black);
        foreach (var part in parts[..n])
        {
            Raylib.BeginScissorMode(part.Rect.X, part.Rect.Y, part.Rect.Width, part.Rect.Height);
            Raylib.ClearBackground(part.Background ? background : RlColor.Black);
        }
        Raylib.EndScissorMode();
    }

    static RlColor ToRl(Color c) => new(
        (byte)(Math.Clamp(c.R, 0, 1) * 255 + 0.5f), (byte)(Math.Clamp(c.G, 0, 1) * 255 + 0.5f),
        (byte)(Math.Clamp(c.B, 0, 1) * 255 + 0.5f), (byte)(Math.Clamp(c.A, 0, 1) * 255 + 0.5f));

    /// <summary>
    /// The letterboxed frame in whole window pixels. The rendering height is a whole number of
    /// pixels, so a frame of the window's own shape can fall a pixel short: bars of two pixels or less
    /// are not bars, and the frame is stretched over them (the pointer is off by under a pixel).
    /// </summary>
    internal static RectI FrameRect(int windowWidth, int windowHeight, int renderWidth, int renderHeight)
    {
        var box = Letterbox.Fit(windowWidth, windowHeight, renderWidth, renderHeight);
        int x0 = (int)MathF.Round(box.X), y0 = (int)MathF.Round(box.Y);
        int x1 = (int)MathF.Round(box.X + box.Width), y1 = (int)MathF.Round(box.Y + box.Height);
        if (x0 + (windowWidth - x1) <= 2) (x0, x1) = (0, windowWidth);
        if (y0 + (windowHeight - y1) <= 2) (y0, y1) = (0, windowHeight);
        return new RectI(x0, y0, Math.Max(1, x1 - x0), Math.Max(1, y1 - y0));
    }

    /// <summary>The texture screenshots are drawn into, at the window's size (made on the first screenshot).</summary>
    RenderTexture2D ScreenshotTarget(int width, int height)
    {
        width = Math.Max(1, width);
        height = Math.Max(1, height);
        if (hasScreenshotTarget && screenshotTarget.Texture.Width == width && screenshotTarget.Texture.Height == height) return screenshotTarget;
        if (hasScreenshotTarget) Raylib.UnloadRenderTexture(screenshotTarget);
        screenshotTarget = Raylib.LoadRenderTexture(width, height);
        hasScreenshotTarget = true;
        return screenshotTarget;
    }

    void UploadAtlas(DrawingSystem drawing)
    {
        if (!ReferenceEquals(pages.Atlas, drawing.Atlas))
        {
            // Pages no larger than the driver takes (packed again smaller if they were).
            if (drawing.MaxPageSize > MaxTextureSize) drawing.MaxPageSize = Math.Max(MinTextureSize, MaxTextureSize);
            Upload(drawing.Atlas);
        }
        // Rectangles draw from the white picture's middle on its page, so they batch with the pictures
        // there (its copy's page until that page is a texture).
        if (TryGetTexture(drawing.White, out var page, out var white) && white.Width > 2 && white.Height > 2
            && (page.Id != shapesTexture || white != shapesRegion))
        {
            Raylib.SetShapesTexture(page, new Rectangle(white.X + 1, white.Y + 1, white.Width - 2, white.Height - 2));
            (shapesTexture, shapesRegion) = (page.Id, white);
        }
    }

    // Where rectangles draw from now.
    uint shapesTexture;
    RectI shapesRegion;

    /// <summary>
    /// Makes a texture of the copies of the first frame's pictures (an atlas's <see cref="Atlas.StandIns"/>)
    /// as soon as they are packed, while the atlas's own pages are still being made on another thread
    /// (they are not touched again there). <see cref="UploadAhead"/> then keeps them for that atlas.
    /// False when the window is not open or the page is larger than the driver takes.
    /// </summary>
    public bool UploadStandInsAhead(Atlas copies)
    {
        if (!windowOpen || copies.PageSize > MaxTextureSize) return false;
        TakeStandIns(copies);
        return true;
    }

    /// <summary>
    /// Starts making the mipmaps of the copies of the first frame's pictures on other threads, as
    /// soon as they are packed (see <see cref="PrepareAtlas"/>); <see cref="UploadStandInsAhead"/> takes them.
    /// </summary>
    public void PrepareStandIns(Atlas copies)
    {
        var chains = PageTextures.ChainsAhead(copies);
        lock (prepareGate) (preparedCopies, preparedCopyChains) = (copies, chains);
    }

    readonly Lock prepareGate = new();

    void TakeStandIns(Atlas copies)
    {
        Task<MipChain[]>? prepared;
        lock (prepareGate)
        {
            prepared = ReferenceEquals(preparedCopies, copies) ? preparedCopyChains : null;
            (preparedCopies, preparedCopyChains) = (null, null);
        }
        // Made now, on other threads, when they were not made ahead.
        standIns.Take(copies, prepared);
        for (int i = 0; i < standIns.Count; i++) standIns.Get(i);
        if (standIns.Count > 0) DrawOnceUnseen(standIns.Get(0));
    }

    /// <summary>
    /// Makes a freshly packed atlas the one to draw from before the first frame asks for it, and makes
    /// a texture of what that frame draws: the copies of its pictures (<see cref="Atlas.StandIns"/>; kept
    /// when <see cref="UploadStandInsAhead"/> made them already), else the first page (the white
    /// picture's, which plain shapes draw from). The start-up does this
    /// while the scene is still being built on another thread; only the atlas and this backend are
    /// touched. The pages follow as frames draw from them, one a frame after the first. False when
    /// the window is not open or the pages are larger than the driver takes (the first frame then
    /// packs them again, smaller).
    /// </summary>
    public bool UploadAhead(Atlas atlas)
    {
        if (!windowOpen || atlas.PageSize > MaxTextureSize) return false;
        if (!ReferenceEquals(pages.Atlas, atlas)) Upload(atlas);
        if (atlas.StandIns is { } copies)
        {
            if (!ReferenceEquals(standIns.Atlas, copies)) TakeStandIns(copies);
        }
        else if (pages.Count > 0) pages.Get(0);
        return true;
    }

    /// <summary>
    /// Draws one pixel of <paramref name="page"/> into the window's back buffer as frames draw pictures
    /// (the first frame clears that buffer before it draws, so it is never seen): the driver prepares
    /// that way of drawing now, while the scene may still be loading, instead of in the first frame.
    /// </summary>
    static void DrawOnceUnseen(Texture2D page)
    {
        BeginFrameBlend();
        Raylib.BeginScissorMode(0, 0, 1, 1);
        Raylib.DrawTexturePro(page, new Rectangle(0, 0, 1, 1), new Rectangle(0, 0, 1, 1), Vector2.Zero, 0, RlColor.White);
        Rlgl.DrawRenderBatchActive();
        Raylib.EndScissorMode();
        Raylib.EndBlendMode();
    }

    int MaxTextureSize => maxTextureSize ??= GLLimits.MaxTextureSize() ?? MinTextureSize;

    /// <summary>Takes <paramref name="atlas"/> as the pictures to draw from; its pages become textures as they are needed (<see cref="PageTextures"/>).</summary>
    void Upload(Atlas? atlas)
    {
        // Shapes draw from raylib's own white texel again before the page they drew from goes.
        Raylib.SetShapesTexture(DefaultTexture, new Rectangle(0, 0, 1, 1));
        (shapesTexture, shapesRegion) = (0, default);
        // Copies made ahead for this very atlas stay (UploadStandInsAhead); any others go.
        if (atlas?.StandIns is null || !ReferenceEquals(standIns.Atlas, atlas.StandIns)) standIns.Clear();
        // The smaller copies are made on every core at once (or were, since PrepareAtlas); only the upload itself needs this thread.
        var prepared = preparedChains is not null && ReferenceEquals(preparedAtlas, atlas) ? preparedChains : null;
        preparedAtlas = null;
        preparedChains = null;
        pages.Take(atlas, prepared);
    }

    /// <summary>A page's texture: its storage first (the driver clears it), then each level's pixels; all at once where levels cannot be filled one by one.</summary>
    static unsafe Texture2D MakePage(MipChain chain)
    {
        var subImage = TextureLevels.SubImage();
        if (subImage is null) return Upload(chain);
        var page = Allocate(chain.Picture.Width, chain.Picture.Height);
        TextureLevels.Fill(subImage, page, chain);
        return page;
    }

    // Every OpenGL 3.3 driver takes textures this wide (the standard asks for 1024; none in use stops below 4096).
    const int MinTextureSize = 4096;
    int? maxTextureSize;

    static Texture2D DefaultTexture => new() { Id = Rlgl.GetTextureIdDefault(), Width = 1, Height = 1, Mipmaps = 1, Format = PixelFormat.UncompressedR8G8B8A8 };

    /// <summary>
    /// Starts making a freshly packed atlas's mipmaps on other threads, so the frame that uploads it
    /// (at start, the first frame) only hands them to the driver; the scene can load meanwhile. May
    /// be called on the thread that packed the atlas, before the atlas is handed to the window's.
    /// </summary>
    public void PrepareAtlas(Atlas atlas)
    {
        preparedAtlas = atlas;
        // Only the pages': the first frame's copies are made a texture with their own (they are small).
        preparedChains = PageTextures.ChainsAhead(atlas);
    }

    /// <summary>A texture of every level's size with no pixels yet, sampled as every page is.</summary>
    static unsafe Texture2D Allocate(int width, int height)
    {
        int levels = MipChain.LevelCount(width, height);
        uint id = Rlgl.LoadTexture(null, width, height, PixelFormat.UncompressedR8G8B8A8, levels);
        return Sampled(new Texture2D { Id = id, Width = width, Height = height, Mipmaps = levels, Format = PixelFormat.UncompressedR8G8B8A8 });
    }

    static unsafe Texture2D Upload(MipChain chain)
    {
        var data = chain.Levels == 1 ? chain.Picture.Pixels : chain.Contiguous();
        fixed (byte* p = data)
        {
            var image = new Raylib_cs.Image { Data = p, Width = chain.Picture.Width, Height = chain.Picture.Height, Mipmaps = chain.Levels, Format = PixelFormat.UncompressedR8G8B8A8 };
            return Sampled(Raylib.LoadTextureFromImage(image));
        }
    }

    static Texture2D Sampled(Texture2D tex)
    {
        // Mipmaps: a picture shown much smaller than drawn (a cat in the preview strip) stays smooth instead of
        // breaking up. Bilinear within the nearest level: under llvmpipe full trilinear cost a third more CPU.
        Raylib.SetTextureFilter(tex, TextureFilter.Bilinear);
        Raylib.SetTextureWrap(tex, TextureWrap.Clamp);
        return tex;
    }

    /// <summary>The texture and pixel region a sprite draws from: its atlas page, or a texture of its own if it was not packed.</summary>
    internal bool TryGetTexture(Sprite sprite, out Texture2D texture, out RectI region)
    {
        if (pages.Atlas is { } atlas && (uint)sprite.Page < (uint)pages.Count && atlas.Contains(sprite))
        {
            if (standIns.Count > 0 && !pages.IsMade(sprite.Page) && atlas.TryGetStandIn(sprite, out var copy))
            {
                texture = standIns.Get(copy.Page);
                region = copy.Region;
                return true;
            }
            texture = pages.Get(sprite.Page);
            region = sprite.Region;
            return true;
        }
        if (!looseTextures.TryGetValue(sprite.Image, out texture))
        {
            texture = Upload(MipChain.Build(sprite.Image));
            looseTextures[sprite.Image] = texture;
        }
        region = sprite.SourceRegion;
        return texture.Id != 0;
    }

    // ---------------------------------------------------------------- screenshots and the loop

    /// <summary>
    /// Saves the last drawn frame, at the window's size, as a PNG (folders are created). The
    /// window's own pixels are gone once shown, so the frame is drawn again, from the same
    /// state, into a texture kept for screenshots.
    /// </summary>
    public bool SaveScreenshot(string path)
    {
        if (!windowOpen || frames == 0 || host is null || renderer is null)
        {
            host?.Log.Warning($"No frame drawn yet; screenshot '{path}' not saved.");
            return false;
        }
        var full = Path.GetFullPath(path);
        Directory.CreateDirectory(Path.GetDirectoryName(full)!);
        var shot = ScreenshotTarget(drawnWidth, drawnHeight);
        Raylib.BeginTextureMode(shot);
        DrawWindow(host, drawnWidth, drawnHeight);
        Raylib.EndTextureMode();
        var image = Raylib.LoadImageFromTexture(shot.Texture);
        Raylib.ImageFlipVertical(ref image); // the render texture is stored bottom-up
        bool ok = Raylib.ExportImage(image, full);
        Raylib.UnloadImage(image);
        if (ok) host.Log.Info($"Screenshot saved: {full}");
        else host.Log.Warning($"Screenshot could not be written: {full}");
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
        Raylib.SetShapesTexture(DefaultTexture, new Rectangle(0, 0, 1, 1));
        pages.Clear();
        standIns.Clear();
        foreach (var t in looseTextures.Values) Raylib.UnloadTexture(t);
        looseTextures.Clear();
        if (hasScreenshotTarget) Raylib.UnloadRenderTexture(screenshotTarget);
        hasScreenshotTarget = false;
        audio?.Dispose();
        audio = null;
        MouseButtonEvents.Forget();
        Raylib.CloseWindow();
        windowOpen = false;
    }

    public void Dispose() => CloseWindow();
}
