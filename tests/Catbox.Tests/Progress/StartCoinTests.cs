/*
 * Checks how start coins refill: from time away, while the game runs, and through a spend or a
 * rewarded ad. A test boots a GameFixture, often on a seeded count and countdown, then drives it
 * with steps, taps, focus changes and clock jumps. Results are read from the static Data, the
 * timer text in Saved.Timer and the stored checkpoint, so the fixture has to exist before any of
 * them is read. The checkpoint is made of StartCoinAmount, remainRechargeTime and AppQuitTime;
 * several tests lose focus and step once to get it written before they move the clock.
 */
namespace Catbox.Tests.Progress;

public class StartCoinTests
{
    static PlayData Data => GameFixture.Data;

    /// <summary>
    /// These are long because a century is 3,155,760,000 seconds, beyond int.MaxValue
    /// (2,147,483,647); the row a century back relies on that overflow.
    /// </summary>
    const long Day = 86_400, Year = 365 * Day, Century = 36_525 * Day;

    // count, saved seconds left and time away in the checkpoint; coins after the credit, and the
    // countdown then running (0: none).
    [Theory]
    [InlineData(1, 120, 100, 1, 20)]            // still waiting for the pending coin
    [InlineData(0, 120, 500, 2, 220)]           // the pending coin and one more earned, a period under way
    [InlineData(1, 120, 120, 2, 300)]           // the pending coin earned just now
    [InlineData(1, 120, 299, 2, 121)]           // one second short of a further period
    [InlineData(1, 120, 300, 2, 120)]
    [InlineData(1, 50, 1000, 3, 0)]             // four earned, capped at three
    [InlineData(2, 100, 900, 3, 0)]             // fifteen minutes away with two coins
    [InlineData(1, 120, 3 * Day, 3, 0)]
    [InlineData(1, 120, -600, 1, 720)]          // the clock went back ten minutes
    [InlineData(1, 120, -Year, 1, 120 + Year)]
    [InlineData(1, 120, Century, 3, 0)]
    [InlineData(1, 120, -Century, 1, int.MaxValue)] // a century back: the wait is kept at the most a count can hold
    [InlineData(1, 100, 0, 1, 100)]             // no time passed
    [InlineData(0, 900, 100, 0, 800)]           // away less than a wait the clock made long: the wait shrinks, no heart is taken
    [InlineData(2, 1000, 50, 2, 950)]
    public void Time_away_is_credited_from_the_checkpoint(int count, int saved, long away, int coins, long countdown)
    {
        // Worked row (0, 120, 500): the first 120 s complete the pending coin, the other 380 s
        // hold one full period of 300 and 80 s of the next, so two coins and 300 - 80 = 220 s
        // remain. A negative time away lengthens the wait instead: 120 + 600 = 720.
        using var f = new GameFixture(start: Saved.BootAfter(away), seedStore: Saved.Coins(count, saved));
        f.Step();
        Assert.Equal(coins, Data.StartCoinCount);
        Assert.Equal(countdown > 0, Data.IsRecharging);
        // The cast holds for the whole table, since the largest expected countdown is int.MaxValue
        // itself.
        Assert.Equal(countdown > 0 ? UIStartCoin.TimerText((int)countdown) : "MAX", Saved.Timer);
        // The time traveller line has to appear for a clock that went back and stay out for zero
        // or positive time away.
        Assert.Equal(away < 0, f.Log.Contains("선생님? 시간여행자이십니까?"));
        // Rows without a countdown have no coin to wait for, and those above 1000 s would take too
        // many quarter-second frames to play through.
        if (countdown is 0 or > 1000) return;

        // The coin comes exactly when the countdown ends, not a second earlier.
        f.Headless.FrameStep = 0.25f;
        f.Seconds(countdown - 1);
        Assert.Equal(coins, Data.StartCoinCount);
        Assert.Equal("00:01", Saved.Timer);
        // Half a second past the end is enough for the coin but not for the next period to drop
        // below 05:00.
        f.Seconds(1.5f);
        Assert.Equal(coins + 1, Data.StartCoinCount);
        // Below three the next period starts at once.
        Assert.Equal(coins + 1 < 3 ? "05:00" : "MAX", Saved.Timer);
        Assert.Equal(coins + 1 < 3, Data.IsRecharging);
    }

