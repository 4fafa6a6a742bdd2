/*
 * Checks that a save or preference file that cannot be used is renamed with its bytes unchanged,
 * and that an empty store takes its place and works. Damage writes the bad files, SaveStore.Open
 * or PreferenceStore.Open meets them, and the tests compare the bytes set aside with those read
 * before opening. Journal files must travel with their database. When the folder itself cannot be
 * made, the stores work in memory instead. Messages go to the log, which the tests search for
 * errors.
 */
using Microsoft.Data.Sqlite;

namespace Catbox.Host.Tests.Storage;

public sealed class DamagedStoreTests : IDisposable
{
    /// <summary>
    /// The stamp comes from the clock passed to Open, so this name holds only while
    /// StoreValues.Clock() gives that time.
    /// </summary>
    const string Aside = "save.db.damaged-20260105-120000";
    readonly TempFolder dir = new();
    readonly Log log = new();
    readonly Clock clock = StoreValues.Clock();

    public void Dispose()
    {
        log.Dispose();
        dir.Dispose();
    }

    /// <summary>
    /// Each name needs a case in Damage, which throws for one it does not know.
    /// </summary>
    public static TheoryData<string> Damages() => ["garbage", "text", "torn pages", "foreign table", "header only"];

    /// <summary>Writes a save.db damaged in the way named.</summary>
    void Damage(string kind, string path)
    {
        switch (kind)
        {
            case "garbage":
                var bytes = new byte[8192];
                // The first byte is 7, so the file does not even begin with SQLite's signature.
                for (int i = 0; i < bytes.Length; i++) bytes[i] = (byte)(i * 31 + 7);
                File.WriteAllBytes(path, bytes);
                break;
            case "text":
                File.WriteAllText(path, "best=1200\ncoins=30\n");
                break;
            case "torn pages":
                // A real save whose later pages were overwritten, as a bad sector or an interrupted copy leaves it.
                using (var store = SaveStore.Open(dir.Path, new Log(), clock))
                    for (int i = 0; i < 400; i++) store.Save($"key{i}", new string('v', 100) + i);
                // A pooled connection can hold the file open after the store is disposed. Clearing
                // the pools closes it, so the bytes read next are those of a finished file.
                SqliteConnection.ClearAllPools();
                var data = File.ReadAllBytes(path);
                Assert.True(data.Length > 8 * 4096);
                // The first and last 4096 bytes stay as they were, so the header still looks like
                // a good database and the damage lies further in.
                for (int i = 4096; i < data.Length - 4096; i++) data[i] = 0x5A;
                File.WriteAllBytes(path, data);
                break;
            case "foreign table":
                // This file is sound SQLite, but its entries table has other columns than a save,
                // and that must count as damaged too. Without pooling the file is released when
                // the block ends.
                using (var other = new SqliteConnection($"Data Source={path};Pooling=False"))
                {
                    other.Open();
                    using var command = other.CreateCommand();
                    command.CommandText = "CREATE TABLE entries(name TEXT, score INTEGER); INSERT INTO entries VALUES('x', 1);";
                    command.ExecuteNonQuery();
                }
                break;
            case "header only":
                // Only the 16 bytes of the signature, out of a header that is 100 bytes long.
                File.WriteAllBytes(path, "SQLite format 3\0"u8.ToArray());
                break;
            default:
                throw new ArgumentException(kind);
        }
    }

    [Theory]
    [MemberData(nameof(Damages))]
    public void A_damaged_save_is_moved_aside_untouched_and_the_store_starts_empty(string kind)
    {
        string path = dir[SaveStore.FileName];
        Damage(kind, path);
        // Read before the store is opened, since these are the bytes the file set aside must still
        // have.
        byte[] before = File.ReadAllBytes(path);

        using (var store = SaveStore.Open(dir.Path, log, clock))
        {
            // Falling back to memory would also give an empty store, but its saves would be lost;
            // the new store must be a file at the usual path.
            Assert.False(store.IsInMemory);
            Assert.Equal(path, store.FilePath);
            // key1 exists in the torn save and x in the foreign table; neither may show through in
            // the new store.
            Assert.False(store.Has("key1"));
            Assert.False(store.Has("x"));
            // The text file says best=1200, so getting the fallback of 7 shows that nothing was
            // read from it.
            Assert.Equal(7, store.Load("best", 7));
            store.Save("best", 1300);
        }

        Assert.Equal(before, File.ReadAllBytes(dir[Aside]));
        var error = Assert.Single(log.Lines, l => l.Level == LogLevel.Error);
        Assert.Contains(path, error.Message);
        Assert.Contains(dir[Aside], error.Message);
        using (var store = SaveStore.Open(dir.Path, log, clock)) Assert.Equal(1300, store.Load("best", 0));
        Assert.Single(log.Lines, l => l.Level == LogLevel.Error); // the new file is sound
    }

    /// <summary>
    /// SQLite finds a journal by the database's name, so one left behind would be taken as
    /// belonging to the new save.db.
    /// </summary>
    [Fact]
    public void The_journal_files_go_aside_with_the_damaged_file_and_an_older_copy_is_kept()
    {
        string path = dir[SaveStore.FileName];
        Damage("garbage", path);
        File.WriteAllText(path + "-wal", "wal bytes");
        File.WriteAllText(path + "-shm", "shm bytes");
        // Takes the name the damaged file would get, which forces the next free one, ending in -2.
        File.WriteAllText(dir[Aside], "an older damaged save");

        using (var store = SaveStore.Open(dir.Path, log, clock)) store.Save("k", 1);

        string second = dir[Aside + "-2"];
        Assert.Equal("an older damaged save", File.ReadAllText(dir[Aside]));
        Assert.True(File.Exists(second));
        Assert.Equal("wal bytes", File.ReadAllText(second + "-wal"));
        Assert.True(File.Exists(second + "-shm")); // only an index SQLite rebuilds; its bytes do not matter
        Assert.True(log.Contains(second, LogLevel.Error));
    }

