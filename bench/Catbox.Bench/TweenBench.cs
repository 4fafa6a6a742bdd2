using Catbox.Bot;

namespace Catbox.Bench;

/// <summary>
/// Whether the live tweens stay bounded over a long session. First the bot plays headless until it
/// has dropped 1,000 cats (whole games, the scene reloading between them as it does for a player):
/// live tweens at every game's end and at the peak. Then, in one game and on the main screen, 50
/// popups and menus are opened and closed each: live tweens before, at the peak and after.
/// </summary>
public sealed class TweenBench : IBench
{
    public string Name => "tweens";
    public string Description => "live tweens after 1,000 bot drops and after 50 popups opened and closed";

    public void Run(string[] args)
    {
        int dropsWanted = args.Length > 0 && int.TryParse(args[0], out var n) ? n : 1_000;
        int drops = 0, peak = 0;
        var atGameEnd = new List<int>();
        GameHost? host = null;
        var run = BotRunner.RunHeadless(new BotSettings { Games = 10_000, Seed = 3 },
            onBoot: h => host = h.Host,
            onGame: g =>
            {
                drops += g.Drops;
                atGameEnd.Add(host!.Tweens.Count);
            },
            onFrame: h => peak = Math.Max(peak, h.Host.Tweens.Count),
            until: () => drops >= dropsWanted);
        Console.WriteLine($"bot: {run.Games.Count} games, {drops} drops, {run.Frames} frames");
        Console.WriteLine($"live tweens at each game's end: min {atGameEnd.Min()}, max {atGameEnd.Max()}, last {atGameEnd[^1]} (after {drops} drops)");
        Console.WriteLine($"live tweens at the peak of the session: {peak}");

        var dir = Path.Combine(Path.GetTempPath(), "catbox-bench-tweens-" + Environment.ProcessId);
        try
        {
            using var h = GameComposition.Headless(GameComposition.Options(dir, seed: 5));
            h.RunUntil(() => h.Host.Scene!.Root.Find("MainScreen")!.IsShown, 5);
            h.Run(8);
            Popups(h, "main screen, 40 menus and 10 quit questions", i =>
            {
                if (i % 5 == 4) { h.Back(); return () => h.Back(); }
                var button = h.Host.UI.ScreenPointOf(h.Host.Scene!.Root.Find("MainScreen/MenuBar/" + Menus[i % 4])!);
                h.Tap(button.X, button.Y);
                return () => h.Tap(button.X, button.Y);
            });
            PlayData.instance!.OnClickUseStartCoin();
            h.Run(8);
            Popups(h, "in a game, 50 pauses", _ =>
            {
                h.Back();
                return () => h.Back();
            });
        }
        finally
        {
            try { Directory.Delete(dir, recursive: true); } catch (IOException) { } catch (UnauthorizedAccessException) { }
        }
    }

    static readonly string[] Menus = ["Cats", "Ranking", "Upgrade", "Options"];

    /// <summary>Opens (the action) and closes (what it returns) 50 times, 40 frames open, and prints the live tweens.</summary>
    static void Popups(HeadlessHost h, string what, Func<int, Action> open)
    {
        int before = h.Host.Tweens.Count, peak = before;
        for (int i = 0; i < 50; i++)
        {
            var close = open(i);
            for (int k = 0; k < 40; k++)
            {
                h.Step();
                peak = Math.Max(peak, h.Host.Tweens.Count);
            }
            close();
            h.Step(2);
        }
        h.Run(1.1f);
        Console.WriteLine($"{what}: live tweens before {before}, peak {peak}, after {h.Host.Tweens.Count}");
    }
}
