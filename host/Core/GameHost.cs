using Catbox.Host.Ads;
using Catbox.Host.Input;
using Catbox.Host.Physics;
using Catbox.Host.Storage;
using Catbox.Host.Tweens;
using Catbox.Host.UI;

namespace Catbox.Host.Core;

/// <summary>
/// The engine: scene tree, frame loop, time, routines, tweens, physics, UI, input, audio,
/// storage and log. One frame, in order:
/// 1 input and focus, 2 first-frame calls, 3 fixed physics steps, 4 posted completions and every-frame calls,
/// 5 routines, 6 tweens, 7 destroyed nodes removed and a requested scene load, 8 draw.
/// </summary>
public sealed partial class GameHost : IDisposable
{
    /// <summary>Catch-up physics steps per frame at most; a longer stall slows the game down instead.</summary>
    public const int MaxPhysicsStepsPerFrame = 5;

    readonly List<Component> firstFrameQueue = [];
    readonly List<Component> firstFrameRunning = [];
    /// <summary>Whether a component joined the first-frame queue, and how many nodes were shown, since its last pass.</summary>
    bool firstFrameJoined;
    long nodesShown, nodesShownAtLastPass;
    readonly List<Node> destroyQueue = [];
    readonly List<Component> momentScratch = [];
    double physicsAccumulator;
    string? sceneRequest;
    bool lastFocus = true;
    bool focusAnnounced;
    bool sceneLoaded;

    public GameHost(HostOptions options)
    {
        Options = options;
        Log = new Log();
        Log.EchoToConsole = options.LogToConsole;
        Log.ConsoleLevel = options.ConsoleLevel;
        OpenDataFolder(options);
        Time = new Time();
        Rng = new Rng(options.Seed);
        Clock = new Clock(options.Clock ?? TimeProvider.System);
        Input = new InputState();
        Actions = new InputActions();
        Display = new Display(options.DesignSize.Width, options.DesignSize.Height);
        Scenes = new SceneRegistry();
        Routines = new RoutineRunner(this);
        Tweens = new TweenRunner(this);
        Physics = new PhysicsWorld(this);
        UI = new UISystem(this);
        Replays = new Replays.ReplaySystem(this);
        Backend = options.Backend ?? new NullBackend();
        Settings = options.Settings ?? new Dictionary<string, string>();
        Ads = new AdNetwork(this);
        Posted = new FrameQueue(this);
        Debug = new DebugOverlay(this);
        InitServices();
    }

    public HostOptions Options { get; }
    public Log Log { get; }

    /// <summary>Recording and playing back what the game hears (replays).</summary>
    public Replays.ReplaySystem Replays { get; }
    public Time Time { get; }
    public Rng Rng { get; }
    public Clock Clock { get; }
    public InputState Input { get; }

    /// <summary>The named actions (confirm, back, the directions, and the game's own) over keys and gamepads.</summary>
    public InputActions Actions { get; }
    public Display Display { get; }
    public SceneRegistry Scenes { get; }
    public RoutineRunner Routines { get; }
    public TweenRunner Tweens { get; }
    public PhysicsWorld Physics { get; }
    public UISystem UI { get; }
    public IHostBackend Backend { get; }
    public IReadOnlyDictionary<string, string> Settings { get; }

    /// <summary>The advertising SDK: the local ad network (off until the app configures it).</summary>
    public AdNetwork Ads { get; }

    /// <summary>Completions from other threads, run on the frame loop right before the every-frame calls.</summary>
    public FrameQueue Posted { get; }

    /// <summary>
    /// A playback of a stretch that began at a reload during play: that scene never heard the
    /// app's starting focus, so the replaying host's first scene does not either.
    /// </summary>
    public void SkipStartingFocus()
    {
        focusAnnounced = true;
        lastFocus = true;
    }

    /// <summary>The immediate-mode overlay of developer panels.</summary>
    public DebugOverlay Debug { get; }

    /// <summary>Host services that act once per frame after the posted completions (a modal overlay taking the Back key).</summary>
    internal readonly List<Action> BeforeFrameCalls = [];

