/*
 * Checks that the server accepts a score only when the replay sent with it bears the score out.
 * BotGameReplay plays one bot game and keeps its score, its raw replay file and the parsed form;
 * xUnit shares that one object among the tests of VerificationTests, so they must not alter it.
 * Each test starts its own server through Verifying, signs a player in and posts with Report. The
 * genuine file must reach the board, while altered copies and files over a limit must come back
 * with a reason.
 */
using System.Net;
using System.Net.Http.Json;
using Catbox.Bot;
using Catbox.Server.Scores;

namespace Catbox.Server.Tests;

/// <summary>A bot's game, kept as a replay, made once for all the checks below.</summary>
public sealed class BotGameReplay : IDisposable
{
    readonly TempFolder folder = new("verify-bot", create: false);

    /// <summary>
    /// The fixed seed and greedy policy set up the game. The score comes from the runner's own
    /// result, not from the file, so the server's replay is compared with an independent figure.
    /// The file must be read before Dispose removes the folder.
    /// </summary>
    public BotGameReplay()
    {
        var run = BotRunner.RunHeadless(new BotSettings { Games = 1, Seed = 6, Policy = BotPolicy.Greedy }, folder.Path);
        Score = run.Games[0].Score;
        Bytes = File.ReadAllBytes(Path.Combine(folder.Path, "replays", "last.replay"));
        Replay = ReplayFile.Read(new MemoryStream(Bytes));
    }

    public int Score { get; }
    public byte[] Bytes { get; }
    public Replay Replay { get; }

    /// <summary>
    /// Re-encodes an edited replay as a well-formed file, so that a forgery is refused for what it
    /// contains and not as malformed.
    /// </summary>
    public static byte[] Write(Replay replay)
    {
        using var buffer = new MemoryStream();
        ReplayFile.Write(buffer, replay);
        return buffer.ToArray();
    }

    public void Dispose()
    {
        folder.Dispose();
    }
}

[Collection(PostgresCollection.Name)]
public sealed class VerificationTests(PostgresServer pg, BotGameReplay game) : IClassFixture<BotGameReplay>
{
    // Budgets roomy enough for a machine loaded by other builds; the budget test sets its own.
    static Task<TestServer> Verifying(PostgresServer pg, params string[] more) => TestServer.StartAsync(pg, null,
        ["--Catbox:VerifyScores", "true", "--Catbox:ReplayWallSeconds", "180", "--Catbox:ReplayCpuSeconds", "90", .. more]);

    /// <summary>
    /// Each call makes a new report id, so two calls are two separate reports. The body is read
    /// whatever the status, because a refusal carries its reason in the same ReportResponse.
    /// </summary>
    static async Task<(HttpStatusCode Status, ReportResponse? Body)> Report(TestServer s, string token, long score, byte[]? replay)
    {
        var response = await s.SendAsync(HttpMethod.Post, "/v1/leaderboards/main/scores", token,
            new ReportRequest(Guid.NewGuid(), score, replay is null ? null : Convert.ToBase64String(replay)));
        return (response.StatusCode, await response.Content.ReadFromJsonAsync<ReportResponse>());
    }

    [Fact]
    public async Task ABotGameReportedWithItsReplayIsVerifiedAndRanked()
    {
        await using var s = await Verifying(pg);
        var me = await s.SignInAsync("Bot");
        var (status, body) = await Report(s, me.Token, game.Score, game.Bytes);
        Assert.Equal(HttpStatusCode.OK, status);
        Assert.True(body!.Accepted, body.Refusal);
        var board = await (await s.SendAsync(HttpMethod.Get, "/v1/leaderboards/main?span=all")).Content.ReadFromJsonAsync<BoardResponse>();
        // Single also fails if the board holds more than this one entry.
        Assert.Equal(game.Score, board!.Entries.Single().Score);
    }

    /// <summary>
    /// These names select the arms of the switch in the test below. Its last arm catches whatever
    /// has no arm of its own, so a name added here needs one there, or it silently repeats "other
    /// rules".
    /// </summary>
    public static TheoryData<string> Forgeries => new() { "raised score", "no replay", "truncated file", "game cut short", "moved drops", "other rules" };

    [Theory]
    [MemberData(nameof(Forgeries))]
    public async Task ForgedReportsAreRefusedWithAReason(string forgery)
    {
        // Each arm spoils one thing and leaves the rest genuine, so the expected reason belongs to
        // that change. The record's with expressions copy, leaving the shared replay intact. For
        // "moved drops", an X of 700 becomes 823 % 720 = 103: the frames stay readable but the
        // game plays out differently from the claimed score.
        var r = game.Replay;
        (long score, byte[]? replay, string reason) = forgery switch
        {
            "raised score" => (game.Score + 100L, game.Bytes, "gives a score of"),
            "no replay" => (game.Score, null, "no replay"),
            "truncated file" => (game.Score, game.Bytes[..(game.Bytes.Length / 2)], "malformed"),
            "game cut short" => (game.Score, BotGameReplay.Write(r with { Frames = r.Frames.Take(r.Frames.Count / 2).ToList() }), "ends before its game does"),
            "moved drops" => (game.Score, BotGameReplay.Write(r with { Frames = r.Frames.Select(f => f with { X = (f.X + 123) % 720 }).ToList() }), "score of"),
            _ => (game.Score, BotGameReplay.Write(r with { Start = r.Start with { RulesVersion = "0" } }), "version 0"),
        };
        await using var s = await Verifying(pg);
        var me = await s.SignInAsync("Forger");
        var (status, body) = await Report(s, me.Token, score, replay);
        Assert.Equal(HttpStatusCode.UnprocessableEntity, status);
        Assert.Contains(reason, body!.Refusal, StringComparison.Ordinal);
        var board = await (await s.SendAsync(HttpMethod.Get, "/v1/leaderboards/main?span=all")).Content.ReadFromJsonAsync<BoardResponse>();
        // The forger is the only player in a new database, so an empty board proves that the
        // refused score was not stored.
        Assert.Empty(board!.Entries);
    }

    /// <summary>
    /// The row's setting follows the defaults from Verifying, and the last value given for a key
    /// wins: ReplayCpuSeconds arrives as 90 and then 0.05. The replay and score are genuine here,
    /// so only the limit can cause the refusal.
    /// </summary>
    [Theory]
    [InlineData("--Catbox:ReplayCpuSeconds", "0.05", "budget")]
    [InlineData("--Catbox:MaxReplaySeconds", "5", "at most 5 s")]
    [InlineData("--Catbox:MaxReplayBytes", "100", "larger than 100 bytes")]
    public async Task ReplaysOverTheirLimitsAreRefusedAndTheServerGoesOn(string setting, string value, string reason)
    {
        await using var s = await Verifying(pg, setting, value);
        var me = await s.SignInAsync("Bot");
        var (status, body) = await Report(s, me.Token, game.Score, game.Bytes);
        Assert.Equal(HttpStatusCode.UnprocessableEntity, status);
        Assert.Contains(reason, body!.Refusal, StringComparison.Ordinal);
        // The same server must still answer after giving up on the replay.
        Assert.Equal(HttpStatusCode.OK, (await s.Http.GetAsync("/health")).StatusCode);
    }
}
