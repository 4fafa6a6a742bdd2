using System.CommandLine;
using System.Diagnostics;
using System.Globalization;
using System.Runtime.ExceptionServices;
using Catbox.Art;
using Catbox.Audio;
using Catbox.Automation;
using Catbox.Bot;

namespace Catbox;

public static class Program
{
    /// <summary>Exit codes: 0 done, 1 the bot gave up, 2 bad command line, 3 another copy runs on the data folder, 4 cannot run at all.</summary>
    public const int ExitBadInput = 2, ExitFolderInUse = 3, ExitCannotRun = 4;

    static Task? storesWarm;

    public static int Main(string[] args)
    {
        long start = Stopwatch.GetTimestamp();
        if (StartupCulture.Apply() is { } cultureNote) Console.Error.WriteLine("[Warning] " + cultureNote);
        // The SQLite wrapper's first use takes tens of milliseconds; warming it up from here, while the
        // command line and the settings are read, leaves the window run's stores quick to open.
        storesWarm = SaveStore.WarmUp();
        try
        {
            return Run(args, start);
        }
        catch (DataFolderInUseException e)
        {
            Console.Error.WriteLine(e.Message);
            return ExitFolderInUse;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or InvalidOperationException)
        {
            // What is left here cannot run at all (no display for the window, a folder that vanished):
            // one clear line, not a stack trace.
            Console.Error.WriteLine("Catbox cannot run: " + e.Message);
            return ExitCannotRun;
        }
    }