    /// <summary>Null when the data folder can be used; otherwise why not (the session then keeps its save in memory).</summary>
    public string? DataFolderProblem { get; private set; }

    /// <summary>The lock that keeps a second copy of the game off this data folder; null when it could not be taken.</summary>
    public DataFolderLock? FolderLock { get; private set; }

    public string DataDir => Options.DataDir;
    public string AppVersion => Options.AppVersion;
    public string SystemLanguage => Options.SystemLanguage;

    /// <summary>The scene being played; null before the first load.</summary>
    public Scene? Scene { get; private set; }

    public bool QuitRequested { get; private set; }
    public bool HasQuit { get; private set; }

    /// <summary>
    /// The data folder, its lock and the log file, in that order: a second copy is turned away before
    /// it opens (or rotates) anything, and every failure is one clear log line rather than a crash.
    /// </summary>
    void OpenDataFolder(HostOptions options)
    {
        DataFolderProblem = DataFolder.Prepare(options.DataDir);
        if (DataFolderProblem is not null)
        {
            Log.Error($"Cannot use the data folder '{options.DataDir}' ({DataFolderProblem}). " +
                      "The game runs on, but nothing will be saved this session.");
            return;
        }
        if (options.FolderLock is { } given) FolderLock = given;
        else
        {
            switch (DataFolderLock.TryAcquire(options.DataDir, out var taken, out var problem))
            {
                case DataFolderLock.Outcome.Taken:
                    FolderLock = taken;
                    break;
                case DataFolderLock.Outcome.HeldByAnother:
                    throw RefuseSecondCopy(options.DataDir);
                default:
                    Log.Warning($"Cannot lock the data folder ({problem}); a second copy of the game would not be stopped.");
                    break;
            }
        }
        if (options.LogToFile && !Log.AttachFile(Path.Combine(options.DataDir, "logs", "catbox.log"), out var logProblem))
            Log.Error($"Cannot open the log file in '{options.DataDir}' ({logProblem}); the log goes to the console only.");
    }

