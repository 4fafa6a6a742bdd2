/*
 * Puts the save and preference stores on a small disk that is filled, freed or made read-only, and
 * on awkward files: a hand-made table, a symbolic link, a main file copied without its WAL. The
 * disk tests write through a store, disturb the disk, check what an open store still answers, and
 * mostly open the folder again to see what reached the file. The shared log goes to the store in
 * trouble; setup and follow-up opens get a new one, so that exact error counts hold only the
 * messages under test.
 */
using Microsoft.Data.Sqlite;

namespace Catbox.Host.Tests.Storage;

/// <summary>A save on a disk that fills up, turns read-only or holds cells no game of ours wrote.</summary>
public sealed class DiskTroubleTests : IDisposable
{
    readonly Log log = new();
    readonly Clock clock = StoreValues.Clock();

    public void Dispose() => log.Dispose();

    static SaveStore Reopen(string folder, Log log) => SaveStore.Open(folder, log, StoreValues.Clock());

    [SmallDiskFact]
    public void A_full_disk_mid_session_keeps_the_saves_in_memory_reports_once_and_writes_them_when_room_comes_back()
    {
        // Declared before the stores so that it is disposed last, after they have closed their
        // files on it.
        using var disk = new SmallDisk();
        using (var store = Reopen(disk.Path, log))
        {
            // This first save succeeds, so 10 is what the file holds when the disk fills. Reading
            // 149 after reopening therefore proves that a later write arrived.
            store.Save("Gold", 10);
            disk.Fill();
            var refused = new List<string>();
            store.WriteRefused += refused.Add;
            // The last turn saves 100 + 49 = 149, the value expected below, both from memory and
            // after reopening. Fifty refusals in a row must still raise the event and log the
            // error just once.
            for (int i = 0; i < 50; i++) store.Save("Gold", 100 + i);
            // The batch runs while the disk is still full. Its writes must be kept like single
            // saves, without a second report.
            store.Batch(() =>
            {
                store.Save("RankScore", new[] { 1, 2, 3, 4 });
                store.Save("MaxLevel", 7);
            });

            Assert.Single(refused);
            Assert.Equal(1, log.Count(LogLevel.Error));
            Assert.Equal(149, store.Load("Gold", 0));
            Assert.Equal(7, store.Load("MaxLevel", 0));
            Assert.True(store.PendingWrites > 0);

            disk.Free();
            // The save of an unrelated key is what triggers the retry: it must carry the waiting
            // Gold, RankScore and MaxLevel with it and bring the pending count down to 0.
            store.Save("isRestart", false);
            Assert.Equal(0, store.PendingWrites);
        }
        using var again = Reopen(disk.Path, new Log());
        Assert.Equal(149, again.Load("Gold", 0));
        Assert.Equal([1, 2, 3, 4], again.Load("RankScore", Array.Empty<int>()));
        Assert.Equal(7, again.Load("MaxLevel", 0));
        Assert.False(again.Load("isRestart", true));
    }

    [SmallDiskFact]
    public void A_preference_the_full_disk_refuses_is_kept_reported_once_and_saved_when_room_comes_back()
    {
        using var disk = new SmallDisk();
        using (var prefs = PreferenceStore.Open(disk.Path, log, clock))
        {
            // Stores a 0 while there is room, so the 1 read after reopening can only come from a
            // write made on the full disk.
            prefs.SetInt("LangIndex", 0);
            disk.Fill();
            prefs.SetInt("LangIndex", 2);
            prefs.SetInt("LangIndex", 1);
            Assert.Equal(1, prefs.GetInt("LangIndex", -1));
            Assert.Equal(1, log.Count(LogLevel.Error));
            // Room must come back before the block ends. No preference is set after this, so the
            // closing of the store is the last chance for the kept value to be written.
            disk.Free();
        }
        using var again = PreferenceStore.Open(disk.Path, new Log(), clock);
        Assert.Equal(1, again.GetInt("LangIndex", -1));
    }

    [SmallDiskFact]
    public void A_save_on_a_disk_that_is_full_at_start_is_loaded_and_shown()
    {
        using var disk = new SmallDisk();
        using (var store = Reopen(disk.Path, new Log()))
        {
            store.Save("Gold", 321);
            store.Save("MaxLevel", 6);
        }
        // Filled only after the first store has closed, so the second one meets a full disk from
        // its very opening.
        disk.Fill();
        using var full = Reopen(disk.Path, log);
        Assert.Equal(321, full.Load("Gold", 0));
        Assert.Equal(6, full.Load("MaxLevel", 0));
        full.Save("Gold", 400); // refused or kept: never a crash
        Assert.Equal(400, full.Load("Gold", 0));
    }

    [SmallDiskFact]
    public void A_save_in_a_read_only_folder_is_loaded_read_only_with_a_warning_and_the_file_is_left_alone()
    {
        using var disk = new SmallDisk();
        using (var store = Reopen(disk.Path, new Log()))
            store.Save("Gold", 55);
        // Read after the store is closed, when SQLite has folded the WAL into the main file, so
        // these bytes are the complete save to compare with at the end.
        var before = File.ReadAllBytes(disk[SaveStore.FileName]);
        disk.MakeReadOnly();

        using (var store = Reopen(disk.Path, log))
        {
            Assert.Equal(55, store.Load("Gold", 0));
            Assert.Equal(disk[SaveStore.FileName], store.ReadOnlySource);
            Assert.True(store.IsInMemory);
            Assert.Contains("loaded read-only", Assert.Single(log.Lines, l => l.Level == LogLevel.Error).Message);
            // The store works from memory here, so the new value is readable for the session,
            // while the byte comparison below shows that it never reaches the file.
            store.Save("Gold", 60);
            Assert.Equal(60, store.Load("Gold", 0));
        }
        Assert.Equal(before, File.ReadAllBytes(disk[SaveStore.FileName]));
    }

