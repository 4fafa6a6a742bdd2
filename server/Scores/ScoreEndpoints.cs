/*
 * Takes in score reports and serves leaderboard pages. A report passes the checks on board, id and
 * score range, then, if verification is on, a replay of the game, before one transaction records
 * it and raises the player's best score for the day, the week and all time. Board reads use those
 * best_scores rows, one per player and period, and never the reports. TopAsync and AroundAsync
 * rank by score, then earlier time, then player id, and the SQL of both must keep that same order
 * for their ranks to agree.
 */
using Catbox.Server.Players;
using Catbox.Server.Verification;
using Microsoft.Extensions.Options;
using Npgsql;

namespace Catbox.Server.Scores;

/// <summary>A report: its id (a retry sends the same), the score, and the game's replay (base64 of the replay file).</summary>
public sealed record ReportRequest(Guid ReportId, long Score, string? Replay = null);

/// <summary>
/// A retry of a counted report is Accepted and Duplicate at once, so a client can drop it from its
/// queue. Refusal is filled when Accepted is false.
/// </summary>
public sealed record ReportResponse(bool Accepted, bool Duplicate, string? Refusal = null);

public sealed record BoardEntry(long Rank, Guid PlayerId, string DisplayName, long Score, DateTimeOffset AchievedAt);

/// <summary>
/// PlayerRank is null from TopAsync, and from AroundAsync when the player has no score in the
/// period. Players is counted by TopAsync; AroundAsync leaves it at 0.
/// </summary>
public sealed record BoardResponse(string Board, string Span, DateOnly PeriodStart, IReadOnlyList<BoardEntry> Entries, long? PlayerRank, long Players = 0);

/// <summary>
/// Score reports (each report id counts once per player) and board reads: the top rows, or a
/// page around the signed-in player, for the day, the week or all time. Reads walk the rank
/// index of one period from its start or from the player's row; none scans the reports.
/// </summary>
public static class ScoreEndpoints
{
    public static void Map(IEndpointRouteBuilder app)
    {
        app.MapPost("/v1/leaderboards/{board}/scores", ReportAsync);
        app.MapGet("/v1/leaderboards/{board}", TopAsync);
        app.MapGet("/v1/leaderboards/{board}/around-me", AroundAsync);
    }

