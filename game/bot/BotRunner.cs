using System.Diagnostics;
using System.Globalization;
using System.Text;

namespace Catbox.Bot;

/// <summary>Runs the bot on the real Main scene, headless or in the window, and sums the games up.</summary>
public static class BotRunner
{
    /// <summary>
    /// Seconds of unscaled time the runner lets pass without a game ending before it gives up: unscaled,
    /// so a game whose time stands still (a time scale left at 0) ends the run instead of hanging it.
    /// </summary>
    public const float StuckSeconds = 1200;

    /// <summary>
    /// Plays the games headless at 1/60 s frames on a data folder (a fresh temporary one when
    /// null, removed afterwards). While the bot only waits for a start coin, frames are a whole
    /// second long: the recharge counts game seconds and nothing moves on the main screen.
    /// <paramref name="until"/>, asked before every frame, ends the run early when it says so.
    /// </summary>
    public static BotRun RunHeadless(BotSettings settings, string? dataDir = null, Action<BotGameRecord>? onGame = null,
        Action<HeadlessHost>? onBoot = null, Action<HeadlessHost>? onFrame = null, Func<bool>? until = null)
    {
        if (settings.Problem() is { } problem) throw new ArgumentException(problem, nameof(settings));
        bool ownsDir = dataDir is null;
        string dir = dataDir ?? Path.Combine(Path.GetTempPath(), "catbox-bot-" + Guid.NewGuid().ToString("N"));
        try
        {
            var start = PrepareStore(dir, settings);
            var sw = Stopwatch.StartNew();
            using var run = GameComposition.Headless(GameComposition.Options(dir, settings.Seed), start: start);
            onBoot?.Invoke(run);
            var bot = new BotPlayer(settings.Policy, settings.Seed, settings.Games) { Ads = settings.Ads };
            if (onGame is not null) bot.GameEnded = onGame;
            var host = run.Host;
            double lastProgress = host.Time.UnscaledTime;
            int lastCount = 0;
            bool finished = true;
            long playFrames = 0, playTicks = 0;
            double playSeconds = 0, playCpu = 0, cpuMark = 0;
            bool wasInGame = false;
            while (!bot.Done && until?.Invoke() != true)
            {
                long frameStart = Stopwatch.GetTimestamp();
                bot.Tick(host);
                run.FrameStep = bot.WaitingForCoin ? 1f : 1f / 60f;
                run.Step();
                if (bot.InGame)
                {
                    playFrames++;
                    playSeconds += run.FrameStep;
                    playTicks += Stopwatch.GetTimestamp() - frameStart;
                }
                // The thread's CPU time is read only when play starts or ends (a read costs a system call),
                // so it covers the frames of play but for one frame's shift at each end.
                if (bot.InGame != wasInGame)
                {
                    double now = ThreadClock.Seconds();
                    if (wasInGame) playCpu += now - cpuMark;
                    cpuMark = now;
                    wasInGame = bot.InGame;
                }
                onFrame?.Invoke(run);
                if (bot.Records.Count != lastCount) { lastCount = bot.Records.Count; lastProgress = host.Time.UnscaledTime; }
                else if (host.Time.UnscaledTime - lastProgress > StuckSeconds + (bot.WaitingForCoin ? 400 : 0) || host.HasQuit)
                {
                    host.Log.Error($"Bot: no game ended in {StuckSeconds} s (time scale {host.Time.Scale}); stopping after {bot.Records.Count} games.");
                    finished = false;
                    break;
                }
            }
            if (wasInGame) playCpu += ThreadClock.Seconds() - cpuMark;
            BotPlayer.Release(host);
            return new BotRun(bot.Records, host.Time.FrameCount, host.Time.GameTime, sw.Elapsed.TotalSeconds, finished)
            {
                PlayFrames = playFrames,
                PlaySeconds = playSeconds,
                PlayWallSeconds = (double)playTicks / Stopwatch.Frequency,
                PlayCpuSeconds = playCpu,
            };
        }
        finally
        {
            if (ownsDir)
                try { Directory.Delete(dir, recursive: true); } catch (IOException) { } catch (UnauthorizedAccessException) { }
        }
    }

    /// <summary>
    /// Writes the asked-for upgrades into the save store before the game reads it, and gives the
    /// local time the run should start at: the machine's, or just after the save's last heart
    /// checkpoint when that lies ahead (a headless run's clock runs faster than the wall clock, so
    /// a second run on the same folder would otherwise start before the first one ended).
    /// </summary>
    public static DateTime PrepareStore(string dataDir, BotSettings settings)
    {
        var now = DateTime.SpecifyKind(TimeProvider.System.GetLocalNow().DateTime, DateTimeKind.Local);
        if (!Directory.Exists(dataDir) && settings.StartLevel is null && settings.Drops is null) return now;
        if (DataFolder.Prepare(dataDir) is not null) return now;
        using var log = new Log();
        if (DataFolderLock.TryAcquire(dataDir, out var folderLock, out _) == DataFolderLock.Outcome.HeldByAnother)
            throw GameHost.RefuseSecondCopy(dataDir);
        using var held = folderLock;
        using var store = SaveStore.Open(dataDir, log, new Clock(TimeProvider.System));
        if (settings.StartLevel is int level) store.Save("playStartLevel", level);
        if (settings.Drops is int drops) store.Save("playStartDrop", drops);
        var checkpoint = store.Load("AppQuitTime", DateTime.MinValue);
        // A checkpoint far ahead is a damaged or edited save, not a faster clock: the heart rules deal with that.
        return checkpoint > now && checkpoint < now.AddDays(30) ? checkpoint.AddSeconds(1) : now;
    }

    public static string GameLine(BotGameRecord g) => string.Create(CultureInfo.InvariantCulture,
        $"game {g.Game}: score={g.Score} level={g.Level} drops={g.Drops} merges={g.Merges} seconds={g.Seconds:0.0} ended={(g.EndedOverLine ? "line" : "drops")} pile={g.PileTop:0} gold={g.GoldAfter - g.GoldBefore} ads={g.AdsWatched}");

    /// <summary>The distribution of the highest level (one "level: count" line each, lowest first) and the summary line.</summary>
    public static string Summary(IReadOnlyList<BotGameRecord> games)
    {
        var sb = new StringBuilder();
        sb.AppendLine("highest level: games");
        foreach (var g in games.GroupBy(g => g.Level).OrderBy(g => g.Key))
            sb.AppendLine(string.Create(CultureInfo.InvariantCulture, $"{g.Key}: {g.Count()}"));
        double meanScore = games.Count > 0 ? games.Average(g => g.Score) : 0;
        double meanLevel = games.Count > 0 ? games.Average(g => g.Level) : 0;
        int maxLevel = games.Count > 0 ? games.Max(g => g.Level) : 0;
        int overLine = games.Count(g => g.EndedOverLine);
        double meanPile = games.Count > 0 ? games.Average(g => g.PileTop) : 0;
        double meanGold = games.Count > 0 ? games.Average(g => g.GoldAfter - g.GoldBefore) : 0;
        double meanDrops = games.Count > 0 ? games.Average(g => g.Drops) : 0;
        sb.Append(string.Create(CultureInfo.InvariantCulture,
            $"summary: games={games.Count} mean_score={meanScore:0.0} mean_level={meanLevel:0.00} max_level={maxLevel} over_line={overLine} mean_pile={meanPile:0} line={Layout.OverLineY:0} mean_drops={meanDrops:0.0} mean_gold={meanGold:0.0} ads={games.Sum(g => g.AdsWatched)}"));
        return sb.ToString();
    }
}
