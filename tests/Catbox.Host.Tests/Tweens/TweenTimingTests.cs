/*
 * Checks how tweens turn frames into values: easing, delay, start values, loops, time scale,
 * rotation and exact end values. A test builds a TweenWorld, starts tweens on its nodes A and B,
 * advances the clock with Step, then reads the node or the tween handle. Frames last 1/60 s unless
 * a test sets FrameStep, so 30 frames are half a second and expected values follow by hand. V.Near
 * allows 0.001 for values on the way, while Assert.Equal demands the exact float where a tween
 * must land on, or hold, a value.
 */
using System.Numerics;

namespace Catbox.Host.Tests.Tweens;

public class TweenTimingTests
{
    /// <summary>
    /// 60 units in 60 frames makes one unit a frame, so the expected X equals the frame count until
    /// it stops at 60. The 90-frame row shows that a finished tween doesn't run past its end.
    /// </summary>
    [Theory]
    [InlineData(0, 0f)]
    [InlineData(1, 1f)]
    [InlineData(15, 15f)]
    [InlineData(30, 30f)]
    [InlineData(59, 59f)]
    [InlineData(60, 60f)]
    [InlineData(90, 60f)]
    public void Linear_move_follows_the_clock_frame_by_frame(int frames, float expectedX)
    {
        using var w = new TweenWorld();
        var t = w.A.MoveX(60f, 1f).Ease(Ease.Linear);
        w.Step(frames);
        V.Near(expectedX, w.A.Position.X);
        Assert.Equal(frames >= 60, t.IsComplete);
        Assert.Equal(frames < 60, t.IsActive);
    }

    /// <summary>
    /// Halfway through 100 units the results are the eased fractions: OutQuad 1 - 0.5² = 0.75,
    /// InQuad 0.5² = 0.25, OutCubic 1 - 0.5³ = 0.875.
    /// </summary>
    [Theory]
    [InlineData(null, 75f)]          // no ease named: OutQuad
    [InlineData(Ease.InQuad, 25f)]
    [InlineData(Ease.OutCubic, 87.5f)]
    public void Ease_shapes_the_value_at_half_time(Ease? ease, float expectedAtHalf)
    {
        using var w = new TweenWorld();
        var t = w.A.MoveY(100f, 1f);
        if (ease is { } e) t.Ease(e);
        w.Step(30);
        V.Near(expectedAtHalf, w.A.Position.Y);
    }

    /// <summary>
    /// Half a second is 30 frames, so frame 29 must still be running. The final comparison has no
    /// tolerance: a rounding error left by interpolating from 0.1 to 0.7 would fail it, even with
    /// eases that overshoot or bounce on the way.
    /// </summary>
    [Theory]
    [InlineData(Ease.Linear)]
    [InlineData(Ease.InOutBack)]
    [InlineData(Ease.OutElastic)]
    [InlineData(Ease.OutBounce)]
    public void Completion_lands_exactly_on_the_end_value(Ease ease)
    {
        using var w = new TweenWorld();
        w.A.LocalPosition = new Vector2(0.1f, -3.3f);
        var t = w.A.LocalMove(new Vector2(0.7f, 1.9f), 0.5f).Ease(ease);
        w.Step(29);
        Assert.False(t.IsComplete);
        w.Step();
        Assert.True(t.IsComplete);
        Assert.Equal(new Vector2(0.7f, 1.9f), w.A.LocalPosition);
    }

    /// <summary>
    /// Checks both sides of the last frame: not complete after frames - 1, complete one step later.
    /// With 0.3 s steps, three frames give 0.9 s and the fourth passes 1 s, yet X is exactly 10.
    /// </summary>
    [Theory]
    [InlineData(1f / 60f, 60)]
    [InlineData(0.02f, 50)]   // 50 float steps of 0.02 sum to a hair under 1
    [InlineData(0.01f, 100)]
    [InlineData(0.3f, 4)]     // a long frame: the end is reached within it
    public void Tween_completes_on_the_frame_its_time_is_up_whatever_the_frame_step(float step, int frames)
    {
        using var w = new TweenWorld();
        w.Headless.FrameStep = step;
        var t = w.A.MoveX(10f, 1f).Ease(Ease.Linear);
        w.Step(frames - 1);
        Assert.False(t.IsComplete);
        w.Step();
        Assert.True(t.IsComplete);
        Assert.Equal(10f, w.A.Position.X);
    }

