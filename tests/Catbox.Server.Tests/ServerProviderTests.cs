/*
 * Runs the game's ServerGamesService in a headless host against a real TestServer and checks the
 * callbacks, the unsent queue and the database rows. Boot points a host at the server through its
 * settings; SignIn, Await and AwaitFlag start a request and run that host until the callback has
 * delivered. Hosts booted within one test share a temporary folder, which is how a later start
 * finds the earlier one's token and unsent scores, so a test finishes with one host before booting
 * the next. The address test needs neither host nor server.
 */
using System.Net;
using System.Net.Sockets;
using Npgsql;

namespace Catbox.Server.Tests;

/// <summary>The game's server provider against the real server: sign-in, reports, boards, the unsent queue.</summary>
[Collection(PostgresCollection.Name)]
public sealed class ServerProviderTests(PostgresServer pg) : IDisposable
{
    /// <summary>
    /// xUnit builds a new instance for each test and each theory row, so a token or queue saved by
    /// one test is not found by another.
    /// </summary>
    readonly TempFolder folder = new("provider", create: false);

    public void Dispose()
    {
        folder.Dispose();
    }

    HeadlessHost Boot(Uri server) => HeadlessHost.Boot("Blank", folder.Path, 1, h => h.Scenes.Register("Blank", _ => { }),
        settings: new Dictionary<string, string> { ["games.provider"] = "server", ["games.server.url"] = server.ToString(), ["games.server.timeout"] = "2" },
        appVersion: "9.9.9");

    /// <summary>
    /// Assert.IsType wants the exact type, so this also fails a test whose settings did not select
    /// the server provider.
    /// </summary>
    static ServerGamesService Service(HeadlessHost run) => Assert.IsType<ServerGamesService>(run.Host.Games);

    /// <summary>
    /// The class constraint lets null mean "not called back yet". A bool has no such spare value,
    /// which is why AwaitFlag exists beside this and holds a nullable one.
    /// </summary>
    static T Await<T>(HeadlessHost run, Action<Action<T>> start) where T : class
    {
        T? result = null;
        start(r => result = r);
        Assert.True(run.RunUntil(() => result is not null, 30), "no completion came");
        return result!;
    }

    static bool AwaitFlag(HeadlessHost run, Action<Action<bool>> start)
    {
        bool? result = null;
        start(r => result = r);
        Assert.True(run.RunUntil(() => result is not null, 30), "no completion came");
        return result!.Value;
    }

    /// <summary>Signs in, typing the name into the service's prompt when it asks.</summary>
    static SignInResult SignIn(HeadlessHost run, string? name)
    {
        // Configure comes before SignIn on every start, including a second start on the same
        // folder.
        run.Host.Games.Configure(new GamesClientConfig(SavedGames: true, DebugLogging: true));
        SignInResult? result = null;
        run.Host.Games.SignIn(r => result = r);
        // Either outcome ends the wait: a stored account completes by itself, while a new player
        // stops at the name prompt, which would wait forever for an answer.
        Assert.True(run.RunUntil(() => result is not null || Service(run).Dialog is not null, 30));
        if (result is null)
        {
            // A null name is the caller's claim that no prompt will come, so reaching the prompt
            // without one fails the test.
            Assert.NotNull(name);
            Service(run).Dialog!.End(name);
            Assert.True(run.RunUntil(() => result is not null, 30));
        }
        return result!;
    }

    /// <summary>
    /// The cast unboxes, so the query must yield a PostgreSQL bigint, as count(*) does; an integer
    /// column would throw here. Only the first column of the first row is read.
    /// </summary>
    static long Count(string connection, string sql)
    {
        using var db = new NpgsqlConnection(connection);
        db.Open();
        using var cmd = new NpgsqlCommand(sql, db);
        return (long)cmd.ExecuteScalar()!;
    }

    [Fact]
    public async Task SignInReportAndReadTheBoard()
    {
        await using var server = await TestServer.StartAsync(pg);
        using var run = Boot(server.Http.BaseAddress!);
        var signed = SignIn(run, "Mochi");
        Assert.True(signed.Success, signed.Error);
        Assert.True(AwaitFlag(run, done => run.Host.Games.ReportScore("catbox_best_score", 500, done)));
        var page = Await<LeaderboardPage>(run, done => run.Host.Games.LoadScores("catbox_best_score", LeaderboardSpan.AllTime, 10, done));
        Assert.True(page.Success);
        Assert.Equal(("Mochi", 500L, 1), (page.Player!.PlayerName, page.Player.Value, page.Player.Rank));
        Assert.Empty(Service(run).Unsent);

        // The token is kept privately, and a second start signs in without asking.
        var file = Path.Combine(folder.Path, ServerAccountFile.FileName);
        if (!OperatingSystem.IsWindows()) Assert.Equal(UnixFileMode.UserRead | UnixFileMode.UserWrite, File.GetUnixFileMode(file));
        // The first host must be gone before the second opens the same folder. The using
        // declaration disposes it again when the method ends, so Dispose has to bear a second
        // call.
        run.Quit();
        run.Dispose();
        using var again = Boot(server.Http.BaseAddress!);
        Assert.True(SignIn(again, name: null).Success);
    }

