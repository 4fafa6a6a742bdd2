using System.Net.Http.Headers;
using System.Net.Http.Json;
using Catbox.Server.Players;
using Microsoft.AspNetCore.Builder;
using Microsoft.Extensions.DependencyInjection;

namespace Catbox.Server.Tests;

/// <summary>A clock the tests move by hand.</summary>
public sealed class ManualClock(DateTimeOffset start) : TimeProvider
{
    public DateTimeOffset Now { get; set; } = start;
    public override DateTimeOffset GetUtcNow() => Now;
}

/// <summary>The real server on a loopback port with a fresh database, and a client for it.</summary>
public sealed class TestServer : IAsyncDisposable
{
    readonly WebApplication app;

    TestServer(WebApplication app, ManualClock clock, string connection)
    {
        this.app = app;
        Clock = clock;
        ConnectionString = connection;
        Http = new HttpClient { BaseAddress = new Uri(app.Urls.First()) };
    }

    public HttpClient Http { get; }
    public ManualClock Clock { get; }
    public string ConnectionString { get; }
    public IServiceProvider Services => app.Services;

    /// <summary>Wednesday noon UTC: the day and the week both have room either side.</summary>
    public static readonly DateTimeOffset Start = new(2026, 12, 23, 12, 0, 0, TimeSpan.Zero);

    public static Task<TestServer> StartAsync(PostgresServer pg, string? connection = null, params string[] settings) =>
        StartOnAsync(pg, 0, connection, settings);

    /// <summary>On a given port (0: any free one), so a client can find a restarted server where it was.</summary>
    public static async Task<TestServer> StartOnAsync(PostgresServer pg, int port, string? connection = null, params string[] settings)
    {
        var clock = new ManualClock(Start);
        connection ??= pg.NewDatabase();
        var app = CatboxServer.Build(["--urls", $"http://127.0.0.1:{port}", "--ConnectionStrings:Catbox", connection,
            "--Logging:LogLevel:Default", "Warning",
            // Most tests are about the boards; the checking of scores by replay has tests of its own that turn it on.
            "--Catbox:VerifyScores", "false", .. settings], b => b.Services.AddSingleton<TimeProvider>(clock));
        await CatboxServer.MigrateAsync(app);
        await app.StartAsync();
        return new TestServer(app, clock, connection);
    }

    public async Task<SignInResponse> SignInAsync(string name)
    {
        var response = await Http.PostAsJsonAsync("/v1/players", new SignInRequest(name));
        Assert.Equal(System.Net.HttpStatusCode.Created, response.StatusCode);
        return (await response.Content.ReadFromJsonAsync<SignInResponse>())!;
    }

    public async Task<HttpResponseMessage> SendAsync(HttpMethod method, string path, string? token = null, object? body = null)
    {
        using var request = new HttpRequestMessage(method, path);
        if (token is not null) request.Headers.Authorization = new AuthenticationHeaderValue("Bearer", token);
        if (body is not null) request.Content = JsonContent.Create(body);
        return await Http.SendAsync(request);
    }

    public async ValueTask DisposeAsync()
    {
        Http.Dispose();
        await app.StopAsync();
        await app.DisposeAsync();
    }
}
