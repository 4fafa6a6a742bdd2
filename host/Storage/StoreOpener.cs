using System.Globalization;
using Catbox.Host.Core;
using Microsoft.Data.Sqlite;

namespace Catbox.Host.Storage;

/// <summary>
/// Opens the SQLite file behind a store in WAL mode with FULL sync, so every commit survives a
/// crash or power loss and a second copy of the game can read while one writes. A damaged file is
/// checked read-only, renamed aside (with its -wal and -shm), never written to, and the store
/// starts empty; a file that can be read but not written is copied into memory; a folder that
/// cannot be used leaves the game with a store in memory for the session. Never throws for a bad
/// file or folder: each of these is one log line.
/// </summary>
internal static class StoreOpener
{
    const int SqliteCorrupt = 11;
    const int SqliteNotADatabase = 26;

    /// <summary>Opens or creates <paramref name="fileName"/> in <paramref name="folder"/>; never throws for a bad file or folder.</summary>
    public static StoreFile Open(string folder, string fileName, StoreLayout layout, Log log, Clock clock)
    {
        string path;
        try
        {
            path = Path.GetFullPath(Path.Combine(folder, fileName));
            Directory.CreateDirectory(Path.GetDirectoryName(path)!);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            log.Error($"Cannot use the folder '{folder}' for {fileName} ({e.Message}). " +
                      $"Keeping {fileName} in memory for this session: nothing will be saved when the game closes.");
            return OpenInMemory(fileName, layout);
        }

        // A link could point anywhere (another user's file, a system file); the game writes only real files of its own.
        foreach (var companion in new[] { path, path + "-wal", path + "-shm" })
        {
            if (IsLink(companion))
            {
                log.Error($"{DataFolder.Describe(companion)} is a symbolic link; the game does not write through links. " +
                          $"Keeping {fileName} in memory for this session: nothing will be saved when the game closes.");
                return OpenInMemory(fileName, layout);
            }
        }
        CreatePrivate(path);

        var first = TryOpenFile(path, layout, log);
        if (first.File is not null) return first.File;

        if (first.Damage is not null)
        {
            SqliteConnection.ClearAllPools();
            if (MoveAside(path, clock, log, out var aside))
            {
                log.Error($"The file {path} is damaged ({first.Damage}). It was moved to {aside} and left untouched; " +
                          $"starting {fileName} empty.");
                var second = TryOpenFile(path, layout, log);
                if (second.File is not null) return second.File;
                log.Error($"Cannot create a new {path} ({second.Damage ?? second.Failure?.Message}). " +
                          $"Keeping {fileName} in memory for this session: nothing will be saved when the game closes.");
                return OpenInMemory(fileName, layout);
            }
            log.Error($"The file {path} is damaged ({first.Damage}) and could not be moved aside; it was left as it is. " +
                      $"Keeping {fileName} in memory for this session: nothing will be saved when the game closes.");
            return OpenInMemory(fileName, layout);
        }

        if (File.Exists(path) && new FileInfo(path).Length > 0 && CopyReadOnly(path, layout, fileName) is { } copy)
        {
            log.Error($"Cannot write {DataFolder.Describe(path)} ({first.Failure?.Message}). Your save was loaded read-only: " +
                      "progress made in this session will not be saved.");
            return copy;
        }
        log.Error($"Cannot open {DataFolder.Describe(path)} ({first.Failure?.Message}). " +
                  $"Keeping {fileName} in memory for this session: nothing will be saved when the game closes.");
        return OpenInMemory(fileName, layout);
    }

    static bool IsLink(string path)
    {
        try { return new FileInfo(path).LinkTarget is not null; }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { return false; }
    }

    /// <summary>A new store file is made private to the user (0600); SQLite gives its -wal and -shm the same mode.</summary>
    static void CreatePrivate(string path)
    {
        if (OperatingSystem.IsWindows() || File.Exists(path)) return;
        try
        {
            using var _ = new FileStream(path, new FileStreamOptions
            {
                Mode = FileMode.CreateNew,
                Access = FileAccess.Write,
                UnixCreateMode = DataFolder.PrivateFile,
            });
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // The open that follows reports what is wrong.
        }
    }