    static int Run(string[] args, long start)
    {
        var dataDir = new Option<string?>("--data-dir") { Description = "Keep saves, logs and settings in this folder instead of the user's data folders" };
        var seed = new Option<int?>("--seed") { Description = "Seed of the random numbers (the same seed and input play the same game)" };
        var headless = new Option<float?>("--headless") { Description = "Run the game without a window for SECONDS of game time, then exit", HelpName = "SECONDS" };
        var scene = new Option<string>("--scene") { Description = "The scene to start: Main (the game), Demo (cats raining into the box) or AdsTest (the ad test screens, with --test-mode)", DefaultValueFactory = _ => CatboxGame.MainScene };
        var screenshot = new Option<string[]>("--screenshot-after")
        {
            Description = "Save a screenshot after SECONDS of play to PATH, then exit",
            HelpName = "SECONDS PATH",
            Arity = new ArgumentArity(2, 2),
            AllowMultipleArgumentsPerToken = true,
        };
        var series = new Option<string[]>("--screenshot-series")
        {
            Description = "With --screenshot-after: take COUNT shots INTERVAL seconds apart from SECONDS on, named PATH-00.png, PATH-01.png, ...",
            HelpName = "COUNT INTERVAL",
            Arity = new ArgumentArity(2, 2),
            AllowMultipleArgumentsPerToken = true,
        };
        var tap = new Option<string[]>("--tap")
        {
            Description = "Press and release the control at NODE (its path in the scene, e.g. MainScreen/MenuBar/Ranking, or ad:close for an ad's Close) after SECONDS; may be repeated",
            HelpName = "SECONDS NODE",
            Arity = new ArgumentArity(2, 100_000),
            AllowMultipleArgumentsPerToken = true,
        };
        var artSheet = new Option<string?>("--art-sheet") { Description = "Write every generated picture into one PNG at PATH, then exit", HelpName = "PATH" };
        var icons = new Option<string?>("--icons") { Description = "Write the game's icon as PNG files (16 to 512 px) into FOLDER, then exit", HelpName = "FOLDER" };
        var soundSheet = new Option<string?>("--sound-sheet") { Description = "Write every generated sound and one music loop as WAV files into FOLDER, print their figures, then exit", HelpName = "FOLDER" };
        var bot = new Option<bool>("--bot") { Description = "Let the bot play whole games and print what it scored" };
        var games = new Option<int>("--games") { Description = "With --bot: games to play", DefaultValueFactory = _ => 10 };
        var ads = new Option<BotAds>("--ads") { Description = "With --bot: decline every ad offer, or accept (watch) every one", DefaultValueFactory = _ => BotAds.Decline };
        var policy = new Option<BotPolicy>("--policy") { Description = "With --bot: random (drops anywhere) or greedy (aims for merges)", DefaultValueFactory = _ => BotPolicy.Greedy };
        var startLevel = new Option<int?>("--start-level") { Description = "With --bot: set the start-level upgrade (0-8) in the save store first" };
        var drops = new Option<int?>("--drops") { Description = "With --bot: set the drops-per-game upgrade (8-25) in the save store first" };
        var window = new Option<bool>("--window") { Description = "With --bot: play in the window at real speed instead of headless" };
        var capture = new Option<string>("--capture") { Description = "With --bot --window: save frame sequences of the first merge, combo and new cat into this folder" };
        var lang = new Option<string?>("--lang") { Description = "Take NAME (English, Korean, Russian) as the system's language; a language chosen in the options still wins", HelpName = "NAME" };
        dataDir.Validators.Add(r =>
        {
            if (r.Tokens is [{ Value: var v }] && string.IsNullOrWhiteSpace(v))
                r.AddError("--data-dir must name a folder (an empty name would mean the player's own save folder)");
        });
        scene.Validators.Add(r =>
        {
            if (r.Tokens is [{ Value: var v }] && !CatboxGame.SceneNames.Contains(v))
                r.AddError($"--scene: no scene named '{v}'; the scenes are {string.Join(", ", CatboxGame.SceneNames)}");
        });
        screenshot.Validators.Add(r =>
        {
            if (r.Tokens is [_, { Value: var v }] && OutputProblem(v) is { } p) r.AddError("--screenshot-after: " + p);
        });
        artSheet.Validators.Add(r =>
        {
            if (r.Tokens is [{ Value: var v }] && OutputProblem(v) is { } p) r.AddError("--art-sheet: " + p);
        });
        var tour = new Option<string?>("--tour") { Description = "Visit every screen and popup in the window, save a screenshot of each into FOLDER, then exit", HelpName = "FOLDER" };
        var windowSize = new Option<string?>("--window-size") { Description = "Open the window at WIDTHxHEIGHT pixels (at least 360x640)", HelpName = "WxH" };
        var fullscreen = new Option<bool>("--fullscreen") { Description = "Open full screen (F11 or Alt+Enter switches back)" };
        windowSize.Validators.Add(r =>
        {
            if (r.Tokens is [{ Value: var v }] && ParseSize(v) is null)
                r.AddError($"--window-size: '{v}' is not WIDTHxHEIGHT of at least {RaylibBackend.MinWidth}x{RaylibBackend.MinHeight}");
        });
        var popupShots = new Option<string?>("--popup-shots") { Description = "Open the window and save a picture of every popup and of the result screen's ranking at 1280x800, 1920x1080 and 540x960 into FOLDER, then exit", HelpName = "FOLDER" };
        var fuzz = new Option<int?>("--fuzz") { Description = "Drive the game headless with INPUTS seeded random inputs on every screen, checking its rules after each; prints the figures, exits 1 on a broken rule", HelpName = "INPUTS" };
        var record = new Option<string?>("--record") { Description = "Record the whole session (seed, stores and every frame's input) into FILE when the game ends", HelpName = "FILE" };
        var replay = new Option<string?>("--replay") { Description = "Play a recorded session or game back in the window, on a folder of its own", HelpName = "FILE" };
        var verifyWorker = new Option<bool>("--verify-worker") { Description = "Check replays named one a line on the input, answering each with its claims (for the games server)", Hidden = true };
        var check = new Option<bool>("--check") { Description = "With --replay: play it headless and say whether it plays out as recorded (exit 1 if not)" };
        var testMode = new Option<bool>("--test-mode") { Description = "Developer aids: the test panel and its controls, every cat in the showcase (the setting test.mode)" };
        var root = new RootCommand("Catbox: drop cats into the box; two equal cats that touch become the next cat.")
        {
            dataDir, seed, headless, scene, screenshot, series, tap, artSheet, soundSheet, icons, bot, games, policy, startLevel, drops, window, capture,
            windowSize, fullscreen, fuzz, popupShots, testMode, lang, tour, record, replay, check, verifyWorker,
        };
        root.Options.Add(ads);
        root.Subcommands.Add(LangImportCommand(dataDir));
        root.SetAction(parse =>
        {
            var size = parse.GetValue(windowSize) is { } sizeText ? ParseSize(sizeText) : null;
            if (parse.GetValue(bot))
            {
                var settings = new BotSettings
                {
                    Games = parse.GetValue(games),
                    Policy = parse.GetValue(policy),
                    Ads = parse.GetValue(ads),
                    Seed = parse.GetValue(seed) ?? 1,
                    StartLevel = parse.GetValue(startLevel),
                    Drops = parse.GetValue(drops),
                    CaptureDir = parse.GetValue(capture) is { } folder ? Path.GetFullPath(folder) : null,
                };
                (float, string)? botShot = parse.GetValue(screenshot) is [var at, var file]
                    && float.TryParse(at, NumberStyles.Float, CultureInfo.InvariantCulture, out var atSecs) ? (atSecs, Path.GetFullPath(file)) : null;
                var botWindow = new RaylibOptions
                {
                    Width = size?.Width,
                    Height = size?.Height,
                    Fullscreen = parse.GetValue(fullscreen),
                };
                return RunBot(settings, parse.GetValue(dataDir), parse.GetValue(window), botShot, botWindow);
            }
            if (parse.GetValue(popupShots) is { } shotFolder)
            {
                foreach (var file in PopupShots.Write(shotFolder)) Console.WriteLine(file);
                return 0;
            }
            if (parse.GetValue(fuzz) is int inputs)
                return RunRandomInput(inputs, parse.GetValue(seed) ?? 1, parse.GetValue(dataDir));
            if (parse.GetValue(artSheet) is { } sheetPath)
                return WriteArtSheet(sheetPath);
            if (parse.GetValue(icons) is { } iconFolder)
                return WriteIcons(iconFolder);
            if (parse.GetValue(soundSheet) is { } soundFolder)
                return WriteSoundSheet(soundFolder);
            if (parse.GetValue(verifyWorker))
                return ReplayCommands.Worker();
            if (parse.GetValue(replay) is { } replayFile)
            {
                if (parse.GetValue(check)) return ReplayCommands.Check(replayFile);
                if (Script(parse.GetValue(screenshot), parse.GetValue(series), parse.GetValue(tap)) is not { } watchScript) return 2;
                return ReplayCommands.Watch(replayFile, start, watchScript);
            }
            var paths = DataPaths.Resolve(parse.GetValue(dataDir));
            int s = parse.GetValue(seed) ?? Rng.NewSeed();
            string sceneName = parse.GetValue(scene)!;
            // Flags that stand for a setting win over the file and the environment.
            var overrides = new Dictionary<string, string>();
            if (parse.GetValue(testMode)) overrides["test.mode"] = "true";
            if (parse.GetValue(lang) is { Length: > 0 } language) overrides["lang.override"] = language;
            if (size is var (w, h))
            {
                overrides["window.width"] = w.ToString(CultureInfo.InvariantCulture);
                overrides["window.height"] = h.ToString(CultureInfo.InvariantCulture);
            }
            if (parse.GetValue(fullscreen)) overrides["window.fullscreen"] = "true";
            if (parse.GetValue(headless) is float seconds)
                return RunHeadless(paths, s, sceneName, seconds, overrides, parse.GetValue(record));
            if (parse.GetValue(tour) is { } tourFolder)
                return RunTour(tourFolder, parse.GetValue(dataDir), overrides);
            if (Script(parse.GetValue(screenshot), parse.GetValue(series), parse.GetValue(tap)) is not { } script)
                return 2;
            return RunWindow(paths, s, sceneName, script, start, overrides, parse.GetValue(record));
        });
        var parsed = root.Parse(args);
        if (parsed.Errors.Count > 0)
        {
            // One line per problem and a pointer to --help, rather than the whole help text.
            foreach (var error in parsed.Errors) Console.Error.WriteLine(error.Message);
            Console.Error.WriteLine("Try 'Catbox --help' for the options.");
            return ExitBadInput;
        }
        return parsed.Invoke(new InvocationConfiguration { EnableDefaultExceptionHandler = false });
    }

