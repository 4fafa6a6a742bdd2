/*
 * Exercises saved games through the callback calls of f.Games and then looks at the files they
 * leave in the "cloud" folder of the fixture's data directory. Open, Read and Write turn each
 * callback into a returned tuple by way of f.Await. A test signs in first, opens a game by name to
 * get its metadata, and passes that metadata on to reads and writes. Failures arrive as a status,
 * with null metadata from a failed open, and not as exceptions.
 */
using System.Text;

namespace Catbox.Host.Tests.Games;

public class SavedGameTests
{
    /// <summary>
    /// Await waits for a callback with one value, so the status and metadata are packed into a
    /// tuple. The metadata is null when the open fails, so check the status before using it.
    /// </summary>
    static (SavedGameStatus, SavedGameMetadata?) Open(GamesFixture f, string name) =>
        f.Await<(SavedGameStatus, SavedGameMetadata?)>(done =>
            f.Games.OpenSavedGame(name, SavedGameSource.ReadCacheOrNetwork, SavedGameConflictPolicy.UseLongestPlaytime, (s, m) => done((s, m))));

    static (SavedGameStatus, byte[]) Read(GamesFixture f, SavedGameMetadata game) =>
        f.Await<(SavedGameStatus, byte[])>(done => f.Games.ReadSavedGame(game, (s, b) => done((s, b))));

    /// <summary>
    /// Leaving out change means Unchanged. The returned metadata describes the game after the
    /// write, with its new version, and is what a following write should be given.
    /// </summary>
    static (SavedGameStatus, SavedGameMetadata?) Write(GamesFixture f, SavedGameMetadata game, string text, SavedGameChange? change = null) =>
        f.Await<(SavedGameStatus, SavedGameMetadata?)>(done =>
            f.Games.WriteSavedGame(game, change ?? SavedGameChange.Unchanged, Encoding.UTF8.GetBytes(text), (s, m) => done((s, m))));

    [Fact]
    public void A_saved_game_round_trips_with_its_metadata_across_a_relaunch_through_one_atomic_file()
    {
        using var f = new GamesFixture();
        f.SignIn();
        var (opened, fresh) = Open(f, "game_save_data");
        Assert.Equal(SavedGameStatus.Success, opened);
        // A name never written opens with success at version 0 and no played time, and reads as
        // zero bytes instead of an error.
        Assert.Equal((TimeSpan.Zero, 0L), (fresh!.PlayedTime, fresh.Version));
        Assert.Empty(Read(f, fresh).Item2);

        var (status, written) = Write(f, fresh, "{\"gold\":12} 고양이", new SavedGameChange(TimeSpan.FromMinutes(7), null));
        Assert.Equal(SavedGameStatus.Success, status);
        Assert.Equal(1, written!.Version);
        // Unchanged has to keep the seven minutes set by the first write while the version still
        // rises, so the check after the relaunch expects seven minutes and version 2.
        Write(f, written, "second", SavedGameChange.Unchanged);

        f.Relaunch(TimeSpan.FromHours(1));
        f.SignIn();
        var (_, again) = Open(f, "game_save_data");
        Assert.Equal((TimeSpan.FromMinutes(7), 2L), (again!.PlayedTime, again.Version));
        // The relaunch moved the clock an hour on, so a match within one minute of the start shows
        // that Modified is the time of the write and not of this open.
        Assert.Equal(HeadlessHost.DefaultStart, again.Modified, TimeSpan.FromMinutes(1));
        Assert.Equal("second", Encoding.UTF8.GetString(Read(f, again).Item2));
        // Comparing the whole folder listing also proves that two writes leave no temporary file
        // behind.
        Assert.Equal(["game_save_data.json"], Directory.GetFiles(Path.Combine(f.DataDir, "cloud")).Select(Path.GetFileName));
    }

