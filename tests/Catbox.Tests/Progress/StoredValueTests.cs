/*
 * Boots the game on stored values that are out of range, at the edge of int or null, and checks
 * which value it uses instead. The first test takes its rows from Values, seeds one key, and reads
 * the result back through Field once the fixture is up. It then starts a game to show that the
 * replaced value also reaches the drop budget and the bubble pool. The null test writes the
 * database by hand with plain SQL.
 */
namespace Catbox.Tests.Progress;

/// <summary>What a damaged or hand-edited save can hold under the player's keys, and what the game makes of it.</summary>
public class StoredValueTests
{
    static PlayData Data => GameFixture.Data;

    /// <summary>
    /// The rows for 250 and 251 pin the upper bound for playStartDrop: the first is kept, the
    /// second falls back to 8.
    /// </summary>
    public static TheoryData<string, int, string, int, bool> Values() => new()
    {
        // key, stored, field read back, value used, warned
        { "playStartDrop", 20_000, "drops", 8, true },
        { "playStartDrop", 100_000, "drops", 8, true },
        { "playStartDrop", 0, "drops", 8, true },
        { "playStartDrop", -4, "drops", 8, true },
        { "playStartDrop", 40, "drops", 40, false },   // above the limit: kept, within ten times it
        { "playStartDrop", 250, "drops", 250, false },
        { "playStartDrop", 251, "drops", 8, true },
        { "playStartLevel", -1, "start", 0, true },
        { "Gold", -50, "gold", 0, true },
        { "Gold", int.MaxValue, "gold", int.MaxValue, false },
        { "MaxLevel", -2, "best", 0, true },
        { "MaxLevel", 99, "best", 0, true },
        { "MaxLevel", 15, "best", 15, false },
    };

    /// <summary>
    /// Rows name a field instead of holding its value, because Data can only be read after the
    /// fixture has booted on the seeded store. An unknown name throws, so a mistyped row fails.
    /// </summary>
    static int Field(string name) => name switch
    {
        "drops" => Data.upgradeDropCount,
        "start" => Data.upgradeStartLevel,
        "gold" => Data.myGold,
        "best" => Data.maxLevel,
        _ => throw new ArgumentException(name),
    };

    [Theory]
    [MemberData(nameof(Values))]
    public void A_stored_value_outside_its_rule_is_replaced_with_one_warning_and_left_in_the_store(
        string key, int stored, string field, int used, bool warned)
    {
        using var f = new GameFixture(seedStore: s => s.Save(key, stored));
        Assert.Equal(used, Field(field));
        // The quotes round the key keep a warning about a longer key name from being counted.
        var warnings = f.Log.Lines.Where(l => l.Level == LogLevel.Warning && l.Message.Contains($"'{key}'")).ToList();
        Assert.Equal(warned ? 1 : 0, warnings.Count);
        Assert.DoesNotContain(f.Log.Lines, l => l.Level == LogLevel.Error);
        // Nothing is written back until a new value is earned.
        Assert.Equal(stored, f.Host.Save.Load(key, 0));
        // And the game plays: PLAY brings out a cat, with the budget and pools of the value used.
        f.StartGame();
        // A stored 20,000 must give 8 here and 8 pooled bubbles; checking both shows that neither
        // was built from the raw number.
        Assert.Equal(Data.upgradeDropCount, GameFixture.Game.dropCount);
        Assert.Equal(Data.upgradeDropCount, GameFixture.Game.bubblePool.Count);
    }

    [Fact]
    public void Gold_near_the_top_of_int_stops_there_instead_of_wrapping_to_nothing()
    {
        using var f = new GameFixture(seedStore: s => s.Save("Gold", int.MaxValue - 5));
        // The sum is 95 above int.MaxValue and would wrap to -2,147,483,554 in unchecked
        // arithmetic.
        Data.ChangeGold(100);
        Assert.Equal(int.MaxValue, Data.myGold);
        Assert.Equal(int.MaxValue, f.Host.Save.Load("Gold", 0));
        // Spending from the capped amount has to work as usual, counted from int.MaxValue.
        Data.ChangeGold(-10);
        Assert.Equal(int.MaxValue - 10, Data.myGold);
    }

    [Fact]
    public void A_null_cell_under_a_player_key_reads_as_the_default_and_the_rest_of_the_save_still_loads()
    {
        using var folder = new TempFolder("null");
        string dir = folder.Path;
        // The block closes this connection before the game opens the same file, and Pooling=False
        // keeps the handle from lingering after that.
        using (var raw = new Microsoft.Data.Sqlite.SqliteConnection($"Data Source={Path.Combine(dir, SaveStore.FileName)};Pooling=False"))
        {
            raw.Open();
            using var command = raw.CreateCommand();
            command.CommandText = "CREATE TABLE entries(key TEXT PRIMARY KEY, type TEXT, value TEXT); PRAGMA user_version=1;" +
                                  "INSERT INTO entries VALUES('Gold', 'int', NULL), ('playStartDrop', 'int', '12'), ('MaxLevel', NULL, NULL);";
            command.ExecuteNonQuery();
        }
        using var f = new GameFixture(dataDir: dir);
        Assert.Equal(0, Data.myGold);
        // This sound row sits between the two null ones, so reading 12 shows that a bad row does
        // not end the load.
        Assert.Equal(12, Data.upgradeDropCount);
        Assert.Equal(0, Data.maxLevel);
        Assert.Contains(f.Log.Lines, l => l.Level == LogLevel.Warning && l.Message.Contains("'Gold'"));
    }
}