    /// <summary>
    /// Opens the window on this thread while <paramref name="built"/> makes the host and its scene
    /// on another, makes the first frame's pictures a texture as soon as their copies are packed
    /// (<paramref name="standIns"/>: while the atlas's pages are still being made and the scene may
    /// still be loading), takes the atlas once it is packed, and returns the host. When
    /// anything fails, the host (or the bare window) is closed here, on the window's thread, once the
    /// other thread is done with it, and the failure goes on.
    /// </summary>
    static GameHost OpenWindow(RaylibBackend backend, Task<RaylibOptions> settled, Task<GameHost> built, Task<Atlas?> standIns, Task<Atlas?> packed,
        Func<GameHost?> made)
    {
        try
        {
            backend.Open(() => settled.GetAwaiter().GetResult());
            if (standIns.GetAwaiter().GetResult() is { } copies) backend.UploadStandInsAhead(copies);
            if (packed.GetAwaiter().GetResult() is { } atlas) backend.UploadAhead(atlas);
            return built.GetAwaiter().GetResult();
        }
        catch
        {
            Task.WaitAny(built);
            if (made() is { } host) host.Dispose();
            else backend.Dispose();
            // A second copy is told so even where it could not have opened a window either.
            if (built.Exception?.InnerException is DataFolderInUseException inUse) ExceptionDispatchInfo.Throw(inUse);
            throw;
        }
    }