    [Fact]
    public async Task ScoresReportedWhileTheServerIsDownArriveOnceAfterARestart()
    {
        // Port and database are chosen up front because both servers must share them: the port
        // keeps the client's address valid, and the database keeps the player behind the stored
        // token.
        int port = FreePort();
        string connection = pg.NewDatabase();
        var address = new Uri($"http://127.0.0.1:{port}/");
        var server = await TestServer.StartOnAsync(pg, port, connection);
        using (var run = Boot(address))
        {
            Assert.True(SignIn(run, "Tama").Success);
            await server.DisposeAsync(); // the server goes away mid-session
            // False reports that the score was not delivered; the queue checked below shows that
            // it was kept.
            Assert.False(AwaitFlag(run, done => run.Host.Games.ReportScore("catbox_best_score", 700, done)));
            Assert.False(AwaitFlag(run, done => run.Host.Games.ReportScore("catbox_best_score", 300, done)));
            // The queue holds reports in the order they were made and keeps the lower 300 too, not
            // just the best score.
            Assert.Equal([700L, 300L], Service(run).Unsent.Select(r => r.Score));
            run.Quit();
        }

        await using var back = await TestServer.StartOnAsync(pg, port, connection);
        using var later = Boot(address); // the game starts again: the queue comes from the save store
        Assert.Equal(2, Service(later).Unsent.Count);
        Assert.True(SignIn(later, name: null).Success);
        Assert.True(later.RunUntil(() => Service(later).Unsent.Count == 0, 30), "the queued scores were not sent");
        // Two rows for two reports: neither was lost, and neither was stored twice on the way
        // through the queue.
        Assert.Equal(2, Count(connection, "SELECT count(*) FROM score_reports"));
        // The later 300 does not replace the 700 as the best score.
        Assert.Equal(700, Count(connection, "SELECT score FROM best_scores WHERE span = 'all'"));
    }

    [Fact]
    public async Task AScoreTheServerRefusesIsNotSentAgain()
    {
        // With a ceiling of 1000, a report of 5000 completes with false just as an outage does,
        // but leaves the queue empty: a refusal is final, so sending it again would gain nothing.
        await using var server = await TestServer.StartAsync(pg, null, "--Catbox:MaxScore", "1000");
        using var run = Boot(server.Http.BaseAddress!);
        Assert.True(SignIn(run, "Mochi").Success);
        Assert.False(AwaitFlag(run, done => run.Host.Games.ReportScore("catbox_best_score", 5000, done)));
        Assert.Empty(Service(run).Unsent);
        Assert.Contains(run.Log.Lines, l => l.Message.Contains("refused a score of 5000", StringComparison.Ordinal));
    }

    /// <summary>
    /// An https address is accepted for a remote host, plain http only for loopback names, and ftp
    /// not even for loopback. Text that does not parse gives a problem rather than an exception.
    /// </summary>
    [Theory]
    [InlineData("https://games.example.org/", true)]
    [InlineData("http://127.0.0.1:5080/", true)]
    [InlineData("http://localhost:5080/", true)]
    [InlineData("http://games.example.org/", false)]
    [InlineData("ftp://127.0.0.1/", false)]
    [InlineData("not an address", false)]
    public void PlainHttpIsOnlyForThisMachine(string address, bool accepted)
    {
        Assert.Equal(accepted, GamesServerClient.CheckAddress(address, out var problem) is not null);
        // Exactly one of the two results is set: a client address without a problem, or a problem
        // without an address.
        Assert.Equal(accepted, problem is null);
    }

    /// <summary>
    /// Binding to port 0 makes the system pick a free port. The listener closes on return, because
    /// the server has to bind that port itself.
    /// </summary>
    static int FreePort()
    {
        using var l = new TcpListener(IPAddress.Loopback, 0);
        l.Start();
        return ((IPEndPoint)l.LocalEndpoint).Port;
    }
}
