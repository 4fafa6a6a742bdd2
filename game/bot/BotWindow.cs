/*
 * Plays the bot's games in a visible window and measures them. Run writes the asked-for upgrades
 * to the save store, builds the host on the main scene and hands the frame loop a callback that
 * times play, saves pictures and ticks the bot. Once the bot is done the callback quits the host,
 * and the gathered totals become the BotRun.
 */
using System.Diagnostics;
using Catbox.Art;
using Catbox.Audio;

namespace Catbox.Bot;

/// <summary>The bot in the real window, at real speed, through the window's frame loop.</summary>
public static class BotWindow
{
    public static BotRun Run(BotSettings settings, string dataDir, Action<BotGameRecord>? onGame = null, (float after, string path)? shot = null,
        RaylibOptions? window = null)
    {
        if (settings.Problem() is { } problem) throw new ArgumentException(problem, nameof(settings));
        // Comes before the host is built because it takes the data folder's lock and lets it go on
        // return; the start time it offers is dropped.
        _ = BotRunner.PrepareStore(dataDir, settings);
        var sw = Stopwatch.StartNew();
        var art = ArtLibrary.Shared;
        _ = SoundBank.Music;
        var backend = GameComposition.WindowBackend(window);
        var options = GameComposition.Options(dataDir, settings.Seed) with { LogToConsole = true, ConsoleLevel = LogLevel.Warning };
        using var host = GameComposition.Window(options, backend, art);
        host.LoadSceneNow(CatboxGame.MainScene);
        // In the window a person is watching: the bot lingers on each screen long enough to read it.
        var bot = new BotPlayer(settings.Policy, settings.Seed, settings.Games) { ReadyFrames = 150, Ads = settings.Ads };
        if (onGame is not null) bot.GameEnded = onGame;
        var capture = settings.CaptureDir is { } folder ? new MergeCapture(folder) : null;
        var adCapture = settings.CaptureDir is { } adFolder && settings.Ads == BotAds.Accept ? new AdCapture(adFolder) : null;
        long playFrames = 0, lastFrame = Stopwatch.GetTimestamp();
        double playSeconds = 0, playWall = 0;
        RaylibBackend.RunWindow(host, h =>
        {
            long now = Stopwatch.GetTimestamp();
            // InGame still holds what the previous Tick left, so the time since the last callback
            // is credited to that state.
            if (bot.InGame) { playFrames++; playSeconds += h.Time.FrameTime; playWall += Stopwatch.GetElapsedTime(lastFrame, now).TotalSeconds; }
            lastFrame = now;
            if (shot is { } s && h.Time.UnscaledTime >= s.after)
            {
                backend.SaveScreenshot(s.path);
                // Clearing the captured parameter keeps later frames from saving the picture
                // again.
                shot = null;
            }
            capture?.AfterFrame(h, backend.SaveScreenshot);
            adCapture?.AfterFrame(h, backend.SaveScreenshot);
            if (bot.Done) h.Quit();
            else bot.Tick(h);
        });
        // Finished is false if the loop ended before the bot was done.
        return new BotRun(bot.Records, host.Time.FrameCount, host.Time.GameTime, sw.Elapsed.TotalSeconds, bot.Done)
        {
            PlayFrames = playFrames,
            PlaySeconds = playSeconds,
            PlayWallSeconds = playWall,
        };
    }
}
