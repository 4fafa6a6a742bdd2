/*
 * Damages a save on purpose, lets the bot play on it, and checks both the run and what is left on
 * disk. Damage builds each broken state and returns the file's bytes when they must turn up again
 * in a copy set aside, or null when that is not checked. PlayOneGame then runs the bot,
 * AssertPlayed judges the run, and the store is reopened to see whether the last score arrived.
 * The SmallDisk tests follow the same path on a read-only or full disk. Pooled SQLite connections
 * are cleared before files are read, altered or locked.
 */
using Catbox.Bot;
using Catbox.Host.Tests.Storage;
using Microsoft.Data.Sqlite;

namespace Catbox.Tests.Reliability;

/// <summary>
/// The whole game started on a save damaged in every way we could think of: each time it must reach
/// the main screen, play a game to its result and keep playing, and a damaged file must be left as it
/// was (moved aside byte for byte, or not touched at all).
/// </summary>
[Trait("Category", Harness.Category)]
public sealed class DamagedSaveTests : IDisposable
{
    /// <summary>
    /// The test framework makes a new instance for each case, so every case damages a folder of its
    /// own; the counter below is static to run on across them.
    /// </summary>
    readonly TempFolder folder = new("damaged");
    static int passed;

    public void Dispose() => folder.Dispose();

    string Db => Path.Combine(folder.Path, SaveStore.FileName);

    /// <summary>A save of a player who played a while: gold, upgrades, a ranking.</summary>
    void WriteGoodSave(string folder)
    {
        // The parameter hides the field of the same name, which lets the disk tests put this save
        // on their own disk. The store is disposed before the log it writes to.
        using var log = new Log();
        using var store = SaveStore.Open(folder, log, new Clock(TimeProvider.System));
        store.Save("Gold", 480);
        store.Save("playStartLevel", 2);
        store.Save("playStartDrop", 10);
        store.Save("MaxLevel", 7);
        // The first three places are the best scores in rising order and the fourth is the latest
        // game, which is why 150 follows 300.
        store.Save("RankScore", new[] { 100, 200, 300, 150 });
        store.Save("RankLevel", new[] { 3, 5, 7, 4 });
    }

    void Raw(string sql)
    {
        // Opening creates the file when there is none, so cases that skip WriteGoodSave build
        // their database from nothing here.
        using var c = new SqliteConnection($"Data Source={Db};Pooling=False");
        c.Open();
        using var command = c.CreateCommand();
        command.CommandText = sql;
        command.ExecuteNonQuery();
    }

    public static TheoryData<string> Cases() =>
    [
        "truncated", "zero-length", "random bytes", "wrong schema", "foreign SQLite file", "wrong types", "NULLs",
        "out-of-range values", "garbage WAL", "save.db is a folder",
    ];

