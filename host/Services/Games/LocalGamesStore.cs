using Catbox.Host.Core;
using Catbox.Host.Storage;
using Microsoft.Data.Sqlite;

namespace Catbox.Host.Services.Games;

/// <summary>The local player's account: a generated id kept for good, the display name, and whether sign-ins are silent.</summary>
internal sealed record LocalAccount(string Id, string Name, bool SignedIn);

/// <summary>A player's best in a span, for ranking.</summary>
internal sealed record LocalBest(string PlayerId, string Name, long Score, long DateUtcTicks);

/// <summary>
/// The local service's own store (games.db in the data folder): the account and every reported
/// score with its date. Same file rules as the save store (WAL, FULL sync, a damaged file moved
/// aside). Safe from any thread: every call holds the file's gate.
/// </summary>
internal sealed class LocalGamesStore : IDisposable
{
    public const string FileName = "games.db";

    static readonly StoreLayout Layout = new(
        "scores",
        "CREATE TABLE IF NOT EXISTS scores(id TEXT PRIMARY KEY, leaderboard TEXT NOT NULL, player TEXT NOT NULL, name TEXT NOT NULL, " +
        "score INTEGER NOT NULL, date INTEGER NOT NULL) STRICT; " +
        "CREATE INDEX IF NOT EXISTS scores_by_board ON scores(leaderboard, date); " +
        "CREATE INDEX IF NOT EXISTS scores_by_player ON scores(leaderboard, player, score); " +
        "CREATE TABLE IF NOT EXISTS account(id TEXT PRIMARY KEY, name TEXT NOT NULL, created INTEGER NOT NULL, signed_in INTEGER NOT NULL) STRICT",
        ["id", "leaderboard", "player", "name", "score", "date"],
        Version: 1);

    readonly StoreFile file;

    LocalGamesStore(StoreFile file) => this.file = file;

    public static LocalGamesStore Open(string folder, Log log, Clock clock) => new(StoreOpener.Open(folder, FileName, Layout, log, clock));

    public string? FilePath => file.FilePath;

    public LocalAccount? LoadAccount() => Run("Reading the games account", c =>
    {
        c.CommandText = "SELECT id, name, signed_in FROM account ORDER BY created LIMIT 1";
        using var r = c.ExecuteReader();
        return r.Read() ? new LocalAccount(r.GetString(0), r.GetString(1), r.GetInt64(2) != 0) : null;
    });

    public void SaveAccount(LocalAccount account, DateTime nowUtc) => Run("Saving the games account", c =>
    {
        c.CommandText = "INSERT INTO account(id, name, created, signed_in) VALUES($id, $name, $now, $in) " +
                        "ON CONFLICT(id) DO UPDATE SET name = excluded.name, signed_in = excluded.signed_in";
        c.Parameters.AddWithValue("$id", account.Id);
        c.Parameters.AddWithValue("$name", account.Name);
        c.Parameters.AddWithValue("$now", nowUtc.Ticks);
        c.Parameters.AddWithValue("$in", account.SignedIn ? 1 : 0);
        return c.ExecuteNonQuery();
    });

    /// <summary>Records a score once per report id; false if that report was already recorded.</summary>
    public bool AddScore(string reportId, string leaderboard, LocalAccount player, long score, DateTime dateUtc) => Run("Recording a score", c =>
    {
        c.CommandText = "INSERT OR IGNORE INTO scores(id, leaderboard, player, name, score, date) VALUES($id, $board, $player, $name, $score, $date)";
        c.Parameters.AddWithValue("$id", reportId);
        c.Parameters.AddWithValue("$board", leaderboard);
        c.Parameters.AddWithValue("$player", player.Id);
        c.Parameters.AddWithValue("$name", player.Name);
        c.Parameters.AddWithValue("$score", score);
        c.Parameters.AddWithValue("$date", dateUtc.Ticks);
        return c.ExecuteNonQuery() == 1;
    });

    /// <summary>
    /// Each player's best score on a board since a moment (all time when null), best first, ties by
    /// the earlier date. The date is that of the player's first score at their best.
    /// </summary>
    public List<LocalBest> Bests(string leaderboard, DateTime? sinceUtc) => Run("Reading a leaderboard", c =>
    {
        // The best row per player: the highest score, and of equal ones the earliest.
        c.CommandText =
            "SELECT s.player, COALESCE(a.name, s.name), s.score, s.date FROM scores s LEFT JOIN account a ON a.id = s.player " +
            "WHERE s.leaderboard = $board AND s.date >= $since AND NOT EXISTS (SELECT 1 FROM scores t WHERE t.leaderboard = s.leaderboard " +
            "AND t.player = s.player AND t.date >= $since AND (t.score > s.score OR (t.score = s.score AND (t.date < s.date OR (t.date = s.date AND t.id < s.id))))) " +
            "ORDER BY s.score DESC, s.date ASC";
        c.Parameters.AddWithValue("$board", leaderboard);
        c.Parameters.AddWithValue("$since", sinceUtc?.Ticks ?? long.MinValue);
        var list = new List<LocalBest>();
        using var r = c.ExecuteReader();
        while (r.Read()) list.Add(new LocalBest(r.GetString(0), r.GetString(1), r.GetInt64(2), r.GetInt64(3)));
        return list;
    });

    /// <summary>The boards scores were reported to, the most recent first.</summary>
    public List<string> Leaderboards() => Run("Listing the leaderboards", c =>
    {
        c.CommandText = "SELECT leaderboard FROM scores GROUP BY leaderboard ORDER BY MAX(date) DESC";
        var list = new List<string>();
        using var r = c.ExecuteReader();
        while (r.Read()) list.Add(r.GetString(0));
        return list;
    });

    T Run<T>(string what, Func<SqliteCommand, T> body)
    {
        lock (file.Gate)
            return file.Guard(what, () =>
            {
                using var command = file.Connection.CreateCommand();
                return body(command);
            });
    }

    public void Dispose() => file.Dispose();
}
