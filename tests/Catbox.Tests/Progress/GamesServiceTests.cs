/*
 * Drives sign-in, the leaderboard, the cloud copy of the progress and the games test panel in a
 * headless game, then reads the screens, the log and the stored files. The service answers some
 * frames after it is asked, so the tests run frames until a condition holds, with a time limit,
 * before they go on. Cloud tests sign in first, because a signed-out cloud operation opens the
 * sign-in prompt and stores nothing. Sign-in also opens the leaderboard, which has to be closed
 * before the game's own controls are used again.
 */
using System.Text;

namespace Catbox.Tests.Progress;

public class GamesServiceTests
{
    /// <summary>
    /// Scores reads back under this id, so it has to be the one the game reports to.
    /// </summary>
    const string Board = "catbox_best_score";
    /// <summary>
    /// Asked for again at each use, so a test that reloads the scene does not go on with an object
    /// it fetched before.
    /// </summary>
    static PlayData Data => GameFixture.Data;

    /// <summary>
    /// Finds one of the service's own screens under the scene root; null means it is not open,
    /// which the tests rely on both to wait for a screen and to show that none came.
    /// </summary>
    static Node? Overlay(GameFixture f, string name) => f.Host.Scene!.Root.Find(name);

    /// <summary>Answers the service's sign-in prompt with a name.</summary>
    static void AnswerSignIn(GameFixture f, string name = "Mochi")
    {
        Assert.True(f.Headless.RunUntil(() => Overlay(f, "GamesSignIn") is not null, 5), "no sign-in prompt");
        f.Step();
        f.Headless.Type(name);
        f.Headless.Key("Enter");
        f.Step(2);
    }

    /// <summary>
    /// Null while the screen or its text is missing. The text may also still be empty, so callers
    /// wait for a length above zero.
    /// </summary>
    static string? ShownBest(GameFixture f) => Overlay(f, "GamesLeaderboard")?.Find("Card/You/Best")?.Get<Text>()?.Value;

    /// <summary>
    /// The scores come through a callback, so frames are run until it has set the page; a callback
    /// that never comes fails the test after five seconds.
    /// </summary>
    static LeaderboardPage Scores(GameFixture f)
    {
        LeaderboardPage? page = null;
        f.Host.Games.LoadScores(Board, p => page = p);
        Assert.True(f.Headless.RunUntil(() => page is not null, 5));
        return page!;
    }

    static void OpenRanking(GameFixture f)
    {
        Assert.True(f.Headless.RunUntil(() => f.Node("MainScreen").IsShown, 5));
        f.Tap("MainScreen/MenuBar/Ranking");
    }

    /// <summary>
    /// Of the three stored games just the best, 900, is reported. With no stored game a 0 is
    /// reported, and it still makes one entry on the board.
    /// </summary>
    [Theory]
    [InlineData(true, 900L)]
    [InlineData(false, 0L)]
    public void The_leaderboard_control_signs_in_reports_the_best_stored_game_and_opens_the_leaderboard(bool played, long best)
    {
        using var f = new GameFixture(seedStore: played ? Saved.Ranking((300, 1), (500, 2), (900, 3)) : null);
        OpenRanking(f);
        f.Tap("MainScreen/RankingMenu/Leaderboard");
        // The loading popup covers the whole wait: it is up before the name is typed and has to be
        // gone once the leaderboard shows.
        Assert.True(f.Node("Popups/LoadingPopup").IsShown);
        AnswerSignIn(f);

        Assert.True(f.Headless.RunUntil(() => ShownBest(f) is { Length: > 0 }, 5), "no leaderboard screen");
        Assert.Equal("Best " + best.ToString("N0", System.Globalization.CultureInfo.InvariantCulture), ShownBest(f));
        Assert.False(f.Node("Popups/LoadingPopup").IsShown);
        Assert.True(Data.loginSuccess);
        Assert.Equal("Mochi", Data.userName);
        Assert.Equal($"{Data.version}  -  True, Mochi, {Data.userID}, Online, False", Data.strLogin);
        // The two Korean log lines say that the login succeeded and that the leaderboard is being
        // opened.
        Assert.True(f.Log.Contains("로그인성공"));
        Assert.True(f.Log.Contains("리더보드띄우기"));
        Assert.Equal(best, Assert.Single(Scores(f).Scores).Value);

        // Signed in, the control goes straight to the report and the screen.
        f.Headless.Back();
        f.Step(2);
        Assert.Null(Overlay(f, "GamesLeaderboard"));
        f.Tap("MainScreen/RankingMenu/Leaderboard");
        Assert.True(f.Headless.RunUntil(() => Overlay(f, "GamesLeaderboard") is not null, 5));
        Assert.Null(Overlay(f, "GamesSignIn"));
    }

