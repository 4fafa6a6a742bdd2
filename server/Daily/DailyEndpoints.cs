/*
 * Maps two read-only GET routes: one hands out a day's salt, the other streams the replay behind a
 * day's best score on a board. Both parse the day through TryDay and answer 400 before touching
 * the database; the salt route also refuses days that have not begun in UTC.
 */
using System.Globalization;
using Npgsql;

namespace Catbox.Server.Daily;

public sealed record DailyResponse(DateOnly Date, string Salt);

/// <summary>The day's challenge: its salt (today and before only) and the replay of a day's best game.</summary>
public static class DailyEndpoints
{
    public static void Map(IEndpointRouteBuilder app)
    {
        app.MapGet("/v1/daily/{day}", SaltAsync);
        app.MapGet("/v1/leaderboards/{board}/best-replay", BestReplayAsync);
    }

    /// <summary>
    /// Exact and culture-free: "2024-03-05" parses, while "2024-3-5" and null give false, which
    /// callers turn into a 400.
    /// </summary>
    static bool TryDay(string? text, out DateOnly day) =>
        DateOnly.TryParseExact(text, "yyyy-MM-dd", CultureInfo.InvariantCulture, DateTimeStyles.None, out day);

    static async Task<IResult> SaltAsync(string day, DailySalts salts, TimeProvider clock, CancellationToken cancel)
    {
        if (!TryDay(day, out var date)) return Results.Problem(statusCode: 400, title: "bad day", detail: "A day is written yyyy-MM-dd.");
        // Must come before the salt is computed, since DailySalts works out any day it is asked
        // for. Today passes; tomorrow is 404 until midnight UTC.
        if (date > DateOnly.FromDateTime(clock.GetUtcNow().UtcDateTime))
            return Results.Problem(statusCode: 404, title: "not yet", detail: "That day's challenge is not out yet.");
        return Results.Ok(new DailyResponse(date, await salts.SaltAsync(date, cancel)));
    }

    /// <summary>The replay file of the day's best verified game on a board (best score, then the earliest).</summary>
    static async Task<IResult> BestReplayAsync(string board, string? day, NpgsqlDataSource db, CancellationToken cancel)
    {
        if (!Scores.Periods.IsBoard(board) || !TryDay(day, out var date))
            return Results.Problem(statusCode: 400, title: "bad request", detail: "Name a board and a day (yyyy-MM-dd).");
        // The inner joins pass over a best score that has no stored replay, so a lower one may be
        // returned. player_id settles full ties, keeping the answer stable.
        await using var cmd = db.CreateCommand("""
            SELECT v.replay FROM best_scores b
            JOIN score_reports r ON r.player_id = b.player_id AND r.leaderboard = b.leaderboard AND r.score = b.score AND r.reported_at = b.achieved_at
            JOIN verified_replays v ON v.player_id = r.player_id AND v.report_id = r.report_id
            WHERE b.leaderboard = @b AND b.span = 'day' AND b.period_start = @d
            ORDER BY b.score DESC, b.achieved_at, b.player_id LIMIT 1
            """);
        cmd.Parameters.AddWithValue("b", board);
        cmd.Parameters.AddWithValue("d", date);
        return await cmd.ExecuteScalarAsync(cancel) is byte[] replay ? Results.Bytes(replay, "application/octet-stream") : Results.NotFound();
    }
}
