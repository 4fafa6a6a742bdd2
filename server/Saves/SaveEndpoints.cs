/*
 * Stores, returns and deletes a player's saved games, each found by player id and file name. Each
 * handler first resolves the player through SignedIn, then checks the name, and only then reads or
 * changes a row. Writes and deletes put the expected version into the WHERE clause, so the
 * database compares and changes in a single statement. When no row was affected, both hand over to
 * StaleAsync, which looks up what is there now and tells the client.
 */
using Catbox.Server.Players;
using Microsoft.Extensions.Options;
using Npgsql;

namespace Catbox.Server.Saves;

/// <summary>
/// BaseVersion is the version the client last saw, or 0 to create the file. Data is base64 text,
/// and the size limit applies to the decoded bytes.
/// </summary>
public sealed record SaveWrite(long BaseVersion, long PlayedSeconds, string? Data);

/// <summary>
/// Answers a write that succeeded as well as one that was refused. Version is what the client must
/// send as BaseVersion in its next write.
/// </summary>
public sealed record SaveMeta(string Name, long Version, long PlayedSeconds, DateTimeOffset ModifiedAt);

public sealed record SaveFile(string Name, long Version, long PlayedSeconds, DateTimeOffset ModifiedAt, string Data);

/// <summary>
/// Named saved games per player with optimistic concurrency: a write names the version it
/// replaces (0 for a new file) and a stale one is refused with the current metadata, never
/// merged; the client then keeps whichever copy has the longest played time.
/// </summary>
public static class SaveEndpoints
{
    public static void Map(IEndpointRouteBuilder app)
    {
        app.MapGet("/v1/saves/{name}", ReadAsync);
        app.MapPut("/v1/saves/{name}", WriteAsync);
        app.MapDelete("/v1/saves/{name}", DeleteAsync);
    }

    /// <summary>
    /// ASCII only, so a name has one spelling and needs no Unicode normalization before it is
    /// compared in SQL.
    /// </summary>
    static bool IsName(string name) => name.Length is > 0 and <= 64 && name.All(c => char.IsAsciiLetterOrDigit(c) || c is '-' or '_' or '.');

    static async Task<IResult> ReadAsync(string name, HttpContext http, NpgsqlDataSource db, CancellationToken cancel)
    {
        if (await SignedIn.PlayerAsync(http, db) is not Guid player) return SignedIn.Refused();
        if (!IsName(name)) return BadName();
        // Filtering by player as well as name means another player's file of the same name is
        // never found; it reads as a 404.
        await using var cmd = db.CreateCommand("SELECT version, played_seconds, modified_at, data FROM saved_games WHERE player_id = @p AND name = @n");
        cmd.Parameters.AddWithValue("p", player);
        cmd.Parameters.AddWithValue("n", name);
        await using var reader = await cmd.ExecuteReaderAsync(cancel);
        if (!await reader.ReadAsync(cancel)) return Results.NotFound();
        return Results.Ok(new SaveFile(name, reader.GetInt64(0), reader.GetInt64(1), reader.GetFieldValue<DateTimeOffset>(2),
            Convert.ToBase64String(reader.GetFieldValue<byte[]>(3))));
    }

