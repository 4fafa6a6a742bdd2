/*
 * Covers the guide line, the play hint, pausing when the window loses focus, the display switches
 * and the ranking's replay buttons. The guide line's geometry is tested as plain arithmetic; the
 * rest goes through GameFixture, which boots the real scene and drives it with taps, keys and
 * focus changes. Components such as GuideLine and CatNumbers are reached through static instances,
 * so a test must end one scene before it boots the next.
 */
using System.Numerics;

namespace Catbox.Tests.Input;

/// <summary>What a desktop player expects around play: the guide line, a pause when the window is left, the display options.</summary>
public class DeskPlayTests
{
    static GameManager Game => GameFixture.Game;

    /// <summary>Cats as (x, y, radius) in the box; the held cat falls from (0, 400) with radius 40.</summary>
    public static TheoryData<string, float[][], float> Landings => new()
    {
        { "an empty box: the floor", [], Layout.FloorTop },
        { "a cat right below: its top", [[0, -300, 50]], -250 },
        { "a cat beside, out of the way: the floor", [[100, -300, 50]], Layout.FloorTop },
        { "a cat half under: the touching point", [[60, -300, 50]], -300 + 50 * (MathF.Sqrt(90 * 90 - 60 * 60) / 90) },
        { "two below: the higher one is met first", [[0, -400, 50], [-50, -100, 30]], -100 + 30 * (MathF.Sqrt(70 * 70 - 50 * 50) / 70) },
        { "a cat above the held one is no obstacle", [[0, 500, 50]], Layout.FloorTop },
    };

    /// <summary>
    /// The expected value is the height of the touching point, not of the held cat's centre. For
    /// the cat half under, the centres meet 40 + 50 = 90 apart with 60 between them sideways, so
    /// they differ by about 67.1 in height; 50/90 of that above -300 is about -262.7. In the row
    /// with the cat beside, the sideways gap of 100 exceeds 90, so the held cat passes it and
    /// reaches the floor.
    /// </summary>
    [Theory]
    [MemberData(nameof(Landings))]
    public void The_guide_line_ends_on_the_first_thing_the_held_cat_would_touch(string why, float[][] cats, float expected)
    {
        var others = cats.Select(c => (new Vector2(c[0], c[1]), c[2])).ToArray();
        Assert.True(MathF.Abs(GuideLine.HitHeight(0, 400, 40, others, Layout.FloorTop) - expected) < 0.01f, why);
    }

    [Fact]
    public void In_play_the_guide_line_runs_from_the_held_cat_to_the_cat_under_it_and_the_switch_hides_it()
    {
        using var f = new GameFixture(settings: new Dictionary<string, string> { ["ads.enabled"] = "false" });
        f.StartGame();
        var guide = GuideLine.instance!;
        Assert.True(guide.isOn);
        var held = Game.lastBubble!;
        // Span is null while the line is off, so the check above must hold before Value is read.
        var (from, to) = guide.Span()!.Value;
        Assert.Equal(held.Node.Position.X, from.X, 3);
        Assert.Equal(Layout.FloorTop, to.Y, 1);                    // nothing in the box yet

        f.DropAt(0);
        // Game.lastBubble moves on to the next cat after a drop, so the dropped one is kept under
        // its own name.
        var landed = held;
        // Waits for both: a new cat to hold, and the first one nearly at rest. The line is
        // measured against the lying cat, so a moving one would make the figures below unreliable.
        Assert.True(f.Headless.RunUntil(() => Game.lastBubble is not null && landed.rigid!.Velocity.Length() < 1, 6));
        f.Seconds(0.5f);
        // The collider belongs to the current level's object and its radius is unscaled; the
        // node's world scale turns it into world units that can be compared with positions.
        float r = landed.currentBubble!.Get<CircleCollider>()!.Radius * landed.Node.WorldScale.X;
        var next = Game.lastBubble!;
        (from, to) = guide.Span()!.Value;
        // A precondition for the next check: if the first cat had rolled away, the line could
        // rightly reach the floor.
        Assert.True(MathF.Abs(next.Node.Position.X - landed.Node.Position.X) < r, "the next cat hangs over the first");
        // The line may end below the cat's top when the two centres are not in line, so the end is
        // only bounded: clearly above the floor and no higher than the top, with 0.5 to spare.
        Assert.True(to.Y > Layout.FloorTop + 10 && to.Y <= landed.Node.Position.Y + r + 0.5f, $"the line ends at {to.Y}, on the cat at {landed.Node.Position.Y} of radius {r}");

        guide.SetOn(false);
        Assert.Null(guide.Span());
        // The fallback is true, so false can only come from a stored value: switching the line off
        // also saves the choice.
        Assert.False(f.Host.Save.Load(GuideLine.SaveKey, true));
    }