    /// <summary>
    /// In WAL mode a commit may sit in the side file until a checkpoint moves it into the main one.
    /// Copying the main file alone, with the store still open, shows that the checkpoint has
    /// happened by the time Batch returns.
    /// </summary>
    [Fact]
    public void A_batch_is_folded_into_the_main_file_so_losing_the_wal_afterwards_loses_nothing_of_it()
    {
        using var dir = new TempFolder();
        using var copy = new TempFolder();
        using var store = SaveStore.Open(dir.Path, log, clock);
        store.Save("before", 1);
        store.Batch(() =>
        {
            store.Save("RankScore", new[] { 5, 6, 7, 8 });
            store.Save("Gold", 90);
        });
        // The game is still running: take the main file alone, as a crash that lost the WAL would leave it.
        File.Copy(dir[SaveStore.FileName], copy[SaveStore.FileName]);
        using var survivor = SaveStore.Open(copy.Path, new Log(), clock);
        Assert.Equal(1, survivor.Load("before", 0));
        Assert.Equal(90, survivor.Load("Gold", 0));
        Assert.Equal([5, 6, 7, 8], survivor.Load("RankScore", Array.Empty<int>()));
    }

    /// <summary>
    /// The value column has TEXT affinity, so SQLite turns the number 42 into the text '42', which
    /// reads as an int, and 4.5 into '4.5', which does not. A blob or a NULL is stored unconverted.
    /// </summary>
    public static TheoryData<string, string, string> OddCells() => new()
    {
        // key, SQL for its type and value, what reading it as an int gives
        { "null value", "'int', NULL", "default" },
        { "null type", "NULL, '5'", "default" },
        { "blob value", "'int', x'0102'", "default" },
        { "integer value", "'int', 42", "42" },
        { "real value", "'int', 4.5", "default" },
    };

    [Theory]
    [MemberData(nameof(OddCells))]
    public void Cells_a_hand_edited_file_can_hold_read_as_a_value_or_as_the_default_with_a_warning(string key, string cell, string expected)
    {
        using var dir = new TempFolder();
        // Without pooling, disposing the connection really closes the file before the store opens
        // it.
        using (var raw = new SqliteConnection($"Data Source={dir[SaveStore.FileName]};Pooling=False"))
        {
            raw.Open();
            using var command = raw.CreateCommand();
            // The same columns without STRICT or NOT NULL, as a hand-made or older file could have them.
            command.CommandText = "CREATE TABLE entries(key TEXT PRIMARY KEY, type TEXT, value TEXT); PRAGMA user_version=1;" +
                                  $"INSERT INTO entries VALUES('{key}', {cell});";
            command.ExecuteNonQuery();
        }
        using var store = SaveStore.Open(dir.Path, log, clock);
        int value = store.Load(key, -1);
        if (expected == "default")
        {
            // The default of -1 matches none of the stored cells, so getting it back means that
            // the cell was rejected, and the warning must name the key.
            Assert.Equal(-1, value);
            Assert.Contains(log.Lines, l => l.Level == LogLevel.Warning && l.Message.Contains($"'{key}'"));
        }
        else
        {
            Assert.Equal(int.Parse(expected), value);
        }
        // A cell that can't be read still counts as present: Has looks for the key, not for a
        // usable value.
        Assert.True(store.Has(key));
    }

    [Fact]
    public void A_save_file_that_is_a_symbolic_link_is_not_written_through()
    {
        using var dir = new TempFolder();
        using var elsewhere = new TempFolder();
        var target = elsewhere["someone-elses.db"];
        File.WriteAllText(target, "not yours");
        File.CreateSymbolicLink(dir[SaveStore.FileName], target);

        using (var store = SaveStore.Open(dir.Path, log, clock))
        {
            // The store refuses the link and falls back to memory, so the save below succeeds
            // without touching the target.
            Assert.True(store.IsInMemory);
            store.Save("Gold", 1);
        }
        Assert.Equal("not yours", File.ReadAllText(target));
        Assert.Contains("symbolic link", Assert.Single(log.Lines, l => l.Level == LogLevel.Error).Message);
    }

    [Fact]
    public void The_data_folder_and_the_files_in_it_are_private_to_the_user()
    {
        if (OperatingSystem.IsWindows()) return;
        using var root = new TempFolder();
        var data = Path.Combine(root.Path, "new", "catbox");
        // Null means that the folder was prepared. The parent \"new\" does not exist yet either,
        // and its mode is checked at the end too.
        Assert.Null(DataFolder.Prepare(data));
        using (var host = HeadlessHost.Boot("T", data, 1, h => h.Scenes.Register("T", _ => { })))
        {
            host.Host.Save.Save("Gold", 1);
            host.Host.Prefs.SetInt("LangIndex", 1);
            // SQLite removes the WAL when the last connection closes, so its mode has to be
            // checked while the host is running.
            Assert.True(File.Exists(Path.Combine(data, SaveStore.FileName + "-wal")));
            // The mask 0x1FF keeps the nine read, write and execute bits (octal 777), so special
            // bits such as setgid can't upset the comparison.
            foreach (var file in new[] { SaveStore.FileName, SaveStore.FileName + "-wal", "prefs.db", "logs/catbox.log", DataFolderLock.FileName })
                Assert.Equal(DataFolder.PrivateFile, File.GetUnixFileMode(Path.Combine(data, file)) & (UnixFileMode)0x1FF);
        }
        foreach (var folder in new[] { data, Path.Combine(root.Path, "new"), Path.Combine(data, "logs") })
            Assert.Equal(DataFolder.PrivateFolder, File.GetUnixFileMode(folder) & (UnixFileMode)0x1FF);
    }
}