    [Theory]
    [InlineData("English", "Login Failed")]
    [InlineData("Korean", "로그인 실패")]
    public void A_failed_sign_in_shows_the_Login_Failed_notice_and_the_next_press_tries_again(string language, string shown)
    {
        // No prompt is answered in this test: with this setting the sign-in fails by itself, and
        // the notice is what to wait for.
        using var f = new GameFixture(systemLanguage: language, settings: new Dictionary<string, string> { ["games.fail.sign_in"] = "true" });
        OpenRanking(f);
        f.Tap("MainScreen/RankingMenu/Leaderboard");
        Assert.True(f.Headless.RunUntil(() => f.Node("Popups/LoginNoticePopup").IsShown, 5));
        Assert.Equal(shown, f.Node("Popups/LoginNoticePopup").GetInChildren<Text>()!.Value);
        Assert.False(f.Node("Popups/LoadingPopup").IsShown);
        Assert.False(Data.loginSuccess);
        Assert.True(f.Log.Contains("로그인실패"));
        Assert.Null(Overlay(f, "GamesLeaderboard"));

        f.Tap("Popups/LoginNoticePopup/Card/Ok");
        // The log still holds the failure of the first press. Without clearing it the wait below
        // would pass at once, even if the second press did nothing.
        f.Log.ClearCapture();
        f.Tap("MainScreen/RankingMenu/Leaderboard");
        Assert.True(f.Headless.RunUntil(() => f.Log.Contains("로그인실패"), 5));
    }

    [Fact]
    public void A_failed_report_still_opens_the_leaderboards()
    {
        using var f = new GameFixture(seedStore: Saved.Ranking((300, 1), (500, 2), (900, 3)),
            settings: new Dictionary<string, string> { ["games.fail.report"] = "true" });
        OpenRanking(f);
        f.Tap("MainScreen/RankingMenu/Leaderboard");
        AnswerSignIn(f);
        Assert.True(f.Headless.RunUntil(() => Overlay(f, "GamesLeaderboard") is not null, 5));
        // Games were stored, so an empty board proves that the report did fail and that the screen
        // opened in spite of it.
        Assert.Empty(Scores(f).Scores);
    }

    [Fact]
    public void The_options_show_the_login_text_signed_out_and_the_save_text_with_the_name_signed_in_and_keep_it_across_games()
    {
        using var f = new GameFixture();
        Assert.True(f.Headless.RunUntil(() => f.Node("MainScreen").IsShown, 5));
        f.Tap("MainScreen/MenuBar/Options");
        // The login and save parts of the menu take turns: one is shown while signed out, the
        // other while signed in.
        Assert.True(f.Node("MainScreen/OptionMenu/Login").IsShown);
        Assert.False(f.Node("MainScreen/OptionMenu/Save").IsShown);

        f.Tap("MainScreen/OptionMenu/Login/SignIn");
        AnswerSignIn(f, "Nabi");
        // Signing in from the options leads on to the leaderboard too, so it is closed before the
        // menu is looked at.
        Assert.True(f.Headless.RunUntil(() => Overlay(f, "GamesLeaderboard") is not null, 5));
        f.Headless.Back();
        f.Step(2);
        Assert.False(f.Node("MainScreen/OptionMenu/Login").IsShown);
        Assert.True(f.Node("MainScreen/OptionMenu/Save").IsShown);
        Assert.Equal("Nabi", f.Node("MainScreen/OptionMenu/Save/User").Get<Text>()!.Value);

        // A new scene (after a game) finds the service still signed in.
        f.Host.LoadScene(CatboxGame.MainScene);
        f.Step();
        Assert.True(f.Headless.RunUntil(() => f.Node("MainScreen").IsShown, 5));
        // The sign-in belongs to the host's service, which outlives the scene; the new scene's
        // data has to pick it up without another prompt.
        Assert.True(Data.loginSuccess);

        f.Tap("MainScreen/MenuBar/Options");
        f.Tap("MainScreen/OptionMenu/Save/SignOut");
        f.Step();
        Assert.True(f.Node("MainScreen/OptionMenu/Login").IsShown);
        Assert.False(f.Host.Games.IsSignedIn);
    }

