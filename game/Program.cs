using System.CommandLine;
using System.Diagnostics;
using System.Globalization;
using Catbox.Art;
using Catbox.Audio;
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
        var root = new RootCommand("Catbox: drop cats into the box; two equal cats that touch become the next cat.")
        {
            dataDir, seed, headless, scene, screenshot, artSheet,
        };
        root.SetAction(parse =>
        {
            if (parse.GetValue(artSheet) is { } sheetPath)
                return WriteArtSheet(sheetPath);
            var paths = DataPaths.Resolve(parse.GetValue(dataDir));
            int s = parse.GetValue(seed) ?? Rng.NewSeed();
            string sceneName = parse.GetValue(scene)!;
            if (parse.GetValue(headless) is float seconds)
                return RunHeadless(paths, s, sceneName, seconds);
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
            return RunWindow(paths, s, sceneName, shot, start);
        });
        return root.Parse(args).Invoke();
    }

    static int WriteArtSheet(string path)
    {
        var sw = Stopwatch.StartNew();
        ArtSheet.Write(path);
        Console.WriteLine($"art sheet: {Path.GetFullPath(path)} ({ArtLibrary.Shared.Sprites.Count} pictures, generated in {ArtLibrary.Shared.GenerationTime.TotalMilliseconds:0} ms, written in {sw.ElapsedMilliseconds} ms)");
        return 0;
    }

    static int RunHeadless(DataPaths paths, int seed, string scene, float seconds)
    {
        using var run = HeadlessHost.Boot(scene, paths.Data, seed, CatboxGame.Register);
        run.Log.EchoToConsole = true;
        run.Log.ConsoleLevel = LogLevel.Warning;
        run.Run(seconds);
        Console.WriteLine($"headless: ran {run.Host.Time.FrameCount} frames, {run.Host.Time.GameTime:0.00} s of game time (seed {seed})");
        return 0;
    }

    static int RunWindow(DataPaths paths, int seed, string scene, (float after, string path)? shot, long start)
    {
        // The slow first uses (the SQLite wrapper, the pictures, the sounds) warm up side by side
        // while the window opens.
        var stores = SaveStore.WarmUp();
        var art = Task.Run(() => ArtLibrary.Shared);
        var sounds = Task.Run(() => SoundBank.Music);
        var backend = new RaylibBackend(new RaylibOptions { StartTimestamp = start });
        using var host = new GameHost(new HostOptions
        {
            DataDir = paths.Data,
            Seed = seed,
            Backend = backend,
            LogToConsole = true,
            AppVersion = CatboxGame.Version,
            SystemLanguage = CatboxGame.SystemLanguage(),
        });
        host.Log.ConsoleLevel = LogLevel.Warning;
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
}
