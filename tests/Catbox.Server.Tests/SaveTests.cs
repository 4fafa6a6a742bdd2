/*
 * Tests the cloud saves: versioned writes, deletes, ownership and limits. Each write names the
 * version it replaces, and the server answers with the new version or refuses. Both tests run real
 * requests against a fresh server, and the order of the writes matters because each one depends on
 * the version left by the one before.
 */
using System.Net;
using System.Net.Http.Json;
using Catbox.Server.Saves;

namespace Catbox.Server.Tests;

[Collection(PostgresCollection.Name)]
public sealed class SaveTests(PostgresServer pg)
{
    /// <summary>
    /// Save contents travel as Base64 inside the JSON body.
    /// </summary>
    static string B64(string text) => Convert.ToBase64String(System.Text.Encoding.UTF8.GetBytes(text));

    [Fact]
    public async Task WritesNameTheVersionTheyReplaceAndStaleOnesAreRefused()
    {
        await using var s = await TestServer.StartAsync(pg);
        var me = await s.SignInAsync("Ann");
        // Version 0 means that no save exists yet, and the accepted write becomes version 1. The
        // second number is the played time in seconds.
        var first = await s.SendAsync(HttpMethod.Put, "/v1/saves/game_save_data", me.Token, new SaveWrite(0, 60, B64("one")));
        Assert.Equal(1, (await first.Content.ReadFromJsonAsync<SaveMeta>())!.Version);
        var second = await s.SendAsync(HttpMethod.Put, "/v1/saves/game_save_data", me.Token, new SaveWrite(1, 120, B64("two")));
        Assert.Equal(2, (await second.Content.ReadFromJsonAsync<SaveMeta>())!.Version);

        // Another machine still holding version 1: refused with what is there now, never merged.
        var stale = await s.SendAsync(HttpMethod.Put, "/v1/saves/game_save_data", me.Token, new SaveWrite(1, 90, B64("old")));
        Assert.Equal(HttpStatusCode.Conflict, stale.StatusCode);
        // The conflict carries the stored version and played time, 2 and 120, and not the 90 that
        // was sent.
        var current = (await stale.Content.ReadFromJsonAsync<SaveMeta>())!;
        Assert.Equal((2L, 120L), (current.Version, current.PlayedSeconds));
        // Claiming a new file is refused as well when one exists, so a fresh machine cannot
        // overwrite a save it has not seen.
        var fresh = await s.SendAsync(HttpMethod.Put, "/v1/saves/game_save_data", me.Token, new SaveWrite(0, 10, B64("new file?")));
        Assert.Equal(HttpStatusCode.Conflict, fresh.StatusCode);

        // Reading back shows that neither refused write changed the data.
        var read = (await (await s.SendAsync(HttpMethod.Get, "/v1/saves/game_save_data", me.Token)).Content.ReadFromJsonAsync<SaveFile>())!;
        Assert.Equal(B64("two"), read.Data);

        // Deletes follow the same rule: version 1 is stale and refused, version 2 is current and
        // removes the save.
        Assert.Equal(HttpStatusCode.Conflict, (await s.SendAsync(HttpMethod.Delete, "/v1/saves/game_save_data?version=1", me.Token)).StatusCode);
        Assert.Equal(HttpStatusCode.NoContent, (await s.SendAsync(HttpMethod.Delete, "/v1/saves/game_save_data?version=2", me.Token)).StatusCode);
        Assert.Equal(HttpStatusCode.NotFound, (await s.SendAsync(HttpMethod.Get, "/v1/saves/game_save_data", me.Token)).StatusCode);
    }

    [Fact]
    public async Task SavesAreEachPlayersOwnAndBounded()
    {
        await using var s = await TestServer.StartAsync(pg);
        var ann = await s.SignInAsync("Ann");
        var bo = await s.SignInAsync("Bo");
        await s.SendAsync(HttpMethod.Put, "/v1/saves/mysave", ann.Token, new SaveWrite(0, 1, B64("ann's")));
        // Bo gets "not found" for a name that only Ann has used, so saves are looked up per
        // player.
        Assert.Equal(HttpStatusCode.NotFound, (await s.SendAsync(HttpMethod.Get, "/v1/saves/mysave", bo.Token)).StatusCode);
        // Replacing version 1 of a save Bo does not have is "not found" and not a conflict.
        Assert.Equal(HttpStatusCode.NotFound, (await s.SendAsync(HttpMethod.Put, "/v1/saves/mysave", bo.Token, new SaveWrite(1, 1, B64("x")))).StatusCode);
        // 70,000 bytes become 93,336 Base64 characters, and the answer is 413, not a general bad
        // request.
        Assert.Equal(HttpStatusCode.RequestEntityTooLarge,
            (await s.SendAsync(HttpMethod.Put, "/v1/saves/big", ann.Token, new SaveWrite(0, 1, Convert.ToBase64String(new byte[70_000])))).StatusCode);
        Assert.Equal(HttpStatusCode.BadRequest, (await s.SendAsync(HttpMethod.Put, "/v1/saves/bad", ann.Token, new SaveWrite(0, 1, "not base64!"))).StatusCode);
        // %2F keeps the slash inside one path segment, so the name check receives it instead of
        // the router splitting the path.
        Assert.Equal(HttpStatusCode.BadRequest, (await s.SendAsync(HttpMethod.Get, "/v1/saves/..%2Fetc", ann.Token)).StatusCode);
        Assert.Equal(HttpStatusCode.Unauthorized, (await s.SendAsync(HttpMethod.Get, "/v1/saves/mysave")).StatusCode);
    }
}