    [Fact]
    public void Tween_made_between_frames_advances_from_the_next_frame()
    {
        using var w = new TweenWorld();
        w.A.MoveX(60f, 1f).Ease(Ease.Linear);
        V.Near(0f, w.A.Position.X);
        w.Step();
        V.Near(1f, w.A.Position.X);
    }

    [Fact]
    public void Tween_made_during_a_frame_first_moves_on_the_next_frame()
    {
        using var w = new TweenWorld();
        var hook = w.B.Add<FrameHook>();
        // Spent before the hook gets its action, so the tween below is made in an ordinary frame
        // of a running component.
        w.Step(); // the hook's first frame
        Tween? made = null;
        hook.Each = h =>
        {
            made ??= w.A.MoveX(60f, 1f).Ease(Ease.Linear);
            // Clears the hook so the tween is made in a single frame; the next step then shows
            // just that tween's movement.
            h.Each = null;
        };
        w.Step();
        Assert.NotNull(made);
        // Still exactly 0: the frame that created the tween must not advance it as well, or X
        // would already be near 1.
        Assert.Equal(0f, w.A.Position.X);
        w.Step();
        V.Near(1f, w.A.Position.X);
    }

    /// <summary>
    /// A 0.1 s delay is 6 frames, so the value must be untouched after 5 and final after 6. Without
    /// a delay the count before completion is Step(0), which shows that creating the tween doesn't
    /// apply the end value by itself.
    /// </summary>
    [Theory]
    [InlineData(0f, 1)]
    [InlineData(0.1f, 6)]
    public void Zero_length_tween_completes_on_its_first_advance_with_the_end_value(float delay, int completesOnFrame)
    {
        using var w = new TweenWorld();
        int completions = 0;
        var t = w.A.MoveX(5f, 0f).Delay(delay).OnComplete(() => completions++);
        w.Step(completesOnFrame - 1);
        Assert.Equal(0f, w.A.Position.X);
        Assert.False(t.IsComplete);
        w.Step();
        Assert.Equal(5f, w.A.Position.X);
        Assert.True(t.IsComplete);
        Assert.False(t.IsActive);
        // Further frames would expose a tween that stayed registered and called OnComplete again.
        w.Step(3);
        Assert.Equal(1, completions);
    }

    /// <summary>
    /// The delay takes 30 frames with Y held at 4; 30 more are half of the one-second tween, giving
    /// 4 + (10 - 4) × 0.5 = 7.
    /// </summary>
    [Fact]
    public void From_is_shown_at_once_and_held_through_the_delay()
    {
        using var w = new TweenWorld();
        w.A.MoveY(10f, 1f).From(4f).Delay(0.5f).Ease(Ease.Linear);
        Assert.Equal(4f, w.A.Position.Y);
        w.Step(30);
        Assert.Equal(4f, w.A.Position.Y);
        w.Step(30);
        V.Near(7f, w.A.Position.Y);
    }

    [Fact]
    public void Without_From_the_start_is_read_when_the_delay_ends()
    {
        using var w = new TweenWorld();
        bool started = false;
        w.A.MoveY(10f, 1f).Delay(0.5f).Ease(Ease.Linear).OnStart(() => started = true);
        w.Step(15);
        w.A.SetPositionY(6f); // moved by someone else while the tween waits
        // 15 + 14 = 29 frames, one short of the 30-frame delay, so OnStart must not have run yet.
        w.Step(14);
        Assert.False(started);
        Assert.Equal(6f, w.A.Position.Y);
        w.Step(31); // half a second into the tween itself
        Assert.True(started);
        // Starting from 6, halfway to 10 is 8; a start value captured at creation, when Y was 0,
        // would give 5 instead.
        V.Near(8f, w.A.Position.Y);
    }

