using System.CommandLine;
using System.Diagnostics;
using System.Globalization;
using Catbox.Art;
using Catbox.Audio;
using Catbox.Bot;
using Catbox.Host;

namespace Catbox;

public static class Program
{
    public static int Main(string[] args)
    {
        long start = Stopwatch.GetTimestamp();
        var dataDir = new Option<string?>("--data-dir") { Description = "Keep saves, logs and settings in this folder instead of the user's data folders" };
        var seed = new Option<int?>("--seed") { Description = "Seed of the random numbers (the same seed and input play the same game)" };
        var headless = new Option<float?>("--headless") { Description = "Run the game without a window for SECONDS of game time, then exit", HelpName = "SECONDS" };
        var scene = new Option<string>("--scene") { Description = "The scene to start: Main (the game) or Demo (cats raining into the box)", DefaultValueFactory = _ => CatboxGame.MainScene };
        var screenshot = new Option<string[]>("--screenshot-after")
        {
            Description = "Save a screenshot after SECONDS of play to PATH, then exit",
            HelpName = "SECONDS PATH",
            Arity = new ArgumentArity(2, 2),
            AllowMultipleArgumentsPerToken = true,
        };
        var artSheet = new Option<string?>("--art-sheet") { Description = "Write every generated picture into one PNG at PATH, then exit", HelpName = "PATH" };
        var soundSheet = new Option<string?>("--sound-sheet") { Description = "Write every generated sound and one music loop as WAV files into FOLDER, print their figures, then exit", HelpName = "FOLDER" };
        var bot = new Option<bool>("--bot") { Description = "Let the bot play whole games and print what it scored" };
        var games = new Option<int>("--games") { Description = "With --bot: games to play", DefaultValueFactory = _ => 10 };
        var policy = new Option<BotPolicy>("--policy") { Description = "With --bot: random (drops anywhere) or greedy (aims for merges)", DefaultValueFactory = _ => BotPolicy.Greedy };
        var startLevel = new Option<int?>("--start-level") { Description = "With --bot: set the start-level upgrade (0-8) in the save store first" };
        var drops = new Option<int?>("--drops") { Description = "With --bot: set the drops-per-game upgrade (8-25) in the save store first" };
        var window = new Option<bool>("--window") { Description = "With --bot: play in the window at real speed instead of headless" };
        var fuzz = new Option<int?>("--fuzz") { Description = "Drive the game headless with INPUTS seeded random inputs on every screen, checking its rules after each; prints the figures, exits 1 on a broken rule", HelpName = "INPUTS" };
        var testMode = new Option<bool>("--test-mode") { Description = "Developer aids: the test panel and its controls, every cat in the showcase (the setting test.mode)" };
        var root = new RootCommand("Catbox: drop cats into the box; two equal cats that touch become the next cat.")
        {
            dataDir, seed, headless, scene, screenshot, artSheet, soundSheet, bot, games, policy, startLevel, drops, window, fuzz, testMode,
        };
        root.SetAction(parse =>
        {
            if (parse.GetValue(bot))
            {
                var settings = new BotSettings
                {
                    Games = parse.GetValue(games),
                    Policy = parse.GetValue(policy),
                    Seed = parse.GetValue(seed) ?? 1,
                    StartLevel = parse.GetValue(startLevel),
                    Drops = parse.GetValue(drops),
                };
                (float, string)? botShot = parse.GetValue(screenshot) is [var at, var file]
                    && float.TryParse(at, NumberStyles.Float, CultureInfo.InvariantCulture, out var atSecs) ? (atSecs, Path.GetFullPath(file)) : null;
                return RunBot(settings, parse.GetValue(dataDir), parse.GetValue(window), botShot);
            }
            if (parse.GetValue(fuzz) is int inputs)
                return RunRandomInput(inputs, parse.GetValue(seed) ?? 1, parse.GetValue(dataDir));
            if (parse.GetValue(artSheet) is { } sheetPath)
                return WriteArtSheet(sheetPath);
            if (parse.GetValue(soundSheet) is { } soundFolder)
                return WriteSoundSheet(soundFolder);
            var paths = DataPaths.Resolve(parse.GetValue(dataDir));
            int s = parse.GetValue(seed) ?? Rng.NewSeed();
            string sceneName = parse.GetValue(scene)!;
            // Flags that stand for a setting win over the file and the environment.
            var overrides = new Dictionary<string, string>();
            if (parse.GetValue(testMode)) overrides["test.mode"] = "true";
            if (parse.GetValue(headless) is float seconds)
                return RunHeadless(paths, s, sceneName, seconds, overrides);
            (float, string)? shot = null;
            if (parse.GetValue(screenshot) is [var after, var path])
            {
                if (!float.TryParse(after, NumberStyles.Float, CultureInfo.InvariantCulture, out var secs) || secs < 0)
                {
                    Console.Error.WriteLine($"--screenshot-after: '{after}' is not a number of seconds");
                    return 2;
                }
                shot = (secs, Path.GetFullPath(path));
            }
            return RunWindow(paths, s, sceneName, shot, start, overrides);
        });
        return root.Parse(args).Invoke();
    }

