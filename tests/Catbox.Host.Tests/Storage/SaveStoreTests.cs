/*
 * Exercises the save store against a real SQLite file in a temporary folder, in three groups:
 * typed values, batches, and two stores sharing a file as two running games would. Persistence is
 * checked by disposing a store and opening another on the same folder. RawConnection goes round
 * the store to damage a value, hold a lock or inspect the file, and relies on a store having
 * created the table first. The log is shared by the opens within a test, so its warning counts
 * cover them together.
 */
using Microsoft.Data.Sqlite;

namespace Catbox.Host.Tests.Storage;

public sealed class SaveStoreTests : IDisposable
{
    readonly TempFolder dir = new();
    readonly Log log = new();
    readonly Clock clock = StoreValues.Clock();

    public void Dispose()
    {
        log.Dispose();
        dir.Dispose();
    }

    SaveStore Open() => SaveStore.Open(dir.Path, log, clock);

    // ---------------------------------------------------------------- typed values

    public static TheoryData<object> Values()
    {
        var large = new int[100_000];
        // The product stays below 791,900,000, so it doesn't overflow. For every third index the
        // XOR sets the sign bit, which mixes large negative numbers in: index 3 gives 23757 with
        // the sign bit set, or -2147459891.
        for (int i = 0; i < large.Length; i++) large[i] = (i * 7919) ^ (i % 3 == 0 ? int.MinValue : 0);
        return new TheoryData<object>
        {
            true, false,
            0, 1, -1, int.MaxValue, int.MinValue,
            0.1f, 1f / 3f, -0f, 0f, float.MaxValue, float.MinValue, float.Epsilon, 1.17549435E-38f, float.NaN,
            float.PositiveInfinity, float.NegativeInfinity, 16777217f, 123456.789f,
            "", "고양이 상자", "점수 \"최고\" 'best' `x`; DROP TABLE entries;--", "줄\n바꿈\t탭\r\n", "😺 cat \u00e9\u0301",
            "a\0b", new string('x', 100_000),
            Array.Empty<int>(), new[] { 7 }, new[] { -1, 0, int.MaxValue, int.MinValue }, large,
            new DateTime(2026, 1, 5, 12, 34, 56, DateTimeKind.Local).AddTicks(1234567),
            new DateTime(2026, 3, 29, 2, 30, 0, DateTimeKind.Local),
            new DateTime(2025, 12, 31, 23, 59, 59, 999, DateTimeKind.Utc),
            new DateTime(2024, 2, 29, 0, 0, 0, DateTimeKind.Unspecified),
            DateTime.MinValue, DateTime.MaxValue, DateTime.SpecifyKind(DateTime.MaxValue, DateTimeKind.Local),
            DateTime.SpecifyKind(DateTime.MinValue, DateTimeKind.Local),
            Array.Empty<DateTime>(),
            new[] { DateTime.MinValue, new DateTime(2026, 1, 5, 12, 34, 56, DateTimeKind.Local), new DateTime(2025, 12, 31, 23, 0, 0, DateTimeKind.Utc) },
        };
    }

    [Theory]
    [MemberData(nameof(Values))]
    public void Every_type_reads_back_exactly_after_reopening(object value)
    {
        using (var store = Open()) StoreValues.SaveAny(store, "k", value);
        using (var store = Open())
        {
            Assert.True(store.Has("k"));
            // The expected value is also passed as the default, so this comparison alone can't
            // tell a read from a fallback. The Has check above and the count of zero warnings
            // below make that difference visible.
            StoreValues.AssertSame(value, StoreValues.LoadAny(store, "k", value));
        }
        Assert.Equal(0, log.Count(LogLevel.Warning) + log.Count(LogLevel.Error));
    }

    [Fact]
    public void Absent_keys_give_the_defaults_given()
    {
        using var store = Open();
        Assert.False(store.Has("none"));
        Assert.True(store.Load("none", true));
        Assert.Equal(42, store.Load("none", 42));
        Assert.Equal(-0f, store.Load("none", -0f));
        Assert.Equal("기본", store.Load("none", "기본"));
        var fallback = new[] { 1, 2 };
        // An array default comes back as the same instance, not a copy, so a caller that changes
        // the result changes its own default.
        Assert.Same(fallback, store.Load("none", fallback));
        Assert.Equal(HeadlessHost.DefaultStart, store.Load("none", HeadlessHost.DefaultStart));
        Assert.Equal(0, log.Count(LogLevel.Warning));
    }

    [Theory]
    [InlineData("int", "float")]
    [InlineData("int", "bool")]
    [InlineData("float", "int")]
    [InlineData("int[]", "string")]
    [InlineData("string", "int[]")]
    [InlineData("datetime", "string")]
    [InlineData("bool", "int")]
    public void A_key_read_as_another_type_gives_the_default_and_a_warning(string savedAs, string readAs)
    {
        // The samples are chosen so that a lenient conversion would show. The string \"1\" read as
        // int[] could pass for { 1 }, but the fallback is { 9 }; true read as an int could pass
        // for 1, but the fallback is -5.
        object saved = Sample(savedAs), fallback = Sample(readAs, alternate: true);
        using var store = Open();
        StoreValues.SaveAny(store, "best", saved);

        StoreValues.AssertSame(fallback, StoreValues.LoadAny(store, "best", fallback));
        Assert.True(log.Contains("'best'", LogLevel.Warning));
        // The value itself is untouched and still reads as what it was saved as.
        StoreValues.AssertSame(saved, StoreValues.LoadAny(store, "best", Sample(savedAs, alternate: true)));
    }

