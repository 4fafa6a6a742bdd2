/*
 * Checks what can be done to a tween once it exists: pausing, restarting, halting, killing and
 * playing it again, singly or by tag, and what ends it from outside, such as a destroyed node, a
 * scene unload or a throwing callback. Each test steps a fresh TweenWorld by whole frames of 1/60
 * s and reads node positions, callback counts and the live count in Host.Tweens. The replay tests
 * run one scenario twice, once with a new tween and once with a kept one, and demand identical
 * values frame by frame. Keeping matters throughout: with AutoKill(false) a finished or halted
 * tween can play again, otherwise it is gone.
 */
namespace Catbox.Host.Tests.Tweens;

public class TweenControlTests
{
    [Fact]
    public void Tags_pause_play_restart_and_kill_groups_of_tweens()
    {
        using var w = new TweenWorld();
        var a = w.A.MoveX(10f, 1f).Ease(Ease.Linear).Tag("Pulse");
        var b = w.B.MoveX(20f, 1f).Ease(Ease.Linear).Tag("Pulse");
        var other = w.A.MoveY(10f, 1f).Ease(Ease.Linear).Tag("Other");
        w.Step(30);

        // The tag calls return how many tweens they reached, here a and b but not the one tagged
        // Other.
        Assert.Equal(2, w.Host.Tweens.Pause("Pulse"));
        Assert.False(a.IsPlaying);
        w.Step(15);
        V.Near(5f, w.A.Position.X);
        V.Near(10f, w.B.Position.X);
        V.Near(7.5f, w.A.Position.Y); // another tag runs on

        Assert.Equal(2, w.Host.Tweens.Play("Pulse"));
        w.Step(15);
        V.Near(7.5f, w.A.Position.X);
        V.Near(15f, w.B.Position.X);

        Assert.Equal(2, w.Host.Tweens.Restart("Pulse"));
        Assert.Equal(0f, w.A.Position.X); // back to the start at once
        Assert.Equal(0f, w.B.Position.X);
        w.Step(30);
        V.Near(5f, w.A.Position.X);

        Assert.Equal(2, w.Host.Tweens.Kill("Pulse"));
        Assert.False(a.IsActive);
        Assert.False(b.IsActive);
        // It was never paused, so its 30 + 15 + 15 = 60 frames were up before the restart.
        // IsComplete stays true after a finished tween has left the manager.
        Assert.True(other.IsComplete);
        w.Step(30);
        V.Near(5f, w.A.Position.X); // killed where it was
        Assert.Equal(0, w.Host.Tweens.Kill("Pulse"));
        Assert.Equal(0, w.Host.Tweens.Count);
    }

    /// <summary>
    /// A kept tween played again must move exactly as a new tween made at that moment would: the
    /// same values frame by frame, its callbacks again, and its turn after tweens made before it
    /// (two tweens on one value: the later one's value shows).
    /// </summary>
    [Fact]
    public void A_kept_tween_played_again_moves_as_a_new_one_made_then_would()
    {
        static List<float> Run(bool again)
        {
            using var w = new TweenWorld();
            int completions = 0;
            var kept = w.A.MoveX(10f, 0.2f).Ease(Ease.OutBounce).AutoKill(false).OnComplete(() => completions++);
            // 0.2 s is 12 frames, so the first play is over, and its completion counted, before
            // the newer tween begins.
            w.Step(20);
            // A newer tween on the same value, then the first played again (or a new one made) over it.
            w.A.MoveX(-50f, 1f).Ease(Ease.Linear);
            w.Step(3);
            if (again) kept.Again(30f);
            else w.A.MoveX(30f, 0.2f).Ease(Ease.OutBounce).AutoKill(false).OnComplete(() => completions++);
            var xs = new List<float>();
            for (int i = 0; i < 20; i++)
            {
                w.Step();
                xs.Add(w.A.Position.X);
            }
            Assert.Equal(2, completions);
            return xs;
        }

        var fresh = Run(again: false);
        Assert.Equal(fresh, Run(again: true));
        // The replay lasts 12 frames. The older tween falls from 10 by 1 a frame and had 3 frames'
        // lead, so it would be below 0 from the 8th of these frames on and fail the check if it
        // showed.
        Assert.All(fresh.Take(12), x => Assert.True(x > 0, $"the older tween's {x} showed")); // the later tween's value shows
    }

