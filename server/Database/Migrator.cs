/*
 * Brings the database schema up to date from SQL files embedded in the assembly. ApplyAsync
 * creates the bookkeeping table, then takes the resources listed by Migrations one by one, each in
 * a transaction that locks, checks, runs and records. A failure stops the loop with the earlier
 * files already committed, so the next call resumes at the one that failed.
 */
using System.Reflection;
using Npgsql;

namespace Catbox.Server.Database;

/// <summary>
/// Applies the SQL files under Database/Migrations in name order, each once and in its own
/// transaction, recording them in schema_migrations. Two servers starting together take turns
/// through an advisory lock.
/// </summary>
public static class Migrator
{
    const long LockKey = 0x43617462_6F78; // "Catbox"

    public static IReadOnlyList<string> Migrations()
    {
        var assembly = typeof(Migrator).Assembly;
        // Ordinal order compares characters, not numbers: "10_x" sorts before "2_x", so numeric
        // prefixes need equal width.
        return assembly.GetManifestResourceNames().Where(n => n.StartsWith("migrations/", StringComparison.Ordinal))
            .Order(StringComparer.Ordinal).ToList();
    }

    /// <summary>Returns the names applied by this call.</summary>
    public static async Task<IReadOnlyList<string>> ApplyAsync(NpgsqlDataSource db, ILogger logger, CancellationToken cancel = default)
    {
        await using var connection = await db.OpenConnectionAsync(cancel);
        await using (var create = new NpgsqlCommand(
            "CREATE TABLE IF NOT EXISTS schema_migrations (name text PRIMARY KEY, applied_at timestamptz NOT NULL DEFAULT now())", connection))
            await create.ExecuteNonQueryAsync(cancel);

        var applied = new List<string>();
        foreach (var resource in Migrations())
        {
            string name = resource["migrations/".Length..];
            await using var tx = await connection.BeginTransactionAsync(cancel);
            // The lock belongs to the transaction, so commit or rollback releases it. It must
            // precede the check below: a second server waits here, then finds the name recorded
            // and skips it.
            await using (var lockCmd = new NpgsqlCommand("SELECT pg_advisory_xact_lock(@k)", connection, tx))
            {
                lockCmd.Parameters.AddWithValue("k", LockKey);
                await lockCmd.ExecuteNonQueryAsync(cancel);
            }
            await using (var seen = new NpgsqlCommand("SELECT 1 FROM schema_migrations WHERE name = @n", connection, tx))
            {
                seen.Parameters.AddWithValue("n", name);
                if (await seen.ExecuteScalarAsync(cancel) is not null)
                {
                    await tx.RollbackAsync(cancel);
                    continue;
                }
            }
            // The file and its record commit together, so a throw leaves neither. Statements
            // PostgreSQL refuses inside a transaction, such as CREATE INDEX CONCURRENTLY, cannot
            // be used in these files.
            await using (var run = new NpgsqlCommand(Read(resource), connection, tx))
                await run.ExecuteNonQueryAsync(cancel);
            await using (var record = new NpgsqlCommand("INSERT INTO schema_migrations(name) VALUES (@n)", connection, tx))
            {
                record.Parameters.AddWithValue("n", name);
                await record.ExecuteNonQueryAsync(cancel);
            }
            await tx.CommitAsync(cancel);
            applied.Add(name);
            logger.LogInformation("Applied migration {Migration}", name);
        }
        return applied;
    }

    static string Read(string resource)
    {
        using var stream = Assembly.GetExecutingAssembly().GetManifestResourceStream(resource)!;
        using var reader = new StreamReader(stream);
        return reader.ReadToEnd();
    }
}