    /// <summary>Damages the save; returns the bytes that must survive somewhere (null when nothing was damaged on disk).</summary>
    byte[]? Damage(string kind)
    {
        // Seeding from the name's length gives the same bytes on each run, so a failing case can
        // be repeated.
        var random = new Random(kind.Length * 7919);
        switch (kind)
        {
            case "truncated":
                WriteGoodSave(folder.Path);
                // A pooled connection can hold the file open after its store is disposed; clearing
                // the pools lets it go before the bytes are read and cut.
                SqliteConnection.ClearAllPools();
                var bytes = File.ReadAllBytes(Db);
                // The extra 100 bytes make the cut fall inside a database page: a file of 12,288
                // bytes keeps 6,244.
                File.WriteAllBytes(Db, bytes[..(bytes.Length / 2 + 100)]);
                break;
            case "zero-length":
                File.WriteAllBytes(Db, []);
                return null; // an empty file is a new, empty database to SQLite
            case "random bytes":
                var noise = new byte[20_000];
                random.NextBytes(noise);
                File.WriteAllBytes(Db, noise);
                break;
            case "wrong schema":
                // The table name and user_version look right and only the columns differ, so
                // checking the version alone would not catch it.
                Raw("CREATE TABLE entries(k TEXT, v BLOB, extra INTEGER); INSERT INTO entries VALUES('Gold', x'00', 1); PRAGMA user_version=1;");
                break;
            case "foreign SQLite file":
                Raw("CREATE TABLE photos(id INTEGER PRIMARY KEY, name TEXT); INSERT INTO photos(name) VALUES('cat.png');");
                break;
            case "wrong types":
                WriteGoodSave(folder.Path);
                Raw("UPDATE entries SET type = 'string' WHERE key = 'Gold'; UPDATE entries SET value = 'lots' WHERE key = 'playStartDrop';" +
                    "UPDATE entries SET type = 'int', value = '1,2' WHERE key = 'RankScore';");
                // The database itself is sound and only single rows are wrong, so no copy set
                // aside is expected; null makes the test skip that comparison.
                return null;
            case "NULLs":
                Raw("CREATE TABLE entries(key TEXT PRIMARY KEY, type TEXT, value TEXT); PRAGMA user_version=1;" +
                    "INSERT INTO entries VALUES('Gold', 'int', NULL), ('playStartDrop', NULL, '9'), ('RankScore', 'int[]', NULL), ('MaxLevel', NULL, NULL);");
                return null;
            case "out-of-range values":
                WriteGoodSave(folder.Path);
                // WriteGoodSave stores neither heart key, so those two are inserted while the
                // others are updated.
                Raw("UPDATE entries SET value = '100000' WHERE key = 'playStartDrop'; UPDATE entries SET value = '-3' WHERE key = 'playStartLevel';" +
                    "UPDATE entries SET value = '-99' WHERE key = 'MaxLevel'; UPDATE entries SET value = '-5' WHERE key = 'Gold';" +
                    "INSERT INTO entries VALUES('StartCoinAmount', 'int', '-7'), ('remainRechargeTime', 'int', '99999999');");
                return null;
            case "garbage WAL":
                WriteGoodSave(folder.Path);
                SqliteConnection.ClearAllPools();
                var wal = new byte[40_000];
                random.NextBytes(wal);
                File.WriteAllBytes(Db + "-wal", wal);
                return null; // SQLite ignores a WAL whose header does not check out
            case "save.db is a folder":
                Directory.CreateDirectory(Db);
                return null;
            default:
                throw new ArgumentException(kind);
        }
        SqliteConnection.ClearAllPools();
        // Only cases that left the switch with break get here. The bytes are taken after the
        // damage, since that is the state the set-aside copy must match.
        return File.ReadAllBytes(Db);
    }

    /// <summary>
    /// Plays two games despite its name: the second shows that the game carries on after a result.
    /// The fixed seed repeats the same bot choices.
    /// </summary>
    static BotRun PlayOneGame(string folder, Action<HeadlessHost>? onBoot = null, Action<HeadlessHost>? onFrame = null) =>
        BotRunner.RunHeadless(new BotSettings { Games = 2, Seed = 4, Policy = BotPolicy.Random }, folder, onBoot: onBoot, onFrame: onFrame);

    /// <summary>
    /// Eight drops is the budget the game falls back to when the stored one is unusable, so each
    /// game must reach at least that. Passing null for the lines leaves only the run itself to be
    /// judged.
    /// </summary>
    static void AssertPlayed(BotRun run, IReadOnlyList<LogLine>? lines)
    {
        Assert.True(run.Finished, "the bot did not finish its games");
        Assert.Equal(2, run.Games.Count);
        Assert.True(run.Games.All(g => g.Drops >= 8), string.Join("; ", run.Games));
        Assert.DoesNotContain(lines ?? [], l => l.Message.Contains(" threw: ", StringComparison.Ordinal));
    }

    /// <summary>
    /// Called after a test's last assertion, so only passed cases are counted. The increment is
    /// atomic because the counter is shared, and a line reads like "damaged save (short):
    /// truncated: passed (1 so far)".
    /// </summary>
    static void Passed(string kind) => Harness.Figure("damaged save", $"{kind}: passed ({Interlocked.Increment(ref passed)} so far)");

    [Theory]
    [MemberData(nameof(Cases))]
    public void The_game_plays_on_a_damaged_save_and_keeps_the_damaged_file(string kind)
    {
        var original = Damage(kind);
        IReadOnlyList<LogLine>? lines = null;
        // Picks up the log every 600 frames while the host is at hand, so that there are lines to
        // check once the run has returned.
        var run = PlayOneGame(folder.Path, onFrame: h => { if (h.Host.Time.FrameCount % 600 == 0) lines = h.Log.Lines; });
        AssertPlayed(run, lines);
        if (original is not null)
        {
            // The -wal and -shm companions may be set aside under the same prefix; leaving them
            // out lets Assert.Single demand exactly one copy of the database.
            var aside = Directory.GetFiles(folder.Path, SaveStore.FileName + ".damaged-*").Where(f => !f.EndsWith("-wal") && !f.EndsWith("-shm")).ToList();
            Assert.Equal(original, File.ReadAllBytes(Assert.Single(aside)));
        }
        if (kind != "save.db is a folder")
        {
            // The games were saved in a sound store.
            using var log = new Log();
            using var store = SaveStore.Open(folder.Path, log, new Clock(TimeProvider.System));
            // Index 3 holds the latest game, so this compares the end of the run with what a fresh
            // open reads.
            Assert.Equal(run.Games[^1].Score, store.Load("RankScore", new int[4])[3]);
        }
        Passed(kind);
    }