    /// <summary>
    /// The checks run from cheap to costly, and nothing is written until all have passed. Refusals
    /// for an implausible score or a failed replay are 422, malformed requests are 400.
    /// </summary>
    static async Task<IResult> ReportAsync(string board, ReportRequest? body, HttpContext http, NpgsqlDataSource db, TimeProvider clock,
        IOptions<ServerOptions> options, ILoggerFactory logs, ReplayVerifier verifier, Daily.DailySalts salts, CancellationToken cancel)
    {
        if (await SignedIn.PlayerAsync(http, db) is not Guid player) return SignedIn.Refused();
        if (!Periods.IsBoard(board)) return Bad("unknown board", "A board id has 1 to 64 letters, digits, '-', '_' or '.'.");
        // A report id missing from the JSON arrives as Guid.Empty, so this also catches an absent
        // id.
        if (body is null || body.ReportId == Guid.Empty) return Bad("bad report", "A report needs a report id and a score.");
        var log = logs.CreateLogger("Catbox.Server.Scores");
        if (body.Score < 0 || body.Score > options.Value.MaxScore)
        {
            log.LogWarning("Refused an implausible score {Score} from player {PlayerId} on {Board}", body.Score, player, board);
            return Results.Problem(statusCode: StatusCodes.Status422UnprocessableEntity, title: "implausible score",
                detail: $"A score lies between 0 and {options.Value.MaxScore}.");
        }

        // A retry of a report already counted is answered without playing its game again.
        await using (var seen = db.CreateCommand("SELECT 1 FROM score_reports WHERE player_id = @p AND report_id = @r"))
        {
            seen.Parameters.AddWithValue("p", player);
            seen.Parameters.AddWithValue("r", body.ReportId);
            // This must come before the daily rules: the retry of today's counted daily game would
            // otherwise find its own first report and be refused as practice.
            if (await seen.ExecuteScalarAsync(cancel) is not null) return Results.Ok(new ReportResponse(true, Duplicate: true));
        }

        // Stays null when verification is off, and the insert into verified_replays below is then
        // skipped.
        byte[]? replay = null;
        if (options.Value.VerifyScores)
        {
            // A missing replay and one that is not base64 both decode to null and get the same
            // refusal.
            replay = Decode(body.Replay);
            var verified = replay is null ? VerifiedGame.Refused("the report carries no replay") : await verifier.VerifyAsync(replay, cancel);
            string? refusal = verified.Refusal;
            // A replay may be valid and still belong to another result, so the score it yields
            // must equal the reported one.
            if (verified.Ok && verified.Score != body.Score) refusal = $"the replay gives a score of {verified.Score}, not {body.Score}";
            // The daily rules read claims from the replayed game, so they need a verified result
            // and run only after the score has matched.
            if (refusal is null && board == DailyChallenge.Board)
                refusal = await DailyRefusalAsync(verified, player, db, salts, clock, cancel);
            if (refusal is not null)
            {
                log.LogWarning("Refused a score of {Score} from player {PlayerId} on {Board}: {Refusal}", body.Score, player, board, refusal);
                return Results.UnprocessableEntity(new ReportResponse(false, false, refusal));
            }
        }

        // One instant serves the report row, the period starts and achieved_at, so a report
        // handled around midnight cannot fall into two different days.
        var now = clock.GetUtcNow();
        await using var connection = await db.OpenConnectionAsync(cancel);
        // The report row, its replay and the best scores commit together. Were the report row
        // saved alone, a retry would be answered as a duplicate and the score would never reach
        // the boards.
        await using var tx = await connection.BeginTransactionAsync(cancel);
        await using (var insert = new NpgsqlCommand(
            "INSERT INTO score_reports(player_id, report_id, leaderboard, score, reported_at) VALUES (@p, @r, @b, @s, @t) ON CONFLICT DO NOTHING",
            connection, tx))
        {
            insert.Parameters.AddWithValue("p", player);
            insert.Parameters.AddWithValue("r", body.ReportId);
            insert.Parameters.AddWithValue("b", board);
            insert.Parameters.AddWithValue("s", body.Score);
            insert.Parameters.AddWithValue("t", now);
            // Two copies of a report can both pass the look-up above. The insert decides: the
            // later one changes 0 rows and is answered as a duplicate.
            if (await insert.ExecuteNonQueryAsync(cancel) == 0)
            {
                await tx.RollbackAsync(cancel);
                return Results.Ok(new ReportResponse(true, Duplicate: true));
            }
        }
        if (replay is not null)
        {
            await using var keep = new NpgsqlCommand("INSERT INTO verified_replays(player_id, report_id, replay) VALUES (@p, @r, @x)", connection, tx);
            keep.Parameters.AddWithValue("p", player);
            keep.Parameters.AddWithValue("r", body.ReportId);
            keep.Parameters.AddWithValue("x", replay);
            await keep.ExecuteNonQueryAsync(cancel);
        }
        // One report touches three rows. Sent on a Wednesday, it goes to the day row starting that
        // Wednesday, the week row starting two days earlier on Monday, and the "all" row starting
        // at the epoch.
        foreach (var span in Periods.Spans)
        {
            // The update needs a strictly higher score. With 500 stored, a new 500 or 450 leaves
            // the row and its achieved_at alone, so whoever reached a score first keeps the better
            // place; 620 replaces both values.
            await using var best = new NpgsqlCommand("""
                INSERT INTO best_scores(leaderboard, span, period_start, player_id, score, achieved_at)
                VALUES (@b, @span, @start, @p, @s, @t)
                ON CONFLICT (leaderboard, span, period_start, player_id)
                DO UPDATE SET score = excluded.score, achieved_at = excluded.achieved_at
                WHERE best_scores.score < excluded.score
                """, connection, tx);
            best.Parameters.AddWithValue("b", board);
            best.Parameters.AddWithValue("span", span);
            best.Parameters.AddWithValue("start", Periods.Start(span, now));
            best.Parameters.AddWithValue("p", player);
            best.Parameters.AddWithValue("s", body.Score);
            best.Parameters.AddWithValue("t", now);
            await best.ExecuteNonQueryAsync(cancel);
        }
        await tx.CommitAsync(cancel);
        return Results.Ok(new ReportResponse(true, Duplicate: false));
    }