    [Fact]
    public void A_heart_spent_while_the_clock_ran_ahead_is_never_taken_back_by_a_short_absence()
    {
        // Booting a day ahead stamps the spend with a future time, which turns into a long wait
        // once the clock is corrected.
        using var f = new GameFixture(start: HeadlessHost.DefaultStart + TimeSpan.FromDays(1));
        Saved.ToMain(f);
        f.Tap("MainScreen/Start");
        Assert.Equal(2, Data.StartCoinCount);

        // The clock is put right (a day back) while the game is in the background...
        f.Headless.Focus(false);
        // The step lets the loss of focus write its checkpoint while the clock is still ahead;
        // moving the clock first would leave no backward jump to find.
        f.Step();
        f.Headless.Clock.SetLocal(f.Headless.Clock.LocalNow - TimeSpan.FromDays(1));
        f.Headless.Focus(true);
        f.Step();
        Assert.Equal(2, Data.StartCoinCount);
        // The day the clock went back is added to what was left of the five minutes, hence at
        // least Day and at most Day + 300.
        Assert.InRange(Data.RemainRechargeTime, Day, Day + 300);

        // ...and a later absence of two minutes only shortens that long wait.
        f.Headless.Focus(false);
        f.Step();
        // Read from the store, not from Data, because the stored value is what the return is
        // reckoned from. The default of -1 makes a missing key fail the range below.
        int left = f.Host.Save.Load("remainRechargeTime", -1);
        f.Headless.Clock.Advance(TimeSpan.FromSeconds(120));
        f.Headless.Focus(true);
        f.Step();
        Assert.Equal(2, Data.StartCoinCount);
        Assert.True(Data.IsRecharging);
        // The 120 s away come off the wait, with a second either way for the frames stepped around
        // it.
        Assert.InRange(Data.RemainRechargeTime, left - 121, left - 119);
        Assert.All(Data.uiStartCoin!.imgStartCoinCount.Take(2), h => Assert.True(h.Node.IsShownSelf));
    }

    [Fact]
    public void The_charge_popup_counts_down_with_the_top_bar()
    {
        // Starting at 200 s keeps the expected text away from 05:00, so a popup that merely shows
        // a full period cannot pass.
        using var f = new GameFixture(start: Saved.BootAfter(0), seedStore: Saved.Coins(0, 200));
        Saved.ToMain(f);
        f.Tap("MainScreen/Start");
        var popupTimer = f.Node("Popups/StartCoinPopup/Card/Timer").Get<Text>()!;
        Assert.True(popupTimer.Node.IsShown);
        Assert.Equal(Saved.Timer, popupTimer.Value);
        Assert.NotEqual("05:00", popupTimer.Value);
        // Kept to prove that the popup moves: two timers frozen at the same text would still agree
        // with each other.
        string before = popupTimer.Value;
        f.Seconds(2);
        Assert.Equal(Saved.Timer, popupTimer.Value);
        Assert.NotEqual(before, popupTimer.Value);
    }

    [Fact]
    public void A_first_launch_holds_three_coins_with_no_countdown()
    {
        using var f = new GameFixture();
        f.Step();
        Assert.Equal(3, Data.StartCoinCount);
        Assert.True(f.Log.Contains("!! 초기플레이 : 하트셋팅3"));
        Assert.Equal("MAX", Saved.Timer);
        Assert.False(Data.IsRecharging);
        Assert.False(Data.uiStartCoin!.btnStartCoinPlus!.IsShownSelf);
        Assert.All(Data.uiStartCoin.imgStartCoinCount, h => Assert.True(h.Node.IsShownSelf));
    }