    /// <summary>
    /// Gives two different values per type: the plain one is saved, the alternate serves as the
    /// default, so the result tells which of them came back.
    /// </summary>
    static object Sample(string type, bool alternate = false) => type switch
    {
        "bool" => !alternate,
        "int" => alternate ? -5 : 1,
        "float" => alternate ? 2.5f : 1f,
        "string" => alternate ? "other" : "1",
        "int[]" => alternate ? new[] { 9 } : new[] { 1 },
        "datetime" => alternate ? new DateTime(2000, 1, 1) : new DateTime(2026, 1, 1, 0, 0, 0, DateTimeKind.Local),
        _ => throw new ArgumentException(type),
    };

    [Fact]
    public void Saving_a_key_again_with_another_type_replaces_its_type()
    {
        using var store = Open();
        store.Save("k", 5);
        store.Save("k", "five");
        Assert.Equal("five", store.Load("k", ""));
        // The key now holds a string, so the int that was there before must be gone and the
        // default is returned.
        Assert.Equal(-1, store.Load("k", -1));
    }

    [Fact]
    public void A_value_edited_into_nonsense_gives_the_default_and_a_warning()
    {
        using (var store = Open()) store.Save("coins", 10);
        using (var raw = RawConnection())
        using (var command = raw.CreateCommand())
        {
            // The type cell still says int, so the type check passes and it is the parsing of the
            // text that has to fail.
            command.CommandText = "UPDATE entries SET value = 'ten' WHERE key = 'coins'";
            command.ExecuteNonQuery();
        }
        using (var store = Open()) Assert.Equal(3, store.Load("coins", 3));
        Assert.True(log.Contains("'coins'", LogLevel.Warning));
    }

    [Fact]
    public void Delete_removes_only_its_key_and_says_whether_it_was_there()
    {
        using (var store = Open())
        {
            store.Save("a", 1);
            store.Save("b", 2);
            Assert.True(store.Delete("a"));
            Assert.False(store.Delete("a"));
            Assert.False(store.Has("a"));
        }
        using (var store = Open())
        {
            Assert.False(store.Has("a"));
            Assert.Equal(2, store.Load("b", 0));
        }
    }

    [Fact]
    public void Unsupported_types_and_empty_keys_are_refused_at_the_call()
    {
        using var store = Open();
        // The refusal comes from the type double itself: the key was never saved, yet the default
        // is not returned.
        Assert.Throws<NotSupportedException>(() => store.Load("k", 1.5));
        Assert.Throws<ArgumentException>(() => store.Save("", 1));
        Assert.Throws<ArgumentNullException>(() => store.Save("k", (string)null!));
    }

    // ---------------------------------------------------------------- batches

    [Fact]
    public void A_batch_that_throws_half_way_changes_none_of_its_keys()
    {
        using (var store = Open())
        {
            store.Save("rank1", 900);
            store.Save("rank2", 500);
            // The exception must come out of Batch unchanged after the rollback, as the check of
            // its message shows.
            var thrown = Assert.Throws<InvalidOperationException>(() => store.Batch(() =>
            {
                store.Save("rank1", 1000);
                store.Save("rank2", 900);
                // Deletes a key already overwritten in this batch, so the rollback has to undo two
                // steps on rank2 to get back to 500.
                store.Delete("rank2");
                store.Save("rank3", 500);
                throw new InvalidOperationException("stop");
            }));
            Assert.Equal("stop", thrown.Message);
            AssertRanks(store, 900, 500, null);
            // The store is usable afterwards.
            store.Save("rank3", 1);
        }
        using (var store = Open()) AssertRanks(store, 900, 500, 1);
    }

    [Fact]
    public void A_batch_that_completes_is_visible_to_another_store_on_the_file_all_at_once()
    {
        using var writer = Open();
        using var reader = Open();
        // Nullable, so that a batch body that never ran leaves null, which fails the assertion
        // below instead of passing as false.
        bool? seenMidway = null;
        writer.Batch(() =>
        {
            writer.Save("rank1", 1000);
            // The reader has its own connection and sees only committed data, so rank1 must be
            // absent although the writer has just saved it.
            seenMidway = reader.Has("rank1");
            writer.Save("rank2", 900);
        });
        Assert.False(seenMidway); // not committed yet
        AssertRanks(reader, 1000, 900, null);
    }