    /// <summary>
    /// The first row is not JSON. The others share one valid shape and are set apart by a single
    /// value: the data text, a name that differs from the file's, or the format number. All four
    /// must be treated alike.
    /// </summary>
    [Theory]
    [InlineData("not json at all")]
    [InlineData("{\"format\":1,\"name\":\"game_save_data\",\"playedSeconds\":0,\"modifiedUtc\":\"2026-01-01T00:00:00Z\",\"version\":1,\"data\":\"@@@\"}")]
    [InlineData("{\"format\":1,\"name\":\"other\",\"playedSeconds\":0,\"modifiedUtc\":\"2026-01-01T00:00:00Z\",\"version\":1,\"data\":\"\"}")]
    [InlineData("{\"format\":9,\"name\":\"game_save_data\",\"playedSeconds\":0,\"modifiedUtc\":\"2026-01-01T00:00:00Z\",\"version\":1,\"data\":\"\"}")]
    public void A_damaged_file_is_a_clear_error_moved_aside_and_nothing_else_changes(string content)
    {
        using var f = new GamesFixture();
        f.SignIn();
        // Writing another game first creates the cloud folder that the damaged file is placed in,
        // and gives a neighbour whose bytes must stay the same.
        var (_, other) = Open(f, "mysave");
        Write(f, other!, "keep me");
        string cloud = Path.Combine(f.DataDir, "cloud");
        File.WriteAllText(Path.Combine(cloud, "game_save_data.json"), content);
        var before = File.ReadAllBytes(Path.Combine(cloud, "mysave.json"));

        var (status, game) = Open(f, "game_save_data");
        Assert.Equal(SavedGameStatus.CorruptedData, status);
        Assert.Null(game);
        Assert.True(f.Host.Log.Contains("game_save_data.json is damaged", LogLevel.Error));
        // The ending after "damaged-" is left open, but there must be exactly one such file and it
        // must hold the bad content unaltered, so nothing is lost by moving it.
        var aside = Assert.Single(Directory.GetFiles(cloud, "game_save_data.json.damaged-*"));
        Assert.Equal(content, File.ReadAllText(aside));
        Assert.Equal(before, File.ReadAllBytes(Path.Combine(cloud, "mysave.json")));

        // The next open starts a fresh copy, so cloud saves carry on.
        var (reopened, fresh) = Open(f, "game_save_data");
        Assert.Equal((SavedGameStatus.Success, 0L), (reopened, fresh!.Version));
    }

    /// <summary>
    /// The first column is a condition: "signed out" skips the sign-in, a "games." key is switched
    /// on as a setting, and an empty text leaves a normal signed-in host, so that the name alone
    /// causes the refusal.
    /// </summary>
    public static TheoryData<string, string, SavedGameStatus> Refusals => new()
    {
        { "signed out", "game_save_data", SavedGameStatus.AuthenticationError },
        { "games.fail.open", "game_save_data", SavedGameStatus.TimeoutError },
        { "", "../save", SavedGameStatus.BadInputError },
        { "", "cloud/x", SavedGameStatus.BadInputError },
        { "", "", SavedGameStatus.BadInputError },
    };

    [Theory]
    [MemberData(nameof(Refusals))]
    public void An_open_that_must_fail_says_why_and_writes_nothing(string condition, string name, SavedGameStatus expected)
    {
        using var f = new GamesFixture(condition.StartsWith("games.", StringComparison.Ordinal) ? new() { [condition] = "true" } : null);
        if (condition != "signed out") f.SignIn();
        var (status, game) = Open(f, name);
        Assert.Equal(expected, status);
        Assert.Null(game);
        // Passes when the folder is missing as well as when it exists but is empty.
        Assert.False(Directory.Exists(Path.Combine(f.DataDir, "cloud")) && Directory.EnumerateFileSystemEntries(Path.Combine(f.DataDir, "cloud")).Any());
        // This is where "../save" would land if the name were joined to the cloud folder as it
        // stands.
        Assert.False(File.Exists(Path.Combine(f.DataDir, "save.json")));
    }

    [Fact]
    public void The_read_empty_setting_gives_no_bytes_however_much_the_file_holds()
    {
        using var f = new GamesFixture(new() { ["games.fail.read_empty"] = "true" });
        f.SignIn();
        var (_, game) = Open(f, "game_save_data");
        var (_, written) = Write(f, game!, "progress");
        var (status, bytes) = Read(f, written!);
        // The status is still Success, so a caller can notice the loss only by looking at the
        // length of the bytes.
        Assert.Equal(SavedGameStatus.Success, status);
        Assert.Empty(bytes);
    }

    [Fact]
    public void Saved_games_need_a_configuration_that_asked_for_them_and_later_ones_do_not_take_them_away()
    {
        using var f = new GamesFixture(savedGames: false);
        f.SignIn();
        Assert.Equal(SavedGameStatus.InternalError, Open(f, "mysave").Item1);
        Assert.True(f.Host.Log.Contains("saved games are not enabled", LogLevel.Warning));

        // Configurations add up: the second call, with SavedGames false, must not withdraw what
        // the first one granted.
        f.Games.Configure(new GamesClientConfig(SavedGames: true, DebugLogging: false));
        f.Games.Configure(new GamesClientConfig(SavedGames: false, DebugLogging: true));
        Assert.Equal(SavedGameStatus.Success, Open(f, "mysave").Item1);
    }

    [Fact]
    public void Text_in_one_call_writes_reads_and_deletes()
    {
        using var f = new GamesFixture();
        f.SignIn();
        Assert.True(f.Await<bool>(done => f.Games.SaveText("mysave", "want data", done)));
        Assert.Equal((true, "want data"), f.Await<(bool, string)>(done => f.Games.LoadText("mysave", (ok, t) => done((ok, t)))));
        Assert.True(f.Await<bool>(done => f.Games.DeleteText("mysave", done)));
        // Loading a deleted name succeeds with an empty text, so the result does not tell a
        // missing text from an empty one.
        Assert.Equal((true, ""), f.Await<(bool, string)>(done => f.Games.LoadText("mysave", (ok, t) => done((ok, t)))));
    }
}
