/*
 * Measures the server under concurrent traffic by hosting it in this process and calling it over
 * HTTP. RunAsync builds and migrates the server, signs the players in, runs one request loop per
 * player until the time is up, then merges the timings and prints them with the database's size.
 * With --verify, bot games are played first and their replays are sent with the scores, so the
 * report timings include the checking. A failed request throws and ends the run without a summary.
 */
using System.Diagnostics;
using System.Globalization;
using System.Net.Http.Headers;
using Catbox.Server.Players;
using Catbox.Server.Scores;
using Npgsql;

namespace Catbox.Server.Load;

/// <summary>
/// A bounded load on loopback: N simulated players sign in, then for a fixed time report scores
/// and read boards (top rows and the page around them, all three spans) as fast as the server
/// answers. Prints each call's throughput and p50/p99 latency, and the database's size per
/// million scores. Starts its own server on a free loopback port against the configured database.
/// </summary>
public static class LoadTest
{
    public static async Task<int> RunAsync(string[] args)
    {
        // Arg falls back on anything that is not a positive whole number, so there is at least one
        // player, and with --verify at least one replay to pick from.
        int players = Arg(args, "--players", 32), seconds = Arg(args, "--seconds", 20);
        bool verify = args.Contains("--verify");
        var replays = verify ? BotReplays(Arg(args, "--replays", 8)) : [];
        // The load test's own options are taken out before the rest reach the server's
        // configuration. --verify is filtered separately because it has no value after it, and
        // Without would drop the next argument too.
        var app = CatboxServer.Build([.. Without(args, "--players", "--seconds", "--replays").Where(a => a != "--verify"),
            "--Catbox:VerifyScores", verify ? "true" : "false",
            "--urls", "http://127.0.0.1:0", "--Catbox:RequestsPerMinutePerToken", "1000000000", "--Catbox:RequestsPerMinutePerAddress", "1000000000",
            "--Logging:LogLevel:Default", "Warning"]);
        // The tables must exist before the first sign-in, so migration comes before the start.
        await CatboxServer.MigrateAsync(app);
        await app.StartAsync();
        // Port 0 lets the system choose a free port, so the real address is known only after
        // StartAsync.
        var address = app.Urls.First();
        Console.WriteLine($"load test: {players} players for {seconds} s against {address}" +
            (verify ? $", every report verified by replaying one of {replays.Count} bot games ({ServerOptionsOf(app).ReplaySlots} at a time)" : ""));

        using var http = new HttpClient { BaseAddress = new Uri(address) };
        var tokens = await Task.WhenAll(Enumerable.Range(0, players).Select(async i =>
        {
            var response = await http.PostAsJsonAsync("/v1/players", new SignInRequest($"Player {i}"));
            response.EnsureSuccessStatusCode();
            return (await response.Content.ReadFromJsonAsync<SignInResponse>())!.Token;
        }));

        var timings = new Dictionary<string, List<double>> { ["report"] = [], ["top"] = [], ["around"] = [] };
        // Started after the sign-ins, so they count in neither the duration nor the throughput.
        var stop = Stopwatch.StartNew();
        await Task.WhenAll(tokens.Select((token, i) => Task.Run(async () =>
        {
            var rng = new Random(i); // a load generator, not the game: any spread of scores will do
            // Each player records into lists of its own, so timing a call takes no lock and the
            // players do not slow each other down.
            var mine = new Dictionary<string, List<double>> { ["report"] = [], ["top"] = [], ["around"] = [] };
            // Checked once per round: a round begun just before the limit still finishes all three
            // calls.
            while (stop.Elapsed.TotalSeconds < seconds)
            {
                // A replay travels with the score its game reached; without --verify the score is
                // random from 0 to 99,999 and there is no replay.
                var (score, replay) = verify ? replays[rng.Next(replays.Count)] : (rng.Next(0, 100_000), null);
                await Timed(mine["report"], () => Send(http, token, HttpMethod.Post, "/v1/leaderboards/main/scores",
                    JsonContent.Create(new ReportRequest(Guid.NewGuid(), score, replay))));
                // Next(3) gives 0 to 2, so Spans must hold at least three entries.
                string span = Periods.Spans[rng.Next(3)];
                await Timed(mine["top"], () => Send(http, null, HttpMethod.Get, $"/v1/leaderboards/main?span={span}&rows=10", null));
                await Timed(mine["around"], () => Send(http, token, HttpMethod.Get, $"/v1/leaderboards/main/around-me?span={span}&rows=10", null));
            }
            // List is not thread-safe, and players finish at about the same time. One merge per
            // player keeps the lock out of the measured calls.
            lock (timings)
                foreach (var (k, v) in mine) timings[k].AddRange(v);
        })));
        // Read after every player has finished, so the overrun past the requested seconds is
        // counted along with the calls made in it.
        double elapsed = stop.Elapsed.TotalSeconds;

        foreach (var (call, list) in timings)
        {
            // Pct picks by position and needs ascending order; the verify summary below relies on
            // this sort too.
            list.Sort();
            Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
                $"{call,-7} {list.Count / elapsed,8:0} calls/s   p50 {Pct(list, 0.50),6:0.00} ms   p99 {Pct(list, 0.99),6:0.00} ms   ({list.Count} calls)"));
        }

        if (verify)
        {
            int slots = ServerOptionsOf(app).ReplaySlots;
            // Reports per second stand for replays per second, as each report carries one. For
            // example, 600 reports in 20 s is 30 per second, or 7.5 per slot with 4 slots.
            double perSecond = timings["report"].Count / elapsed;
            Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
                $"verified: {perSecond:0.0} replays/s with {slots} slots: {perSecond / slots:0.0} replays/s per core; report to ranked p50 {Pct(timings["report"], 0.5):0} ms, p99 {Pct(timings["report"], 0.99):0} ms"));
        }

        var db = app.Services.GetRequiredService<NpgsqlDataSource>();
        // Counts whatever the tables hold, including rows from before this run, so the size per
        // score is an average over all of them.
        await using (var cmd = db.CreateCommand("""
            SELECT (SELECT count(*) FROM score_reports),
                   pg_total_relation_size('score_reports') + pg_total_relation_size('best_scores')
            """))
        await using (var reader = await cmd.ExecuteReaderAsync())
        {
            await reader.ReadAsync();
            long rows = reader.GetInt64(0), bytes = reader.GetInt64(1);
            // Bytes to MiB, divided by rows, times a million: 50,000 scores in 10 MiB print as 200
            // MiB per million. Max(1, rows) avoids dividing by zero on an empty table.
            Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
                $"database: {rows} scores in {bytes / 1048576.0:0.0} MiB (reports and bests with their indexes): {bytes / 1048576.0 / Math.Max(1, rows) * 1e6:0} MiB per million scores"));
        }
        await app.StopAsync();
        return 0;
    }

    static ServerOptions ServerOptionsOf(WebApplication app) => app.Services.GetRequiredService<Microsoft.Extensions.Options.IOptions<ServerOptions>>().Value;

    /// <summary>Bot games kept as replays, each with its score and the replay file in base64.</summary>
    static List<(int Score, string? Replay)> BotReplays(int count)
    {
        var list = new List<(int, string?)>();
        for (int i = 0; i < count; i++)
        {
            string dir = Path.Combine(Path.GetTempPath(), "catbox-load-bot-" + Guid.NewGuid().ToString("N"));
            try
            {
                // Each game gets its own seed, from 100 upwards, and its own folder, from which
                // the replay is read before the finally block deletes it.
                var run = Catbox.Bot.BotRunner.RunHeadless(new Catbox.Bot.BotSettings { Games = 1, Seed = 100 + i }, dir);
                list.Add((run.Games[0].Score, Convert.ToBase64String(File.ReadAllBytes(Path.Combine(dir, "replays", "last.replay")))));
            }
            finally
            {
                Directory.Delete(dir, recursive: true);
            }
        }
        return list;
    }

    /// <summary>
    /// The token goes on the request rather than on the client, because all players share one
    /// HttpClient. SendAsync returns once the body has been read, so the timing covers the full
    /// response.
    /// </summary>
    static async Task Send(HttpClient http, string? token, HttpMethod method, string path, HttpContent? content)
    {
        using var request = new HttpRequestMessage(method, path) { Content = content };
        if (token is not null) request.Headers.Authorization = new AuthenticationHeaderValue("Bearer", token);
        using var response = await http.SendAsync(request);
        response.EnsureSuccessStatusCode();
    }

    /// <summary>
    /// A call that throws is not recorded, since the exception leaves before Add.
    /// </summary>
    static async Task Timed(List<double> into, Func<Task> call)
    {
        long start = Stopwatch.GetTimestamp();
        await call();
        into.Add(Stopwatch.GetElapsedTime(start).TotalMilliseconds);
    }

    /// <summary>
    /// Takes the element at p times the count, rounded down. With 10 timings, 0.50 gives index 5
    /// and 0.99 gives index 9, the largest. Min keeps the index in range and an empty list gives 0.
    /// </summary>
    static double Pct(List<double> sorted, double p) => sorted.Count == 0 ? 0 : sorted[Math.Min(sorted.Count - 1, (int)(p * sorted.Count))];

    /// <summary>The arguments without the named options and their values (the rest configure the server).</summary>
    static IEnumerable<string> Without(string[] args, params string[] names)
    {
        for (int i = 0; i < args.Length; i++)
        {
            // The extra step skips the option's value: "--players 50 --x y" yields "--x" and "y".
            if (names.Contains(args[i])) { i++; continue; }
            yield return args[i];
        }
    }

    static int Arg(string[] args, string name, int fallback)
    {
        int i = Array.IndexOf(args, name);
        // Only the first occurrence of the name is looked at; a missing value, one that does not
        // parse, zero or a negative number gives the fallback.
        return i >= 0 && i + 1 < args.Length && int.TryParse(args[i + 1], CultureInfo.InvariantCulture, out int v) && v > 0 ? v : fallback;
    }
}