    // ---------------------------------------------------------------- the cloud file

    static ExamplePlayDataSave Cloud(GameFixture f) => f.Host.Scene!.Root.Find("Managers/ExamplePlayDataSave")!.Require<ExamplePlayDataSave>();

    /// <summary>Signs in as the options' control does, and closes the leaderboard that follows.</summary>
    static void SignIn(GameFixture f, string name = "Mochi")
    {
        // Called directly and not through a tap, so a test can sign in without having the options
        // open.
        Data.GoogleLogin();
        AnswerSignIn(f, name);
        Assert.True(f.Headless.RunUntil(() => Overlay(f, "GamesLeaderboard") is not null, 5));
        f.Headless.Back();
        f.Step(2);
        Assert.True(Data.loginSuccess);
    }

    [Fact]
    public void A_load_asked_for_while_one_is_under_way_starts_a_sign_in_and_its_callback_never_comes()
    {
        // With the delay, the first load is still under way when the second is asked for. The
        // second caller is never answered, so code that waits for its callback must look at
        // isProcessing before it asks.
        using var f = new GameFixture(settings: new Dictionary<string, string> { ["games.delay"] = "1" });
        f.Step();
        SignIn(f);
        var cloud = Cloud(f);
        var calls = new List<string>();
        cloud.LoadFromCloud(t => calls.Add("first"));
        Assert.True(cloud.isProcessing);
        cloud.LoadFromCloud(t => calls.Add("second"));
        // Long enough for the first load to finish and for a late second callback to show itself.
        f.Seconds(5);
        Assert.Equal(["first"], calls);
        Assert.False(cloud.isProcessing);
    }

    [Fact]
    public void A_read_of_no_bytes_says_so_and_hands_on_the_text_held_before()
    {
        using var f = new GameFixture(settings: new Dictionary<string, string> { ["games.fail.read_empty"] = "true" });
        f.Step();
        SignIn(f);
        var cloud = Cloud(f);
        // This save leaves "before" as the held text, which the empty read then hands on. A caller
        // cannot tell from the callback alone that nothing was read; that is told in the log.
        cloud.SaveToCloud("before");
        Assert.True(f.Headless.RunUntil(() => !cloud.isProcessing, 5));
        string? got = null;
        cloud.LoadFromCloud(t => got = t);
        Assert.True(f.Headless.RunUntil(() => got is not null, 5));
        Assert.Equal("before", got);
        Assert.True(f.Log.Contains("No Data saved to the cloud"));
    }

    [Fact]
    public void Signed_out_the_cloud_operations_start_a_sign_in_and_write_nothing()
    {
        using var f = new GameFixture();
        f.Step();
        var cloud = Cloud(f);
        cloud.SaveToCloud("lost");
        string? got = null;
        cloud.LoadFromCloud(t => got = t);
        Assert.True(f.Headless.RunUntil(() => Overlay(f, "GamesSignIn") is not null, 5));
        // Half a second more with the prompt left unanswered, so a late callback or write would be
        // caught. The cloud folder must not even have been made.
        f.Step(30);
        Assert.Null(got);
        Assert.False(Directory.Exists(Path.Combine(f.DataDir, "cloud")));
    }

    /// <summary>
    /// Takes a folder, not a fixture, so that CopyCloud can also name the file in a folder no game
    /// has used yet.
    /// </summary>
    static string CloudFile(string dataDir) => Path.Combine(dataDir, "cloud", "game_save_data.json");

    /// <summary>
    /// Undoes the layers of the stored file: a JSON wrapper, base64 in its "data" field, then the
    /// UTF-8 text of the progress. A missing file throws, so wait for it first.
    /// </summary>
    static CloudProgress Stored(GameFixture f)
    {
        var json = System.Text.Json.JsonDocument.Parse(File.ReadAllText(CloudFile(f.DataDir)));
        var data = Convert.FromBase64String(json.RootElement.GetProperty("data").GetString()!);
        return CloudProgress.Parse(Encoding.UTF8.GetString(data)).Progress!;
    }

