using Catbox.Art;

namespace Catbox;

/// <summary>
/// Where the game is put together: the host's options as the game starts it (its version, its
/// design size, the system's language, the merged settings), the window backend with the game's
/// fonts, the game's services on the host (the ad network, the actions, the rules version of its
/// replays), its scenes, and its pictures handed to the drawing. The window, the headless run,
/// the bot, the replays, the tools, the tests and the benchmarks all start the game through here,
/// so a new service or a new start-up step is added in one place.
/// </summary>
public static class GameComposition
{
    /// <summary>The host's options for the game on <paramref name="dataDir"/> (its version and design size among them); callers add what their run needs (backend, console, lock).</summary>
    public static HostOptions Options(string dataDir, int seed, IReadOnlyDictionary<string, string>? settings = null,
        string systemLanguage = "English") => new()
        {
            DataDir = dataDir,
            Seed = seed,
            AppVersion = CatboxGame.Version,
            DesignSize = (CatboxGame.DesignWidth, CatboxGame.DesignHeight),
            SystemLanguage = systemLanguage,
            Settings = settings,
        };

    /// <summary>
    /// The settings: the game's defaults, the settings files and the CATBOX_* variables, then the
    /// command line's <paramref name="overrides"/>. They are read before the host (and its log)
    /// exist; the log's lines go into the host's with <see cref="CopyLog"/>.
    /// </summary>
    public static (IReadOnlyDictionary<string, string> Settings, Log Log) Settings(DataPaths paths, IReadOnlyDictionary<string, string> overrides)
    {
        var log = new Log();
        var merged = new Dictionary<string, string>(GameSettings.Load(paths, log), StringComparer.OrdinalIgnoreCase);
        foreach (var (key, value) in overrides)
        {
            merged[key] = value;
            log.Info($"Setting '{key}' taken from the command line.");
        }
        return (merged, log);
    }

    /// <summary>Writes what <paramref name="from"/> logged (the settings' lines) into the host's log, and closes it.</summary>
    public static void CopyLog(Log from, Log to)
    {
        foreach (var line in from.Lines) to.Write(line.Level, line.Message);
        from.Dispose();
    }

    /// <summary>The game's services and scenes on a new host, before its first scene loads.</summary>
    public static void Register(GameHost host)
    {
        host.Replays.RulesVersion = CatboxGame.RulesVersion;
        host.Replays.ReserveFrames = GameSettings.Int(host, "replay.reserve_minutes", 0, 60) * 60 * 60;
        host.Log.Info($"Catbox {CatboxGame.Version}");
        AdNetworkSetup.Configure(host);
        GameActions.Configure(host);
        host.Scenes.Register(CatboxGame.MainScene, MainSceneBuilder.Build);
        host.Scenes.Register(CatboxGame.DemoScene, DemoSceneBuilder.Build);
        host.Scenes.Register(CatboxGame.AdsTestScene, AdsTestSceneBuilder.Build);
    }

    /// <summary>The game headless on the simulated clock (from <paramref name="start"/>, or now), with <paramref name="scene"/> loaded.</summary>
    public static HeadlessHost Headless(HostOptions options, string scene = CatboxGame.MainScene, DateTime? start = null, bool recordSession = false) =>
        HeadlessHost.Boot(scene, options, recordSession ? RegisterAndRecord : Register, start);

    /// <summary>A headless playback of <paramref name="replay"/> on a data folder seeded with its stores.</summary>
    public static HeadlessHost Replay(Replay replay, string dataDir) =>
        HeadlessHost.BootReplay(replay, dataDir, Register, CatboxGame.Version);

    static void RegisterAndRecord(GameHost host)
    {
        Register(host);
        host.Replays.RecordSession();
    }

    /// <summary>The window backend with the game's name as its title and the game's own fonts; its window opens at once unless <paramref name="open"/> is false.</summary>
    public static RaylibBackend WindowBackend(RaylibOptions? window = null, bool open = true) =>
        new((window ?? new RaylibOptions()) with { Title = CatboxGame.Name, FontFiles = CatboxGame.FontFiles }, open);

    /// <summary>
    /// A host drawing through <paramref name="backend"/>, the game registered and its pictures packed
    /// (and drawn again when the screen shows the design larger); no scene is loaded yet.
    /// </summary>
    public static GameHost Window(HostOptions options, IHostBackend backend, ArtLibrary art)
    {
        var host = new GameHost(options with { Backend = backend });
        try
        {
            Furnish(host, art);
        }
        catch
        {
            host.Dispose();
            throw;
        }
        return host;
    }

    /// <summary>The game registered on a windowed host that already exists, and its pictures packed.</summary>
    public static void Furnish(GameHost host, ArtLibrary art)
    {
        Register(host);
        Pack(host, art);
    }

    /// <summary>
    /// The game's pictures packed for the drawing (in the game's pack groups, the first frame's pictures
    /// copied apart), with the redrawer that draws them again finer. The host may be registered and
    /// its scene loaded meanwhile on another thread: scenes name sprites, and only the drawing reads
    /// where packing put them. <paramref name="standInsPacked"/> is given the copies
    /// of the first frame's pictures as soon as they are packed (<see cref="DrawingSystem.PackSprites"/>).
    /// </summary>
    public static Atlas Pack(GameHost host, ArtLibrary art, Action<Atlas>? standInsPacked = null)
    {
        host.Drawing.PackGroup = PackGroups.Of;
        host.Drawing.DrawnFirst = PackGroups.DrawnFirst;
        var atlas = host.Drawing.PackSprites(art.Sprites.Values, standInsPacked);
        host.Drawing.Redrawer = art.DrawAt;
        return atlas;
    }
}
