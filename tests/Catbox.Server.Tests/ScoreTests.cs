/*
 * Tests the leaderboards: best scores per period, repeated reports, the page around a player, and
 * refused input. Report and Board wrap the HTTP calls, and Names flattens a page into
 * "rank:name:score" strings so that order, rank and score are checked together. Periods are
 * crossed by moving the server's clock, never by waiting. Replays are not sent here; only the
 * plain score is reported.
 */
using System.Net;
using System.Net.Http.Json;
using Catbox.Server.Scores;

namespace Catbox.Server.Tests;

[Collection(PostgresCollection.Name)]
public sealed class ScoreTests(PostgresServer pg)
{
    /// <summary>
    /// Without an id each call is a new report; passing the same id twice imitates a client that
    /// retries.
    /// </summary>
    static async Task<HttpResponseMessage> Report(TestServer s, string token, long score, Guid? id = null) =>
        await s.SendAsync(HttpMethod.Post, "/v1/leaderboards/main/scores", token, new ReportRequest(id ?? Guid.NewGuid(), score));

    /// <summary>
    /// Asserts OK itself, so tests that expect a refusal call SendAsync directly. The token matters
    /// for the page around a player, which needs to know who asks.
    /// </summary>
    static async Task<BoardResponse> Board(TestServer s, string span, string? token = null, int rows = 10, bool around = false)
    {
        var response = await s.SendAsync(HttpMethod.Get, $"/v1/leaderboards/main{(around ? "/around-me" : "")}?span={span}&rows={rows}", token);
        Assert.Equal(HttpStatusCode.OK, response.StatusCode);
        return (await response.Content.ReadFromJsonAsync<BoardResponse>())!;
    }

    static string[] Names(BoardResponse b) => b.Entries.Select(e => $"{e.Rank}:{e.DisplayName}:{e.Score}").ToArray();

    [Fact]
    public async Task BoardsKeepEachPlayersBestPerDayWeekAndAllTime()
    {
        await using var s = await TestServer.StartAsync(pg);
        var a = await s.SignInAsync("Ann");
        var b = await s.SignInAsync("Bo");
        var c = await s.SignInAsync("Cy");
        await Report(s, a.Token, 500);
        await Report(s, b.Token, 700);
        await Report(s, c.Token, 300);
        await Report(s, a.Token, 200); // lower than Ann's best: the best stays
        Assert.Equal(["1:Bo:700", "2:Ann:500", "3:Cy:300"], Names(await Board(s, "all")));
        Assert.Equal(["1:Bo:700", "2:Ann:500", "3:Cy:300"], Names(await Board(s, "day")));

        s.Clock.Now += TimeSpan.FromDays(1); // Thursday: a new day, the same week
        // Cy's 400 is alone on the new day, and in the week and all-time boards it replaces the
        // 300 from the day before.
        await Report(s, c.Token, 400);
        Assert.Equal(["1:Cy:400"], Names(await Board(s, "day")));
        Assert.Equal(["1:Bo:700", "2:Ann:500", "3:Cy:400"], Names(await Board(s, "week")));

        s.Clock.Now += TimeSpan.FromDays(5); // the next Tuesday: a new week
        // The week board starts empty while the all-time board keeps the same three scores.
        Assert.Empty((await Board(s, "week")).Entries);
        Assert.Equal(["1:Bo:700", "2:Ann:500", "3:Cy:400"], Names(await Board(s, "all")));
    }

    [Fact]
    public async Task ARetriedReportCountsOnce()
    {
        await using var s = await TestServer.StartAsync(pg);
        var a = await s.SignInAsync("Ann");
        // Shared by both reports below; this id is what marks the second as a duplicate.
        var id = Guid.NewGuid();
        var first = await (await Report(s, a.Token, 900, id)).Content.ReadFromJsonAsync<ReportResponse>();
        var again = await (await Report(s, a.Token, 900, id)).Content.ReadFromJsonAsync<ReportResponse>();
        Assert.False(first!.Duplicate);
        Assert.True(again!.Duplicate);
        // Counts rows in the database, since the board would show a single entry for Ann even if
        // both reports were stored.
        await using var db = new Npgsql.NpgsqlConnection(s.ConnectionString);
        await db.OpenAsync();
        await using var cmd = new Npgsql.NpgsqlCommand("SELECT count(*) FROM score_reports", db);
        Assert.Equal(1L, (long)(await cmd.ExecuteScalarAsync())!);
    }