    [Fact]
    public void The_play_hint_speaks_of_what_the_player_plays_with()
    {
        using var f = new GameFixture(settings: new Dictionary<string, string> { ["ads.enabled"] = "false" });
        f.StartGame();
        var hint = f.Node("PlayScreen/PlayGuide/Text").Require<Text>();
        // The hint follows the latest kind of input. The game was started with a tap, so the
        // pointer's wording comes first, and each change below gets two frames to reach the label.
        f.Step(2);
        Assert.Equal("Drag to aim, let go to drop", hint.Value);
        f.Headless.Key("Right");
        f.Step(2);
        Assert.Equal("Arrows to aim, Space to drop", hint.Value);
        f.Headless.Key("Pad.Right");
        f.Step(2);
        Assert.Equal("Stick to aim, A to drop", hint.Value);
        // The press alone brings the pointer's wording back; no release is needed.
        f.Headless.Press(360, 300);
        f.Step(2);
        Assert.Equal("Drag to aim, let go to drop", hint.Value);
    }

    [Fact]
    public void Leaving_the_window_during_play_pauses_and_nothing_is_lost_while_away()
    {
        using var f = new GameFixture(settings: new Dictionary<string, string> { ["ads.enabled"] = "false" });
        f.StartGame();
        f.DropAt(-100);
        // A short wait after the drop, not a full settling, so the pause has to hold a board that
        // may still be moving.
        f.Seconds(0.3f);
        int drops = Game.dropCount, score = Game.score;
        f.Headless.Focus(false);
        f.Step(2);
        Assert.True(f.Node("Popups/PausePopup").IsShown);
        Assert.Equal(0, f.Host.Time.Scale);
        // ToList takes the positions now. Left as a lazy query, it would be evaluated after the
        // wait and compare the later board with itself.
        var positions = f.Host.FindAll<Bubble>().Select(b => b.Node.Position).ToList();
        f.Seconds(5);
        f.Headless.Focus(true);
        f.Step(2);
        Assert.True(f.Node("Popups/PausePopup").IsShown);          // the player resumes when ready
        Assert.Equal(positions, f.Host.FindAll<Bubble>().Select(b => b.Node.Position));
        Assert.Equal((drops, score), (Game.dropCount, Game.score));
        f.Tap("Popups/PausePopup/Card/Resume");
        Assert.Equal(1, f.Host.Time.Scale);
        Assert.False(Game.isOver);
    }

    [Theory]
    [InlineData("main screen")]
    [InlineData("out-of-drops popup")]
    public void Leaving_the_window_outside_play_opens_no_pause(string where)
    {
        using var f = new GameFixture(settings: new Dictionary<string, string> { ["ads.enabled"] = "false" });
        Assert.True(f.Headless.RunUntil(() => f.Node("MainScreen").IsShown, 5));
        if (where == "out-of-drops popup")
        {
            f.StartGame();
            // Opens the popup directly instead of playing until the drops run out. The game is
            // then already stopped by another popup, and losing focus must not add the pause
            // popup.
            f.Node("Popups/DropChargePopup").Require<Popup>().Pause(AdBackManager.PopupName.DropCharge);
            f.Step();
        }
        f.Headless.Focus(false);
        f.Step(2);
        Assert.False(f.Node("Popups/PausePopup").IsShown);
    }

    [Fact]
    public void The_display_switches_are_kept_and_large_text_grows_the_labels()
    {
        // The test owns this folder because the fixture deletes only a folder it made itself; the
        // saved switches therefore outlive the first scene.
        using var folder = new TempFolder("desk", create: false);
        string dir = folder.Path;
        float normal;
        using (var f = new GameFixture(dataDir: dir))
        {
            Assert.True(f.Headless.RunUntil(() => f.Node("MainScreen").IsShown, 5));
            f.Tap("MainScreen/MenuBar/Options");
            f.Tap("MainScreen/OptionMenu/More");
            Assert.True(f.Node("MainScreen/OptionMenu/MorePage").IsShown);
            var title = f.Node("MainScreen/OptionMenu/MorePage/Title").Require<Text>();
            normal = title.FittedSize;
            // Each tap flips a switch from its default: numbers and large text go on, the guide
            // line goes off. Testing both directions shows that the second boot reads stored
            // values and not defaults.
            f.Tap("MainScreen/OptionMenu/MorePage/NumbersSwitch");
            f.Tap("MainScreen/OptionMenu/MorePage/LargeTextSwitch");
            f.Tap("MainScreen/OptionMenu/MorePage/GuideLineSwitch");
            Assert.True(CatNumbers.instance!.isOn);
            Assert.Equal(1.25f, f.Host.UI.TextScale);
            // The text scale is 1.25, but the label's size is fitted, so the check asks for a
            // little less than the full growth.
            Assert.True(title.FittedSize > normal * 1.2f, $"the title is {title.FittedSize}, was {normal}");
            Assert.Equal("ON", f.Node("MainScreen/OptionMenu/MorePage/NumbersSwitch/Face/Label").Require<Text>().Value);
            f.Tap("MainScreen/OptionMenu/MorePage/Done");
            Assert.False(f.Node("MainScreen/OptionMenu/MorePage").IsShown);
        }
        // The first fixture is disposed by now, so these instances belong to a fresh scene that
        // has only the folder to learn the choices from.
        using (var again = new GameFixture(dataDir: dir))
        {
            Assert.True(CatNumbers.instance!.isOn);
            Assert.True(LargeText.instance!.isOn);
            Assert.False(GuideLine.instance!.isOn);
            Assert.Equal(1.25f, again.Host.UI.TextScale);
        }
    }
}

