using System.Numerics;
using Catbox.Host.Core;

namespace Catbox.Host.Headless;

/// <summary>
/// The automation API: the real host with no window, stepping a fixed frame time as fast
/// as the machine allows. Boot a scene with a data folder and a seed, step frames or
/// seconds, send input at design coordinates (the host's design size, origin top-left, the same
/// as the rendering surface), read the log, move the clock.
/// </summary>
public sealed class HeadlessHost : IDisposable
{
    /// <summary>A fixed local date-time for tests that need one (a headless run starts at the machine's time unless told).</summary>
    public static readonly DateTime DefaultStart = new(2026, 1, 5, 12, 0, 0, DateTimeKind.Local);

    readonly HeadlessBackend backend;
    readonly SimulatedTimeProvider clock;

    HeadlessHost(GameHost host, HeadlessBackend backend, SimulatedTimeProvider clock)
    {
        Host = host;
        this.backend = backend;
        this.clock = clock;
    }

    public GameHost Host { get; }
    public Log Log => Host.Log;
    public Clock Clock => Host.Clock;

    /// <summary>Seconds of each frame; 1/60 s unless changed.</summary>
    public float FrameStep { get; set; } = 1f / 60f;

    /// <summary>
    /// Creates a host, lets <paramref name="register"/> add its scene builders and services,
    /// and loads <paramref name="scene"/>. The simulated clock starts at <paramref name="start"/>, or at the
    /// machine's local time: a second run on the same folder must not see the clock go back.
    /// With <paramref name="consoleLevel"/> the log echoes lines of that level and above to the console.
    /// </summary>
    public static HeadlessHost Boot(string scene, string dataDir, int seed, Action<GameHost> register,
        DateTime? start = null, string systemLanguage = "English", IReadOnlyDictionary<string, string>? settings = null,
        LogLevel? consoleLevel = null, string? appVersion = null) =>
        Boot(scene, new HostOptions
        {
            DataDir = dataDir,
            Seed = seed,
            SystemLanguage = systemLanguage,
            Settings = settings,
            LogToConsole = consoleLevel is not null,
            ConsoleLevel = consoleLevel ?? LogLevel.Info,
            AppVersion = appVersion ?? "dev",
        }, register, start);

    /// <summary>
    /// The same from options the caller made (the game's own, say); the clock and the backend are the
    /// headless host's, whatever the options name.
    /// </summary>
    public static HeadlessHost Boot(string scene, HostOptions options, Action<GameHost> register, DateTime? start = null)
    {
        ArgumentNullException.ThrowIfNull(options);
        var clock = start is { } at
            ? new SimulatedTimeProvider(new DateTimeOffset(DateTime.SpecifyKind(at, DateTimeKind.Unspecified), TimeZoneInfo.Local.GetUtcOffset(at)))
            : SimulatedTimeProvider.StartingNow();
        return Start(options, clock, register, beforeLoad: null, scene);
    }

    /// <summary>
    /// Runs frames of <see cref="FrameStep"/> seconds; the local clock moves with them. Before each
    /// frame the services' work in flight (file and database work of the games service) is waited
    /// for, so its completions land on the same frame in every run.
    /// </summary>
    public void Step(int frames = 1)
    {
        for (int i = 0; i < frames && !Host.HasQuit; i++)
        {
            if (!Host.Posted.WaitForWork(TimeSpan.FromSeconds(10)))
                Host.Log.Warning("Headless: a service's work took over 10 s; the frame goes on without it.");
            // A playback sets the frame's length (and so the clock's step) from its recording.
            float seconds = Host.Replays.FrameSeconds(FrameStep);
            clock.Advance(TimeSpan.FromSeconds(seconds));
            Host.Frame(seconds);
        }
    }

    /// <summary>
    /// Boots a host that plays <paramref name="replay"/> back: a data folder holding the recorded
    /// stores, the recorded settings, a clock at the recorded local time, the recorded seed at the
    /// scene's load; then every <see cref="Step"/> plays one recorded frame. Refuses (with
    /// <see cref="Replays.ReplayFileException"/>) a replay of other rules than the game registers.
    /// </summary>
    public static HeadlessHost BootReplay(Replays.Replay replay, string dataDir, Action<GameHost> register, string? appVersion = null)
    {
        ArgumentNullException.ThrowIfNull(replay);
        var start = replay.Start;
        Replays.ReplayFolder.Seed(replay, dataDir);
        var options = new HostOptions
        {
            DataDir = dataDir,
            Seed = start.Seed,
            Settings = start.Settings,
            AppVersion = appVersion ?? start.GameVersion,
        };
        return Start(options, new SimulatedTimeProvider(start.LocalTime), register, host =>
        {
            host.Replays.Play(replay);
            if (!start.FirstScene) host.SkipStartingFocus();
        }, start.Scene);
    }