    /// <summary>"WIDTHxHEIGHT" as numbers, or null when it is not that or smaller than the window may be.</summary>
    internal static (int Width, int Height)? ParseSize(string text)
    {
        var parts = text.Split('x', 'X');
        if (parts.Length != 2
            || !int.TryParse(parts[0], NumberStyles.None, CultureInfo.InvariantCulture, out int w)
            || !int.TryParse(parts[1], NumberStyles.None, CultureInfo.InvariantCulture, out int h))
            return null;
        if (w < RaylibBackend.MinWidth || h < RaylibBackend.MinHeight || w > GameSettings.MaxWindowSide || h > GameSettings.MaxWindowSide) return null;
        return (w, h);
    }

    static int RunBot(BotSettings settings, string? dataDir, bool window, (float, string)? shot, RaylibOptions windowOptions)
    {
        if (settings.Problem() is { } problem)
        {
            Console.Error.WriteLine("--bot: " + problem);
            return 2;
        }
        Console.WriteLine($"bot: {settings.Games} games, policy {settings.Policy.ToString().ToLowerInvariant()}, ads {settings.Ads.ToString().ToLowerInvariant()}, seed {settings.Seed}"
            + (settings.StartLevel is int l ? $", start level {l}" : "") + (settings.Drops is int d ? $", {d} drops" : ""));
        Action<BotGameRecord> print = g => Console.WriteLine(BotRunner.GameLine(g));
        BotRun run;
        if (window)
        {
            // A folder of its own unless told otherwise: the bot's upgrades must not land in the player's save.
            string dir = dataDir ?? Path.Combine(Path.GetTempPath(), "catbox-bot-window-" + Guid.NewGuid().ToString("N"));
            try
            {
                run = BotWindow.Run(settings, dir, print, shot, windowOptions);
            }
            finally
            {
                if (dataDir is null)
                    try { Directory.Delete(dir, recursive: true); } catch (IOException) { } catch (UnauthorizedAccessException) { }
            }
        }
        else
        {
            run = BotRunner.RunHeadless(settings, dataDir, print);
        }
        Console.WriteLine(BotRunner.Summary(run.Games));
        Console.Error.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"bot: {run.PlayFrames} frames of play ({run.PlaySeconds:0} s of game time) in {run.PlayWallSeconds:0.00} s of wall time: {run.PlaySpeed:0}x real time counting only frames of play{(run.PlayCpuSeconds > 0 ? $" ({run.PlayCpuSeconds:0.00} s of the loop thread's CPU time: {run.PlayCpuSpeed:0}x)" : "")}; the whole run {run.Frames} frames ({run.GameSeconds:0} s of game time, menus, results and heart waits included) in {run.WallSeconds:0.00} s with start-up: {run.RunSpeed:0}x, {run.GamesPerSecond:0.00} games/s; {run.Games.Sum(g => g.Escapes)} cats out of the box"));
        return run.Finished ? 0 : 1;
    }

    static int RunRandomInput(int inputs, int seed, string? dataDir)
    {
        if (inputs < 1)
        {
            Console.Error.WriteLine($"--fuzz: the number of inputs must be at least 1 (got {inputs})");
            return 2;
        }
        var report = RandomInputRun.Run(seed, inputs, dataDir, Console.Error.WriteLine);
        Console.WriteLine(report.Summary());
        return report.Clean ? 0 : 1;
    }

    static int WriteArtSheet(string path)
    {
        var sw = Stopwatch.StartNew();
        ArtSheet.Write(path);
        Console.WriteLine($"art sheet: {Path.GetFullPath(path)} ({ArtLibrary.Shared.Sprites.Count} pictures, generated in {ArtLibrary.Shared.GenerationTime.TotalMilliseconds:0} ms, written in {sw.ElapsedMilliseconds} ms)");
        return 0;
    }

    /// <summary>Null when a file can be written at <paramref name="path"/>; the folder it goes in must already exist.</summary>
    public static string? OutputProblem(string path)
    {
        if (string.IsNullOrWhiteSpace(path)) return "the path is empty";
        string full;
        try { full = Path.GetFullPath(path); }
        catch (Exception e) when (e is ArgumentException or NotSupportedException or PathTooLongException) { return $"'{path}' is not a usable path ({e.Message})"; }
        if (Directory.Exists(full)) return $"'{path}' is a folder; give a file name";
        var folder = Path.GetDirectoryName(full);
        return folder is null || Directory.Exists(folder) ? null : $"the folder '{folder}' does not exist (it is not created for you)";
    }

    static int WriteIcons(string folder)
    {
        if (!Directory.Exists(folder))
        {
            Console.Error.WriteLine($"--icons: there is no folder '{folder}'");
            return 2;
        }
        foreach (var path in IconSet.Write(folder)) Console.WriteLine(path);
        return 0;
    }

    static int WriteSoundSheet(string folder)
    {
        if (!Directory.Exists(folder))
        {
            Console.Error.WriteLine($"--sound-sheet: there is no folder '{folder}'");
            return 2;
        }
        var figures = SoundSheet.Write(folder);
        Console.Write(SoundSheet.Table(figures));
        Console.WriteLine($"sound sheet: {figures.Count} WAV files in {Path.GetFullPath(folder)} (generated in {SoundBank.GenerationTime.TotalMilliseconds:0} ms)");
        return 0;
    }

    static int RunTour(string folder, string? dataDir, IReadOnlyDictionary<string, string> overrides)
    {
        // A save of its own unless told otherwise: the tour spends a heart and plays a game.
        string dir = dataDir ?? Path.Combine(Path.GetTempPath(), "catbox-tour-" + Guid.NewGuid().ToString("N"));
        var (settings, log) = GameComposition.Settings(DataPaths.Resolve(dir), overrides);
        log.Dispose();
        var shots = Bot.ScreenTour.Run(Path.GetFullPath(folder), dir, settings, SystemLocale.FromEnvironment());
        foreach (var shot in shots) Console.WriteLine("tour: " + shot);
        return shots.Count > 0 ? 0 : 1;
    }

    static int RunHeadless(DataPaths paths, int seed, string scene, float seconds, IReadOnlyDictionary<string, string> overrides, string? record)
    {
        var (settings, settingsLog) = GameComposition.Settings(paths, overrides);
        var options = GameComposition.Options(paths.Data, seed, settings, SystemLocale.FromEnvironment()) with
        {
            LogToConsole = true,
            ConsoleLevel = LogLevel.Warning,
        };
        using var run = GameComposition.Headless(options, scene, recordSession: record is not null);
        GameComposition.CopyLog(settingsLog, run.Log);
        run.Run(seconds);
        if (record is not null) ReplayCommands.WriteSession(run.Host, record);
        Console.WriteLine($"headless: ran {run.Host.Time.FrameCount} frames, {run.Host.Time.GameTime:0.00} s of game time (seed {seed})");
        return 0;
    }

    /// <summary>The window run's shots and presses from the command line; null (after saying why) when they make no sense.</summary>
    static WindowScript? Script(string[]? shot, string[]? series, string[]? taps)
    {
        var script = new WindowScript();
        static bool Seconds(string option, string text, out float value)
        {
            if (float.TryParse(text, NumberStyles.Float, CultureInfo.InvariantCulture, out value) && value >= 0 && float.IsFinite(value)) return true;
            Console.Error.WriteLine($"{option}: '{text}' is not a number of seconds");
            return false;
        }
        if (shot is [var after, var path])
        {
            if (!Seconds("--screenshot-after", after, out var at)) return null;
            int count = 1;
            float interval = 0;
            if (series is [var countText, var intervalText])
            {
                if (!int.TryParse(countText, NumberStyles.Integer, CultureInfo.InvariantCulture, out count) || count is < 1 or > 1000)
                {
                    Console.Error.WriteLine($"--screenshot-series: '{countText}' is not a count of shots from 1 to 1000");
                    return null;
                }
                if (!Seconds("--screenshot-series", intervalText, out interval)) return null;
            }
            script.AddShots(at, Path.GetFullPath(path), count, interval);
        }
        else if (series is { Length: > 0 })
        {
            Console.Error.WriteLine("--screenshot-series needs --screenshot-after SECONDS PATH");
            return null;
        }
        if (taps is { Length: > 0 })
        {
            if (taps.Length % 2 != 0)
            {
                Console.Error.WriteLine("--tap takes SECONDS NODE each time");
                return null;
            }
            for (int i = 0; i < taps.Length; i += 2)
            {
                if (!Seconds("--tap", taps[i], out var at)) return null;
                script.AddTap(at, taps[i + 1]);
            }
        }
        return script;
    }

    static int RunWindow(DataPaths paths, int seed, string scene, WindowScript script, long start,
        IReadOnlyDictionary<string, string> overrides, string? record)
    {
        // The window opens on this thread first thing, hidden, while another thread reads the
        // settings, takes the data folder's lock and finds where the window was last closed; it is
        // sized, placed and shown once those are known. A size from the command line is known now.
        var backend = GameComposition.WindowBackend(new RaylibOptions
        {
            Width = overrides.TryGetValue("window.width", out var ow) ? int.Parse(ow, CultureInfo.InvariantCulture) : null,
            Height = overrides.TryGetValue("window.height", out var oh) ? int.Parse(oh, CultureInfo.InvariantCulture) : null,
            StartTimestamp = start,
        }, open: false);
        var settled = new TaskCompletionSource<RaylibOptions>(TaskCreationOptions.RunContinuationsAsynchronously);
        // What a first run made is written once its first frame is shown, not while it is being made.
        var firstFrameShown = new TaskCompletionSource(TaskCreationOptions.RunContinuationsAsynchronously);
        // The pictures and sounds come from the cache when it holds this build's; its lines join the
        // game's log once that exists (and, for writes still going then, when the game quits).
        var cacheLog = new Log();
        ArtCache? artCache = null;
        Task<ArtLibrary>? art = null;
        Task<Task>? sounds = null; // its result: the write to the cache
        // Nothing before the first frame needs the window: the host, its pictures packed and the
        // scene are made on another thread while this one opens the window (raylib's calls stay here).
        var atlasPacked = new TaskCompletionSource<Atlas?>(TaskCreationOptions.RunContinuationsAsynchronously);
        var standInsPacked = new TaskCompletionSource<Atlas?>(TaskCreationOptions.RunContinuationsAsynchronously);
        GameHost? made = null;
        var built = Task.Run(() =>
        {
            try
            {
                // The slow first uses (the SQLite wrapper, the pictures, the sounds) warm up side by side.
                var stores = storesWarm ?? SaveStore.WarmUp();
                var (settings, settingsLog) = GameComposition.Settings(paths, overrides);
                artCache = ArtCache.FromSettings(paths, settings, cacheLog);
                if (artCache is not null) artCache.WritesAfter = firstFrameShown.Task;
                var cache = artCache;
                art = Task.Run(() => ArtLibrary.StartShared(cache));
                sounds = Task.Run<Task>(() => SoundBank.StartShared(cache?.Folder, cacheLog, firstFrameShown.Task));
                // The folder's lock is taken before the window is shown, so a second copy never shows one.
                DataFolderLock? folderLock = null;
                bool dataFolderReady = DataFolder.Prepare(paths.Data) is null;
                if (dataFolderReady && DataFolderLock.TryAcquire(paths.Data, out folderLock, out _) == DataFolderLock.Outcome.HeldByAnother)
                    throw GameHost.RefuseSecondCopy(paths.Data);
                // The window goes where it was last closed, unless the settings or --window-size give a size.
                var kept = dataFolderReady ? WindowPlacement.Load(paths.Data, settingsLog) : null;
                settled.TrySetResult(WindowOptions(settings, settingsLog) with { Placement = kept });
                var options = GameComposition.Options(paths.Data, seed, settings, SystemLocale.FromEnvironment()) with
                {
                    Backend = backend,
                    LogToConsole = true,
                    ConsoleLevel = LogLevel.Warning,
                    FolderLock = folderLock,
                };
                made = new GameHost(options);
                // The sound device opens beside the rest: the first frame starts the music, and opening
                // a device (or finding there is none) takes milliseconds the window's thread is short of.
                var sounding = made;
                var audioOpen = Task.Run(() => sounding.Audio);
                GameComposition.CopyLog(settingsLog, made.Log);
                made.Display.Fullscreen = GameSettings.Bool(made, "window.fullscreen") || kept is { Fullscreen: true };
                var pictures = art.GetAwaiter().GetResult();
                if (artCache is not null) artCache.Log = made.Log;
                // The pictures are packed (and their mipmaps started) beside the game's registering and
                // its scene's loading; the first frame's copies go to the window first, before the large
                // pages are made.
                var packing = Task.Run(() =>
                {
                    var atlas = GameComposition.Pack(made, pictures, copies =>
                    {
                        backend.PrepareStandIns(copies);
                        standInsPacked.TrySetResult(copies);
                    });
                    standInsPacked.TrySetResult(null);
                    backend.PrepareAtlas(atlas);
                    atlasPacked.TrySetResult(atlas);
                });
                try
                {
                    GameComposition.Register(made);
                    Task.WaitAll(stores, sounds);
                    // Done before the scene can play a sound; a device that failed to open fails again, and
                    // is logged, where a sound is first played.
                    Task.WaitAny(audioOpen);
                    if (record is not null) made.Replays.RecordSession();
                    made.LoadSceneNow(scene);
                }
                finally
                {
                    packing.GetAwaiter().GetResult();
                }
                return made;
            }
            catch (Exception e)
            {
                settled.TrySetException(e);
                throw;
            }
            finally
            {
                standInsPacked.TrySetResult(null);
                atlasPacked.TrySetResult(null);
            }
        });
        using var host = OpenWindow(backend, settled.Task, built, standInsPacked.Task, atlasPacked.Task, () => made);
        int cacheLines = CopyLines(cacheLog, host.Log, 0);
        host.Log.Info($"Started in {Stopwatch.GetElapsedTime(start).TotalMilliseconds:0} ms (art {art!.Result.GenerationTime.TotalMilliseconds:0} ms {(art.Result.FromCache ? "cached" : "generated")}, sound {SoundBank.GenerationTime.TotalMilliseconds:0} ms {(SoundBank.FromCache ? "cached" : "generated")}; Main at clock {start}).");
        bool scripted = script.Shots.Count > 0 || script.Taps.Count > 0;
        RaylibBackend.RunWindow(host, h =>
        {
            if (!firstFrameShown.Task.IsCompleted)
            {
                // What the start cost in work, apart from the wait for a busy machine's processors.
                double mainCpu = ThreadClock.Seconds() * 1000, allCpu = Process.GetCurrentProcess().TotalProcessorTime.TotalMilliseconds;
                h.Log.Info(double.IsNaN(mainCpu) ? $"First frame after {allCpu:0} ms of processor time in all threads."
                    : $"First frame after {mainCpu:0} ms of processor time on the main thread, {allCpu:0} ms in all threads.");
                firstFrameShown.TrySetResult();
            }
            if (scripted) script.AfterFrame(h, backend.SaveScreenshot);
        });
        firstFrameShown.TrySetResult();
        if (host.DataFolderProblem is null) backend.Placement.Save(paths.Data, host.Log);
        // Pictures and sounds made this run go to the cache before the game goes.
        if (artCache is not null && !(artCache.WaitForWrites(TimeSpan.FromSeconds(10)) && sounds!.Result.Wait(TimeSpan.FromSeconds(10))))
            host.Log.Warning("The cache was still being written when the game quit; the next start makes what is missing again.");
        CopyLines(cacheLog, host.Log, cacheLines);
        cacheLog.Dispose();
        if (record is not null) ReplayCommands.WriteSession(host, record);
        return 0;
    }

    /// <summary>The window's size from the settings: 0 for either side means "pick it" (from the other side at 9:16, or the default).</summary>
    public static RaylibOptions WindowOptions(IReadOnlyDictionary<string, string> settings, Log log, long? start = null)
    {
        int w = GameSettings.Int(settings, "window.width", log, 0, GameSettings.MaxWindowSide);
        int h = GameSettings.Int(settings, "window.height", log, 0, GameSettings.MaxWindowSide);
        if (w > 0 && h == 0) h = w * 16 / 9;
        if (h > 0 && w == 0) w = h * 9 / 16;
        return new RaylibOptions
        {
            Width = w > 0 ? Math.Max(RaylibBackend.MinWidth, w) : null,
            Height = h > 0 ? Math.Max(RaylibBackend.MinHeight, h) : null,
            StartTimestamp = start,
        };
    }

    /// <summary>The authoring import: "catbox lang-import" rewrites the language table from the spreadsheet's export.</summary>
    static Command LangImportCommand(Option<string?> dataDir)
    {
        var table = new Option<string>("--table")
        {
            Description = "The table file to rewrite",
            HelpName = "PATH",
            DefaultValueFactory = _ => Path.Combine("game", "localization", LangTable.FileName),
        };
        var url = new Option<string?>("--url") { Description = "Fetch this https address instead of the export the settings name", HelpName = "URL" };
        var command = new Command("lang-import", "언어 가져오기: download the language spreadsheet's export and rewrite the language table") { table, url, dataDir };
        command.SetAction(parse =>
        {
            var (settings, log) = GameComposition.Settings(DataPaths.Resolve(parse.GetValue(dataDir)), new Dictionary<string, string>());
            foreach (var line in log.Lines) Console.Error.WriteLine(line.Message);
            log.Dispose();
            string address = parse.GetValue(url) ?? LangImport.ExportAddress(settings["lang.export.host"], settings["lang.export.document"]);
            if (parse.GetValue(url) is null && settings["lang.export.document"].Trim().Length == 0)
            {
                Console.Error.WriteLine("언어 가져오기 failed: no spreadsheet document is set (the setting lang.export.document); the table is unchanged.");
                return 1;
            }
            if (!Uri.TryCreate(address, UriKind.Absolute, out var uri))
            {
                Console.Error.WriteLine($"언어 가져오기 failed: '{address}' is not an address; the table is unchanged.");
                return 1;
            }
            return LangImport.Run(parse.GetValue(table)!, uri, LangImport.Limits.FromSettings(settings), Console.Out, Console.Error).GetAwaiter().GetResult();
        });
        return command;
    }

    /// <summary>Copies the lines after the first <paramref name="skip"/> (a log still being written to); returns how many it has now.</summary>
    static int CopyLines(Log from, Log to, int skip)
    {
        var lines = from.Lines;
        foreach (var line in lines.Skip(skip)) to.Write(line.Level, line.Message);
        return lines.Count;
    }
}
