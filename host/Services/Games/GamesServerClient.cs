using System.Net;
using System.Net.Http.Headers;
using System.Net.Http.Json;
using System.Text.Json;

namespace Catbox.Host.Services.Games;

/// <summary>What the games server answered: the body, or why there is none.</summary>
internal readonly record struct ServerReply<T>(HttpStatusCode Status, T? Body, string? Error)
{
    public bool Ok => Error is null && (int)Status is >= 200 and < 300;

    /// <summary>The server could not be reached (or kept failing): worth trying again later.</summary>
    public bool Unreachable => Status == 0 || (int)Status >= 500 || Status == HttpStatusCode.TooManyRequests;
}

internal sealed record ServerSignIn(Guid PlayerId, string DisplayName, string Token);
internal sealed record ServerPlayer(Guid PlayerId, string DisplayName);
internal sealed record ServerReport(Guid ReportId, long Score, string? Replay);
internal sealed record ServerReportReply(bool Accepted, bool Duplicate);
internal sealed record ServerBoardEntry(long Rank, Guid PlayerId, string DisplayName, long Score, DateTimeOffset AchievedAt);
internal sealed record ServerBoard(string Board, string Span, DateOnly PeriodStart, List<ServerBoardEntry> Entries, long? PlayerRank, long Players = 0);
internal sealed record ServerDaily(DateOnly Date, string Salt);
internal sealed record ServerSaveWrite(long BaseVersion, long PlayedSeconds, string Data);
internal sealed record ServerSaveMeta(string Name, long Version, long PlayedSeconds, DateTimeOffset ModifiedAt);
internal sealed record ServerSaveFile(string Name, long Version, long PlayedSeconds, DateTimeOffset ModifiedAt, string Data);

/// <summary>
/// HTTP to the games server. Every call has a timeout; calls that are safe to repeat (reads, and
/// reports, which carry their own id) are retried with a growing pause when the server cannot be
/// reached. Runs on the thread pool; never on the frame loop. The game's version goes with every
/// request (User-Agent), so the server knows which game it talks to.
/// </summary>
internal sealed class GamesServerClient : IDisposable
{
    static readonly JsonSerializerOptions Json = new(JsonSerializerDefaults.Web);

    readonly HttpClient http;
    readonly int attempts;
    readonly TimeSpan firstPause;

    public GamesServerClient(Uri address, TimeSpan timeout, string appVersion, int attempts = 3, TimeSpan? firstPause = null,
        HttpMessageHandler? handler = null)
    {
        http = handler is null ? new HttpClient() : new HttpClient(handler);
        http.BaseAddress = address;
        http.Timeout = timeout;
        http.DefaultRequestHeaders.UserAgent.Add(new ProductInfoHeaderValue("Catbox", appVersion.Length > 0 ? appVersion : "dev"));
        this.attempts = Math.Max(1, attempts);
        this.firstPause = firstPause ?? TimeSpan.FromMilliseconds(400);
    }

    /// <summary>
    /// Where the server may be: https anywhere, plain http only on this machine (a token must not
    /// cross a network in the clear). Null with the reason when the address is refused.
    /// </summary>
    public static Uri? CheckAddress(string raw, out string? problem)
    {
        problem = null;
        if (!Uri.TryCreate(raw.Trim(), UriKind.Absolute, out var uri) || uri.Scheme is not ("http" or "https"))
        {
            problem = $"'{raw}' is not an http(s) address";
            return null;
        }
        if (uri.Scheme == "http" && !uri.IsLoopback)
        {
            problem = $"'{raw}' is plain http to another machine; the sign-in token would cross the network in the clear (use https)";
            return null;
        }
        return uri;
    }

    public Task<ServerReply<ServerSignIn>> SignInAsync(string name) =>
        SendAsync<ServerSignIn>(HttpMethod.Post, "/v1/players", null, new { displayName = name }, repeatable: false);

    public Task<ServerReply<ServerPlayer>> MeAsync(string token) => SendAsync<ServerPlayer>(HttpMethod.Get, "/v1/players/me", token, null, true);

    public Task<ServerReply<object>> SignOutAsync(string token) => SendAsync<object>(HttpMethod.Post, "/v1/session/signout", token, null, true);

    public Task<ServerReply<ServerReportReply>> ReportAsync(string token, string board, ServerReport report) =>
        SendAsync<ServerReportReply>(HttpMethod.Post, $"/v1/leaderboards/{Uri.EscapeDataString(board)}/scores", token, report, true);