    /// <summary>
    /// Expected values come from total time divided by loop length. Restart at frame 2: 33.3 ms /
    /// 25 ms = 1.333 loops, so 3.333. Yoyo at frame 3: 50 ms / 40 ms = 1.25 loops, a quarter of the
    /// way back, so 7.5. A yoyo ends at 10 after an odd number of loops and at 0 after an even
    /// number.
    /// </summary>
    [Theory]
    // 0 -> 10 linear, 0.025 s a loop (1.5 frames): the time past a loop's end starts the next loop.
    [InlineData(LoopKind.Restart, 0.025f, 3, 1, 6.6667f, false)]
    [InlineData(LoopKind.Restart, 0.025f, 3, 2, 3.3333f, false)]
    [InlineData(LoopKind.Restart, 0.025f, 3, 4, 6.6667f, false)]
    [InlineData(LoopKind.Restart, 0.025f, 3, 5, 10f, true)]
    // 0.04 s a loop (2.4 frames), back and forth.
    [InlineData(LoopKind.Yoyo, 0.04f, 3, 1, 4.1667f, false)]
    [InlineData(LoopKind.Yoyo, 0.04f, 3, 2, 8.3333f, false)]
    [InlineData(LoopKind.Yoyo, 0.04f, 3, 3, 7.5f, false)]
    [InlineData(LoopKind.Yoyo, 0.04f, 3, 4, 3.3333f, false)]
    [InlineData(LoopKind.Yoyo, 0.04f, 3, 5, 0.8333f, false)]
    [InlineData(LoopKind.Yoyo, 0.04f, 3, 7, 9.1667f, false)]
    [InlineData(LoopKind.Yoyo, 0.04f, 3, 8, 10f, true)]
    [InlineData(LoopKind.Yoyo, 0.04f, 2, 5, 0f, true)]
    public void Loops_carry_the_overshoot_into_the_next_loop(LoopKind kind, float seconds, int loops, int frames, float expected, bool complete)
    {
        using var w = new TweenWorld();
        var t = w.A.LocalMoveX(10f, seconds).Ease(Ease.Linear).Loops(loops, kind);
        w.Step(frames);
        V.Near(expected, w.A.LocalPosition.X);
        Assert.Equal(complete, t.IsComplete);
    }

    [Fact]
    public void Yoyo_returns_exactly_to_the_start_value()
    {
        using var w = new TweenWorld();
        w.A.LocalPosition = new Vector2(0.3f, 0f);
        var t = w.A.LocalMoveX(7.9f, 0.5f).Ease(Ease.OutBack).Loops(2, LoopKind.Yoyo);
        w.Step(15);
        float outbound = w.A.LocalPosition.X;
        // Moves from 0.25 s to 0.75 s, the mirrored point around the turn at 0.5 s, so X must
        // match even though OutBack isn't symmetric.
        w.Step(30);
        V.Near(outbound, w.A.LocalPosition.X); // the way back mirrors the way out
        w.Step(15);
        Assert.True(t.IsComplete);
        Assert.Equal(0.3f, w.A.LocalPosition.X);
    }

    [Fact]
    public void Endless_loops_never_complete()
    {
        using var w = new TweenWorld();
        int completions = 0;
        var restart = w.A.LocalMoveX(10f, 0.5f).Ease(Ease.Linear).Loops(-1).OnComplete(() => completions++);
        var yoyo = w.B.LocalMoveX(10f, 0.4f).Ease(Ease.Linear).Loops(-1, LoopKind.Yoyo).OnComplete(() => completions++);
        w.Step(615); // 10.25 s: 20.5 loops of A; 25.625 loops of B (an odd loop: on the way back)
        Assert.True(restart.IsPlaying);
        Assert.True(yoyo.IsPlaying);
        Assert.Equal(0, completions);
        // A is half through a loop, so 5. B is 0.625 along its way back, so 10 × (1 - 0.625) =
        // 3.75.
        V.Near(5f, w.A.LocalPosition.X);
        V.Near(3.75f, w.B.LocalPosition.X);
        Assert.Equal(2, w.Host.Tweens.Count);
    }

    [Fact]
    public void Time_scale_0_freezes_scaled_tweens_while_unscaled_ones_go_on()
    {
        using var w = new TweenWorld();
        w.Host.Time.Scale = 0f;
        var scaled = w.A.MoveX(10f, 1f).Ease(Ease.Linear);
        var unscaled = w.B.MoveX(10f, 1f).Ease(Ease.Linear).Unscaled();
        w.Step(30);
        Assert.Equal(0f, w.A.Position.X);
        V.Near(5f, w.B.Position.X);
        w.Host.Time.Scale = 0.5f;
        // At half scale these 30 frames give A 0.25 s of tween time, hence 2.5. B ignores the
        // scale and reaches its full second over the two runs of 30 frames.
        w.Step(30);
        V.Near(2.5f, w.A.Position.X);
        Assert.True(unscaled.IsComplete);
        Assert.Equal(10f, w.B.Position.X);
        Assert.True(scaled.IsPlaying);
    }

