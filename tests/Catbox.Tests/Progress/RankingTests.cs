/*
 * Checks how a finished game is placed among the stored top three, how the result is saved, and
 * how the ranking menu shows it. Scores, levels and dates lie in parallel arrays of four: slots 0
 * to 2 hold the best games, lowest first, and slot 3 the latest game whether or not it placed.
 * Tests seed these arrays, call ChangeResult or open the menu, then read the outcome back; some
 * open the store's SQLite file directly to make a write fail or to see a raw row.
 */
using Microsoft.Data.Sqlite;

namespace Catbox.Tests.Progress;

public class RankingTests
{
    static PlayData Data => GameFixture.Data;

    /// <summary>
    /// Scores and Levels are the expected stored arrays, DaysAgo moves the new game's date back
    /// from the current clock, and a NewRank of 100 means it did not place.
    /// </summary>
    public record Case(string Name, (int score, int level)[] Seed, int Score, int Level, int DaysAgo,
        int[] Scores, int[] Levels, int NewRank)
    {
        public override string ToString() => Name;
    }

    /// <summary>
    /// Order is by score, then level, then date, yet a game must beat the lowest score to enter:
    /// 300 at level 4 stays out against 300 at level 1. Seeded slots are dated 10, 9 and 8 days
    /// back, so a tied 500 from 20 days ago goes below the 9-day-old one, at index 0, while one
    /// from today goes above it, at index 1.
    /// </summary>
    public static TheoryData<Case> Games =>
    [
        new("first game enters on top", [], 1200, 5, 0, [0, 0, 1200, 1200], [0, 0, 5, 5], 2),
        new("equal to the lowest stays out", [(300, 1), (500, 2), (900, 3)], 300, 4, 0, [300, 500, 900, 300], [1, 2, 3, 4], 100),
        new("a middle score", [(300, 1), (500, 2), (900, 3)], 600, 2, 0, [500, 600, 900, 600], [2, 2, 3, 2], 1),
        new("a new best", [(300, 1), (500, 2), (900, 3)], 1000, 6, 0, [500, 900, 1000, 1000], [2, 3, 6, 6], 2),
        new("a score of zero", [(300, 1), (500, 2), (900, 3)], 0, 0, 0, [300, 500, 900, 0], [1, 2, 3, 0], 100),
        new("equal scores order by level", [(100, 1), (500, 2), (500, 4)], 500, 3, 0, [500, 500, 500, 500], [2, 3, 4, 3], 1),
        new("equal score and level order by date", [(100, 1), (500, 3), (900, 1)], 500, 3, 20, [500, 500, 900, 500], [3, 3, 1, 3], 0),
        new("equal score and level, later date", [(100, 1), (500, 3), (900, 1)], 500, 3, 0, [500, 500, 900, 500], [3, 3, 1, 3], 1),
    ];

    [Theory]
    [MemberData(nameof(Games))]
    public void A_finished_game_is_ranked_and_stored(Case c)
    {
        using var f = new GameFixture(seedStore: Saved.All(Saved.Ranking(c.Seed), s => s.Save("MaxLevel", 4)));
        f.Step();
        var before = Data.lastScore;
        var date = f.Host.Clock.LocalNow.AddDays(-c.DaysAgo);

        Data.ChangeResult(c.Score, c.Level, date);

        Assert.Equal(c.NewRank, Data.newRankIndex);
        Assert.Equal(c.Scores, f.Host.Save.Load("RankScore", Array.Empty<int>()));
        Assert.Equal(c.Levels, f.Host.Save.Load("RankLevel", Array.Empty<int>()));
        var dates = f.Host.Save.Load("RankDate", Array.Empty<DateTime>());
        Assert.Equal(date, dates[3]);
        // 100 is no index into the array, so the placed slot is checked only for a game that
        // entered.
        if (c.NewRank != 100) Assert.Equal(date, dates[c.NewRank]);
        // The seeded record of 4 can only rise: a game at level 2 keeps 4, one at level 6 stores
        // 6.
        Assert.Equal(Math.Max(4, c.Level), f.Host.Save.Load("MaxLevel", -1));
        // The list in memory is the stored top three, lowest first.
        Assert.Equal(c.Scores[..3], Data.rankScoreList.Select(e => e.score));
        Assert.Equal(new RankEntry(c.Score, c.Level, date), Data.currentScore);
        // The previous game stays "last" until the next load.
        Assert.Equal(before, Data.lastScore);
    }

    [Fact]
    public void A_record_level_reached_in_a_game_reaches_the_store_only_at_game_over()
    {
        using var f = new GameFixture(seedStore: s => s.Save("MaxLevel", 6));
        f.Step();
        Data.maxLevel = 9; // raised by a merge during the game
        Assert.Equal(6, f.Host.Save.Load("MaxLevel", -1));
        // maxLevel already equals the 9 passed here, so the save must not depend on the result
        // exceeding the value in memory.
        Data.ChangeResult(50, 9, f.Host.Clock.LocalNow);
        Assert.Equal(9, Data.maxLevel);
        Assert.Equal(9, f.Host.Save.Load("MaxLevel", -1));
    }

