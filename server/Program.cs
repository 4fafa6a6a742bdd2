/*
 * Starts either a load test or the games server, depending on the first argument. The server path
 * builds the application, brings the database schema up to date and then listens until shutdown.
 * Build layers the configuration, registers the shared services and the rate limiter, and maps the
 * endpoint groups of players, scores, saves and the daily challenge. The handlers get the data
 * source, clock and options registered here by injection.
 */
using System.Threading.RateLimiting;
using Catbox.Server;
using Catbox.Server.Database;
using Catbox.Server.Load;
using Catbox.Server.Players;
using Catbox.Server.Saves;
using Catbox.Server.Scores;
using Microsoft.Extensions.DependencyInjection.Extensions;
using Microsoft.Extensions.Options;
using Npgsql;

// The rest of the arguments go to the load test, and its result becomes the exit code; no server
// is built on this path.
if (args.Length > 0 && args[0] == "load-test")
    return await LoadTest.RunAsync(args[1..]);

var app = CatboxServer.Build(args);
// Must finish before RunAsync, so that no request meets an old schema. A failure here ends the
// process before it listens.
await CatboxServer.MigrateAsync(app);
await app.RunAsync();
return 0;

/// <summary>The games server: composition of its services and endpoints.</summary>
public static partial class CatboxServer
{
    public const string EnvironmentPrefix = "CATBOX_SERVER_";

    /// <summary>
    /// The configure callback runs after the configuration sources are added and before the
    /// services are registered, so it can change settings and put in its own clock.
    /// </summary>
    public static WebApplication Build(string[] args, Action<WebApplicationBuilder>? configure = null)
    {
        var builder = WebApplication.CreateBuilder(args);
        builder.Configuration.AddEnvironmentVariables(EnvironmentPrefix);
        // Added again after the prefixed environment variables because the last source wins: a
        // command-line value overrides the environment.
        builder.Configuration.AddCommandLine(args);
        configure?.Invoke(builder);

        builder.Services.Configure<ServerOptions>(builder.Configuration.GetSection(ServerOptions.Section));
        // TryAdd keeps a TimeProvider that configure has already registered.
        builder.Services.TryAddSingleton(TimeProvider.System);
        builder.Services.AddSingleton<Catbox.Server.Verification.ReplayVerifier>();
        builder.Services.AddSingleton<Catbox.Server.Daily.DailySalts>();
        // The factory runs when the data source is first resolved, which is in MigrateAsync at
        // startup, so a missing connection string stops the server there and not at the first
        // request.
        builder.Services.AddSingleton(services =>
        {
            var connection = builder.Configuration.GetConnectionString("Catbox");
            if (string.IsNullOrWhiteSpace(connection))
                throw new InvalidOperationException("No database: set ConnectionStrings:Catbox (or CATBOX_SERVER_ConnectionStrings__Catbox).");
            return new NpgsqlDataSourceBuilder(connection).Build();
        });
        builder.Services.Configure<HostOptions>(o => o.ShutdownTimeout = TimeSpan.FromSeconds(10));
        builder.Services.AddProblemDetails();
        builder.WebHost.ConfigureKestrel((context, kestrel) =>
            kestrel.Limits.MaxRequestBodySize = context.Configuration.GetSection(ServerOptions.Section).Get<ServerOptions>()?.MaxRequestBytes
                ?? new ServerOptions().MaxRequestBytes);

        builder.Services.AddRateLimiter(limiter =>
        {
            limiter.RejectionStatusCode = StatusCodes.Status429TooManyRequests;
            // The prefixes "t:" and "a:" keep token and address partitions apart. The inner
            // lambdas run when a partition is first made, not on each request.
            limiter.GlobalLimiter = PartitionedRateLimiter.Create<HttpContext, string>(http =>
            {
                var options = http.RequestServices.GetRequiredService<IOptions<ServerOptions>>().Value;
                // A token is limited as a player; without one, the address is. Only a hash prefix is
                // used as the key, so the limiter holds no token.
                if (Tokens.FromRequest(http.Request) is { } token)
                    return RateLimitPartition.GetFixedWindowLimiter("t:" + Convert.ToHexString(Tokens.Hash(token), 0, 8),
                        _ => Window(options.RequestsPerMinutePerToken));
                return RateLimitPartition.GetFixedWindowLimiter("a:" + http.Connection.RemoteIpAddress,
                    _ => Window(options.RequestsPerMinutePerAddress));
            });
        });

        var app = builder.Build();
        // Order matters: the exception handler wraps what follows, and the status code pages come
        // before the limiter so that its empty 429 gets a body too.
        app.UseExceptionHandler();
        app.UseStatusCodePages();
        app.UseRateLimiter();
        app.MapGet("/health", HealthAsync);
        PlayerEndpoints.Map(app);
        ScoreEndpoints.Map(app);
        SaveEndpoints.Map(app);
        Catbox.Server.Daily.DailyEndpoints.Map(app);
        return app;
    }

    /// <summary>
    /// The limiter's constructor refuses a permit limit below 1, so a setting of 0 or less becomes
    /// 1. With no queue, a request over the limit is rejected at once and does not wait for the
    /// next window.
    /// </summary>
    static FixedWindowRateLimiterOptions Window(int perMinute) => new()
    {
        PermitLimit = Math.Max(1, perMinute),
        Window = TimeSpan.FromMinutes(1),
        QueueLimit = 0,
    };

    public static async Task MigrateAsync(WebApplication app)
    {
        var db = app.Services.GetRequiredService<NpgsqlDataSource>();
        await Migrator.ApplyAsync(db, app.Logger);
    }

    /// <summary>
    /// Runs a real query, so a server that is up but cut off from its database reports 503. Other
    /// exceptions go on to the exception handler.
    /// </summary>
    static async Task<IResult> HealthAsync(NpgsqlDataSource db, CancellationToken cancel)
    {
        try
        {
            await using var cmd = db.CreateCommand("SELECT 1");
            await cmd.ExecuteScalarAsync(cancel);
            return Results.Ok(new { status = "ok" });
        }
        catch (NpgsqlException)
        {
            return Results.Json(new { status = "database unreachable" }, statusCode: StatusCodes.Status503ServiceUnavailable);
        }
    }
}
