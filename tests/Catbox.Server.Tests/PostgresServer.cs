/*
 * Provides the database server behind the server tests. The constructor finds the tools, picks a
 * port, creates the cluster and starts it, in that order, and Dispose stops it before deleting its
 * files. Tests then call NewDatabase for a connection string to an empty database. Each outside
 * command goes through Run, which throws with the command's output when it fails.
 */
using System.Diagnostics;
using System.Net;
using System.Net.Sockets;
using Npgsql;

namespace Catbox.Server.Tests;

/// <summary>
/// A throw-away PostgreSQL for the test run: initdb into a temporary folder, started on a free
/// loopback port, stopped and deleted at the end. PostgreSQL refuses to run as root, so as root
/// the server runs as the unprivileged user 'nobody'. Each test class takes a database of its own.
/// </summary>
public sealed class PostgresServer : IDisposable
{
    readonly TempFolder folder;
    readonly string dir;
    readonly string bin;
    /// <summary>
    /// Null means the tools run as the current user; otherwise Pg switches to this user for each
    /// command.
    /// </summary>
    readonly string? runAs;
    /// <summary>
    /// Number of the last database made; raised atomically so that names do not repeat.
    /// </summary>
    int databases;

    public PostgresServer()
    {
        bin = FindBin() ?? throw new InvalidOperationException(
            "PostgreSQL is not installed (no initdb on the PATH or under /usr/lib/postgresql): install Debian's package 'postgresql' (.ci/run and ./test.sh do, as root).");
        runAs = Environment.UserName == "root" ? "nobody" : null;
        folder = new TempFolder("pg");
        dir = folder.Path;
        // Must come before initdb, which runs as the other user and has to write into this folder.
        if (runAs is not null) Run("/bin/chown", runAs, dir);
        Port = FreePort();
        // Trust authentication is why the connection string has no password. The C locale and
        // UTF-8 keep sorting and encoding the same on each machine.
        Pg("initdb", "-D", Path.Combine(dir, "data"), "-U", "catbox", "--auth=trust", "-E", "UTF8", "--no-sync", "--locale=C");
        // -w waits until the server accepts connections, for at most 60 seconds. The socket goes
        // into the temporary folder, and the flushing to disk is off because the data need not
        // survive a crash.
        Pg("pg_ctl", "-D", Path.Combine(dir, "data"), "-l", Path.Combine(dir, "server.log"), "-w", "-t", "60", "-o",
            $"-p {Port} -k {dir} -c listen_addresses=127.0.0.1 -c fsync=off -c synchronous_commit=off -c full_page_writes=off", "start");
    }

    public int Port { get; }

    /// <summary>A new, empty database and its connection string.</summary>
    public string NewDatabase()
    {
        string name = $"catbox_{Interlocked.Increment(ref databases)}";
        // CREATE DATABASE has to be sent from a connection to an existing database, here
        // "postgres".
        using (var admin = new NpgsqlConnection(Connection("postgres")))
        {
            admin.Open();
            // A database name cannot be a query parameter; this one is built only from a fixed
            // prefix and a number.
            using var cmd = new NpgsqlCommand($"CREATE DATABASE {name}", admin);
            cmd.ExecuteNonQuery();
        }
        return Connection(name);
    }

    string Connection(string database) => $"Host=127.0.0.1;Port={Port};Username=catbox;Database={database};Pooling=true";

    public void Dispose()
    {
        // Closes the idle pooled connections, which would otherwise outlive the server.
        NpgsqlConnection.ClearAllPools();
        try
        {
            // Immediate mode skips the orderly shutdown, as the data is deleted next. The folder
            // goes even if stopping fails.
            Pg("pg_ctl", "-D", Path.Combine(dir, "data"), "-m", "immediate", "-w", "stop");
        }
        finally
        {
            folder.Dispose();
        }
    }

    void Pg(string tool, params string[] args)
    {
        string exe = Path.Combine(bin, tool);
        if (runAs is null) Run(exe, args);
        else Run("/usr/sbin/runuser", ["-u", runAs, "--", exe, .. args]);
    }

    static void Run(string exe, params string[] args)
    {
        // The root folder can be entered by the other user too, unlike perhaps the folder the
        // tests were started in.
        var start = new ProcessStartInfo(exe) { RedirectStandardOutput = true, RedirectStandardError = true, WorkingDirectory = "/" };
        foreach (var a in args) start.ArgumentList.Add(a);
        using var p = Process.Start(start)!;
        // Both streams are read while the process runs; a full pipe would block it and the wait
        // would never see it end.
        var output = p.StandardOutput.ReadToEndAsync();
        var errors = p.StandardError.ReadToEndAsync();
        if (!p.WaitForExit(120_000)) p.Kill(true);
        if (p.ExitCode != 0)
            throw new InvalidOperationException($"{Path.GetFileName(exe)} {string.Join(' ', args)} failed ({p.ExitCode}): {errors.Result}{output.Result}");
    }

    /// <summary>
    /// Prefers a PATH folder holding both tools, then the versioned folders, in descending text
    /// order, so 16 comes before 15. Null means none was found.
    /// </summary>
    static string? FindBin()
    {
        foreach (var folder in (Environment.GetEnvironmentVariable("PATH") ?? "").Split(':', StringSplitOptions.RemoveEmptyEntries))
            if (File.Exists(Path.Combine(folder, "initdb")) && File.Exists(Path.Combine(folder, "pg_ctl"))) return folder;
        if (!Directory.Exists("/usr/lib/postgresql")) return null;
        return Directory.GetDirectories("/usr/lib/postgresql").Select(d => Path.Combine(d, "bin"))
            .Where(d => File.Exists(Path.Combine(d, "initdb"))).OrderByDescending(d => d, StringComparer.Ordinal).FirstOrDefault();
    }

    static int FreePort()
    {
        // Port 0 asks the system for a free port; the listener is released on return so PostgreSQL
        // can bind it.
        using var l = new TcpListener(IPAddress.Loopback, 0);
        l.Start();
        return ((IPEndPoint)l.LocalEndpoint).Port;
    }
}

/// <summary>
/// Classes in this collection share one server, and xUnit does not run them in parallel with each
/// other.
/// </summary>
[CollectionDefinition(Name)]
public sealed class PostgresCollection : ICollectionFixture<PostgresServer>
{
    public const string Name = "postgres";
}
