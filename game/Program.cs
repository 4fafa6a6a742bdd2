using System.CommandLine;
using Catbox.Host;

namespace Catbox;

public static class Program
{
    public static int Main(string[] args)
    {
        var dataDir = new Option<string?>("--data-dir") { Description = "Keep saves, logs and settings in this folder instead of the user's data folders" };
        var seed = new Option<int?>("--seed") { Description = "Seed of the random numbers (the same seed and input play the same game)" };
        var headless = new Option<float?>("--headless") { Description = "Run the game without a window for SECONDS of game time, then exit", HelpName = "SECONDS" };
        var root = new RootCommand("Catbox: drop cats into the box; two equal cats that touch become the next cat.")
        {
            dataDir, seed, headless,
        };
        root.SetAction(parse =>
        {
            var paths = DataPaths.Resolve(parse.GetValue(dataDir));
            int s = parse.GetValue(seed) ?? Rng.NewSeed();
            if (parse.GetValue(headless) is float seconds)
                return RunHeadless(paths, s, seconds);
            Console.Error.WriteLine("The window is not available in this build yet; use --headless SECONDS.");
            return 2;
        });
        return root.Parse(args).Invoke();
    }

    static int RunHeadless(DataPaths paths, int seed, float seconds)
    {
        using var run = HeadlessHost.Boot(CatboxGame.MainScene, paths.Data, seed, CatboxGame.Register);
        run.Log.EchoToConsole = true;
        run.Log.ConsoleLevel = LogLevel.Warning;
        run.Run(seconds);
        Console.WriteLine($"headless: ran {run.Host.Time.FrameCount} frames, {run.Host.Time.GameTime:0.00} s of game time (seed {seed})");
        return 0;
    }
}