    [Fact]
    public void Spending_at_three_starts_a_five_minute_countdown_and_checkpoints_it()
    {
        using var f = new GameFixture();
        Saved.ToMain(f);
        f.Tap("MainScreen/Start");
        Assert.Equal(2, Data.StartCoinCount);
        Assert.Equal("05:00", Saved.Timer);
        Assert.Equal(2, f.Host.Save.Load("StartCoinAmount", -1));
        // One second less than the 05:00 on screen is stored, and the count, the countdown and the
        // time are saved at the spend itself, without waiting for focus loss or quit.
        Assert.Equal(299, f.Host.Save.Load("remainRechargeTime", -1));
        // The tolerance covers the frames that pass between the save and this read.
        Assert.Equal(f.Host.Clock.LocalNow, f.Host.Save.Load("AppQuitTime", DateTime.MinValue), TimeSpan.FromSeconds(0.1));
        Assert.True(f.Node("PlayScreen").IsShown, "the game did not start");
        Assert.False(f.Node("MainScreen/TopBar/Heart 2").IsShownSelf);

        f.Seconds(1);
        Assert.Equal("04:59", Saved.Timer);
    }

    [Fact]
    public void Spending_the_last_coin_keeps_the_countdown_already_running()
    {
        using var f = new GameFixture(start: Saved.BootAfter(0), seedStore: Saved.Coins(1, 100));
        Saved.ToMain(f);
        // Taken right before the tap, so a spend that restarted the period would show as a jump
        // from about 01:40 to 05:00.
        string before = Saved.Timer;
        f.Tap("MainScreen/Start");
        Assert.Equal(0, Data.StartCoinCount);
        Assert.True(Data.uiStartCoin!.btnStartCoinPlus!.IsShownSelf);
        Assert.Equal(before, Saved.Timer);
        Assert.NotEqual("05:00", Saved.Timer);
        Assert.True(Data.IsRecharging);
    }

    [Fact]
    public void Starting_with_no_coins_opens_the_charge_popup_and_no_game()
    {
        using var f = new GameFixture(start: Saved.BootAfter(0), seedStore: Saved.Coins(0, 200));
        Saved.ToMain(f);
        Assert.True(Data.uiStartCoin!.btnStartCoinPlus!.IsShown);
        f.Tap("MainScreen/Start");
        // Two more seconds give a wrongly started game time to show itself before the checks that
        // none did.
        f.Seconds(2);
        Assert.True(f.Node("Popups/StartCoinPopup").IsShown);
        Assert.Equal(0, Data.StartCoinCount);
        Assert.False(f.Node("PlayScreen").IsShown);
        Assert.Null(GameFixture.Game.lastBubble);
        Assert.Equal(0, f.Host.Save.Load("StartCoinAmount", -1));
    }

    [Fact]
    public void A_rewarded_ad_at_no_coins_refills_to_three_and_stops_the_countdown()
    {
        using var f = new GameFixture(start: Saved.BootAfter(0), seedStore: Saved.Coins(0, 200));
        Saved.ToMain(f);
        Assert.True(Data.IsRecharging);
        // Grants the reward directly, so the test needs no ad to be shown.
        Data.OnChargeAdsStartCoin();
        Assert.Equal(3, Data.StartCoinCount);
        Assert.False(Data.IsRecharging);
        Assert.Equal("MAX", Saved.Timer);
        Assert.False(Data.uiStartCoin!.btnStartCoinPlus!.IsShownSelf);
        Assert.Equal(3, f.Host.Save.Load("StartCoinAmount", -1));
        // A countdown left running behind the full count would replace MAX within these seconds.
        f.Seconds(3);
        Assert.Equal("MAX", Saved.Timer);
    }