public class RankingReplayTests
{
    [Fact]
    public void A_ranking_row_with_a_kept_replay_opens_it_in_a_window_of_its_own_and_one_of_other_rules_is_refused()
    {
        var started = new List<System.Diagnostics.ProcessStartInfo>();
        // Takes the place of starting a process: it records what would be started and reports
        // success. The hook is static, so the finally block must clear it or later tests would get
        // it too.
        ReplayViewer.StartOverride = s => { started.Add(s); return true; };
        try
        {
            using var f = new GameFixture(settings: new Dictionary<string, string> { ["ads.enabled"] = "false" });
            f.StartGame();
            f.DropAt(0);
            // Ends the game after one drop, which is enough for a last replay to be kept.
            GameFixture.Game.GameOver();
            Assert.True(f.Headless.RunUntil(() => f.Node("ResultScreen/Next").IsShown, 15));
            Assert.True(File.Exists(ReplayKeeper.PathOf(f.Host, ReplayKeeper.LastFile)));
            f.Tap("ResultScreen/Next");
            Assert.True(f.Headless.RunUntil(() => f.Node("ResultScreen/UpgradeGroup/Home").IsShown, 10));
            f.Seconds(1.5f);
            f.Tap("ResultScreen/UpgradeGroup/Home");
            Assert.True(f.Headless.RunUntil(() => GameManager.instance is { isOver: false } && f.Node("MainScreen").IsShown, 8));
            f.Seconds(0.5f);
            f.Tap("MainScreen/MenuBar/Ranking");

            // Rows 0 to 2 are the ranking and row 3 is the last game. A single drop may score
            // nothing, so what the first three rows should show is worked out from the ranking
            // list and not fixed.
            var rows = Enumerable.Range(0, 4).Select(r => f.Node($"MainScreen/RankingMenu/Row {r}/Watch")).ToList();
            var ranking = GameFixture.Data.rankScoreList;
            Assert.True(rows[3].IsShownSelf, "the last game's row offers its replay");
            for (int r = 0; r < 3; r++)
                Assert.Equal(r < ranking.Count && ranking[r].score > 0, rows[r].IsShownSelf);
            f.Tap(rows[3]);
            var start = Assert.Single(started);
            // The path follows its option as the next argument, so it is read at the index after
            // "--replay".
            int at = start.ArgumentList.IndexOf("--replay");
            Assert.True(at >= 0 && File.Exists(start.ArgumentList[at + 1]), "the viewer is started on a copy of the replay");
            Assert.NotEqual(ReplayKeeper.PathOf(f.Host, ReplayKeeper.LastFile), start.ArgumentList[at + 1]);

            // A replay of other rules: refused, and the notice says why.
            var path = ReplayKeeper.PathOf(f.Host, ReplayKeeper.LastFile);
            var replay = Catbox.Host.Replays.ReplayFile.Read(path);
            // Overwrites the kept file in place with only its version changed, so tapping the same
            // row now meets a replay of other rules.
            Catbox.Host.Replays.ReplayFile.Write(path, replay with { Start = replay.Start with { RulesVersion = "0" } });
            f.Tap(rows[3]);
            // Still the one start from the first tap: the refused replay launched nothing.
            Assert.Single(started);
            Assert.True(f.Node("MainScreen/Notice").IsShown);
            Assert.Equal("This replay is from another version of the game", f.Node("MainScreen/Notice/Text").Require<Text>().Value);
        }
        finally
        {
            ReplayViewer.StartOverride = null;
        }
    }
}