    /// <summary>
    /// Needs no sign-in. The period is the one that contains the present moment; past days and
    /// weeks cannot be asked for.
    /// </summary>
    static async Task<IResult> TopAsync(string board, string? span, int? rows, NpgsqlDataSource db, TimeProvider clock,
        IOptions<ServerOptions> options, CancellationToken cancel)
    {
        // Check replaces a null span with "all" and sets n, so span is not null after this line.
        if (Check(board, ref span, rows, options.Value, out int n) is { } bad) return bad;
        var start = Periods.Start(span!, clock.GetUtcNow());
        // The player id settles equal scores reached at the same instant, which makes the order
        // total and the page the same on each read.
        await using var cmd = db.CreateCommand("""
            SELECT b.player_id, p.display_name, b.score, b.achieved_at FROM best_scores b JOIN players p ON p.id = b.player_id
            WHERE b.leaderboard = @b AND b.span = @span AND b.period_start = @start
            ORDER BY b.score DESC, b.achieved_at, b.player_id LIMIT @n
            """);
        cmd.Parameters.AddWithValue("b", board);
        cmd.Parameters.AddWithValue("span", span!);
        cmd.Parameters.AddWithValue("start", start);
        cmd.Parameters.AddWithValue("n", n);
        var entries = await ReadEntriesAsync(cmd, firstRank: 1, cancel);
        // How many play this period: an index-only count of its rank index.
        await using var count = db.CreateCommand("SELECT count(*) FROM best_scores WHERE leaderboard = @b AND span = @span AND period_start = @start");
        AddPeriod(count, board, span!, start);
        // count(*) gives a row even for an empty board, so the result is 0 and not null.
        long players = (long)(await count.ExecuteScalarAsync(cancel))!;
        return Results.Ok(new BoardResponse(board, span!, start, entries, null, players));
    }

