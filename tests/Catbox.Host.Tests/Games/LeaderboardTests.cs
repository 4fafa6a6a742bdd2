/*
 * Exercises the leaderboards of the local games service: which scores are stored, how they rank by
 * time span, and how the leaderboard screen shows them. Most tests go through GamesFixture, which
 * boots a headless host, signs a player in and runs frames until a completion callback arrives;
 * one calls LeaderboardRanking.Page directly on a made-up list. Scores take their date from the
 * host clock, so a test sets or advances that clock before it reports.
 */
namespace Catbox.Host.Tests.Games;

public class LeaderboardTests
{
    const string Board = "best";

    /// <summary>
    /// Await also fails the test if the completion comes inside the call itself or not within five
    /// seconds.
    /// </summary>
    static bool Report(GamesFixture f, long score) => f.Await<bool>(done => f.Games.ReportScore(Board, score, done));

    [Fact]
    public void Every_score_is_kept_with_its_date_across_relaunches_and_each_span_ranks_its_own_best()
    {
        // Wednesday 7 January 2026, noon: Monday opened the week.
        using var f = new GamesFixture(start: new DateTime(2026, 1, 7, 12, 0, 0, DateTimeKind.Local));
        var me = f.SignIn().Player;
        // The scores go in from highest to lowest, so a store that kept just the all-time best
        // would lose the weekly and daily ones.
        f.Host.Clock.SetLocal(new DateTime(2025, 12, 30, 9, 0, 0));
        Assert.True(Report(f, 9000));
        f.Host.Clock.SetLocal(new DateTime(2026, 1, 5, 8, 0, 0));
        Assert.True(Report(f, 4000));
        f.Host.Clock.SetLocal(new DateTime(2026, 1, 7, 10, 0, 0));
        Assert.True(Report(f, 1500));
        Assert.True(Report(f, 1200));

        // The new host starts from the old one's clock, so it is still 7 January and the daily and
        // weekly spans cover the same days as before.
        f.Relaunch();
        f.SignIn();
        var expected = new Dictionary<LeaderboardSpan, (long Best, DateTime Date)>
        {
            [LeaderboardSpan.AllTime] = (9000, new DateTime(2025, 12, 30, 9, 0, 0)),
            [LeaderboardSpan.Weekly] = (4000, new DateTime(2026, 1, 5, 8, 0, 0)),
            [LeaderboardSpan.Daily] = (1500, new DateTime(2026, 1, 7, 10, 0, 0)),
        };
        foreach (var (span, (best, date)) in expected)
        {
            var page = f.Await<LeaderboardPage>(done => f.Games.LoadScores(Board, span, 10, done));
            Assert.True(page.Success);
            var row = Assert.Single(page.Scores);
            Assert.Equal((1, best, me.Id, "Mochi"), (row.Rank, row.Value, row.PlayerId, row.PlayerName));
            // The stored date may lie up to a second from the time the clock was set to.
            Assert.Equal(date, row.Date, TimeSpan.FromSeconds(1));
            Assert.Equal(row, page.Player);
        }
    }

    [Fact]
    public void Ranks_are_shared_by_equal_scores_and_a_page_is_centred_on_the_player()
    {
        // Players p0 to p6 run from best to worst, with dates one tick apart; p1 and p2 tie at
        // 800.
        var bests = new[] { 900L, 800, 800, 700, 600, 500, 400 }
            .Select((s, i) => new LocalBest("p" + i, "P" + i, s, new DateTime(2026, 1, 1).Ticks + i)).ToList();
        var all = LeaderboardRanking.Page(bests, Board, LeaderboardSpan.AllTime, "p5", 0, TimeZoneInfo.Utc);
        // The two 800s share rank 2 and the next player is 4th, not 3rd. A page size of 0 returns
        // all the rows.
        Assert.Equal([1, 2, 2, 4, 5, 6, 7], all.Scores.Select(s => s.Rank));
        Assert.Equal(7, all.PlayerCount);

        var page = LeaderboardRanking.Page(bests, Board, LeaderboardSpan.AllTime, "p5", 3, TimeZoneInfo.Utc);
        // p5 is 6th, so three rows centred on it are p4, p5 and p6. A player who is not on the
        // board gets the top rows and no row of their own.
        Assert.Equal(["p4", "p5", "p6"], page.Scores.Select(s => s.PlayerId));
        Assert.Equal(6, page.Player!.Rank);
        var top = LeaderboardRanking.Page(bests, Board, LeaderboardSpan.AllTime, "nobody", 3, TimeZoneInfo.Utc);
        Assert.Equal(["p0", "p1", "p2"], top.Scores.Select(s => s.PlayerId));
        Assert.Null(top.Player);
    }

