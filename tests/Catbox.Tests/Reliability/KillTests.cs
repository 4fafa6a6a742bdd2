using System.Diagnostics;
using System.Globalization;
using System.Text.RegularExpressions;
using Catbox.Tests.Window;
using Microsoft.Data.Sqlite;

namespace Catbox.Tests.Reliability;

/// <summary>
/// The real game, playing bot games on its own save, killed with SIGKILL at random moments and
/// started again on the same save. After every kill the save must pass SQLite's integrity check,
/// open without being moved aside, and agree with a ledger kept from what the game printed: every
/// game it printed is in the save (nothing lost), gold is exactly the printed games' gold plus at most
/// one game that was saved but not yet printed, whose ranking entry is then in the save too (nothing
/// torn), and gold, the ranking, the best level and the heart checkpoint never go back.
/// </summary>
[Trait("Category", Harness.Category)]
public sealed partial class KillTests
{
    [GeneratedRegex(@"^game \d+: score=(\d+) level=(\d+) ")]
    private static partial Regex GameLine();

    /// <summary>What one save folder has been seen to hold, kill after kill.</summary>
    sealed class Ledger
    {
        public int Gold;
        public int MaxLevel;
        public int[] Top = [0, 0, 0];
        public (int Score, int Level, DateTime Date) Last = (0, 0, DateTime.MinValue);
        public DateTime Checkpoint = DateTime.MinValue;
    }

    sealed class Tally
    {
        public int Kills, Corrupt, Torn, Lost, WentBack, Games, KilledBeforeAGame;
        public readonly List<string> Problems = [];

        public void Problem(string what)
        {
            lock (Problems) if (Problems.Count < 20) Problems.Add(what);
        }
    }

    [Fact]
    public async Task Kills_at_random_moments_never_corrupt_tear_lose_or_roll_back_the_save()
    {
        int kills = Harness.Pick(16, 1000);
        int workers = Harness.Pick(4, 6);
        var tally = new Tally();
        var sw = Stopwatch.StartNew();
        var tasks = Enumerable.Range(0, workers).Select(w => Task.Run(() => Worker(w, kills / workers + (w < kills % workers ? 1 : 0), tally))).ToArray();
        await Task.WhenAll(tasks);

        Harness.Figure("kill -9 during bot play", string.Create(CultureInfo.InvariantCulture,
            $"kills={tally.Kills} corrupt_stores={tally.Corrupt} torn_commits={tally.Torn} lost_commits={tally.Lost} went_back={tally.WentBack} " +
            $"games_committed={tally.Games} kills_before_any_game={tally.KilledBeforeAGame} folders={workers} seconds={sw.Elapsed.TotalSeconds:0}"));
        Assert.True(tally.Problems.Count == 0, string.Join("\n", tally.Problems));
        Assert.Equal(kills, tally.Kills);
        Assert.True(tally.Games > 0, "no game was ever committed between kills");
    }

    static void Worker(int worker, int kills, Tally tally)
    {
        var folder = new TempFolder("kill");
        string dir = folder.Path;
        var ledger = new Ledger();
        var random = new Random(1000 + worker);
        try
        {
            for (int k = 0; k < kills; k++)
            {
                // One kill in four lands during start-up (stores opening, the scene loading); the rest during play.
                bool duringStartUp = random.Next(4) == 0;
                var printed = RunAndKill(dir, seed: worker * 100_000 + k, duringStartUp,
                    afterSeconds: duringStartUp ? random.NextDouble() * 1.5 : random.NextDouble() * 3);
                Interlocked.Increment(ref tally.Kills);
                if (printed.Count == 0) Interlocked.Increment(ref tally.KilledBeforeAGame);
                Check(dir, ledger, printed, tally, $"folder {worker}, kill {k}");
            }
        }
        finally
        {
            folder.Dispose();
        }
    }

    /// <summary>
    /// Starts a bot run on the folder and SIGKILLs it after the given time, counted from the launch or, for
    /// a kill during play, from the run's first finished game (a loaded machine can take seconds to get
    /// there); returns the games it printed.
    /// </summary>
    static List<(int Score, int Level)> RunAndKill(string dir, int seed, bool duringStartUp, double afterSeconds)
    {
        using var started = new ManualResetEventSlim();
        var info = new ProcessStartInfo("dotnet") { UseShellExecute = false, RedirectStandardOutput = true, RedirectStandardError = true };
        foreach (var a in new[] { GameProcess.GameDll, "--bot", "--games", "1000000", "--policy", "random", "--seed", seed.ToString(CultureInfo.InvariantCulture), "--data-dir", dir })
            info.ArgumentList.Add(a);
        var printed = new List<(int, int)>();
        using var p = new Process { StartInfo = info };
        p.OutputDataReceived += (_, e) =>
        {
            if (e.Data is { } line && GameLine().Match(line) is { Success: true } m)
            {
                lock (printed) printed.Add((int.Parse(m.Groups[1].Value, CultureInfo.InvariantCulture), int.Parse(m.Groups[2].Value, CultureInfo.InvariantCulture)));
                started.Set();
            }
        };
        p.ErrorDataReceived += (_, _) => { };
        p.Start();
        p.BeginOutputReadLine();
        p.BeginErrorReadLine();
        if (!duringStartUp) started.Wait(TimeSpan.FromSeconds(120));
        if (!p.WaitForExit(TimeSpan.FromSeconds(afterSeconds))) p.Kill(); // SIGKILL: no quit moments, no flush, no close
        p.WaitForExit();
        lock (printed) return [.. printed];
    }