    [Fact]
    public void Kept_tweens_that_come_faster_than_they_finish_each_play_as_a_new_one_and_stop_growing()
    {
        // A count to each new total every 0.2 s, each lasting 0.5 s (so two or three run at once).
        static (List<string> Seen, int Kept) Run(bool keep)
        {
            using var w = new TweenWorld();
            var seen = new List<string>();
            var kept = new List<Tween<float>>();
            float total = 0;
            for (int i = 0; i < 12; i++)
            {
                float from = total;
                total += 10 + i;
                // The frame number and the round-trip format make the later comparison strict: the
                // same value to the last bit, on the same frame, in the same order among tweens
                // that overlap.
                Action<float> show = x => seen.Add($"{w.Host.Time.FrameCount}:{x:R}");
                // TryAgain replays a tween from the list and returns null when it has none to
                // give; only then is a new one made and put in the list. A play takes 30 frames
                // and a count comes every 12, so the tween begun at frame 0 is still busy at 12
                // and 24 but free at 36, and the list stops at three.
                if (!keep) Tween.Number(w.A, from, total, 0.5f, show);
                else if (KeptTween.TryAgain(kept, total, startAt: from) is null) KeptTween.Keep(kept, Tween.Number(w.A, from, total, 0.5f, show));
                w.Step(12);
            }
            // The last count has already had 12 of its 30 frames, so 40 more let it finish.
            w.Step(40);
            return (seen, kept.Count);
        }

        var made = Run(keep: false);
        var kept = Run(keep: true);
        Assert.Equal(made.Seen, kept.Seen);
        Assert.InRange(kept.Kept, 2, 3); // as many as ran at once, not one per count
    }

    /// <summary>
    /// Halting differs from completing and from killing. Both tweens freeze halfway without a jump
    /// to the end or an OnComplete. The kept one can still play again, while the plain one becomes
    /// inactive.
    /// </summary>
    [Fact]
    public void A_halted_tween_stops_where_it_stands_without_its_end_and_a_kept_one_plays_again()
    {
        using var w = new TweenWorld();
        int completions = 0;
        var kept = w.A.MoveX(10f, 0.5f).Ease(Ease.Linear).AutoKill(false).OnComplete(() => completions++);
        var plain = w.B.MoveX(10f, 0.5f).Ease(Ease.Linear).Tag("blink");
        w.Step(15);
        float a = w.A.Position.X, b = w.B.Position.X;
        kept.Halt();
        Assert.Equal(1, w.Host.Tweens.Halt("blink"));
        w.Step(30);
        Assert.Equal((a, b), (w.A.Position.X, w.B.Position.X));
        Assert.Equal(0, completions);
        Assert.False(plain.IsActive); // nobody keeps it: it goes
        // A halted kept tween is counted in KeptCount and no longer in Count.
        Assert.Equal((0, 1), (w.Host.Tweens.Count, w.Host.Tweens.KeptCount));
        kept.Again(20f);
        w.Step(30);
        Assert.Equal(20f, w.A.Position.X);
        // Only the second play reached its end, so the halted first one must not have been
        // counted.
        Assert.Equal(1, completions);
    }

    [Fact]
    public void A_number_tween_played_again_starts_where_it_is_told_and_a_killed_one_cannot_play_again()
    {
        using var w = new TweenWorld();
        var seen = new List<float>();
        var t = Tween.Number(w.A, 0, 10, 0.1f, seen.Add).Ease(Ease.Linear).AutoKill(false);
        w.Step(10);
        // Drops the values of the first play, so that only the replay is compared with the new
        // tween.
        seen.Clear();
        t.Again(20, startAt: 10);
        var made = new List<float>();
        Tween.Number(w.B, 10, 20, 0.1f, made.Add).Ease(Ease.Linear);
        Assert.Empty(seen); // nothing shown before the next frame
        w.Step(10);
        Assert.Equal(made, seen);
        Assert.Equal(20f, seen[^1]);
        t.Kill();
        // Again on a killed tween throws, whereas Restart on one that has ended is quietly
        // ignored, as the restart test below relies on.
        Assert.Throws<InvalidOperationException>(() => t.Again(5));
    }

