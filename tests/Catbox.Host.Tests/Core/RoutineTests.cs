using System.Collections;

namespace Catbox.Host.Tests.Core;

public class RoutineTests
{
    sealed class Probe : Component;

    static (TestHost t, Probe p) Boot()
    {
        Probe p = null!;
        var t = new TestHost(scene => p = scene.Root.AddChild("P").Add<Probe>());
        return (t, p);
    }

    static IEnumerator Steps(List<string> log)
    {
        log.Add("1");
        yield return null;
        log.Add("2");
        yield return Wait.Seconds(0.5f);
        log.Add("3");
    }

    [Fact]
    public void The_first_step_runs_at_once_and_one_frame_waits_skip_to_the_next_frame()
    {
        var (t, p) = Boot();
        using var _ = t;
        var log = new List<string>();
        p.StartRoutine(Steps(log));
        Assert.Equal(["1"], log);
        t.Step();
        Assert.Equal(["1", "2"], log);
        t.Step(29);
        Assert.Equal(["1", "2"], log);
        t.Step();
        Assert.Equal(["1", "2", "3"], log);
    }

    // (frames run after the start, what the routine has logged): a 0.5 s wait at 60 frames
    // per second ends on the 30th frame after the frame that yielded it.
    [Theory]
    [InlineData(0.0f, 1)]
    [InlineData(0.5f, 30)]
    [InlineData(1.0f, 60)]
    [InlineData(0.01f, 1)]
    public void Scaled_waits_end_on_the_frame_their_time_is_up(float seconds, int frames)
    {
        var (t, p) = Boot();
        using var _ = t;
        bool done = false;
        p.Call(seconds, () => done = true);
        t.Step(frames - 1);
        Assert.False(done);
        t.Step();
        Assert.True(done);
    }

    static IEnumerator Forever(List<string> log)
    {
        for (int i = 0; ; i++)
        {
            log.Add("step" + i);
            yield return Wait.Seconds(0.1f);
        }
    }

    [Fact]
    public void Hiding_the_node_stops_the_routine_without_its_remaining_steps_even_if_shown_again()
    {
        var (t, p) = Boot();
        using var _ = t;
        var log = new List<string>();
        var r = p.StartRoutine(Steps(log));
        p.Node.Hide();
        p.Node.Show();
        t.Step(100);
        Assert.Equal(["1"], log);
        Assert.False(r.IsRunning);
    }

    sealed class HideOnFrame : Component
    {
        public Node Target = null!;
        public long AtFrame;
        protected internal override void OnFrame()
        {
            if (Host.Time.FrameCount == AtFrame) Target.Hide();
        }
    }

    [Fact]
    public void A_routine_hidden_on_the_frame_its_wait_ends_does_not_run_on()
    {
        var (t, p) = Boot();
        using var _ = t;
        var log = new List<string>();
        t.Step();
        p.StartRoutine(Steps(log));
        t.Step(); // "2", then a 0.5 s wait that ends 30 frames later
        p.Node.Scene!.Root.AddChild("Hider").Add(new HideOnFrame { Target = p.Node, AtFrame = t.Host.Time.FrameCount + 30 });
        t.Step(40);
        Assert.Equal(["1", "2"], log);
    }

    [Fact]
    public void Stopping_through_the_handle_and_destroying_the_node_both_end_the_routine()
    {
        var (t, p) = Boot();
        using var _ = t;
        var log = new List<string>();
        var r = p.StartRoutine(Forever(log));
        t.Step(6);
        r.Stop();
        t.Step(20);
        Assert.Equal(["step0", "step1"], log);

        var log2 = new List<string>();
        var r2 = p.StartRoutine(Forever(log2));
        p.Node.Destroy();
        t.Step(20);
        Assert.Equal(["step0"], log2);
        Assert.False(r2.IsRunning);
    }

    [Fact]
    public void Time_scale_zero_stops_scaled_waits_and_unscaled_waits_go_on()
    {
        var (t, p) = Boot();
        using var _ = t;
        bool scaled = false, unscaled = false;
        p.Call(0.5f, () => scaled = true);
        p.StartRoutine(Unscaled(() => unscaled = true));
        t.Host.Time.Scale = 0;
        long stepsBefore = t.Host.Physics.StepCount;
        t.Step(120);
        Assert.False(scaled);
        Assert.True(unscaled);
        Assert.Equal(stepsBefore, t.Host.Physics.StepCount);
        t.Host.Time.Scale = 1;
        t.Step(30);
        Assert.True(scaled);
        Assert.Equal(stepsBefore + 30, t.Host.Physics.StepCount);

        static IEnumerator Unscaled(Action a) { yield return Wait.UnscaledSeconds(0.5f); a(); }
    }

    [Fact]
    public void Until_nested_routines_and_waiting_for_another_routine()
    {
        var (t, p) = Boot();
        using var _ = t;
        bool gate = false;
        var log = new List<string>();
        var inner = p.StartRoutine(Inner());
        p.StartRoutine(Outer());
        t.Step(3);
        Assert.Equal(["outer", "nested"], log);
        gate = true;
        t.Step();
        // The waiting routine was started later, so it resumes in the same frame the inner one ends.
        Assert.Equal(["outer", "nested", "inner done", "outer done"], log);

        IEnumerator Inner() { yield return Wait.Until(() => gate); log.Add("inner done"); }
        IEnumerator Nested() { log.Add("nested"); yield break; }
        IEnumerator Outer() { log.Add("outer"); yield return Nested(); yield return inner; log.Add("outer done"); }
    }

