using Npgsql;

namespace Catbox.Server.Players;

/// <summary>The player behind a request's bearer token, looked up once per request.</summary>
public static class SignedIn
{
    const string Key = "catbox.player";

    /// <summary>The player's id, or null when the token is missing, unknown or revoked.</summary>
    public static async Task<Guid?> PlayerAsync(HttpContext http, NpgsqlDataSource db)
    {
        if (http.Items.TryGetValue(Key, out var known)) return (Guid?)known;
        Guid? player = null;
        if (Tokens.FromRequest(http.Request) is { } token)
        {
            await using var cmd = db.CreateCommand("SELECT player_id FROM tokens WHERE token_hash = @h AND revoked_at IS NULL");
            cmd.Parameters.AddWithValue("h", Tokens.Hash(token));
            player = await cmd.ExecuteScalarAsync(http.RequestAborted) as Guid?;
        }
        http.Items[Key] = player;
        return player;
    }

    public static IResult Refused() => Results.Problem(statusCode: StatusCodes.Status401Unauthorized, title: "sign in first",
        detail: "The request needs a valid bearer token; sign in again.");
}