    /// <summary>
    /// Makes the host on the headless backend and this clock, registers the game, runs
    /// <paramref name="beforeLoad"/> and loads the first scene; a failure on the way disposes the host.
    /// </summary>
    static HeadlessHost Start(HostOptions options, SimulatedTimeProvider clock, Action<GameHost> register, Action<GameHost>? beforeLoad, string scene)
    {
        var backend = new HeadlessBackend();
        var host = new GameHost(options with { Clock = clock, Backend = backend });
        try
        {
            register(host);
            beforeLoad?.Invoke(host);
            host.LoadSceneNow(scene);
        }
        catch
        {
            host.Dispose();
            throw;
        }
        return new HeadlessHost(host, backend, clock);
    }

    /// <summary>Plays every remaining frame of the playback (or until the host quits).</summary>
    public void PlayToEnd()
    {
        while (!Host.Replays.PlaybackEnded && !Host.HasQuit) Step();
    }

    /// <summary>Runs frames until at least this many seconds of real (unscaled) time passed.</summary>
    public void Run(float seconds) => Step(Math.Max(1, (int)MathF.Ceiling(seconds / FrameStep - 1e-4f)));

    /// <summary>Runs until the condition holds; false if it did not within the time given.</summary>
    public bool RunUntil(Func<bool> condition, float maxSeconds)
    {
        int frames = (int)MathF.Ceiling(maxSeconds / FrameStep);
        for (int i = 0; i < frames; i++)
        {
            if (condition()) return true;
            Step();
        }
        return condition();
    }

    // ---------------------------------------------------------------- input

    public void Move(float x, float y) => backend.Enqueue(s => s.SetPointer(new Vector2(x, y)));

    public void Press(float x, float y) => backend.Enqueue(s => { s.SetPointer(new Vector2(x, y)); s.SetPointerDown(true); });

    public void Release() => backend.Enqueue(s => s.SetPointerDown(false));

    public void Release(float x, float y) => backend.Enqueue(s => { s.SetPointer(new Vector2(x, y)); s.SetPointerDown(false); });

    /// <summary>Press and release, one frame apart, then runs those frames.</summary>
    public void Tap(float x, float y)
    {
        Press(x, y);
        Release(x, y);
        Step(2);
    }

    /// <summary>Design coordinates of a world point under the play camera.</summary>
    public Vector2 WorldToDesign(Vector2 world) => Host.Display.WorldToScreen(world);

    public void PressWorld(Vector2 world) { var p = WorldToDesign(world); Press(p.X, p.Y); }
    public void MoveWorld(Vector2 world) { var p = WorldToDesign(world); Move(p.X, p.Y); }

    /// <summary>Turns the mouse wheel over a point (positive: away, scrolling up), then runs that frame.</summary>
    public void Wheel(float x, float y, float notches)
    {
        backend.EnqueueNow(s => { s.SetPointer(new Vector2(x, y)); s.TurnWheel(notches); });
        Step(1);
    }

    /// <summary>The "Cancel" input (the Back key), on the next frame.</summary>
    public void Back() => backend.EnqueueNow(s => s.PressBack());

    /// <summary>A key (or pad button, "Pad.A") pressed on the next frame and let go before the one after.</summary>
    public void Key(string key) => backend.EnqueueNow(s => s.PressKey(key));

    /// <summary>Holds a key or pad button down from the next frame on, until <see cref="LetGoKey"/>.</summary>
    public void HoldKey(string key) => backend.HoldKey(key);

    public void LetGoKey(string key) => backend.LetGoKey(key);

    /// <summary>The gamepad's left stick from the next frame on (x right, y down, −1..1).</summary>
    public void Stick(float x, float y) => backend.SetStick(new Vector2(x, y));

    /// <summary>Types text into whatever takes it, on the next frame.</summary>
    public void Type(string text) => backend.EnqueueNow(s => s.TypeText(text));

    public void Focus(bool focused) => backend.EnqueueNow(s => s.SetFocused(focused));

    /// <summary>Closes the "window": the quit moments run at the end of the next frame.</summary>
    public void Quit()
    {
        backend.RequestClose();
        Step();
    }

    public void SetScreenSize(int width, int height) => backend.SetScreenSize(width, height);

    public T? Find<T>() where T : class => Host.Find<T>();

    public List<T> FindAll<T>() where T : class => Host.FindAll<T>();

    public void Dispose() => Host.Dispose();
}
