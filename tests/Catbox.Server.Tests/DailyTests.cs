/*
 * Tests the daily challenge from the salt the server hands out to the verified score on the board.
 * A test fetches the day's salt, PlayDaily turns it into a seed and plays a whole headless game in
 * a temporary folder, and Report posts the resulting score and replay. The server then accepts or
 * refuses the replay, and the refusal text tells which rule applied. The clocks matter: the game
 * must be played on the same UTC day that the server believes it is.
 */
using System.Net;
using System.Net.Http.Json;
using Catbox.Server.Daily;
using Catbox.Server.Scores;

namespace Catbox.Server.Tests;

[Collection(PostgresCollection.Name)]
public sealed class DailyTests(PostgresServer pg, BotGameReplay ordinary) : IClassFixture<BotGameReplay>, IDisposable
{
    /// <summary>
    /// Not created up front; PlayDaily makes it, and the tests that play no game never need it.
    /// </summary>
    readonly TempFolder folder = new("daily", create: false);

    public void Dispose()
    {
        folder.Dispose();
    }

    static async Task<DailyResponse> Daily(TestServer s, DateOnly day) =>
        (await (await s.Http.GetAsync($"/v1/daily/{DailyChallenge.DayText(day)}")).Content.ReadFromJsonAsync<DailyResponse>())!;

    [Fact]
    public async Task TheDaysSaltIsTheSameForEveryClientAndNewEachDayAndNeverGivenEarly()
    {
        await using var s = await TestServer.StartAsync(pg);
        var today = DateOnly.FromDateTime(s.Clock.Now.UtcDateTime);
        // A second client without a token shows that the salt depends on the day and not on who
        // asks.
        using var other = new HttpClient { BaseAddress = s.Http.BaseAddress };
        var a = await Daily(s, today);
        var b = (await (await other.GetAsync($"/v1/daily/{DailyChallenge.DayText(today)}")).Content.ReadFromJsonAsync<DailyResponse>())!;
        Assert.Equal(a.Salt, b.Salt);
        // Tomorrow's salt would let a player practise the game in advance, so it is answered as
        // not found until the day comes.
        Assert.Equal(HttpStatusCode.NotFound, (await s.Http.GetAsync($"/v1/daily/{DailyChallenge.DayText(today.AddDays(1))}")).StatusCode);
        // Moving the server's clock makes the day that was just refused the current one.
        s.Clock.Now += TimeSpan.FromDays(1);
        var next = await Daily(s, today.AddDays(1));
        Assert.NotEqual(a.Salt, next.Salt);
        Assert.Equal(a.Salt, (await Daily(s, today)).Salt); // a past day's salt stays what it was
    }

    /// <summary>Plays a daily game headless with the given salt, dropping until it ends; its score and replay.</summary>
    (int Score, byte[] Replay, DateOnly Day) PlayDaily(Func<DateOnly, string?> saltOf)
    {
        Directory.CreateDirectory(folder.Path);
        // The game's clock at the server's noon: both sides see the same UTC day.
        var day = DateOnly.FromDateTime(TestServer.Start.UtcDateTime);
        // The store and log are closed before the game starts, because the game opens the same
        // folder.
        using (var log = new Log())
        using (var store = SaveStore.Open(folder.Path, log, new Clock(TimeProvider.System)))
        {
            store.Save(DailyChallenge.PendingKey, DailyChallenge.DayText(day));
            // The salt decides the seed. A null salt gives a seed made without the server's part,
            // which the refusal test relies on.
            store.Save(DailyChallenge.SeedKey, DailyChallenge.SeedOf(day, saltOf(day)));
            store.Save("isRestart", true); // as the Daily button leaves it: the game starts at once
        }
        using var run = GameComposition.Headless(GameComposition.Options(folder.Path, 4), start: TestServer.Start.LocalDateTime);
        Assert.True(run.RunUntil(() => GameManager.instance?.lastBubble is not null, 10), "the daily game did not start");
        // Drops up to 200 bubbles. The game is finished once the replay claims contain "daily",
        // which is also what the wait after the loop looks for.
        for (int i = 0; i < 200 && !run.Host.Replays.LastClaims.ContainsKey("daily"); i++)
        {
            // Waits until the game is over or the next bubble is shown. && binds tighter than ||,
            // so the shown check belongs to the bubble only. A timeout leaves the loop, and the
            // assertion below decides whether the game ended.
            if (!run.RunUntil(() => GameManager.instance is { isOver: true } || GameManager.instance?.lastBubble is { } b && b.Node.IsShown, 8)) break;
            if (GameManager.instance!.isOver) break;
            // Spreads the drops over x from -250 to 249 in a fixed order: i = 0, 1, 2, 3 gives
            // -250, -113, 24, 161. No random numbers are used, so the choice of positions is
            // repeatable.
            var p = run.Host.Display.WorldToScreen(new System.Numerics.Vector2((i * 137) % 500 - 250, 0));
            run.Press(p.X, p.Y);
            // Holds the press for some steps before letting go, then runs on so the bubble can
            // fall.
            run.Step(20);
            run.Release(p.X, p.Y);
            run.Run(0.6f);
        }
        Assert.True(run.RunUntil(() => run.Host.Replays.LastClaims.ContainsKey("daily"), 30), "the daily game never ended");
        // Takes the score from the replay's own claims, so the reported number and the replay
        // agree.
        int score = int.Parse(run.Host.Replays.LastClaims["score"], System.Globalization.CultureInfo.InvariantCulture);
        return (score, File.ReadAllBytes(Path.Combine(folder.Path, "replays", "last.replay")), day);
    }