    /// <summary>
    /// Opening a database can make SQLite work its journal into the main file. Comparing both files
    /// byte for byte shows that looking at the save changed neither.
    /// </summary>
    [Fact]
    public void A_torn_save_with_a_live_journal_keeps_both_exactly_as_they_were()
    {
        // A copy taken while the game ran: recent commits are still in the -wal file, the main file then lost pages.
        string live = Path.Combine(dir.Path, "live");
        // The copy is made while this store is open, because closing the last connection folds the
        // -wal file into the database and removes it.
        using (var store = SaveStore.Open(live, new Log(), clock))
        {
            for (int i = 0; i < 400; i++) store.Save($"key{i}", new string('v', 100) + i);
            using (var raw = new SqliteConnection($"Data Source={Path.Combine(live, SaveStore.FileName)};Pooling=False"))
            {
                raw.Open();
                using var command = raw.CreateCommand();
                // Moves the 400 rows into the main file and empties the -wal file, so the "late"
                // entry saved next is in the journal only.
                command.CommandText = "PRAGMA wal_checkpoint(TRUNCATE)";
                command.ExecuteNonQuery();
            }
            store.Save("late", 1);
            foreach (var suffix in new[] { "", "-wal" })
                File.Copy(Path.Combine(live, SaveStore.FileName + suffix), dir[SaveStore.FileName + suffix]);
        }
        string path = dir[SaveStore.FileName];
        var data = File.ReadAllBytes(path);
        // Leaves the first three blocks of 4096 bytes and the last one, and overwrites all
        // between.
        for (int i = 3 * 4096; i < data.Length - 4096; i++) data[i] = 0x5A;
        File.WriteAllBytes(path, data);
        byte[] wal = File.ReadAllBytes(path + "-wal");
        Assert.NotEmpty(wal);

        // The new store must not pick up "late" from the old journal.
        using (var store = SaveStore.Open(dir.Path, log, clock)) Assert.False(store.Has("late"));

        Assert.Equal(data, File.ReadAllBytes(dir[Aside]));
        Assert.Equal(wal, File.ReadAllBytes(dir[Aside + "-wal"]));
    }

    /// <summary>
    /// A plain file stands where a parent folder is needed, so neither store can make its folder.
    /// Each must log an error of its own and still keep values while open.
    /// </summary>
    [Fact]
    public void A_folder_that_cannot_be_created_gives_a_store_in_memory_and_says_so()
    {
        string blocker = dir["not-a-folder"];
        File.WriteAllText(blocker, "a file where the data folder should be");
        string folder = Path.Combine(blocker, "catbox");

        using var store = SaveStore.Open(folder, log, clock);
        using var prefs = PreferenceStore.Open(folder, log, clock);

        Assert.True(store.IsInMemory);
        // A store in memory has no path to show, so callers must expect null here.
        Assert.Null(store.FilePath);
        Assert.True(prefs.IsInMemory);
        Assert.Equal(2, log.Lines.Count(l => l.Level == LogLevel.Error && l.Message.Contains("in memory", StringComparison.Ordinal)));
        store.Save("k", "still works");
        prefs.SetInt("volume", 3);
        Assert.Equal("still works", store.Load("k", ""));
        Assert.Equal(3, prefs.GetInt("volume", 0));
        Assert.Equal("a file where the data folder should be", File.ReadAllText(blocker));
    }

    /// <summary>
    /// The preference store follows the same rule under its own file name.
    /// </summary>
    [Fact]
    public void A_damaged_preference_file_is_moved_aside_too()
    {
        string path = dir[PreferenceStore.FileName];
        File.WriteAllText(path, "volume=3");

        using (var prefs = PreferenceStore.Open(dir.Path, log, clock))
        {
            // The fallback of 5 comes back, not the 3 in the text file.
            Assert.Equal(5, prefs.GetInt("volume", 5));
            prefs.SetInt("volume", 2);
        }

        string aside = dir["prefs.db.damaged-20260105-120000"];
        Assert.Equal("volume=3", File.ReadAllText(aside));
        Assert.True(log.Contains(aside, LogLevel.Error));
        using (var prefs = PreferenceStore.Open(dir.Path, log, clock)) Assert.Equal(2, prefs.GetInt("volume", 0));
    }

    /// <summary>
    /// The same recovery through a whole host: the damaged save must not stop the boot, and what
    /// the game saves afterwards must last.
    /// </summary>
    [Fact]
    public void The_game_boots_from_defaults_over_a_damaged_save()
    {
        string path = dir[SaveStore.FileName];
        Damage("text", path);
        byte[] before = File.ReadAllBytes(path);

        using (var game = HeadlessHost.Boot("T", dir.Path, seed: 1, h => h.Scenes.Register("T", _ => { })))
        {
            var host = game.Host;
            Assert.False(host.Save.IsInMemory);
            Assert.Equal(0, host.Save.Load("best", 0));
            Assert.True(game.Log.Contains("is damaged", LogLevel.Error));
            host.Save.Save("best", 10);
            game.Step(3);
        }

        // Boot is given no start time here, so the stamp is not known and the file is found by
        // pattern. Exactly one match is expected.
        var aside = Directory.GetFiles(dir.Path, "save.db.damaged-*");
        Assert.Equal(before, File.ReadAllBytes(Assert.Single(aside)));
        // Opened after the host is disposed, so the 10 has to come from the file on disk.
        using var store = SaveStore.Open(dir.Path, log, clock);
        Assert.Equal(10, store.Load("best", 0));
    }
}