    static void Check(string dir, Ledger ledger, List<(int Score, int Level)> printed, Tally tally, string where)
    {
        string db = Path.Combine(dir, SaveStore.FileName);
        if (!File.Exists(db)) return; // killed before the store was made
        using (var raw = new SqliteConnection($"Data Source={db};Pooling=False"))
        {
            raw.Open();
            using var command = raw.CreateCommand();
            command.CommandText = "PRAGMA integrity_check";
            if (command.ExecuteScalar() as string != "ok")
            {
                Interlocked.Increment(ref tally.Corrupt);
                tally.Problem($"{where}: integrity check failed");
                return;
            }
        }
        using var log = new Log();
        using var store = SaveStore.Open(dir, log, new Clock(TimeProvider.System));
        if (log.Lines.Any(l => l.Level >= LogLevel.Warning))
        {
            Interlocked.Increment(ref tally.Corrupt);
            tally.Problem($"{where}: opening said {string.Join(" / ", log.Lines.Where(l => l.Level >= LogLevel.Warning).Select(l => l.Message))}");
            return;
        }
        int gold = store.Load("Gold", 0);
        var scores = store.Load("RankScore", new int[4]);
        var levels = store.Load("RankLevel", new int[4]);
        var dates = store.Load("RankDate", new DateTime[4]);
        int maxLevel = store.Load("MaxLevel", 0);
        int hearts = store.Load("StartCoinAmount", 3);
        var checkpoint = store.Load("AppQuitTime", DateTime.MinValue);
        if (scores.Length != 4 || levels.Length != 4 || dates.Length != 4)
        {
            Interlocked.Increment(ref tally.Torn);
            tally.Problem($"{where}: ranking arrays of lengths {scores.Length}/{levels.Length}/{dates.Length}");
            return;
        }

        int expected = ledger.Gold + printed.Sum(g => GameManager.ResultGold(g.Score, g.Level));
        int extra = gold - expected;
        var last = (scores[3], levels[3], dates[3]);
        int committed = printed.Count;
        if (extra < 0)
        {
            Interlocked.Increment(ref tally.Lost);
            tally.Problem($"{where}: gold {gold} is below the {expected} of the printed games");
        }
        else if (extra == 0)
        {
            bool same = printed.Count > 0 ? (last.Item1, last.Item2) == printed[^1] : last == ledger.Last;
            if (!same)
            {
                Interlocked.Increment(ref tally.Torn);
                tally.Problem($"{where}: the last game in the save {last} is not the last one printed and gold has no extra game");
            }
        }
        else if (extra != GameManager.ResultGold(last.Item1, last.Item2) || last.Item3 == ledger.Last.Date)
        {
            Interlocked.Increment(ref tally.Torn);
            tally.Problem($"{where}: gold is {extra} above the printed games, which the save's last game {last} does not explain");
        }
        else
        {
            committed++; // saved, killed before it was printed
        }

        var top = scores[..3];
        bool back = gold < ledger.Gold || maxLevel < ledger.MaxLevel || checkpoint < ledger.Checkpoint
            || top.Zip(ledger.Top).Any(p => p.First < p.Second) || (committed > 0 && last.Item3 <= ledger.Last.Date);
        bool bestBehind = maxLevel < levels.Max() || printed.Any(g => g.Level > maxLevel);
        if (back || bestBehind || hearts is < 0 or > 3 || !top.SequenceEqual(top.Order()))
        {
            Interlocked.Increment(ref tally.WentBack);
            tally.Problem($"{where}: went back or out of rule: gold {ledger.Gold}->{gold}, best {ledger.MaxLevel}->{maxLevel}, " +
                          $"top [{string.Join(",", ledger.Top)}]->[{string.Join(",", top)}], hearts {hearts}, checkpoint {ledger.Checkpoint:O}->{checkpoint:O}");
        }
        Interlocked.Add(ref tally.Games, committed);
        ledger.Gold = gold;
        ledger.MaxLevel = maxLevel;
        ledger.Top = top;
        ledger.Last = last;
        ledger.Checkpoint = checkpoint;
    }
}