    static int RunBot(BotSettings settings, string? dataDir, bool window, (float, string)? shot)
    {
        if (settings.Problem() is { } problem)
        {
            Console.Error.WriteLine("--bot: " + problem);
            return 2;
        }
        Console.WriteLine($"bot: {settings.Games} games, policy {settings.Policy.ToString().ToLowerInvariant()}, seed {settings.Seed}"
            + (settings.StartLevel is int l ? $", start level {l}" : "") + (settings.Drops is int d ? $", {d} drops" : ""));
        Action<BotGameRecord> print = g => Console.WriteLine(BotRunner.GameLine(g));
        BotRun run;
        if (window)
        {
            // A folder of its own unless told otherwise: the bot's upgrades must not land in the player's save.
            string dir = dataDir ?? Path.Combine(Path.GetTempPath(), "catbox-bot-window-" + Guid.NewGuid().ToString("N"));
            run = BotWindow.Run(settings, dir, print, shot);
        }
        else
        {
            run = BotRunner.RunHeadless(settings, dataDir, print);
        }
        Console.WriteLine(BotRunner.Summary(run.Games));
        Console.Error.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"bot: {run.Frames} frames, {run.GameSeconds:0} s of game time in {run.WallSeconds:0.0} s ({run.GamesPerSecond:0.00} games/s), {run.Games.Sum(g => g.Escapes)} cats out of the box"));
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

    static int RunHeadless(DataPaths paths, int seed, string scene, float seconds, IReadOnlyDictionary<string, string> overrides)
    {
        var (settings, settingsLog) = LoadSettings(paths, overrides);
        using var run = HeadlessHost.Boot(scene, paths.Data, seed, CatboxGame.Register, settings: settings);
        Replay(settingsLog, run.Log);
        run.Log.EchoToConsole = true;
        run.Log.ConsoleLevel = LogLevel.Warning;
        run.Run(seconds);
        Console.WriteLine($"headless: ran {run.Host.Time.FrameCount} frames, {run.Host.Time.GameTime:0.00} s of game time (seed {seed})");
        return 0;
    }

    static int RunWindow(DataPaths paths, int seed, string scene, (float after, string path)? shot, long start,
        IReadOnlyDictionary<string, string> overrides)
    {
        // The slow first uses (the SQLite wrapper, the pictures, the sounds) warm up side by side
        // while the window opens.
        var stores = SaveStore.WarmUp();
        var art = Task.Run(() => ArtLibrary.Shared);
        var sounds = Task.Run(() => SoundBank.Music);
        var (settings, settingsLog) = LoadSettings(paths, overrides);
        var backend = new RaylibBackend(new RaylibOptions { StartTimestamp = start });
        using var host = new GameHost(new HostOptions
        {
            DataDir = paths.Data,
            Seed = seed,
            Backend = backend,
            LogToConsole = true,
            AppVersion = CatboxGame.Version,
            SystemLanguage = CatboxGame.SystemLanguage(),
            Settings = settings,
        });
        host.Log.ConsoleLevel = LogLevel.Warning;
        Replay(settingsLog, host.Log);
        Task.WaitAll(stores, art, sounds);
        CatboxGame.Register(host);
        host.Drawing.PackSprites(art.Result.Sprites.Values);
        host.LoadSceneNow(scene);
        host.Log.Info($"Started in {Stopwatch.GetElapsedTime(start).TotalMilliseconds:0} ms (art {art.Result.GenerationTime.TotalMilliseconds:0} ms, sound {SoundBank.GenerationTime.TotalMilliseconds:0} ms).");
        Action<GameHost>? afterFrame = null;
        if (shot is { } s)
        {
            bool taken = false;
            afterFrame = h =>
            {
                if (taken || h.Time.UnscaledTime < s.after) return;
                taken = true;
                backend.SaveScreenshot(s.path);
                h.Quit();
            };
        }
        RaylibBackend.RunWindow(host, afterFrame);
        return 0;
    }

    /// <summary>The settings are read before the host (and its log) exist; their log lines are replayed into it.</summary>
    static (IReadOnlyDictionary<string, string> Settings, Log Log) LoadSettings(DataPaths paths, IReadOnlyDictionary<string, string> overrides)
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

    static void Replay(Log from, Log to)
    {
        foreach (var line in from.Lines) to.Write(line.Level, line.Message);
        from.Dispose();
    }
}
