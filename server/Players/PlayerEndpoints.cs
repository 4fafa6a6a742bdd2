/*
 * Creates anonymous players with a bearer token, revokes tokens, and tells a signed-in player who
 * they are. Signing in checks the name through DisplayNames, then stores a player row and the hash
 * of a fresh token in one transaction, and the answer carries the token itself. The other two
 * handlers go through SignedIn.PlayerAsync first and answer 401 when it finds no player. Sign-out
 * then marks the token row as revoked, which the look-up in SignedIn filters out on later
 * requests.
 */
using Npgsql;

namespace Catbox.Server.Players;

public sealed record SignInRequest(string? DisplayName);

/// <summary>
/// Token is the plain text from Tokens.New. The database holds its hash, so the token cannot be
/// read back later and the client must keep it from this answer.
/// </summary>
public sealed record SignInResponse(Guid PlayerId, string DisplayName, string Token);

public sealed record PlayerResponse(Guid PlayerId, string DisplayName);

/// <summary>Sign-in creates a player and a token; sign-out revokes the token used.</summary>
public static class PlayerEndpoints
{
    public static void Map(IEndpointRouteBuilder app)
    {
        app.MapPost("/v1/players", SignInAsync);
        app.MapPost("/v1/session/signout", SignOutAsync);
        app.MapGet("/v1/players/me", MeAsync);
    }

    static async Task<IResult> SignInAsync(SignInRequest? body, HttpContext http, NpgsqlDataSource db, TimeProvider clock, ILoggerFactory logs, CancellationToken cancel)
    {
        // A missing body is treated like a missing name: Validate gets null and its reason becomes
        // the detail of the 400.
        var name = DisplayNames.Validate(body?.DisplayName, out var problem);
        if (name is null) return Results.Problem(statusCode: StatusCodes.Status400BadRequest, title: "bad display name", detail: problem);
        var id = Guid.NewGuid();
        var token = Tokens.New();
        var now = clock.GetUtcNow();
        await using var connection = await db.OpenConnectionAsync(cancel);
        // Both inserts commit together. If the second one throws, disposing the uncommitted
        // transaction rolls the first back, so no player is left without a token.
        await using var tx = await connection.BeginTransactionAsync(cancel);
        await using (var insert = new NpgsqlCommand("INSERT INTO players(id, display_name, created_at) VALUES (@id, @n, @t)", connection, tx))
        {
            insert.Parameters.AddWithValue("id", id);
            insert.Parameters.AddWithValue("n", name);
            insert.Parameters.AddWithValue("t", now);
            await insert.ExecuteNonQueryAsync(cancel);
        }
        await using (var insert = new NpgsqlCommand("INSERT INTO tokens(token_hash, player_id, created_at) VALUES (@h, @id, @t)", connection, tx))
        {
            insert.Parameters.AddWithValue("h", Tokens.Hash(token));
            insert.Parameters.AddWithValue("id", id);
            insert.Parameters.AddWithValue("t", now);
            await insert.ExecuteNonQueryAsync(cancel);
        }
        await tx.CommitAsync(cancel);
        logs.CreateLogger("Catbox.Server.Players").LogInformation("Player {PlayerId} signed in for the first time (game {GameVersion})", id, GameVersion(http.Request));
        return Results.Created("/v1/players/me", new SignInResponse(id, name, token));
    }

    /// <summary>The game's version from its User-Agent ("Catbox/0.1.0"), or "unknown".</summary>
    public static string GameVersion(HttpRequest request)
    {
        // Takes the first product that fits: "Catbox/0.1.0 Other/2" gives "0.1.0". The limit of 40
        // counts the 7 characters of the prefix, so a version has at most 33; a longer one is
        // passed over.
        foreach (var product in request.Headers.UserAgent.ToString().Split(' ', StringSplitOptions.RemoveEmptyEntries))
            if (product.StartsWith("Catbox/", StringComparison.Ordinal) && product.Length <= 40) return product["Catbox/".Length..];
        return "unknown";
    }

    static async Task<IResult> SignOutAsync(HttpContext http, NpgsqlDataSource db, TimeProvider clock, CancellationToken cancel)
    {
        if (await SignedIn.PlayerAsync(http, db) is null) return SignedIn.Refused();
        // The row is kept with its time of revocation. The IS NULL test keeps the first time when
        // two sign-outs of one token overlap; both still answer 204.
        await using var cmd = db.CreateCommand("UPDATE tokens SET revoked_at = @t WHERE token_hash = @h AND revoked_at IS NULL");
        cmd.Parameters.AddWithValue("t", clock.GetUtcNow());
        // The header was already parsed in PlayerAsync, which finds a player only for a request
        // with a token, hence the "!".
        cmd.Parameters.AddWithValue("h", Tokens.Hash(Tokens.FromRequest(http.Request)!));
        await cmd.ExecuteNonQueryAsync(cancel);
        return Results.NoContent();
    }

    static async Task<IResult> MeAsync(HttpContext http, NpgsqlDataSource db, CancellationToken cancel)
    {
        if (await SignedIn.PlayerAsync(http, db) is not Guid player) return SignedIn.Refused();
        await using var cmd = db.CreateCommand("SELECT display_name FROM players WHERE id = @id");
        cmd.Parameters.AddWithValue("id", player);
        var name = (string?)await cmd.ExecuteScalarAsync(cancel);
        // A live token whose player row is gone is answered like a missing token.
        return name is null ? SignedIn.Refused() : Results.Ok(new PlayerResponse(player, name));
    }
}