    [Fact]
    public void A_routine_cannot_start_on_a_hidden_node()
    {
        var (t, p) = Boot();
        using var _ = t;
        p.Node.Hide();
        var log = new List<string>();
        var r = p.StartRoutine(Steps(log));
        Assert.False(r.IsRunning);
        Assert.Empty(log);
        Assert.True(t.Headless.Log.Contains("Routine not started", LogLevel.Warning));
    }
    /// <summary>
    /// Routines without a handle, one after another (each on the Routine of one that ended), step
    /// exactly as handled ones started at the same moments do; a delayed call runs once, after its
    /// time, and one whose node was hidden first never runs and takes nothing from the next.
    /// </summary>
    [Fact]
    public void Routines_and_delayed_calls_without_a_handle_run_as_handled_ones_do()
    {
        var (t, p) = Boot();
        using var _ = t;
        var handled = new List<string>();
        var pooled = new List<string>();
        for (int round = 0; round < 3; round++)
        {
            p.StartRoutine(Steps(handled));
            p.RunRoutine(Steps(pooled));
            t.Step(31);
            Assert.Equal(handled, pooled);
        }
        Assert.Equal(9, pooled.Count);

        var calls = new List<long>();
        p.After(0.25f, () => calls.Add(t.Host.Time.FrameCount));
        long from = t.Host.Time.FrameCount;
        t.Step(20);
        Assert.Equal([from + 15], calls);

        p.After(0.1f, () => calls.Add(t.Host.Time.FrameCount)); // on the countdown the first one used
        var other = t.Host.Scene!.Root.AddChild("Other").Add<Probe>();
        other.After(0.1f, () => calls.Add(-1));
        other.Node.Hide();
        from = t.Host.Time.FrameCount;
        t.Step(20);
        Assert.Equal(2, calls.Count);
        Assert.Equal(from + 6, calls[1]);
    }

    /// <summary>Logs each step with its frame, as kept steps or as the iterator they stand for.</summary>
    sealed class Stepper : Component
    {
        public RoutineSteps? Kept;
        public readonly List<string> Log = [];

        public void RunKept() => RunSteps(ref Kept, this, static (Stepper s, ref int step) => s.Step(ref step));

        /// <summary>Once: the next step stops its own routine (its node hidden and shown) and runs the steps again.</summary>
        public bool RestartFromAStep;

        object? Step(ref int step)
        {
            if (RestartFromAStep)
            {
                RestartFromAStep = false;
                Node.Hide();
                Node.Show();
                RunKept();
            }
            Log.Add($"{step}@{Host.Time.FrameCount}");
            return step++ switch { 0 => null, 1 => Wait.Seconds(0.5f), _ => RoutineSteps.End };
        }

        public IEnumerator Iterator()
        {
            Log.Add($"0@{Host.Time.FrameCount}");
            yield return null;
            Log.Add($"1@{Host.Time.FrameCount}");
            yield return Wait.Seconds(0.5f);
            Log.Add($"2@{Host.Time.FrameCount}");
        }
    }

    static (TestHost t, Stepper s) BootStepper()
    {
        Stepper s = null!;
        var t = new TestHost(scene => s = scene.Root.AddChild("S").Add<Stepper>());
        return (t, s);
    }

    [Fact]
    public void Kept_steps_run_as_their_iterator_and_a_run_begun_during_another_goes_on_beside_it()
    {
        List<string> Run(bool kept)
        {
            var (t, s) = BootStepper();
            using var _ = t;
            for (int i = 0; i < 2; i++)
            {
                if (kept) s.RunKept();
                else s.RunRoutine(s.Iterator());
                t.Step(10); // the second run starts while the first waits
            }
            t.Step(60);
            if (kept) Assert.False(s.Kept!.IsBusy);
            // Once both ended, a third run takes the kept steps again.
            if (kept) s.RunKept();
            else s.RunRoutine(s.Iterator());
            t.Step(60);
            return s.Log;
        }

        var iterator = Run(kept: false);
        Assert.Equal(9, iterator.Count);
        Assert.Equal(iterator, Run(kept: true));
    }

    [Fact]
    public void Kept_steps_stopped_by_hiding_their_node_are_free_and_run_whole_next_time()
    {
        var (t, s) = BootStepper();
        using var _ = t;
        s.RunKept();
        t.Step(5);
        Assert.True(s.Kept!.IsBusy);
        s.Node.Hide();
        Assert.False(s.Kept.IsBusy);
        t.Step(60);
        Assert.Equal(2, s.Log.Count); // stopped without its last step
        s.Node.Show();
        s.Log.Clear();
        s.RunKept();
        Assert.True(s.Kept.IsBusy);
        t.Step(40);
        Assert.Equal(["0", "1", "2"], s.Log.Select(e => e.Split('@')[0]));
        Assert.False(s.Kept.IsBusy);
    }

    [Fact]
    public void Kept_steps_run_again_from_one_of_their_own_steps_run_whole()
    {
        var (t, s) = BootStepper();
        using var _ = t;
        s.RunKept();
        t.Step(5);
        s.RestartFromAStep = true; // its last step stops its run and starts another first
        t.Step(60);
        // The new run's first step, then the stopped run's step it was in, then the new run's others.
        Assert.Equal(["0", "1", "0", "2", "1", "2"], s.Log.Select(e => e.Split('@')[0]));
        Assert.False(s.Kept!.IsBusy);
    }
}