    [Fact]
    public void Callbacks_come_in_order_start_updates_complete()
    {
        using var w = new TweenWorld();
        var events = new List<string>();
        w.A.MoveX(1f, 0.05f).Delay(0.05f)
            .OnStart(() => events.Add($"start@{w.Host.Time.FrameCount}"))
            .OnUpdate(() => events.Add($"update@{w.Host.Time.FrameCount}"))
            .OnComplete(() => events.Add($"complete@{w.Host.Time.FrameCount}"));
        w.Step(10);
        // The delay is 3 frames and so is the duration. Frame 3 starts the tween and already
        // reports an update, at its start value, so there are four updates, on frames 3 to 6. On
        // the last frame the update comes before the completion.
        Assert.Equal(["start@3", "update@3", "update@4", "update@5", "update@6", "complete@6"], events);
    }

    [Fact]
    public void Tween_killed_by_its_own_update_on_the_last_frame_does_not_report_completion()
    {
        using var w = new TweenWorld();
        int completions = 0;
        // Declared before the assignment because the update callback has to refer to the tween it
        // belongs to.
        Tween? t = null;
        // The final frame writes exactly 10 and then runs OnUpdate, which kills the tween;
        // OnComplete, next in turn, must see that and stay silent.
        t = w.A.MoveX(10f, 0.1f)
            .OnUpdate(() => { if (w.A.Position.X == 10f) t!.Kill(); })
            .OnComplete(() => completions++);
        w.Step(10);
        Assert.False(t.IsActive);
        Assert.Equal(0, completions);
    }

    [Fact]
    public void Kill_with_complete_jumps_to_the_end_and_reports_it()
    {
        using var w = new TweenWorld();
        int aDone = 0, bDone = 0;
        var a = w.A.MoveX(10f, 1f).OnComplete(() => aDone++);
        var b = w.B.MoveX(10f, 1f).OnComplete(() => bDone++);
        w.Step(10);
        float bAt = w.B.Position.X;
        a.Kill(complete: true);
        b.Kill();
        Assert.Equal(10f, w.A.Position.X);
        Assert.Equal((1, 0), (aDone, bDone));
        // Enough frames for both tweens to have ended by themselves, which shows that neither
        // moves or reports again after its kill.
        w.Step(60);
        Assert.Equal(bAt, w.B.Position.X);
        Assert.Equal((1, 0), (aDone, bDone));
    }

    [Fact]
    public void Rewind_shows_the_start_paused_and_play_goes_on_from_there()
    {
        using var w = new TweenWorld();
        // A start other than 0 shows that Rewind returns to the value the tween began from. A
        // quarter second after Play gives 2 + 10 * 0.25 = 4.5.
        w.A.SetPositionX(2f);
        var t = w.A.MoveX(12f, 1f).Ease(Ease.Linear);
        w.Step(30);
        t.Rewind();
        Assert.Equal(2f, w.A.Position.X);
        Assert.False(t.IsPlaying);
        w.Step(30);
        Assert.Equal(2f, w.A.Position.X);
        t.Play();
        w.Step(15);
        V.Near(4.5f, w.A.Position.X);
    }

    [Fact]
    public void Kept_tween_can_be_restarted_after_it_finished_a_killed_one_cannot()
    {
        using var w = new TweenWorld();
        int kept = 0, dropped = 0;
        var keep = w.A.MoveX(10f, 0.5f).AutoKill(false).OnComplete(() => kept++);
        var drop = w.B.MoveX(10f, 0.5f).OnComplete(() => dropped++);
        w.Step(30);
        Assert.True(keep.IsComplete);
        // Finished but kept: complete and active, yet not playing. The one without AutoKill(false)
        // is no longer active.
        Assert.True(keep.IsActive);
        Assert.False(keep.IsPlaying);
        Assert.False(drop.IsActive);

        keep.Restart();
        // Has no effect and does not throw: B stays at 10 and its completion count stays at 1.
        drop.Restart();
        Assert.Equal(0f, w.A.Position.X);
        Assert.Equal(10f, w.B.Position.X);
        Assert.True(keep.IsPlaying);
        w.Step(30);
        Assert.Equal(10f, w.A.Position.X);
        Assert.Equal((2, 1), (kept, dropped));
    }