    [Theory]
    [InlineData(false, "", 100L)]
    [InlineData(true, "games.fail.report", 100L)]
    [InlineData(true, "", -1L)]
    public void A_report_that_cannot_count_completes_false_and_records_nothing(bool signIn, string failure, long score)
    {
        // The failure setting has to be there when the host boots, so it goes in through the
        // fixture.
        using var f = new GamesFixture(failure.Length > 0 ? new() { [failure] = "true" } : null);
        if (signIn) f.SignIn();
        Assert.False(Report(f, score));
        // In the signed-out case the report came first; signing in afterwards lets the board be
        // read and shows that nothing was held back for later.
        if (!signIn) f.SignIn();
        var page = f.Await<LeaderboardPage>(done => f.Games.LoadScores(Board, done));
        Assert.Empty(page.Scores);
    }

    [Fact]
    public void A_delay_setting_holds_every_completion_back_that_long()
    {
        using var f = new GamesFixture(new() { ["games.delay"] = "2" });
        bool? reported = null;
        SignInResult? signedIn = null;
        f.Games.SignIn(r => signedIn = r);
        f.Headless.RunUntil(() => f.Local.Dialog is not null, 5);
        f.Headless.Type("Mochi");
        f.Headless.Key("Enter");
        // The prompt is driven by hand here, because the fixture's SignIn would wait for the
        // result and hide the delay. At 1.8 s of the 2 s nothing may have arrived.
        f.Headless.Run(1.8f);
        Assert.Null(signedIn);
        Assert.True(f.Headless.RunUntil(() => signedIn is not null, 1));
        double at = f.Host.Time.UnscaledTime;
        f.Games.ReportScore(Board, 5, r => reported = r);
        Assert.True(f.Headless.RunUntil(() => reported is not null, 5));
        // Measured in unscaled time; the 0.3 s on top leaves room for the frames around the call.
        Assert.InRange(f.Host.Time.UnscaledTime - at, 2.0, 2.3);
    }

    [Fact]
    public void The_screen_shows_the_players_best_rank_and_date_switches_spans_and_Back_closes_only_it()
    {
        using var f = new GamesFixture();
        var back = new BackRecorder();
        var recorder = new Node("Recorder");
        recorder.Add(back);
        recorder.SetParent(f.Host.Scene!.Root);
        f.SignIn();
        Assert.True(Report(f, 2500));
        // Ten days later the 2,500 is outside both today and this week, so the screen showing it
        // must have opened on the all-time span.
        f.Host.Clock.Advance(TimeSpan.FromDays(10));
        Assert.True(Report(f, 800));

        f.Games.ShowLeaderboards();
        // The scores arrive through a completion, so the screen can be open for some frames before
        // it has a page.
        Assert.True(f.Headless.RunUntil(() => f.Local.Screen?.Page is not null, 5));
        var screen = f.Local.Screen!;
        Assert.True(f.Games.IsShowingScreen);
        Assert.Equal(("#1", "Best 2,500"), (screen.YouRank.Value, screen.YouScore.Value));
        Assert.Contains("5 Jan 2026", screen.YouDate.Value);
        Assert.Equal("2,500", screen.RowScore[0].Value);
        Assert.True(screen.RowNodes[0].IsShown);
        // Both reports belong to one player, who gets a single row with the best of them.
        Assert.False(screen.RowNodes[1].IsShown);

        f.Tap(screen.Tabs[0].Node);
        Assert.True(f.Headless.RunUntil(() => screen.Page is { Span: LeaderboardSpan.Daily }, 5));
        Assert.Equal("Best 800", screen.YouScore.Value);

        f.Headless.Back();
        f.Headless.Step(2);
        Assert.False(f.Games.IsShowingScreen);
        // The open screen must use up the first Back, so the scene does not see it; with the
        // screen closed, the second one reaches the recorder.
        Assert.Equal(0, back.Seen);
        f.Headless.Back();
        f.Headless.Step(2);
        Assert.Equal(1, back.Seen);
    }

    /// <summary>
    /// Stands in for a game's own Back handling by counting the frames in which the scene sees Back
    /// pressed.
    /// </summary>
    sealed class BackRecorder : Component
    {
        public int Seen;
        protected internal override void OnFrame()
        {
            if (Host.Input.BackPressed) Seen++;
        }
    }
}