    /// <summary>
    /// Finds the player's own row, counts the rows ahead of it, then reads one slice upwards and
    /// one downwards from it and joins them into a page in rank order.
    /// </summary>
    static async Task<IResult> AroundAsync(string board, string? span, int? rows, HttpContext http, NpgsqlDataSource db, TimeProvider clock,
        IOptions<ServerOptions> options, CancellationToken cancel)
    {
        if (await SignedIn.PlayerAsync(http, db) is not Guid player) return SignedIn.Refused();
        if (Check(board, ref span, rows, options.Value, out int n) is { } bad) return bad;
        var start = Periods.Start(span!, clock.GetUtcNow());
        await using var connection = await db.OpenConnectionAsync(cancel);
        // One snapshot for the rank and the rows, so a report landing between them cannot skew the page.
        await using var tx = await connection.BeginTransactionAsync(System.Data.IsolationLevel.RepeatableRead, cancel);

        await using var mine = new NpgsqlCommand("""
            SELECT score, achieved_at FROM best_scores
            WHERE leaderboard = @b AND span = @span AND period_start = @start AND player_id = @p
            """, connection, tx);
        AddPeriod(mine, board, span!, start);
        mine.Parameters.AddWithValue("p", player);
        long score;
        DateTimeOffset at;
        // The reader has its own block because a connection serves one open reader at a time; it
        // must be closed before the count runs.
        await using (var reader = await mine.ExecuteReaderAsync(cancel))
        {
            if (!await reader.ReadAsync(cancel))
                return Results.Ok(new BoardResponse(board, span!, start, [], null)); // no score in this period yet
            score = reader.GetInt64(0);
            at = reader.GetFieldValue<DateTimeOffset>(1);
        }

        // True for rows ranked ahead of the player: a higher score, or the same score with an
        // earlier time, or the same time with a lower id. It must mirror TopAsync's ORDER BY. The
        // count, the upper slice and the lower slice share it, so each row falls on exactly one
        // side.
        const string before = "(b.score > @s OR (b.score = @s AND (b.achieved_at, b.player_id) < (@t, @p)))";
        await using var count = new NpgsqlCommand($"SELECT count(*) FROM best_scores b WHERE b.leaderboard = @b AND b.span = @span AND b.period_start = @start AND {before}", connection, tx);
        AddPeriod(count, board, span!, start);
        AddRow(count, player, score, at);
        // The player's own row is not ahead of itself, so the player's rank is this count plus 1.
        long ahead = (long)(await count.ExecuteScalarAsync(cancel))!;

        // Keyset pages from the player's row both ways: index range reads, no OFFSET walk.
        int above = (int)Math.Min(ahead, (n - 1) / 2);
        // Sorted in the opposite direction, so that LIMIT keeps the rows nearest to the player and
        // not the top of the board.
        await using var up = new NpgsqlCommand($"""
            SELECT b.player_id, p.display_name, b.score, b.achieved_at FROM best_scores b JOIN players p ON p.id = b.player_id
            WHERE b.leaderboard = @b AND b.span = @span AND b.period_start = @start AND {before}
            ORDER BY b.score, b.achieved_at DESC, b.player_id DESC LIMIT @n
            """, connection, tx);
        AddPeriod(up, board, span!, start);
        AddRow(up, player, score, at);
        up.Parameters.AddWithValue("n", above);
        // The ranks given here are placeholders; the loop below sets the final ones once both
        // slices are joined.
        var entries = await ReadEntriesAsync(up, firstRank: 0, cancel);
        // The rows came nearest first; reversing puts them in board order before the lower slice
        // is added.
        entries.Reverse();
        // NOT includes the player's own row, which is therefore the first of this slice.
        await using var down = new NpgsqlCommand($"""
            SELECT b.player_id, p.display_name, b.score, b.achieved_at FROM best_scores b JOIN players p ON p.id = b.player_id
            WHERE b.leaderboard = @b AND b.span = @span AND b.period_start = @start AND NOT {before}
            ORDER BY b.score DESC, b.achieved_at, b.player_id LIMIT @n
            """, connection, tx);
        AddPeriod(down, board, span!, start);
        AddRow(down, player, score, at);
        // Uses the number of rows actually read above. Near the bottom of the board the page can
        // be shorter than n, since the upper slice is not extended to make up for it.
        down.Parameters.AddWithValue("n", n - entries.Count);
        entries.AddRange(await ReadEntriesAsync(down, firstRank: 0, cancel));
        // Counts the rows above the player on the page to get the rank of its first row. With 41
        // ahead and 4 shown above, it is 41 - 4 + 1 = 38, so the player at index 4 gets 42, the
        // same as ahead + 1.
        long first = ahead - entries.TakeWhile(e => e.PlayerId != player).Count() + 1;
        for (int i = 0; i < entries.Count; i++) entries[i] = entries[i] with { Rank = first + i };
        await tx.CommitAsync(cancel);
        return Results.Ok(new BoardResponse(board, span!, start, entries, ahead + 1));
    }