    [Fact]
    public void Tween_dies_with_its_destroyed_node_but_not_with_a_hidden_one()
    {
        using var w = new TweenWorld();
        var child = w.A.AddChild("Child");
        var onA = w.A.MoveX(10f, 1f).Ease(Ease.Linear);
        // Sits on a child of A, so it must end when its parent is destroyed, not only when its own
        // node is.
        var onChild = child.LocalMoveY(10f, 1f).Ease(Ease.Linear);
        var onB = w.B.MoveX(10f, 1f).Ease(Ease.Linear);
        w.B.Hide();
        w.Step(30);
        V.Near(5f, w.B.Position.X); // hidden, still moving

        var node = w.A;
        node.Destroy();
        Assert.True(onA.IsActive); // destruction happens at the end of the frame
        w.Step();
        Assert.False(onA.IsActive);
        Assert.False(onChild.IsActive);
        Assert.True(onB.IsPlaying);
        w.Step(29);
        Assert.True(onB.IsComplete);
        Assert.Equal(0, w.Host.Tweens.Count);
    }

    /// <summary>
    /// Neither tween would end by itself here: one loops without end and the other has run only a
    /// few frames of its second. The second has no node, so it must end with the scene itself.
    /// </summary>
    [Fact]
    public void Scene_unload_kills_every_tween()
    {
        using var w = new TweenWorld();
        var onNode = w.A.MoveX(10f, 1f).Loops(-1);
        var onScene = w.Host.Tweens.Number(0f, 1f, 1f, _ => { });
        w.Step(5);
        w.Host.LoadScene("T");
        w.Step();
        Assert.False(onNode.IsActive);
        Assert.False(onScene.IsActive);
        Assert.Equal(0, w.Host.Tweens.Count);
        Assert.Equal(0f, w.A.Position.X); // the new scene's A is untouched
    }

    [Fact]
    public void Exception_in_a_callback_is_logged_kills_that_tween_and_the_frame_goes_on()
    {
        using var w = new TweenWorld();
        var hook = w.B.Add<FrameHook>();
        var bad = w.A.MoveX(10f, 1f).OnUpdate(() => throw new InvalidOperationException("boom"));
        var good = w.B.MoveX(10f, 1f).Ease(Ease.Linear);
        w.Step(3);
        Assert.False(bad.IsActive);
        Assert.True(good.IsPlaying);
        V.Near(0.5f, w.B.Position.X);
        Assert.True(hook.Frames >= 2);
        // One error over three frames: the tween is killed at its first throw, so it cannot fill
        // the log frame after frame.
        Assert.Equal(1, w.Log.Count(LogLevel.Error));
        var line = Assert.Single(w.Log.Lines, l => l.Level == LogLevel.Error);
        Assert.Contains("Tween on 'A' threw: boom", line.Message);
        // The throwing lambda is declared in this method, so its stack trace carries the method's
        // name; nameof keeps the check right after a rename.
        Assert.Contains(nameof(Exception_in_a_callback_is_logged_kills_that_tween_and_the_frame_goes_on), line.Message); // the stack
    }

    [Fact]
    public void Tweens_need_a_node_in_a_live_scene()
    {
        using var w = new TweenWorld();
        // Created directly and never added to a scene. The refusal must come when the tween is
        // made, and name the node.
        var loose = new Node("Loose");
        var ex = Assert.Throws<InvalidOperationException>(() => loose.MoveX(1f, 1f));
        Assert.Contains("Loose", ex.Message);
    }

    /// <summary>
    /// Each case must finish within 30 frames, the length of a plain 0.5 s tween. Zero loops must
    /// therefore act as a single pass and a NaN delay as none. Loops(-1), by contrast, is a valid
    /// setting that repeats without end.
    /// </summary>
    [Theory]
    [InlineData("loops")]
    [InlineData("duration")]
    [InlineData("delay")]
    public void Bad_settings_are_logged_and_fall_back_to_sound_values(string bad)
    {
        using var w = new TweenWorld();
        var t = bad switch
        {
            "loops" => w.A.MoveX(10f, 0.5f).Loops(0),
            "duration" => w.A.MoveX(10f, -1f),
            _ => w.A.MoveX(10f, 0.5f).Delay(float.NaN),
        };
        Assert.True(w.Log.Count(LogLevel.Warning) >= 1);
        w.Step(30);
        Assert.True(t.IsComplete);
        Assert.Equal(10f, w.A.Position.X);
    }
}