    public Task<ServerReply<ServerBoard>> TopAsync(string board, string span, int rows) =>
        SendAsync<ServerBoard>(HttpMethod.Get, $"/v1/leaderboards/{Uri.EscapeDataString(board)}?span={span}&rows={rows}", null, null, true);

    public Task<ServerReply<ServerBoard>> AroundAsync(string token, string board, string span, int rows) =>
        SendAsync<ServerBoard>(HttpMethod.Get, $"/v1/leaderboards/{Uri.EscapeDataString(board)}/around-me?span={span}&rows={rows}", token, null, true);

    public Task<ServerReply<ServerDaily>> DailyAsync(DateOnly day) =>
        SendAsync<ServerDaily>(HttpMethod.Get, $"/v1/daily/{day:yyyy-MM-dd}", null, null, true);

    /// <summary>The replay of a board's best game of a day: the raw replay file, or a 404.</summary>
    public async Task<ServerReply<byte[]>> BestReplayAsync(string board, DateOnly day)
    {
        try
        {
            using var response = await http.GetAsync($"/v1/leaderboards/{Uri.EscapeDataString(board)}/best-replay?day={day:yyyy-MM-dd}").ConfigureAwait(false);
            if (!response.IsSuccessStatusCode) return new ServerReply<byte[]>(response.StatusCode, null, $"the server answered {(int)response.StatusCode}");
            return new ServerReply<byte[]>(response.StatusCode, await response.Content.ReadAsByteArrayAsync().ConfigureAwait(false), null);
        }
        catch (Exception e) when (e is HttpRequestException or TaskCanceledException)
        {
            return new ServerReply<byte[]>(0, null, e.Message);
        }
    }

    public Task<ServerReply<ServerSaveFile>> ReadSaveAsync(string token, string name) =>
        SendAsync<ServerSaveFile>(HttpMethod.Get, $"/v1/saves/{Uri.EscapeDataString(name)}", token, null, true);

    /// <summary>A write names the version it replaces; repeating it after a lost answer meets a 409, never a double write.</summary>
    public Task<ServerReply<ServerSaveMeta>> WriteSaveAsync(string token, string name, ServerSaveWrite write) =>
        SendAsync<ServerSaveMeta>(HttpMethod.Put, $"/v1/saves/{Uri.EscapeDataString(name)}", token, write, true);

    public Task<ServerReply<object>> DeleteSaveAsync(string token, string name, long version) =>
        SendAsync<object>(HttpMethod.Delete, $"/v1/saves/{Uri.EscapeDataString(name)}?version={version}", token, null, true);

    async Task<ServerReply<T>> SendAsync<T>(HttpMethod method, string path, string? token, object? body, bool repeatable)
    {
        ServerReply<T> reply = default;
        for (int attempt = 1; attempt <= (repeatable ? attempts : 1); attempt++)
        {
            if (attempt > 1) await Task.Delay(firstPause * Math.Pow(2, attempt - 2)).ConfigureAwait(false);
            reply = await OnceAsync<T>(method, path, token, body).ConfigureAwait(false);
            if (!reply.Unreachable) break;
        }
        return reply;
    }

    async Task<ServerReply<T>> OnceAsync<T>(HttpMethod method, string path, string? token, object? body)
    {
        try
        {
            using var request = new HttpRequestMessage(method, path);
            if (token is not null) request.Headers.Authorization = new AuthenticationHeaderValue("Bearer", token);
            if (body is not null) request.Content = JsonContent.Create(body, body.GetType(), options: Json);
            using var response = await http.SendAsync(request).ConfigureAwait(false);
            if (!response.IsSuccessStatusCode)
            {
                // A 409 carries the current metadata of a saved game; other refusals only their status.
                T? conflict = response.StatusCode == HttpStatusCode.Conflict ? await ReadAsync<T>(response).ConfigureAwait(false) : default;
                return new ServerReply<T>(response.StatusCode, conflict, $"the server answered {(int)response.StatusCode} {response.ReasonPhrase}");
            }
            return new ServerReply<T>(response.StatusCode, await ReadAsync<T>(response).ConfigureAwait(false), null);
        }
        catch (Exception e) when (e is HttpRequestException or TaskCanceledException or JsonException or NotSupportedException)
        {
            return new ServerReply<T>(0, default, e is TaskCanceledException ? "the server did not answer in time" : e.Message);
        }
    }

    static async Task<T?> ReadAsync<T>(HttpResponseMessage response)
    {
        if (typeof(T) == typeof(object) || response.Content.Headers.ContentLength == 0) return default;
        return await response.Content.ReadFromJsonAsync<T>(Json).ConfigureAwait(false);
    }

    public void Dispose() => http.Dispose();
}