    /// <summary>
    /// Checks the cheap conditions first, decodes the data, then tries the write. An answer of 200
    /// means the row now holds this data under the returned version.
    /// </summary>
    static async Task<IResult> WriteAsync(string name, SaveWrite? body, HttpContext http, NpgsqlDataSource db, TimeProvider clock,
        IOptions<ServerOptions> options, CancellationToken cancel)
    {
        if (await SignedIn.PlayerAsync(http, db) is not Guid player) return SignedIn.Refused();
        if (!IsName(name)) return BadName();
        if (body is null || body.Data is null || body.BaseVersion < 0 || body.PlayedSeconds < 0)
            return Results.Problem(statusCode: StatusCodes.Status400BadRequest, title: "bad save", detail: "A save needs a base version, a played time and data.");
        // Four base64 characters give at most three bytes, and the extra 3 cover the rounding: 8
        // characters get a buffer of 9 and decode to at most 6. With too small a buffer the
        // decoder would return false and good data would be refused as not base64.
        var data = new byte[body.Data.Length * 3 / 4 + 3];
        if (!Convert.TryFromBase64String(body.Data, data, out int length))
            return Results.Problem(statusCode: StatusCodes.Status400BadRequest, title: "bad save", detail: "The data is not base64.");
        if (length > options.Value.MaxSaveBytes)
            return Results.Problem(statusCode: StatusCodes.Status413PayloadTooLarge, title: "save too large", detail: $"A save holds at most {options.Value.MaxSaveBytes} bytes.");
        // Cuts off the unused end of the buffer; otherwise the padding zeros would be stored as
        // part of the save.
        Array.Resize(ref data, length);

        var now = clock.GetUtcNow();
        // Both statements return a version only if they changed a row. Base 0 inserts version 1,
        // or nothing if the file exists. Base 3 turns a stored 3 into 4, but matches nothing when
        // another client has already made it 4. Of two writers naming the same version, one
        // succeeds.
        await using var cmd = body.BaseVersion == 0
            ? db.CreateCommand("""
                INSERT INTO saved_games(player_id, name, version, played_seconds, modified_at, data) VALUES (@p, @n, 1, @played, @t, @d)
                ON CONFLICT DO NOTHING RETURNING version
                """)
            : db.CreateCommand("""
                UPDATE saved_games SET version = version + 1, played_seconds = @played, modified_at = @t, data = @d
                WHERE player_id = @p AND name = @n AND version = @base RETURNING version
                """);
        cmd.Parameters.AddWithValue("p", player);
        cmd.Parameters.AddWithValue("n", name);
        cmd.Parameters.AddWithValue("played", body.PlayedSeconds);
        cmd.Parameters.AddWithValue("t", now);
        cmd.Parameters.AddWithValue("d", data);
        if (body.BaseVersion != 0) cmd.Parameters.AddWithValue("base", body.BaseVersion);
        // No returned row gives null, which fails the pattern and falls through to the stale
        // answer.
        if (await cmd.ExecuteScalarAsync(cancel) is long version)
            return Results.Ok(new SaveMeta(name, version, body.PlayedSeconds, now));
        return await StaleAsync(db, player, name, cancel);
    }

    /// <summary>
    /// The version comes from the query string. It is required so that a client cannot delete a
    /// newer save that it has not seen.
    /// </summary>
    static async Task<IResult> DeleteAsync(string name, long? version, HttpContext http, NpgsqlDataSource db, CancellationToken cancel)
    {
        if (await SignedIn.PlayerAsync(http, db) is not Guid player) return SignedIn.Refused();
        if (!IsName(name)) return BadName();
        if (version is not long v) return Results.Problem(statusCode: StatusCodes.Status400BadRequest, title: "bad delete", detail: "Name the version to delete.");
        await using var cmd = db.CreateCommand("DELETE FROM saved_games WHERE player_id = @p AND name = @n AND version = @v");
        cmd.Parameters.AddWithValue("p", player);
        cmd.Parameters.AddWithValue("n", name);
        cmd.Parameters.AddWithValue("v", v);
        // Zero rows means a different version or no file. Repeating a delete that worked therefore
        // gives 404, not 204.
        return await cmd.ExecuteNonQueryAsync(cancel) == 1 ? Results.NoContent() : await StaleAsync(db, player, name, cancel);
    }

    /// <summary>409 with the file's current metadata, or 404 when there is no such file any more.</summary>
    static async Task<IResult> StaleAsync(NpgsqlDataSource db, Guid player, string name, CancellationToken cancel)
    {
        // A separate query after the failed change, so it shows the row as it is now. The data
        // column is left out; a client that wants the newer save fetches it with a read.
        await using var cmd = db.CreateCommand("SELECT version, played_seconds, modified_at FROM saved_games WHERE player_id = @p AND name = @n");
        cmd.Parameters.AddWithValue("p", player);
        cmd.Parameters.AddWithValue("n", name);
        await using var reader = await cmd.ExecuteReaderAsync(cancel);
        if (!await reader.ReadAsync(cancel)) return Results.NotFound();
        return Results.Conflict(new SaveMeta(name, reader.GetInt64(0), reader.GetInt64(1), reader.GetFieldValue<DateTimeOffset>(2)));
    }

    static IResult BadName() => Results.Problem(statusCode: StatusCodes.Status400BadRequest, title: "bad name",
        detail: "A save name has 1 to 64 letters, digits, '-', '_' or '.'.");
}