    [Fact]
    public void Time_in_the_background_is_credited_when_focus_comes_back()
    {
        using var f = new GameFixture();
        Saved.ToMain(f);
        f.Tap("MainScreen/Start");
        Assert.Equal(2, Data.StartCoinCount);
        f.Headless.Focus(false);
        f.Step();
        var checkpoint = f.Host.Save.Load("AppQuitTime", DateTime.MinValue);
        int left = f.Host.Save.Load("remainRechargeTime", -1);
        // The spend started a period of 300 s and only a few frames have passed, so a value
        // outside this range means the checkpoint was not taken from the running countdown.
        Assert.InRange(left, 290, 299);

        // Back after the pending coin plus 100 s of the next period.
        f.Headless.Clock.SetLocal(checkpoint + TimeSpan.FromSeconds(left + 100) - Saved.Frame);
        // Two coins plus the pending one reach three, so the extra 100 s start no countdown and
        // the timer reads MAX.
        f.Headless.Focus(true);
        f.Step();
        Assert.Equal(3, Data.StartCoinCount);
        Assert.Equal("MAX", Saved.Timer);
    }

    [Fact]
    public void The_clock_moved_back_in_the_background_adds_to_the_wait()
    {
        using var f = new GameFixture(start: Saved.BootAfter(0), seedStore: Saved.Coins(1, 120));
        Saved.ToMain(f);
        f.Headless.Focus(false);
        f.Step();
        var checkpoint = f.Host.Save.Load("AppQuitTime", DateTime.MinValue);
        int left = f.Host.Save.Load("remainRechargeTime", -1);
        // Drops what was logged up to here, so the time traveller line found below must come from
        // the return to focus.
        f.Log.ClearCapture();

        f.Headless.Clock.SetLocal(checkpoint - TimeSpan.FromMinutes(10) - Saved.Frame);
        f.Headless.Focus(true);
        f.Step();
        Assert.True(f.Log.Contains("선생님? 시간여행자이십니까?"));
        Assert.Equal(1, Data.StartCoinCount);
        // Ten minutes back add 600 s to the stored wait: with 118 s left the timer would show 718
        // s, or 11:58.
        Assert.Equal(UIStartCoin.TimerText(left + 600), Saved.Timer);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void The_checkpoint_is_saved_once_whether_focus_was_lost_before_quitting_or_not(bool loseFocusFirst)
    {
        using var f = new GameFixture();
        Saved.ToMain(f);
        f.Log.ClearCapture();
        if (loseFocusFirst)
        {
            f.Headless.Focus(false);
            f.Step();
            Assert.Equal(1, Saved.Count(f.Log, "저장한 하트갯수 : 3"));
        }
        f.Headless.Quit();
        Assert.True(f.Log.Contains("Application Quit"));
        // The captured log still holds the line from the focus loss, so a count of one proves that
        // quitting after it did not save again, and that quitting alone does save.
        Assert.Equal(1, Saved.Count(f.Log, "저장한 하트갯수 : 3"));
        Assert.Equal(1, Saved.Count(f.Log, "▷▶ 종료시간 저장"));
        Assert.Equal(3, f.Host.Save.Load("StartCoinAmount", -1));
    }

    [Theory]
    [InlineData(0, "00:00")]
    [InlineData(7, "00:07")]
    [InlineData(300, "05:00")]
    [InlineData(3599, "59:59")]
    [InlineData(3600 + 125, "02:05")]
    public void The_countdown_shows_minutes_and_seconds_without_hours(int seconds, string text) =>
        Assert.Equal(text, UIStartCoin.TimerText(seconds));

    [Theory]
    [InlineData(300, "05:00")]
    [InlineData(61, "01:01")]
    [InlineData(0, "00:00")]
    [InlineData(3605, "00:05")] // whole hours are not shown
    [InlineData(-5, "00:-05")] // as it always read: never shown, since the countdown stops at 1
    public void The_heart_timer_reads_minutes_and_seconds_whatever_was_shown_before(int seconds, string text)
    {
        // For 61 this asks for 68 s (01:08) first, and the same call is repeated between the two
        // checks, so a text kept from another call would show up as a wrong result.
        UIStartCoin.TimerText(seconds + 7); // a longer countdown's texts made first, this one's among them
        Assert.Equal(text, UIStartCoin.TimerText(seconds));
        UIStartCoin.TimerText(seconds + 7);
        Assert.Equal(text, UIStartCoin.TimerText(seconds));
    }
}