    [Fact]
    public void A_failed_inner_batch_rolls_back_only_its_own_writes()
    {
        using var store = Open();
        store.Batch(() =>
        {
            store.Save("outer", 1);
            try
            {
                store.Batch(() =>
                {
                    store.Save("inner", 2);
                    // Overwrites a key written by the outer batch. Undoing the inner batch must
                    // bring back the uncommitted 1, not remove the key.
                    store.Save("outer", 99);
                    throw new InvalidOperationException();
                });
            }
            catch (InvalidOperationException) { }
            // The exception was caught inside the outer batch, which therefore goes on and commits
            // both this write and the first one.
            store.Save("after", 3);
        });
        Assert.Equal(1, store.Load("outer", 0));
        Assert.False(store.Has("inner"));
        Assert.Equal(3, store.Load("after", 0));
    }

    /// <summary>
    /// A null argument means that the key must be absent. Has is asked first because Load would
    /// hide an absent key behind its default of 0.
    /// </summary>
    static void AssertRanks(SaveStore store, int? a, int? b, int? c)
    {
        Assert.Equal(a, store.Has("rank1") ? store.Load("rank1", 0) : null);
        Assert.Equal(b, store.Has("rank2") ? store.Load("rank2", 0) : null);
        Assert.Equal(c, store.Has("rank3") ? store.Load("rank3", 0) : null);
    }

    // ---------------------------------------------------------------- two copies of the game

    [Fact]
    public void Two_stores_on_one_file_interleave_writes_without_losing_any()
    {
        using (var a = Open())
        using (var b = Open())
        {
            for (int i = 0; i < 200; i++)
            {
                a.Save($"a{i}", i);
                b.Save($"b{i}", -i);
                // Each store reads what the other has just written, so neither may answer from
                // values it remembered earlier.
                Assert.Equal(i, b.Load($"a{i}", int.MinValue));
                Assert.Equal(-i, a.Load($"b{i}", int.MinValue));
                // Both stores write the shared key: a when i ends in 0, b when it ends in 5. The
                // last such turn is 195, by b, and that is the value expected after the loop.
                if (i % 10 == 0) a.Batch(() => { a.Save("shared", i); a.Save($"batch{i}", "x"); });
                if (i % 10 == 5) b.Save("shared", i);
            }
            Assert.Equal(195, a.Load("shared", 0));
        }
        using (var raw = RawConnection())
        {
            Assert.Equal("wal", Scalar(raw, "PRAGMA journal_mode"));
            Assert.Equal("ok", Scalar(raw, "PRAGMA integrity_check"));
            // The sum is 200 keys from a, 200 from b, the one shared key and 20 batch keys (i = 0,
            // 10, ... 190), 421 in all. It is a long because SQLite returns integers as 64 bits.
            Assert.Equal(200L + 200 + 1 + 20, Scalar(raw, "SELECT count(*) FROM entries"));
        }
    }

    [Fact]
    public async Task A_save_waits_for_the_other_stores_batch_instead_of_failing()
    {
        using var a = Open();
        using var b = Open();
        Task? other = null;
        // Starts as true so that the assertion after the batch can pass only if the body ran and
        // saw b still waiting.
        bool finishedDuringBatch = true;
        a.Batch(() =>
        {
            a.Save("x", 1);
            other = Task.Run(() => b.Save("y", 2));
            // While a holds the write lock, b must still be waiting on it.
            finishedDuringBatch = SpinWait.SpinUntil(() => other.IsCompleted, 300);
        });
        Assert.False(finishedDuringBatch);
        // Once the batch has committed, the lock is free and b's save can finish. The limit of ten
        // seconds turns a save that hangs into a failure.
        await other!.WaitAsync(TimeSpan.FromSeconds(10));
        Assert.Equal(1, b.Load("x", 0));
        Assert.Equal(2, a.Load("y", 0));
    }

    [Fact]
    public void A_lock_held_longer_than_the_timeout_reaches_the_caller_as_a_save_store_exception()
    {
        using var store = Open();
        using var raw = RawConnection();
        // A transaction that isn't deferred takes the write lock at once, so the store's save has
        // to wait until its own timeout runs out.
        using var hold = raw.BeginTransaction(deferred: false);
        using (var command = raw.CreateCommand())
        {
            command.Transaction = hold;
            command.CommandText = "INSERT INTO entries VALUES('held', 'int', '1')";
            command.ExecuteNonQuery();
        }
        var e = Assert.Throws<SaveStoreException>(() => store.Save("k", 1));
        Assert.Contains("'k'", e.Message);
        Assert.IsType<SqliteException>(e.InnerException);
        // Releases the lock and drops the 'held' row. The same save then succeeds, which shows
        // that the failed attempt left the store usable.
        hold.Rollback();
        store.Save("k", 1);
        Assert.Equal(1, store.Load("k", 0));
    }

    /// <summary>
    /// Opens the file beside the store. Pooling is off so that disposing the connection releases
    /// its handle and locks, and the timeout keeps a blocked command from waiting longer than a
    /// second. The caller disposes it.
    /// </summary>
    SqliteConnection RawConnection()
    {
        var c = new SqliteConnection($"Data Source={dir[SaveStore.FileName]};Pooling=False;Default Timeout=1");
        c.Open();
        return c;
    }

    static object? Scalar(SqliteConnection c, string sql)
    {
        using var command = c.CreateCommand();
        command.CommandText = sql;
        return command.ExecuteScalar();
    }
}
