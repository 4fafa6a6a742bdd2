/*
 * Checks how a Sequence places its member tweens, intervals and callbacks on one timeline and
 * plays them as a unit. Each test builds its own TweenWorld, composes a sequence from tweens on
 * nodes A and B, then steps whole frames and compares positions or scales. A frame is 1/60 s, so
 * 0.25 s is 15 frames and the expected values follow from the frame count. Members must be added
 * before the sequence starts; from then on the sequence drives them, through loops, restarts,
 * pauses and kills.
 */
using System.Numerics;

namespace Catbox.Host.Tests.Tweens;

public class SequenceTests
{
    [Theory]
    // A.x and B.x run together for 0.5 s (Join); then A.y for 0.5 s (Append);
    // B.y was inserted at 0.25 s for 0.5 s. Linear throughout.
    [InlineData(15, 5f, 5f, 0f, 0f)]
    [InlineData(30, 10f, 10f, 0f, 10f)]
    [InlineData(45, 10f, 10f, 5f, 20f)]
    [InlineData(60, 10f, 10f, 10f, 20f)]
    public void Join_runs_alongside_and_insert_starts_at_its_time(int frames, float ax, float bx, float ay, float by)
    {
        using var w = new TweenWorld();
        var seq = Tween.Sequence(w.Root)
            .Append(w.A.MoveX(10f, 0.5f).Ease(Ease.Linear))
            .Join(w.B.MoveX(10f, 0.5f).Ease(Ease.Linear))
            .Append(w.A.MoveY(10f, 0.5f).Ease(Ease.Linear))
            .Insert(0.25f, w.B.MoveY(20f, 0.5f).Ease(Ease.Linear));
        // Two appended halves of 0.5 s. The inserted tween ends at 0.25 + 0.5 = 0.75 s, inside
        // that span, so it adds nothing.
        Assert.Equal(1f, seq.Duration);
        Assert.Equal(1, w.Host.Tweens.Count); // the members are driven by the sequence
        w.Step(frames);
        V.Near(new Vector2(ax, ay), w.A.Position);
        V.Near(new Vector2(bx, by), w.B.Position);
        Assert.Equal(frames >= 60, seq.IsComplete);
    }

    /// <summary>
    /// PrependInterval is called late but shifts everything already added by 0.25 s. The first
    /// callback thus moves from 0 to 0.25 s (frame 15), the second from 0.25 to 0.5 s (frame 30)
    /// and the last from 0.5 to 0.75 s (frame 45), where OnComplete follows it.
    /// </summary>
    [Fact]
    public void Intervals_and_callbacks_fire_on_their_frame()
    {
        using var w = new TweenWorld();
        var fired = new List<string>();
        var seq = Tween.Sequence(w.Root)
            .AppendCallback(() => fired.Add($"first@{w.Host.Time.FrameCount}"))
            .AppendInterval(0.25f)
            .AppendCallback(() => fired.Add($"mid@{w.Host.Time.FrameCount}"))
            .Append(w.A.MoveX(10f, 0.25f))
            .AppendCallback(() => fired.Add($"last@{w.Host.Time.FrameCount}"))
            .PrependInterval(0.25f)
            .OnComplete(() => fired.Add($"done@{w.Host.Time.FrameCount}"));
        Assert.Equal(0.75f, seq.Duration);
        w.Step(60);
        Assert.Equal(["first@15", "mid@30", "last@45", "done@45"], fired);
        Assert.Equal(10f, w.A.Position.X);
    }

    [Fact]
    public void Restart_loops_replay_members_from_their_first_start_values()
    {
        using var w = new TweenWorld();
        var seq = Tween.Sequence(w.A)
            .Append(w.A.ScaleTo(2f, 0.25f).Ease(Ease.Linear))
            .Append(w.A.ScaleTo(0.5f, 0.25f).Ease(Ease.Linear))
            .Loops(2);
        w.Step(15);
        V.Near(new Vector2(2f), w.A.LocalScale);
        w.Step(15);
        // Frame 30 is the boundary between the loops: it must show the end of the first one, not
        // the start of the second.
        Assert.Equal(new Vector2(0.5f), w.A.LocalScale);
        w.Step(8); // 2/15 s into the second loop: back from 1, not from 0.5
        V.Near(new Vector2(1f + 8f / 15f), w.A.LocalScale);
        w.Step(22);
        Assert.True(seq.IsComplete);
        Assert.Equal(new Vector2(0.5f), w.A.LocalScale);
    }

    [Fact]
    public void Yoyo_sequence_plays_back_to_the_exact_start()
    {
        using var w = new TweenWorld();
        w.A.LocalPosition = new Vector2(0.3f, 0.7f);
        var seq = Tween.Sequence(w.A)
            .Append(w.A.LocalMoveX(5f, 0.25f).Ease(Ease.OutBack))
            .Append(w.A.LocalMoveY(-5f, 0.25f).Ease(Ease.InOutSine))
            .Loops(2, LoopKind.Yoyo);
        w.Step(30);
        Assert.Equal(new Vector2(5f, -5f), w.A.LocalPosition);
        w.Step(15); // on the way back the second member unwinds first
        Assert.Equal(5f, w.A.LocalPosition.X);
        // Exact equality, not V.Near: unwinding must give back the very start value, with no
        // rounding left over from the way there.
        Assert.Equal(0.7f, w.A.LocalPosition.Y);
        w.Step(15);
        Assert.True(seq.IsComplete);
        Assert.Equal(new Vector2(0.3f, 0.7f), w.A.LocalPosition);
    }

