using System.Diagnostics;
using System.Globalization;
using System.Net.Http.Headers;
using System.Net.Http.Json;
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
        int players = Arg(args, "--players", 32), seconds = Arg(args, "--seconds", 20);
        var app = CatboxServer.Build([.. Without(args, "--players", "--seconds"),
            "--urls", "http://127.0.0.1:0", "--Catbox:RequestsPerMinutePerToken", "1000000000", "--Catbox:RequestsPerMinutePerAddress", "1000000000",
            "--Logging:LogLevel:Default", "Warning"]);
        await CatboxServer.MigrateAsync(app);
        await app.StartAsync();
        var address = app.Urls.First();
        Console.WriteLine($"load test: {players} players for {seconds} s against {address}");

        using var http = new HttpClient { BaseAddress = new Uri(address) };
        var tokens = await Task.WhenAll(Enumerable.Range(0, players).Select(async i =>
        {
            var response = await http.PostAsJsonAsync("/v1/players", new SignInRequest($"Player {i}"));
            response.EnsureSuccessStatusCode();
            return (await response.Content.ReadFromJsonAsync<SignInResponse>())!.Token;
        }));

        var timings = new Dictionary<string, List<double>> { ["report"] = [], ["top"] = [], ["around"] = [] };
        var stop = Stopwatch.StartNew();
        await Task.WhenAll(tokens.Select((token, i) => Task.Run(async () =>
        {
            var rng = new Random(i); // a load generator, not the game: any spread of scores will do
            var mine = new Dictionary<string, List<double>> { ["report"] = [], ["top"] = [], ["around"] = [] };
            while (stop.Elapsed.TotalSeconds < seconds)
            {
                await Timed(mine["report"], () => Send(http, token, HttpMethod.Post, "/v1/leaderboards/main/scores",
                    JsonContent.Create(new ReportRequest(Guid.NewGuid(), rng.Next(0, 100_000)))));
                string span = Periods.Spans[rng.Next(3)];
                await Timed(mine["top"], () => Send(http, null, HttpMethod.Get, $"/v1/leaderboards/main?span={span}&rows=10", null));
                await Timed(mine["around"], () => Send(http, token, HttpMethod.Get, $"/v1/leaderboards/main/around-me?span={span}&rows=10", null));
            }
            lock (timings)
                foreach (var (k, v) in mine) timings[k].AddRange(v);
        })));
        double elapsed = stop.Elapsed.TotalSeconds;

        foreach (var (call, list) in timings)
        {
            list.Sort();
            Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
                $"{call,-7} {list.Count / elapsed,8:0} calls/s   p50 {Pct(list, 0.50),6:0.00} ms   p99 {Pct(list, 0.99),6:0.00} ms   ({list.Count} calls)"));
        }

        var db = app.Services.GetRequiredService<NpgsqlDataSource>();
        await using (var cmd = db.CreateCommand("""
            SELECT (SELECT count(*) FROM score_reports),
                   pg_total_relation_size('score_reports') + pg_total_relation_size('best_scores')
            """))
        await using (var reader = await cmd.ExecuteReaderAsync())
        {
            await reader.ReadAsync();
            long rows = reader.GetInt64(0), bytes = reader.GetInt64(1);
            Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
                $"database: {rows} scores in {bytes / 1048576.0:0.0} MiB (reports and bests with their indexes): {bytes / 1048576.0 / Math.Max(1, rows) * 1e6:0} MiB per million scores"));
        }
        await app.StopAsync();
        return 0;
    }

    static async Task Send(HttpClient http, string? token, HttpMethod method, string path, HttpContent? content)
    {
        using var request = new HttpRequestMessage(method, path) { Content = content };
        if (token is not null) request.Headers.Authorization = new AuthenticationHeaderValue("Bearer", token);
        using var response = await http.SendAsync(request);
        response.EnsureSuccessStatusCode();
    }

    static async Task Timed(List<double> into, Func<Task> call)
    {
        long start = Stopwatch.GetTimestamp();
        await call();
        into.Add(Stopwatch.GetElapsedTime(start).TotalMilliseconds);
    }

    static double Pct(List<double> sorted, double p) => sorted.Count == 0 ? 0 : sorted[Math.Min(sorted.Count - 1, (int)(p * sorted.Count))];

    /// <summary>The arguments without the named options and their values (the rest configure the server).</summary>
    static IEnumerable<string> Without(string[] args, params string[] names)
    {
        for (int i = 0; i < args.Length; i++)
        {
            if (names.Contains(args[i])) { i++; continue; }
            yield return args[i];
        }
    }

    static int Arg(string[] args, string name, int fallback)
    {
        int i = Array.IndexOf(args, name);
        return i >= 0 && i + 1 < args.Length && int.TryParse(args[i + 1], CultureInfo.InvariantCulture, out int v) && v > 0 ? v : fallback;
    }
}