    /// <summary>
    /// The message for a second copy on one data folder, appended to the log file (nothing else is
    /// opened); the caller shows it on the console and exits.
    /// </summary>
    public static DataFolderInUseException RefuseSecondCopy(string dataDir)
    {
        string message = $"Another copy of the game is already running on the data folder '{DataFolder.Describe(Path.GetFullPath(dataDir))}'. " +
                         "This copy exits without touching the saves.";
        try
        {
            var file = Path.Combine(dataDir, "logs", "catbox.log");
            if (File.Exists(file))
                File.AppendAllText(file, DateTime.SpecifyKind(TimeProvider.System.GetLocalNow().DateTime, DateTimeKind.Local)
                    .ToString("yyyy-MM-dd HH:mm:ss.fff", System.Globalization.CultureInfo.InvariantCulture) + " E " + message + Environment.NewLine);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { }
        return new DataFolderInUseException(message);
    }

    /// <summary>Everything the host's subsystems (stores, audio, ...) set up after the core.</summary>
    partial void InitServices();

    /// <summary>Releases what the subsystems hold (stores, audio, ...).</summary>
    partial void DisposeServices();

    // ---------------------------------------------------------------- scenes

    /// <summary>Loads a scene at once (start-up). During play use <see cref="LoadScene"/>.</summary>
    public void LoadSceneNow(string name)
    {
        var build = Scenes.Get(name);
        UnloadScene();
        // A scene starts with time running, whatever the old one left the time scale at (a pause
        // in the frame its reload fired would otherwise freeze the new scene with nothing on screen).
        Time.Scale = 1;
        // Each scene starts its physics clock afresh, and the replays start a stretch here: a fresh
        // seed and a copy of the stores, so the scene's play can be replayed on its own.
        physicsAccumulator = 0;
        Replays.OnSceneLoad(name, firstScene: !sceneLoaded);
        sceneLoaded = true;
        var scene = new Scene(this, name);
        Scene = scene;
        build(scene);
        Log.Info($"Scene '{name}' loaded.");
        scene.GoLive();
    }

    /// <summary>Loads a scene anew at the end of this frame: the old scene is destroyed entirely.</summary>
    public void LoadScene(string name)
    {
        Scenes.Get(name);
        sceneRequest = name;
    }

    void UnloadScene()
    {
        if (Scene is null) return;
        var old = Scene;
        old.Unload();
        // What is kept across loads keeps its routines, tweens and pending moments.
        Predicate<Node> inOldScene = n => kept is null || n is null || n.Scene != kept;
        Routines.StopAll(inOldScene);
        Tweens.KillAll(inOldScene);
        Physics.Clear();
        UI.Clear();
        firstFrameQueue.RemoveAll(c => c.Node is null || inOldScene(c.Node));
        destroyQueue.RemoveAll(inOldScene);
        Scene = null;
    }

    // ---------------------------------------------------------------- frame

    /// <summary>Runs one frame of <paramref name="seconds"/> real time.</summary>
    public void Frame(float seconds)
    {
        if (HasQuit) return;
        seconds = Replays.FrameSeconds(seconds);
        // A full-screen ad holds the game as a phone holds an app under an ad: no game time,
        // physics, moments, routines or tweens until it closes; the game hears a focus loss.
        bool suspended = Ads.IsFullScreenOpen;
        if (suspended) Time.BeginSuspendedFrame(seconds);
        else Time.BeginFrame(seconds);
        Display.ClearResized();

        // 1. input and focus; the ad network's card takes the input while it is up, then the
        // network's clock moves and its due events are raised on its own thread
        Input.BeginFrame();
        Backend.PollInput(this);
        Input.ApplySynthetic();
        Replays.OnInput(seconds);
        // Actions are read from what the game hears (recorded or played back), so a playback acts the same.
        Actions.Update(Input, seconds);
        if (Actions.Pressed(InputActions.Back)) Input.PressBack();
        bool adTookInput = Ads.HandleInput(Input, Display);
        Ads.Advance(Time.UnscaledFrameTime);
        Debug.BeginFrame();
        bool focused = Input.Focused && !Ads.IsFullScreenOpen;
        if (focusAnnounced && focused != lastFocus)
        {
            lastFocus = focused;
            ForEachShownComponent(static (c, f) => c.OnAppFocus(f), lastFocus);
        }
        if (Backend.CloseRequested) QuitRequested = true;
        if (Ads.IsFullScreenOpen)
        {
            if (QuitRequested && !HasQuit)
            {
                ForEachShownComponent(static (c, _) => c.OnAppQuit(), false);
                HasQuit = true;
            }
            Backend.Draw(this);
            return;
        }
        if (!adTookInput) UI.DispatchInput();

        // 2. first-frame calls for components created before this frame; the app's first
        // scene then hears the focus state once, as a phone app does when it starts
        RunFirstFrames();
        if (!focusAnnounced && Scene is not null)
        {
            focusAnnounced = true;
            lastFocus = Input.Focused && !Ads.IsFullScreenOpen;
            ForEachShownComponent(static (c, focused) => c.OnAppFocus(focused), lastFocus);
        }

        // 3. fixed physics steps while scaled time allows
        physicsAccumulator += Time.FrameTime;
        int steps = 0;
        float step = Time.PhysicsStep;
        while (physicsAccumulator + 1e-7 >= step && steps < MaxPhysicsStepsPerFrame)
        {
            physicsAccumulator -= step;
            steps++;
            Physics.Step(step);
        }
        if (steps == MaxPhysicsStepsPerFrame && physicsAccumulator > step) physicsAccumulator = 0;

        // 4. posted completions and the services' own turn, then every frame
        Posted.Drain();
        foreach (var call in BeforeFrameCalls) call();
        if (Scene is not null) FrameWalk(Scene.Root);
        if (kept is not null) FrameWalk(kept.Root);

        // 5. routines, 6. tweens
        Routines.Advance();
        Tweens.Advance(Time.FrameTime, Time.UnscaledFrameTime);

        // 7. destroyed nodes, scene load, quit
        FlushDestroyed();
        if (sceneRequest is not null)
        {
            var name = sceneRequest;
            sceneRequest = null;
            LoadSceneNow(name);
        }
        if (QuitRequested && !HasQuit)
        {
            ForEachShownComponent(static (c, _) => c.OnAppQuit(), false);
            HasQuit = true;
        }

        // 8. draw
        Backend.Draw(this);
    }

    /// <summary>Asks the app to quit at the end of this frame (after the quit moments).</summary>
    public void Quit() => QuitRequested = true;

    void RunFirstFrames()
    {
        if (firstFrameQueue.Count == 0) return;
        // Left over are only components whose nodes were hidden at the last pass: while none joined
        // and no node was shown since, they all still wait and the pass would put them back as they are.
        if (!firstFrameJoined && nodesShown == nodesShownAtLastPass) return;
        firstFrameJoined = false;
        nodesShownAtLastPass = nodesShown;
        firstFrameRunning.AddRange(firstFrameQueue);
        firstFrameQueue.Clear();
        foreach (var c in firstFrameRunning)
        {
            if (c.State != ComponentState.Created || c.HasStarted) continue;
            if (c.IsShown) c.RaiseFirstFrame();
            else firstFrameQueue.Add(c); // waits until its node is shown again
        }
        firstFrameRunning.Clear();
    }

    void FrameWalk(Node node)
    {
        for (int i = 0; i < node.ComponentCount; i++)
        {
            if (!node.IsShown) return;
            var c = node.ComponentAt(i);
            if (c.framed && c.HasStarted && c.State == ComponentState.Created)
            {
                try { c.OnFrame(); }
                catch (Exception e) { ReportMoment(c, e); }
            }
        }
        for (int i = 0; i < node.ChildCount; i++)
        {
            if (!node.IsShown) return;
            var child = node.ChildAt(i);
            if (child.IsShown && child.FrameListenersBelow != 0) FrameWalk(child);
        }
    }

    void FlushDestroyed()
    {
        for (int i = 0; i < destroyQueue.Count; i++) destroyQueue[i].DestroyNow();
        destroyQueue.Clear();
    }

    internal void QueueDestroy(Node node) => destroyQueue.Add(node);

    internal void QueueFirstFrame(Component c)
    {
        firstFrameQueue.Add(c);
        firstFrameJoined = true;
    }

    /// <summary>A node became shown in its hierarchy (a component waiting for its first frame may be due).</summary>
    internal void NoteShown() => nodesShown++;

    internal void NotifyDestroyed(Node node) => Tweens.KillOwnedBy(node);

    // ---------------------------------------------------------------- moments

    /// <summary>Runs one moment of a component, logging anything it throws.</summary>
    internal void Guard(Component c, Action<Component> moment)
    {
        try { moment(c); }
        catch (Exception e) { ReportMoment(c, e); }
    }

    internal void Guard<TArg>(Component c, Action<Component, TArg> moment, TArg arg)
    {
        try { moment(c, arg); }
        catch (Exception e) { ReportMoment(c, e); }
    }

    void ReportMoment(Component c, Exception e) =>
        Log.Error($"{c.GetType().Name} on '{c.Node?.Name}' threw: {e.Message}", e);

    void ForEachShownComponent<TArg>(Action<Component, TArg> moment, TArg arg)
    {
        if (Scene is null) return;
        momentScratch.Clear();
        Scene.Root.GetAllInChildren(momentScratch);
        kept?.Root.GetAllInChildren(momentScratch);
        foreach (var c in momentScratch)
            if (c.State == ComponentState.Created) Guard(c, moment, arg);
        momentScratch.Clear();
    }

    /// <summary>Every shown component of a type in the scene, in tree order.</summary>
    public List<T> FindAll<T>() where T : class
    {
        var list = new List<T>();
        Scene?.Root.GetAllInChildren(list);
        return list;
    }

    /// <summary>Fills a list with every shown component of a type (no allocation once the list has room).</summary>
    public void FindAll<T>(List<T> into) where T : class
    {
        into.Clear();
        Scene?.Root.GetAllInChildren(into);
    }

    public T? Find<T>() where T : class => Scene?.Root.GetInChildren<T>();

    public void Dispose()
    {
        UnloadScene();
        kept?.Unload();
        Ads.Dispose();
        DisposeServices();
        Backend.Dispose();
        Log.Dispose();
        FolderLock?.Dispose();
    }
}