    [Fact]
    public void After_each_game_while_signed_in_the_progress_goes_to_the_cloud()
    {
        // The seeded 12 drops have to come back in the stored copy, which shows that it was built
        // from this game's progress and not from defaults.
        using var f = new GameFixture(seedStore: s => { s.Save("Gold", 40); s.Save("playStartDrop", 12); });
        f.StartGame();
        GameFixture.Game.GameOver();
        // The result screen marks the end of the game; looking for the file earlier would prove
        // nothing, as the save might still have been to come.
        Assert.True(f.Headless.RunUntil(() => f.Node("ResultScreen").IsShown, 20));
        Assert.False(File.Exists(CloudFile(f.DataDir))); // signed out: nothing, and no prompt
        Assert.Null(Overlay(f, "GamesSignIn"));

        SignIn(f);
        // The finished game is left by loading the main scene again, since StartGame begins at the
        // main screen.
        f.Host.LoadScene(CatboxGame.MainScene);
        f.Step();
        f.StartGame();
        GameFixture.Game.GameOver();
        Assert.True(f.Headless.RunUntil(() => File.Exists(CloudFile(f.DataDir)), 20));
        var p = Stored(f);
        Assert.Equal((CloudProgress.CurrentVersion, Data.myGold, 12, Data.StartCoinCount), (p.Version, p.Gold, p.Drops, p.Hearts));
        Assert.Equal(Data.scores, p.RankScore);
    }

    /// <summary>Makes another computer's data folder hold only the account and the cloud copy of the first.</summary>
    static string CopyCloud(GameFixture from, TempFolder into)
    {
        // The folder has to be made first, as File.Copy makes none. Nothing but the cloud file is
        // copied, so the second game starts without progress of its own and has to sign in again.
        Directory.CreateDirectory(into["cloud"]);
        File.Copy(CloudFile(from.DataDir), CloudFile(into.Path));
        return into.Path;
    }

    /// <summary>
    /// A progress with fixed values apart from gold, best score and date. The best sits third among
    /// the scores, so a test can see that their order is kept; below 200 it would no longer be the
    /// highest.
    /// </summary>
    static CloudProgress Progress(int gold, int best, DateTime saved) => new()
    {
        Saved = saved,
        Gold = gold,
        StartLevel = 2,
        Drops = 14,
        MaxLevel = 6,
        RankScore = [100, 200, best, 150],
        RankLevel = [1, 2, 6, 3],
        RankDate = [saved.AddDays(-3), saved.AddDays(-2), saved.AddDays(-1), saved],
        Hearts = 2,
    };

    static void WriteCloud(GameFixture f, CloudProgress p)
    {
        // Needs a signed-in game. It returns once the save is done, because a load asked for
        // during a save may go unanswered.
        var cloud = Cloud(f);
        cloud.SaveToCloud(p.ToJson());
        Assert.True(f.Headless.RunUntil(() => !cloud.isProcessing, 5));
    }

    static void TapLoadFromCloud(GameFixture f)
    {
        // The options may still be open from an earlier load in the same test, so they are opened
        // just when they are not shown.
        if (!f.Node("MainScreen/OptionMenu").IsShown) f.Tap("MainScreen/MenuBar/Options");
        f.Tap("MainScreen/OptionMenu/Save/LoadCloud");
    }

    [Fact]
    public void A_newer_and_larger_cloud_copy_replaces_the_progress_through_the_store_and_the_screens_show_it()
    {
        // Declared before the second game, so it is disposed after it: the folder must outlast the
        // game that stores its data there.
        using var otherComputer = new TempFolder("game", create: false);
        string other;
        // The first game is closed before the second starts, because the game and its data are
        // reached through static members of GameFixture.
        using (var first = new GameFixture())
        {
            first.Step();
            SignIn(first);
            WriteCloud(first, Progress(gold: 900, best: 4000, saved: first.Host.Clock.LocalNow));
            other = CopyCloud(first, otherComputer);
        }
        using var f = new GameFixture(dataDir: other, start: HeadlessHost.DefaultStart.AddHours(1));
        Assert.True(f.Headless.RunUntil(() => f.Node("MainScreen").IsShown, 5));
        SignIn(f);
        TapLoadFromCloud(f);
        Assert.True(f.Headless.RunUntil(() => Data.myGold == 900, 5), "the copy was not applied");
        Assert.False(f.Node("Popups/CloudPopup").IsShown);
        // The hearts are this computer's from here on: its recharge timer goes on from the copied count.
        Assert.Equal((900, 2, 14, 6, 2), (f.Host.Save.Load("Gold", 0), Data.upgradeStartLevel, Data.upgradeDropCount, Data.maxLevel, f.Host.Save.Load("StartCoinAmount", 0)));
        // The scores are stored in the order of the copy, not sorted: the best stays in third
        // place.
        Assert.Equal([100, 200, 4000, 150], f.Host.Save.Load("RankScore", Array.Empty<int>()));
    }