    /// <summary>
    /// Each call makes a new report id, so sending the same game twice is a second report and not a
    /// retry of the first.
    /// </summary>
    static async Task<(HttpStatusCode, ReportResponse?)> Report(TestServer s, string token, long score, byte[] replay)
    {
        var response = await s.SendAsync(HttpMethod.Post, $"/v1/leaderboards/{DailyChallenge.Board}/scores", token,
            new ReportRequest(Guid.NewGuid(), score, Convert.ToBase64String(replay)));
        return (response.StatusCode, await response.Content.ReadFromJsonAsync<ReportResponse>());
    }

    [Fact]
    public async Task TheDaysGameIsVerifiedRankedCountedOnceAndItsBestReplayServed()
    {
        // Turns on replay verification, which the other score tests leave alone, and sets the wall
        // and CPU time for replaying a whole game.
        await using var s = await TestServer.StartAsync(pg, null, "--Catbox:VerifyScores", "true", "--Catbox:ReplayWallSeconds", "180", "--Catbox:ReplayCpuSeconds", "90");
        var today = DateOnly.FromDateTime(s.Clock.Now.UtcDateTime);
        string salt = (await Daily(s, today)).Salt;
        var game = PlayDaily(_ => salt);
        var me = await s.SignInAsync("Daily");

        var (status, body) = await Report(s, me.Token, game.Score, game.Replay);
        // On failure the message is the server's refusal, which says more than the status code.
        Assert.True(status == HttpStatusCode.OK, body?.Refusal);
        var board = await (await s.SendAsync(HttpMethod.Get, $"/v1/leaderboards/{DailyChallenge.Board}?span=day")).Content.ReadFromJsonAsync<BoardResponse>();
        // Single also fails if the board holds more than this one player.
        Assert.Equal(game.Score, board!.Entries.Single().Score);

        // The same game again is practice; an ordinary game is no daily game.
        var (again, againBody) = await Report(s, me.Token, game.Score, game.Replay);
        Assert.Equal(HttpStatusCode.UnprocessableEntity, again);
        Assert.Contains("one daily game counts a day", againBody!.Refusal, StringComparison.Ordinal);
        // A second player is needed: the first has used up today's game and could be refused for
        // that reason instead.
        var other = await s.SignInAsync("Other");
        var (plain, plainBody) = await Report(s, other.Token, ordinary.Score, ordinary.Bytes);
        Assert.Equal(HttpStatusCode.UnprocessableEntity, plain);
        Assert.Contains("not a daily challenge", plainBody!.Refusal, StringComparison.Ordinal);

        var best = await s.Http.GetAsync($"/v1/leaderboards/{DailyChallenge.Board}/best-replay?day={DailyChallenge.DayText(today)}");
        // Compares the bytes, so the served replay must be exactly the one uploaded.
        Assert.Equal(game.Replay, await best.Content.ReadAsByteArrayAsync());
    }

    [Fact]
    public async Task ADailyGamePlayedWithAnotherSeedIsRefused()
    {
        await using var s = await TestServer.StartAsync(pg, null, "--Catbox:VerifyScores", "true", "--Catbox:ReplayWallSeconds", "180", "--Catbox:ReplayCpuSeconds", "90");
        var game = PlayDaily(_ => null); // this computer's own seed, not the server's
        var me = await s.SignInAsync("Daily");
        var (status, body) = await Report(s, me.Token, game.Score, game.Replay);
        Assert.Equal(HttpStatusCode.UnprocessableEntity, status);
        // The replay and score belong together here, so the seed is what must cause the refusal.
        Assert.Contains("today's daily seed", body!.Refusal, StringComparison.Ordinal);
    }
}