    [Fact]
    public async Task ThePageAroundAPlayerCentresOnThem()
    {
        await using var s = await TestServer.StartAsync(pg);
        var players = new List<string>();
        for (int i = 0; i < 25; i++)
        {
            var p = await s.SignInAsync($"P{i:00}");
            players.Add(p.Token);
            // Scores fall by 10 per player, from 1000 for P00 to 760 for P24, so there are no ties
            // and player i has rank i + 1.
            await Report(s, p.Token, 1000 - i * 10); // P00 first, P24 last
        }
        // Player 12 has 1000 - 120 = 880 and rank 13; five rows put two players on each side,
        // ranks 11 to 15.
        var middle = await Board(s, "all", players[12], rows: 5, around: true);
        Assert.Equal(13, middle.PlayerRank);
        Assert.Equal(["11:P10:900", "12:P11:890", "13:P12:880", "14:P13:870", "15:P14:860"], Names(middle));
        // Two rows before rank 1 do not exist, so the page starts at rank 1 and still fills its
        // five rows.
        var top = await Board(s, "all", players[0], rows: 5, around: true);
        Assert.Equal(["1:P00:1000", "2:P01:990", "3:P02:980", "4:P03:970", "5:P04:960"], Names(top));
        // At the bottom the page starts two before rank 25 and ends with the board, so it has
        // three rows and is not moved up to fill five.
        var last = await Board(s, "all", players[24], rows: 5, around: true);
        Assert.Equal(["23:P22:780", "24:P23:770", "25:P24:760"], Names(last));

        // A player without a score is no error: the answer is OK with a null rank and no entries.
        var newcomer = await s.SignInAsync("New");
        var none = await Board(s, "day", newcomer.Token, around: true);
        Assert.Null(none.PlayerRank);
        Assert.Empty(none.Entries);
    }

    /// <summary>
    /// Both ends of the range are allowed: 0 and 1,000,000 pass, while one below and one above are
    /// refused.
    /// </summary>
    [Theory]
    [InlineData(-1, HttpStatusCode.UnprocessableEntity)]
    [InlineData(1_000_001, HttpStatusCode.UnprocessableEntity)]
    [InlineData(1_000_000, HttpStatusCode.OK)]
    [InlineData(0, HttpStatusCode.OK)]
    public async Task ImplausibleScoresAreRefused(long score, HttpStatusCode expected)
    {
        await using var s = await TestServer.StartAsync(pg);
        var a = await s.SignInAsync("Ann");
        Assert.Equal(expected, (await Report(s, a.Token, score)).StatusCode);
    }

    [Fact]
    public async Task MalformedRequestsAreRefused()
    {
        await using var s = await TestServer.StartAsync(pg);
        var a = await s.SignInAsync("Ann");
        Assert.Equal(HttpStatusCode.Unauthorized, (await Report(s, "wrong", 10)).StatusCode);
        // Built by hand because the JSON is cut off in the middle, which serializing an object
        // cannot produce. The valid token makes sure that the body is what gets refused.
        using var broken = new HttpRequestMessage(HttpMethod.Post, "/v1/leaderboards/main/scores")
        {
            Content = new StringContent("{\"reportId\": 12,", System.Text.Encoding.UTF8, "application/json"),
        };
        broken.Headers.Authorization = new("Bearer", a.Token);
        Assert.Equal(HttpStatusCode.BadRequest, (await s.Http.SendAsync(broken)).StatusCode);
        // Well-formed JSON but without a report id, so a repeat could not be recognised.
        Assert.Equal(HttpStatusCode.BadRequest, (await s.SendAsync(HttpMethod.Post, "/v1/leaderboards/main/scores", a.Token, new { score = 5 })).StatusCode);
        // The span, the row count and the board name are each checked, and each request has just
        // one of them wrong.
        Assert.Equal(HttpStatusCode.BadRequest, (await s.SendAsync(HttpMethod.Get, "/v1/leaderboards/main?span=year")).StatusCode);
        Assert.Equal(HttpStatusCode.BadRequest, (await s.SendAsync(HttpMethod.Get, "/v1/leaderboards/main?rows=5000")).StatusCode);
        Assert.Equal(HttpStatusCode.BadRequest, (await s.SendAsync(HttpMethod.Get, "/v1/leaderboards/no%20spaces")).StatusCode);
        // The body is over 300,000 bytes, so the size limit must answer with 413 before the name's
        // length is judged as a bad request.
        using var huge = new HttpRequestMessage(HttpMethod.Post, "/v1/players")
        {
            Content = new StringContent("{\"displayName\":\"" + new string('x', 300_000) + "\"}", System.Text.Encoding.UTF8, "application/json"),
        };
        Assert.Equal(HttpStatusCode.RequestEntityTooLarge, (await s.Http.SendAsync(huge)).StatusCode);
    }
}