    /// <summary>
    /// The file's content (with what its -wal holds) copied into memory without writing anything on disk;
    /// null when it cannot be read either.
    /// </summary>
    static StoreFile? CopyReadOnly(string path, StoreLayout layout, string fileName)
    {
        // Read-only first (it folds in the -wal if SQLite can map its index); immutable if even that needs a write.
        string[] sources =
        [
            new SqliteConnectionStringBuilder { DataSource = path, Mode = SqliteOpenMode.ReadOnly, Pooling = false }.ToString(),
            new SqliteConnectionStringBuilder { DataSource = "file:" + Uri.EscapeDataString(path).Replace("%2F", "/") + "?immutable=1", Mode = SqliteOpenMode.ReadOnly, Pooling = false }.ToString(),
        ];
        foreach (var source in sources)
        {
            var memory = new SqliteConnection("Data Source=:memory:");
            try
            {
                using var disk = new SqliteConnection(source);
                disk.Open();
                if (QuickCheck(disk) is not null || !HasExpectedColumns(disk, layout, out _)) { memory.Dispose(); return null; }
                memory.Open();
                disk.BackupDatabase(memory);
                if (!HasExpectedColumns(memory, layout, out var found) || found.Length == 0) CreateLayout(memory, layout);
                return new StoreFile(memory, null, fileName, path);
            }
            catch (Exception e) when (e is SqliteException or IOException or UnauthorizedAccessException)
            {
                memory.Dispose();
            }
        }
        return null;
    }

    /// <summary>A store that lives only as long as the process.</summary>
    public static StoreFile OpenInMemory(string label, StoreLayout layout)
    {
        var connection = new SqliteConnection("Data Source=:memory:");
        connection.Open();
        CreateLayout(connection, layout);
        return new StoreFile(connection, null, label);
    }

    readonly record struct OpenResult(StoreFile? File, string? Damage, Exception? Failure);

    static OpenResult TryOpenFile(string path, StoreLayout layout, Log log)
    {
        // The checks run on a read-only connection: a read-write one would fold a journal left
        // next to a damaged file into it and delete the journal when it closes.
        if (File.Exists(path))
        {
            var check = CheckReadOnly(path, layout);
            if (check.Damage is not null || check.Failure is not null) return check;
        }

        var connection = new SqliteConnection(new SqliteConnectionStringBuilder
        {
            DataSource = path,
            Mode = SqliteOpenMode.ReadWriteCreate,
            DefaultTimeout = 5,
            // One connection lives as long as the store; a pool would only keep the file open after Dispose.
            Pooling = false,
        }.ToString());
        try
        {
            connection.Open();
            var mode = Scalar(connection, "PRAGMA journal_mode=WAL")?.ToString();
            if (!string.Equals(mode, "wal", StringComparison.OrdinalIgnoreCase))
                log.Warning($"{path}: the file system refused WAL mode (journal mode is '{mode}'); two copies of the game may wait on each other.");
            Execute(connection, "PRAGMA synchronous=FULL");

            long version = Convert.ToInt64(Scalar(connection, "PRAGMA user_version"), CultureInfo.InvariantCulture);
            if (version == 0) CreateLayout(connection, layout);
            else if (version > layout.Version)
                log.Warning($"{path} was written by a newer version of the game (layout {version}, this one knows {layout.Version}); reading it as it is.");

            return new OpenResult(new StoreFile(connection, path, Path.GetFileName(path)), null, null);
        }
        catch (SqliteException e) when (e.SqliteErrorCode is SqliteCorrupt or SqliteNotADatabase)
        {
            return Damaged(connection, e.Message);
        }
        catch (Exception e) when (e is SqliteException or IOException or UnauthorizedAccessException)
        {
            connection.Dispose();
            return new OpenResult(null, null, e);
        }
    }

