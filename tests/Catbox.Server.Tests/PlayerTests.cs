/*
 * Tests player accounts over HTTP: names at sign-in, token storage and revocation, migrations at
 * start-up, and request limits. Each test starts its own server on the shared PostgreSQL, and two
 * of them also open the database directly to see what was really stored. SignInAsync supplies the
 * token that the later requests carry.
 */
using System.Net;
using System.Net.Http.Json;
using Catbox.Server.Players;
using Npgsql;

namespace Catbox.Server.Tests;

[Collection(PostgresCollection.Name)]
public sealed class PlayerTests(PostgresServer pg)
{
    /// <summary>
    /// The refused names cover length (empty, 1 and 25 characters), spaces at the start or doubled,
    /// control characters, invisible or direction-changing characters, markup, and a leading dash.
    /// The accepted ones show that other scripts, accents, inner spaces, dashes, underscores and
    /// dots are fine.
    /// </summary>
    [Theory]
    [InlineData("Mochi", true)]
    [InlineData("고양이 집사", true)]
    [InlineData("Ana-María_2.0", true)]
    [InlineData("", false)]
    [InlineData("a", false)]
    [InlineData("abcdefghijklmnopqrstuvwxy", false)] // 25
    [InlineData(" Mochi", false)]
    [InlineData("two  spaces", false)]
    [InlineData("tab\there", false)]
    [InlineData("nul\u0000here", false)]
    [InlineData("zero\u200Bwidth", false)]
    [InlineData("right\u202Eleft", false)]
    [InlineData("<script>", false)]
    [InlineData("-dash", false)]
    public async Task DisplayNamesAreChecked(string name, bool accepted)
    {
        await using var server = await TestServer.StartAsync(pg);
        var response = await server.Http.PostAsJsonAsync("/v1/players", new SignInRequest(name));
        Assert.Equal(accepted ? HttpStatusCode.Created : HttpStatusCode.BadRequest, response.StatusCode);
    }

    [Fact]
    public async Task OnlyTheTokensHashIsKeptAndSignOutRevokesIt()
    {
        await using var server = await TestServer.StartAsync(pg);
        var me = await server.SignInAsync("Mochi");
        var who = await server.SendAsync(HttpMethod.Get, "/v1/players/me", me.Token);
        // Shows that the token works before sign-out, so the later refusal can only come from
        // revoking it.
        Assert.Equal(me.PlayerId, (await who.Content.ReadFromJsonAsync<PlayerResponse>())!.PlayerId);

        await using (var db = new NpgsqlConnection(server.ConnectionString))
        {
            await db.OpenAsync();
            // One player has signed in to this database, so the first row is that player's token.
            await using var cmd = new NpgsqlCommand("SELECT token_hash FROM tokens", db);
            var stored = (byte[])(await cmd.ExecuteScalarAsync())!;
            Assert.Equal(Tokens.Hash(me.Token), stored);
            Assert.DoesNotContain(me.Token, Convert.ToBase64String(stored));
        }

        // The same token and the same request that worked above must now fail; an unknown token
        // and a missing one get the same answer.
        Assert.Equal(HttpStatusCode.NoContent, (await server.SendAsync(HttpMethod.Post, "/v1/session/signout", me.Token)).StatusCode);
        Assert.Equal(HttpStatusCode.Unauthorized, (await server.SendAsync(HttpMethod.Get, "/v1/players/me", me.Token)).StatusCode);
        Assert.Equal(HttpStatusCode.Unauthorized, (await server.SendAsync(HttpMethod.Get, "/v1/players/me", "not-a-token")).StatusCode);
        Assert.Equal(HttpStatusCode.Unauthorized, (await server.SendAsync(HttpMethod.Get, "/v1/players/me")).StatusCode);
    }

    [Fact]
    public async Task MigrationsRunOnceAndTheHealthEndpointAnswers()
    {
        string connection;
        await using (var first = await TestServer.StartAsync(pg))
        {
            // Kept past the first server's disposal so that the second one starts on a database
            // that is already migrated.
            connection = first.ConnectionString;
            Assert.Equal(HttpStatusCode.OK, (await first.Http.GetAsync("/health")).StatusCode);
        }
        await using var second = await TestServer.StartAsync(pg, connection);
        await using var db = new NpgsqlConnection(connection);
        await db.OpenAsync();
        await using var cmd = new NpgsqlCommand("SELECT count(*) FROM schema_migrations", db);
        // One row per migration after two starts: running them again would fail or leave extra
        // rows.
        Assert.Equal(Database.Migrator.Migrations().Count, (long)(await cmd.ExecuteScalarAsync())!);
    }

    [Fact]
    public async Task RequestsPastTheLimitAreRefused()
    {
        // A limit of 5 keeps the test short: of 7 requests, the first 5 pass and the last 2 get
        // 429.
        await using var server = await TestServer.StartAsync(pg, null, "--Catbox:RequestsPerMinutePerToken", "5");
        var me = await server.SignInAsync("Mochi");
        var codes = new List<HttpStatusCode>();
        // Requests go out one after another, so the order of the codes is the order of the calls.
        for (int i = 0; i < 7; i++) codes.Add((await server.SendAsync(HttpMethod.Get, "/v1/players/me", me.Token)).StatusCode);
        Assert.Equal([.. Enumerable.Repeat(HttpStatusCode.OK, 5), HttpStatusCode.TooManyRequests, HttpStatusCode.TooManyRequests], codes);
        // The limit is per player: another player (and signing in, limited per address) goes on.
        var other = await server.SignInAsync("Tama");
        Assert.Equal(HttpStatusCode.OK, (await server.SendAsync(HttpMethod.Get, "/v1/players/me", other.Token)).StatusCode);
    }
}