    /// <summary>
    /// Shortest shifts the start by whole turns and keeps the target as given: 350 to 10 runs from
    /// -10, so half time is 0. From 0 to 360 it has nothing to turn and reads 360 throughout, while
    /// Full passes 180. The end angle is the requested number, not wrapped into one turn.
    /// </summary>
    [Theory]
    [InlineData(350f, 10f, RotateMode.Shortest, 0f, 10f)]
    [InlineData(10f, 350f, RotateMode.Shortest, 360f, 350f)] // starts from 370, the same angle as 10
    [InlineData(0f, 360f, RotateMode.Full, 180f, 360f)]
    [InlineData(0f, 360f, RotateMode.Shortest, 360f, 360f)]
    [InlineData(90f, -630f, RotateMode.Full, -270f, -630f)]
    public void Rotation_turns_the_short_way_unless_asked_for_the_full_turn(float from, float to, RotateMode mode, float atHalf, float end)
    {
        using var w = new TweenWorld();
        w.A.LocalRotation = from;
        w.A.RotateTo(to, 1f, mode).Ease(Ease.Linear);
        w.Step(30);
        V.Near(atHalf, w.A.Rotation);
        w.Step(30);
        Assert.Equal(end, w.A.Rotation);
    }

    [Fact]
    public void Scale_and_number_tweens()
    {
        using var w = new TweenWorld();
        // NaN marks "never called", which no value between 2 and 4 could be mistaken for.
        float reported = float.NaN;
        w.A.ScaleTo(2f, 0.5f).Ease(Ease.Linear);
        w.B.ScaleTo(new Vector2(3f, 0.5f), 0.5f).Ease(Ease.Linear);
        Tween.Number(w.A, 2f, 4f, 1f, v => reported = v);
        Assert.True(float.IsNaN(reported)); // reported from its first step on
        w.Step(15);
        V.Near(new Vector2(1.5f), w.A.LocalScale);
        V.Near(new Vector2(2f, 0.75f), w.B.LocalScale);
        w.Step(15);
        Assert.Equal(new Vector2(2f), w.A.LocalScale);
        // 2 + (4 - 2) × 0.75 = 3.5, as no ease was named; the scale tweens, half as long, have
        // already ended.
        V.Near(3.5f, reported); // OutQuad at half time
        w.Step(30);
        Assert.Equal(4f, reported);
    }

    /// <summary>
    /// The curve's output is the fraction between start and target, so 1 at half time gives 1.3 and
    /// 0 at the end gives the start scale. Completion must therefore follow the curve's last value
    /// and not jump to the target.
    /// </summary>
    [Fact]
    public void Curve_ease_plays_a_pulse_out_and_back()
    {
        using var w = new TweenWorld();
        var pulse = Curve.Linear((0f, 0f), (0.5f, 1f), (1f, 0f));
        w.A.ScaleTo(1.3f, 0.5f).Ease(pulse);
        w.Step(15);
        V.Near(new Vector2(1.3f), w.A.LocalScale);
        w.Step(15);
        Assert.Equal(Vector2.One, w.A.LocalScale);
    }

    /// <summary>
    /// These tweens reach plain locals through a getter and a setter. Halfway, each channel is the
    /// mean of its ends, such as green (1 + 0.5) / 2 = 0.75 and alpha (1 + 0.2) / 2 = 0.6.
    /// </summary>
    [Fact]
    public void Generic_tweens_of_colours_and_alphas()
    {
        using var w = new TweenWorld();
        var color = Color.White;
        float alpha = 1f;
        Tween.Color(w.A, () => color, c => color = c, new Color(0f, 0.5f, 1f, 0f), 1f).Ease(Ease.Linear);
        Tween.Fade(w.A, () => alpha, a => alpha = a, 0.2f, 1f).Ease(Ease.Linear);
        w.Step(30);
        V.Near(0.5f, color.R);
        V.Near(0.75f, color.G);
        V.Near(1f, color.B);
        V.Near(0.5f, color.A);
        V.Near(0.6f, alpha);
        w.Step(30);
        Assert.Equal(new Color(0f, 0.5f, 1f, 0f), color);
        Assert.Equal(0.2f, alpha);
    }
}