    static OpenResult CheckReadOnly(string path, StoreLayout layout)
    {
        var connection = new SqliteConnection(new SqliteConnectionStringBuilder
        {
            DataSource = path,
            Mode = SqliteOpenMode.ReadOnly,
            DefaultTimeout = 5,
            Pooling = false,
        }.ToString());
        try
        {
            connection.Open();
            var problems = QuickCheck(connection);
            if (problems is not null) return Damaged(connection, problems);
            if (!HasExpectedColumns(connection, layout, out var columns))
                return Damaged(connection, $"table '{layout.Table}' has columns ({columns}), not ({string.Join(", ", layout.Columns)})");
            if (columns.Length == 0 && OtherTables(connection) is { } others)
                return Damaged(connection, $"it is another program's database (tables {others}), not a save of this game");
            connection.Dispose();
            return default;
        }
        catch (SqliteException e) when (e.SqliteErrorCode is SqliteCorrupt or SqliteNotADatabase)
        {
            return Damaged(connection, e.Message);
        }
        catch (Exception e) when (e is SqliteException or IOException or UnauthorizedAccessException)
        {
            connection.Dispose();
            return new OpenResult(null, null, e);
        }
    }

    static OpenResult Damaged(SqliteConnection connection, string why)
    {
        connection.Dispose();
        return new OpenResult(null, why, null);
    }

    /// <summary>Null when the file is sound, otherwise what SQLite found wrong (first lines).</summary>
    static string? QuickCheck(SqliteConnection connection)
    {
        using var command = connection.CreateCommand();
        command.CommandText = "PRAGMA quick_check(5)";
        using var reader = command.ExecuteReader();
        var lines = new List<string>();
        while (reader.Read()) lines.Add(reader.GetString(0));
        return lines is ["ok"] ? null : "integrity check: " + string.Join("; ", lines);
    }

    static bool HasExpectedColumns(SqliteConnection connection, StoreLayout layout, out string found)
    {
        using var command = connection.CreateCommand();
        command.CommandText = "SELECT name FROM pragma_table_info($t)";
        command.Parameters.AddWithValue("$t", layout.Table);
        var names = new List<string>();
        using (var reader = command.ExecuteReader())
            while (reader.Read()) names.Add(reader.GetString(0));
        found = string.Join(", ", names);
        // No table yet is fine: a new or empty file.
        return names.Count == 0 || names.SequenceEqual(layout.Columns, StringComparer.OrdinalIgnoreCase);
    }

    /// <summary>The tables of a file that lacks ours, or null when it has none at all (a new file).</summary>
    static string? OtherTables(SqliteConnection connection)
    {
        using var command = connection.CreateCommand();
        command.CommandText = "SELECT group_concat(name, ', ') FROM sqlite_master WHERE type = 'table' AND name NOT LIKE 'sqlite_%'";
        return command.ExecuteScalar() as string;
    }

    static void CreateLayout(SqliteConnection connection, StoreLayout layout)
    {
        using var tx = connection.BeginTransaction(deferred: false);
        using (var command = connection.CreateCommand())
        {
            command.Transaction = tx;
            command.CommandText = layout.CreateSql + $"; PRAGMA user_version={layout.Version.ToString(CultureInfo.InvariantCulture)};";
            command.ExecuteNonQuery();
        }
        tx.Commit();
    }

    /// <summary>
    /// Renames the file and its -wal/-shm companions to "NAME.damaged-yyyyMMdd-HHmmss" (+ "-wal", "-shm"),
    /// so the set still opens together for anyone who wants to recover it.
    /// </summary>
    static bool MoveAside(string path, Clock clock, Log log, out string aside)
    {
        string stamp = clock.LocalNow.ToString("yyyyMMdd-HHmmss", CultureInfo.InvariantCulture);
        string[] companions = ["", "-wal", "-shm"];
        string target = path + ".damaged-" + stamp;
        for (int n = 2; companions.Any(c => File.Exists(target + c)); n++)
            target = path + ".damaged-" + stamp + "-" + n.ToString(CultureInfo.InvariantCulture);
        aside = target;
        try
        {
            // The main file first: once it is gone a leftover journal must go too, or SQLite would replay it into the new file.
            foreach (var c in companions)
                if (File.Exists(path + c)) File.Move(path + c, aside + c);
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            log.Error($"Moving the damaged {path} to {aside} failed: {e.Message}");
            return false;
        }
    }

    static object? Scalar(SqliteConnection connection, string sql)
    {
        using var command = connection.CreateCommand();
        command.CommandText = sql;
        return command.ExecuteScalar();
    }

    static void Execute(SqliteConnection connection, string sql)
    {
        using var command = connection.CreateCommand();
        command.CommandText = sql;
        command.ExecuteNonQuery();
    }
}