    [Fact]
    public void An_older_or_smaller_cloud_copy_asks_first_and_keeping_changes_nothing()
    {
        // This computer is ahead in gold, 5000 to 900, and in best cat, 9 to 6, and the copy is a
        // day old, so replacing would lose something and the game has to ask.
        using var f = new GameFixture(seedStore: s => { s.Save("Gold", 5000); s.Save("MaxLevel", 9); });
        Assert.True(f.Headless.RunUntil(() => f.Node("MainScreen").IsShown, 5));
        SignIn(f);
        WriteCloud(f, Progress(gold: 900, best: 4000, saved: f.Host.Clock.LocalNow.AddDays(-1)));

        TapLoadFromCloud(f);
        Assert.True(f.Headless.RunUntil(() => f.Node("Popups/CloudPopup").IsShown, 5));
        // Gold, best score and date, the copy's beside this computer's.
        Assert.StartsWith("900\n4,000\n", f.Node("Popups/CloudPopup/Card/Copy").Get<Text>()!.Value);
        // No ranking was seeded, so this computer's best score reads 0 although its gold and best
        // cat are ahead.
        Assert.StartsWith("5,000\n0\n", f.Node("Popups/CloudPopup/Card/Local").Get<Text>()!.Value);
        Assert.True(f.Log.Contains("a smaller best cat"));
        f.Tap("Popups/CloudPopup/Card/Keep");
        f.Step(5);
        Assert.Equal((5000, 9), (f.Host.Save.Load("Gold", 0), f.Host.Save.Load("MaxLevel", 0)));

        // Keeping is not remembered: the next load compares again and asks again.
        TapLoadFromCloud(f);
        Assert.True(f.Headless.RunUntil(() => f.Node("Popups/CloudPopup").IsShown, 5));
        f.Tap("Popups/CloudPopup/Card/Replace");
        Assert.True(f.Headless.RunUntil(() => Data.myGold == 900, 5));
        // Replacing takes the copy as it is: the best cat falls from 9 to 6 and the higher value
        // is not kept.
        Assert.Equal(6, f.Host.Save.Load("MaxLevel", 0));
    }

    [Theory]
    [InlineData("damaged file")]
    [InlineData("not our progress")]
    [InlineData("newer format")]
    public void A_cloud_copy_that_cannot_be_used_is_a_clear_error_and_the_progress_stays(string how)
    {
        using var f = new GameFixture(seedStore: s => s.Save("Gold", 77));
        Assert.True(f.Headless.RunUntil(() => f.Node("MainScreen").IsShown, 5));
        SignIn(f);
        switch (how)
        {
            // A good copy is written first so that the file exists, then it is cut off in the
            // middle. Here the wrapper itself cannot be read, while in the other two cases the
            // file is sound and its content is refused.
            case "damaged file":
                WriteCloud(f, Progress(1, 1, f.Host.Clock.LocalNow));
                File.WriteAllText(CloudFile(f.DataDir), "{ \"format\": 1, \"na");
                break;
            case "not our progress":
                Cloud(f).SaveToCloud("[1, 2, 3]");
                break;
            case "newer format":
                // The pattern "is var p" matches any value and just gives the changed record a
                // name, so the empty text is never saved. The 9999 gold would show up at once if
                // the copy were applied.
                Cloud(f).SaveToCloud(Progress(9999, 9999, f.Host.Clock.LocalNow) with { Version = 2 } is var p ? p.ToJson() : "");
                break;
        }
        // Two of the cases save without waiting, so the save is let finish here before the load is
        // asked for.
        Assert.True(f.Headless.RunUntil(() => !Cloud(f).isProcessing, 5));
        // A snapshot of the stored values, with -2 for a key that is absent. A failed load that
        // wrote a default under a new key would therefore be noticed as well.
        var keys = new[] { "Gold", "MaxLevel", "playStartLevel", "playStartDrop", "StartCoinAmount" }
            .ToDictionary(k => k, k => f.Host.Save.Has(k) ? f.Host.Save.Load(k, -1) : -2);

        TapLoadFromCloud(f);
        Assert.True(f.Headless.RunUntil(() => f.Node("MainScreen/Notice").IsShown, 5));
        // Each kind of failure has its own error line: damage is reported with the file's name,
        // unusable content as a progress that cannot be used.
        Assert.True(f.Log.Contains(how == "damaged file" ? "game_save_data.json is damaged" : "The cloud copy of the progress cannot be used", LogLevel.Error));
        Assert.False(f.Node("Popups/CloudPopup").IsShown);
        Assert.Equal(keys, keys.Keys.ToDictionary(k => k, k => f.Host.Save.Has(k) ? f.Host.Save.Load(k, -1) : -2));
        Assert.Equal(77, Data.myGold);
    }