    [SmallDiskFact]
    public void The_game_plays_on_a_save_in_a_read_only_folder_and_shows_it()
    {
        using var disk = new SmallDisk();
        WriteGoodSave(disk.Path);
        // Connections must be let go while the disk can still be written, before the bytes are
        // noted and the disk is locked.
        SqliteConnection.ClearAllPools();
        var before = File.ReadAllBytes(disk[SaveStore.FileName]);
        disk.MakeReadOnly();
        int gold = -1;
        // Gold is read at boot, before the bot's games can add to it. 480 proves the save was
        // read, while 0 would mean defaults and -1 that the callback never ran.
        var run = PlayOneGame(disk.Path, onBoot: h => gold = PlayData.instance!.myGold);
        AssertPlayed(run, null);
        Assert.Equal(480, gold);
        Assert.Equal(before, File.ReadAllBytes(disk[SaveStore.FileName]));
        Passed("read-only folder");
    }

    [SmallDiskFact]
    public void The_game_plays_on_a_disk_that_is_full_at_start_and_shows_the_save()
    {
        using var disk = new SmallDisk();
        WriteGoodSave(disk.Path);
        SqliteConnection.ClearAllPools();
        // Filling comes after the save is written and released, so the game finds a whole save but
        // no room for its own writes.
        disk.Fill();
        int gold = -1;
        IReadOnlyList<LogLine>? lines = null;
        var run = PlayOneGame(disk.Path, onBoot: h => gold = PlayData.instance!.myGold, onFrame: h => lines = h.Host.Time.FrameCount % 600 == 0 ? h.Log.Lines : lines);
        AssertPlayed(run, lines);
        Assert.Equal(480, gold);
        Passed("full disk at start");
    }

    [SmallDiskFact]
    public void A_disk_that_fills_during_play_keeps_the_game_playable_and_the_games_reach_the_save_once_there_is_room()
    {
        using var disk = new SmallDisk(1024);
        WriteGoodSave(disk.Path);
        SqliteConnection.ClearAllPools();
        bool filled = false, freed = false;
        HeadlessHost? host = null;
        var run = BotRunner.RunHeadless(new BotSettings { Games = 4, Seed = 6, Policy = BotPolicy.Random }, disk.Path,
            onBoot: h => host = h,
            onFrame: h =>
            {
                // Waiting for 100 frames lets the game boot with room to spare, so the disk fills
                // under a running game. The flags make filling and freeing happen once each.
                if (!filled && h.Host.Time.FrameCount > 100) { disk.Fill(); filled = true; }
                // Room comes back during the third game: the saves kept meanwhile go to disk at the next save.
                if (filled && !freed && ResultsSoFar(h) >= 2) { disk.Free(); freed = true; }
            });
        Assert.True(run.Finished && run.Games.Count == 4, "the game stopped playing on a full disk");
        // Several saves can fail while the disk is full, yet the error must be logged just once.
        Assert.Equal(1, host!.Log.Lines.Count(l => l.Level == LogLevel.Error && l.Message.Contains("saved again at the next save")));
        using var log = new Log();
        using var store = SaveStore.Open(disk.Path, log, new Clock(TimeProvider.System));
        // The starting 480 plus the gold of all four games must be there; losing the result of any
        // game that earned gold on the full disk would leave the sum short.
        Assert.Equal(480 + run.Games.Sum(g => GameManager.ResultGold(g.Score, g.Level)), store.Load("Gold", 0));
        Passed("full disk mid-session");
    }

    /// <summary>
    /// Counts finished games by their result line in the log. The caller asks only between filling
    /// and freeing, which keeps the scan of the whole log out of the other frames.
    /// </summary>
    static int ResultsSoFar(HeadlessHost h) => h.Log.Lines.Count(l => l.Message.StartsWith("(ChangeResult.Currentlevel)", StringComparison.Ordinal));
}