    /// <summary>
    /// A daily report must be today's challenge, played with today's seed (the replayed game says
    /// which it played), and the player's first of the day: later ones are practice.
    /// </summary>
    static async Task<string?> DailyRefusalAsync(VerifiedGame game, Guid player, NpgsqlDataSource db, Daily.DailySalts salts, TimeProvider clock,
        CancellationToken cancel)
    {
        // The day changes at midnight UTC, as in Periods.Start, whatever the player's time zone.
        var today = DateOnly.FromDateTime(clock.GetUtcNow().UtcDateTime);
        // A claim for another day and a missing claim get different messages; day is null only in
        // the second case.
        if (!game.Claims.TryGetValue("daily", out var day) || day != DailyChallenge.DayText(today))
            return game.Claims.ContainsKey("daily") ? $"the daily challenge of {day} is over" : "this game is not a daily challenge";
        // Claims hold text, so the seed is formatted with the invariant culture; the server's
        // locale must not affect the comparison.
        if (!game.Claims.TryGetValue("dailySeed", out var seed) || seed != (await salts.SeedAsync(today, cancel)).ToString(System.Globalization.CultureInfo.InvariantCulture))
            return "this game was not played with today's daily seed";
        // Looks for a daily report already counted today. The range is half open: a report at
        // exactly 00:00 belongs to the day that starts, not to the one that ends.
        await using var counted = db.CreateCommand("""
            SELECT 1 FROM score_reports WHERE player_id = @p AND leaderboard = @b AND reported_at >= @from AND reported_at < @to
            """);
        counted.Parameters.AddWithValue("p", player);
        counted.Parameters.AddWithValue("b", DailyChallenge.Board);
        var from = new DateTimeOffset(today.ToDateTime(TimeOnly.MinValue), TimeSpan.Zero);
        counted.Parameters.AddWithValue("from", from);
        counted.Parameters.AddWithValue("to", from.AddDays(1));
        // Null means no objection, and ReportAsync goes on to record the report.
        return await counted.ExecuteScalarAsync(cancel) is null ? null : "one daily game counts a day; this one was practice";
    }

    /// <summary>
    /// Returns null for missing or malformed text and does not throw. The buffer is sized for the
    /// longest possible result, then cut to the n bytes decoded: 12 characters get 12 bytes of room
    /// and give at most 9.
    /// </summary>
    static byte[]? Decode(string? base64)
    {
        if (string.IsNullOrEmpty(base64)) return null;
        var bytes = new byte[base64.Length * 3 / 4 + 3];
        return Convert.TryFromBase64String(base64, bytes, out int n) ? bytes[..n] : null;
    }

    /// <summary>
    /// Returns null when the request is good, otherwise the 400 to send back. It fills in the
    /// defaults, 10 rows and "all", before testing, so an omitted span passes, but a default of 10
    /// above MaxRows is refused like any other count.
    /// </summary>
    static IResult? Check(string board, ref string? span, int? rows, ServerOptions options, out int n)
    {
        n = rows ?? 10;
        span ??= "all";
        if (!Periods.IsBoard(board)) return Bad("unknown board", "A board id has 1 to 64 letters, digits, '-', '_' or '.'.");
        if (!Periods.IsSpan(span)) return Bad("unknown span", "The span is day, week or all.");
        if (n < 1 || n > options.MaxRows) return Bad("bad row count", $"Ask for 1 to {options.MaxRows} rows.");
        return null;
    }

    static void AddPeriod(NpgsqlCommand cmd, string board, string span, DateOnly start)
    {
        cmd.Parameters.AddWithValue("b", board);
        cmd.Parameters.AddWithValue("span", span);
        cmd.Parameters.AddWithValue("start", start);
    }

    static void AddRow(NpgsqlCommand cmd, Guid player, long score, DateTimeOffset at)
    {
        cmd.Parameters.AddWithValue("p", player);
        cmd.Parameters.AddWithValue("s", score);
        cmd.Parameters.AddWithValue("t", at);
    }

    /// <summary>
    /// Reads columns by position, so each query must select player id, display name, score and time
    /// in that order. Ranks count up from firstRank in the order of the rows.
    /// </summary>
    static async Task<List<BoardEntry>> ReadEntriesAsync(NpgsqlCommand cmd, long firstRank, CancellationToken cancel)
    {
        var entries = new List<BoardEntry>();
        await using var reader = await cmd.ExecuteReaderAsync(cancel);
        while (await reader.ReadAsync(cancel))
            entries.Add(new BoardEntry(firstRank + entries.Count, reader.GetGuid(0), reader.GetString(1), reader.GetInt64(2),
                reader.GetFieldValue<DateTimeOffset>(3)));
        return entries;
    }

    static IResult Bad(string title, string detail) => Results.Problem(statusCode: StatusCodes.Status400BadRequest, title: title, detail: detail);
}