    // ---------------------------------------------------------------- developer panels

    static void TapOverlay(GameFixture f, string label)
    {
        // These controls are drawn by the debug overlay and are not scene nodes, so f.Tap cannot
        // reach them by path. The label must belong to exactly one control, or Single throws.
        var r = f.Host.Debug.Controls.Single(c => c.Text == label).Rect;
        f.Headless.Tap(r.Center.X, r.Center.Y);
    }

    [Fact]
    public void The_games_test_panel_exists_only_in_test_mode_and_each_button_reports_what_the_service_did()
    {
        // Without test mode the overlay stays empty even on the main screen, where the test menu
        // would be.
        using (var plain = new GameFixture())
        {
            Assert.True(plain.Headless.RunUntil(() => plain.Node("MainScreen").IsShown, 5));
            plain.Step(2);
            Assert.Empty(plain.Host.Debug.Controls);
        }

        using var f = new GameFixture(settings: new Dictionary<string, string> { ["test.mode"] = "true" });
        Assert.True(f.Headless.RunUntil(() => f.Node("MainScreen").IsShown, 5));
        f.Tap("MainScreen/TestMenu/Strip/Open");
        f.Seconds(TweenScaleBounce.Seconds + 0.1f); // the card bounces in
        f.Tap("MainScreen/TestMenu/TestPopup/Card/Games panel");
        f.Step(2);
        var panel = f.Node("MainScreen/TestMenu/TestLogin").Require<TestLogin>();
        Assert.Equal(12, f.Host.Debug.Controls.Count); // eleven buttons and the label

        TapOverlay(f, "Login");
        AnswerSignIn(f);
        // The panel writes each answer into its log text, so the steps below wait on that text and
        // show it when they fail.
        Assert.True(f.Headless.RunUntil(() => panel.log.StartsWith("True, Mochi, local-", StringComparison.Ordinal), 5), panel.log);
        Assert.EndsWith(", Online, False", panel.log);
        // The order counts: LoadCloud reads what SaveCloud stored and so has to come before
        // DeleteCloud. ClearLog comes last and leaves an empty text, so the wait for the score
        // rows cannot be met by an older answer.
        var steps = new (string Button, string Log)[]
        {
            ("SaveCloud", "True"),
            ("LoadCloud", "True, want data"),
            ("ReportLeaderboard_num", "True"),
            ("DeleteCloud", "True"),
            ("ClearLog", ""),
        };
        foreach (var (button, log) in steps)
        {
            TapOverlay(f, button);
            Assert.True(f.Headless.RunUntil(() => panel.log == log, 5), $"{button}: '{panel.log}'");
        }
        TapOverlay(f, "LoadCustomLeaderboardArray_num");
        // Comes after the report step, since it reads the board back: a first line for success,
        // then a row that carries the same kind of local- id as the login.
        Assert.True(f.Headless.RunUntil(() => panel.log.StartsWith("True\n0, 1, 1000, local-", StringComparison.Ordinal), 5), panel.log);
        TapOverlay(f, "ShowTargetLeaderboardUI_num");
        Assert.True(f.Headless.RunUntil(() => Overlay(f, "GamesLeaderboard") is not null, 5));
    }
}