    /// <summary>
    /// Only the sequence carries the tag. At 0.75 s the second member is halfway from 10, where the
    /// first left the node, to 20, hence 15. Restart must show the start, 0, at once, before any
    /// step.
    /// </summary>
    [Fact]
    public void Sequence_restart_and_tag_control_reach_its_members()
    {
        using var w = new TweenWorld();
        var seq = Tween.Sequence(w.Root)
            .Append(w.A.MoveX(10f, 0.5f).Ease(Ease.Linear))
            .Append(w.A.MoveX(20f, 0.5f).Ease(Ease.Linear))
            .Tag("Intro");
        w.Step(45);
        V.Near(15f, w.A.Position.X);
        w.Host.Tweens.Pause("Intro");
        w.Step(10);
        V.Near(15f, w.A.Position.X);
        w.Host.Tweens.Restart("Intro");
        Assert.Equal(0f, w.A.Position.X);
        w.Step(15);
        V.Near(5f, w.A.Position.X);
        seq.Kill();
        w.Step(10);
        V.Near(5f, w.A.Position.X);
    }

    [Fact]
    public void Member_dies_with_its_node_and_the_sequence_goes_on()
    {
        using var w = new TweenWorld();
        int done = 0;
        var onA = w.A.MoveX(10f, 1f);
        // The sequence belongs to Root, not A, so destroying A ends only the member on it. The
        // timeline keeps its full second: 10 + 1 + 49 = 60 frames.
        var seq = Tween.Sequence(w.Root)
            .Append(onA)
            .Join(w.B.MoveX(10f, 1f))
            .OnComplete(() => done++);
        w.Step(10);
        var a = w.A;
        a.Destroy();
        w.Step();
        Assert.False(onA.IsActive);
        Assert.True(seq.IsPlaying);
        float frozen = a.LocalPosition.X;
        w.Step(49);
        Assert.Equal(frozen, a.LocalPosition.X);
        Assert.True(seq.IsComplete);
        Assert.Equal(10f, w.B.Position.X);
        Assert.Equal(1, done);
    }

    [Fact]
    public void A_running_tween_or_a_started_sequence_refuses_members()
    {
        using var w = new TweenWorld();
        var running = w.A.MoveX(10f, 1f);
        // These frames make the tween a running one, which the sequence below must refuse and
        // leave playing on its own.
        w.Step(2);
        var seq = Tween.Sequence(w.Root).Append(running);
        Assert.Equal(0, seq.ItemCount);
        Assert.True(running.IsPlaying);
        // Now the sequence itself has started, though it is empty, so even a fresh tween is
        // refused.
        w.Step(2);
        seq.Append(w.B.MoveX(1f, 1f));
        Assert.Equal(0, seq.ItemCount);
        Assert.True(w.Log.Count(LogLevel.Warning) >= 2);
    }

    /// <summary>
    /// One play lasts 0.3 + 0.2 = 0.5 s, or 30 frames, so 40 frames lets it finish and 10 stops it
    /// inside the first scale tween.
    /// </summary>
    [Theory]
    [InlineData(40)] // finished
    [InlineData(10)] // cut off midway (a new one made instead takes the old one's place)
    public void A_kept_sequence_played_again_with_new_ends_plays_as_a_new_one_made_then_would(int framesBefore)
    {
        List<float> Run(bool again)
        {
            using var w = new TweenWorld();
            int calls = 0;
            // Make sets these as it builds, so that the replay can reach the members and give them
            // new ends.
            Tween<Vector2> pop = null!, settle = null!;
            Sequence Make(float popTo, float settleTo)
            {
                var seq = Tween.Sequence(w.A).AppendCallback(() => { calls++; w.A.LocalScale = Vector2.Zero; });
                return seq.Append(pop = w.A.ScaleTo(new Vector2(popTo), 0.3f).Ease(Ease.OutBounce))
                    .Append(settle = w.A.ScaleTo(new Vector2(settleTo), 0.2f).Ease(Ease.OutExpo))
                    .AutoKill(false);
            }
            var kept = Make(1.3f, 1f);
            w.Step(framesBefore);
            // A newer tween on the same value, then the sequence played again (or a new one made) over it.
            w.A.ScaleTo(new Vector2(3f), 1f).Ease(Ease.Linear);
            w.Step(3);
            if (again)
            {
                // Again takes no end values for a sequence; each member gets its own through
                // EndAt, before the next step.
                kept.Again();
                pop.EndAt(new Vector2(1.5f));
                settle.EndAt(new Vector2(0.8f));
            }
            else
            {
                // After only 10 frames the old sequence is still running and would otherwise play
                // on beside the new one.
                kept.Kill();
                Make(1.5f, 0.8f);
            }
            var xs = new List<float>();
            for (int i = 0; i < 40; i++)
            {
                w.Step();
                xs.Add(w.A.LocalScale.X);
            }
            // The opening callback must run once in each of the two plays, also when the first was
            // cut short.
            Assert.Equal(2, calls);
            Assert.Equal(0, w.Log.Count(LogLevel.Warning));
            return xs;
        }

        var made = Run(again: false);
        Assert.Equal(made, Run(again: true));
        // The sequence, later than the linear tween, shows over it until it ends on its new end.
        Assert.All(made.Take(30), x => Assert.True(x <= 1.5f, $"the older tween's {x} showed"));
        // Index 29 is the 30th frame, the last of the 0.5 s play, so it must hold the new end
        // exactly.
        Assert.Equal(0.8f, made[29]);
    }
}