    [Fact]
    public void A_failed_save_half_way_leaves_all_four_ranking_keys_as_they_were()
    {
        using var f = new GameFixture(seedStore: Saved.All(Saved.Ranking((300, 1), (500, 2), (900, 3), (250, 1)), s => s.Save("MaxLevel", 3)));
        f.Step();
        // The dates are written last; make that write fail as a full disk would.
        using (var c = new SqliteConnection($"Data Source={f.Host.Save.FilePath};Pooling=False"))
        {
            c.Open();
            using var cmd = c.CreateCommand();
            // Two triggers cover the date write whether it reaches SQLite as an update or as an
            // insert. RAISE(ABORT) makes that statement fail.
            cmd.CommandText =
                "CREATE TRIGGER fail_update BEFORE UPDATE ON entries WHEN NEW.key = 'RankDate' BEGIN SELECT RAISE(ABORT, 'disk full'); END;" +
                "CREATE TRIGGER fail_insert BEFORE INSERT ON entries WHEN NEW.key = 'RankDate' BEGIN SELECT RAISE(ABORT, 'disk full'); END;";
            cmd.ExecuteNonQuery();
        }

        Assert.Throws<SaveStoreException>(() => Data.ChangeResult(600, 7, f.Host.Clock.LocalNow));

        // Had the earlier writes been kept, the scores would read 500, 600, 900, 600 and the
        // record level 7; the seeded values show that the keys are saved together or not at all.
        Assert.Equal([300, 500, 900, 250], f.Host.Save.Load("RankScore", Array.Empty<int>()));
        Assert.Equal([1, 2, 3, 1], f.Host.Save.Load("RankLevel", Array.Empty<int>()));
        Assert.Equal(3, f.Host.Save.Load("MaxLevel", -1));
        Assert.Equal(Saved.At.AddDays(-10), f.Host.Save.Load("RankDate", Array.Empty<DateTime>())[0]);
    }

    [Fact]
    public void The_ranking_menu_shows_filled_and_empty_rows()
    {
        // Rows 0 and 3 get real dates from the seed but a score and level of 0, so their blanks
        // come from the empty result and not from a missing date.
        using var f = new GameFixture(seedStore: Saved.Ranking((0, 0), (500, 2), (900, 3), (0, 0)));
        Saved.ToMain(f);
        f.Tap("MainScreen/MenuBar/Ranking");
        var menu = f.Headless.Find<MenuRanking>()!;
        Assert.True(menu.IsShown);
        Assert.Equal(["-", "500", "900", "-"], menu.textScore.Select(t => t.Value));
        Assert.Equal([" ", Saved.At.AddDays(-9).ToString("yyyy-MM-dd"), Saved.At.AddDays(-8).ToString("yyyy-MM-dd"), " "], menu.textDate.Select(t => t.Value));
        Assert.Equal([false, true, true, false], menu.imgLevel.Select(i => i.Node.IsShownSelf));
        Assert.Same(Data.spriteLevel[3], menu.imgLevel[2].Sprite);
        Assert.Same(Data.spriteLevel[2], menu.imgLevel[1].Sprite);
    }

    // A damaged ranking key: what it holds, and the scores the menu then shows.
    public static TheoryData<string, Action<SaveStore>, string[]> DamagedRanking => new()
    {
        { "RankScore", s => s.Save("RankScore", new[] { 300, 500 }), ["300", "500", "-", "-"] },
        { "RankScore", s => s.Save("RankScore", "300,500,900,250"), ["-", "-", "-", "-"] },
        { "RankLevel", s => s.Save("RankLevel", 7), ["300", "500", "900", "250"] },
        { "RankDate", s => s.Save("RankDate", new[] { 1, 2, 3, 4 }), ["300", "500", "900", "250"] },
    };

    [Theory]
    [MemberData(nameof(DamagedRanking))]
    public void A_damaged_ranking_key_is_reported_once_by_name_and_left_as_stored(string key, Action<SaveStore> damage, string[] shown)
    {
        // The damage runs after the intact ranking, so it overwrites one key and leaves the others
        // valid.
        using var f = new GameFixture(seedStore: Saved.All(Saved.Ranking((300, 1), (500, 2), (900, 3), (250, 1)), damage));
        Saved.ToMain(f);
        string before = StoredText(f, key);
        f.Tap("MainScreen/MenuBar/Ranking");
        var menu = f.Headless.Find<MenuRanking>()!;
        Assert.Equal(shown, menu.textScore.Select(t => t.Value));
        f.Headless.Back();
        f.Step();
        // Opening the menu a second time must not add a second error for the same key.
        f.Tap("MainScreen/MenuBar/Ranking");

        var errors = f.Log.Lines.Where(l => l.Level == LogLevel.Error).ToList();
        Assert.Single(errors);
        Assert.Contains($"'{key}'", errors[0].Message);
        Assert.Equal(before, StoredText(f, key));
    }

    /// <summary>
    /// Reads the row itself, stored type included, so the comparison does not pass through the
    /// typed Load that the damage upsets. The read-only connection cannot alter the file.
    /// </summary>
    static string StoredText(GameFixture f, string key)
    {
        using var c = new SqliteConnection($"Data Source={f.Host.Save.FilePath};Pooling=False;Mode=ReadOnly");
        c.Open();
        using var cmd = c.CreateCommand();
        cmd.CommandText = "SELECT type || ':' || value FROM entries WHERE key = $k";
        cmd.Parameters.AddWithValue("$k", key);
        return (string)cmd.ExecuteScalar()!;
    }
}
