using System.Collections;

namespace Catbox.Host.Core;

/// <summary>One step of kept routine steps: does its work, sets the step to run next, and says what to wait for.</summary>
/// <returns>What the routine waits for (null: a frame), or <see cref="RoutineSteps.End"/> when it is over.</returns>
public delegate object? RoutineStep<in T>(T owner, ref int step);

/// <summary>
/// The body of a routine that a component runs over and over (a piece's merge, the next spawn),
/// kept and run again instead of a new iterator each time. The steps are a method that takes the
/// step number: it does that step's work, moves the number on and returns what to wait for, as an
/// iterator's code between two yields would. The steps are free again when their routine ends or
/// is stopped (the node hidden, the scene unloaded); a run that starts while they are still in use
/// takes another copy (kept beside them), so each run goes on as a routine of its own would.
/// </summary>
public abstract class RoutineSteps : IEnumerator
{
    /// <summary>What a step returns when the routine is over.</summary>
    public static readonly object End = new();

    int step;
    bool busy;
    // True while a step runs: a step that stops its own routine and starts these steps again must
    // get a copy, or the step's return would land on the new run.
    bool stepping;
    RoutineSteps? other;

    public object? Current { get; private set; }

    /// <summary>True from the start of a run until its routine ends or stops.</summary>
    public bool IsBusy => busy;

    /// <summary>These steps if free, else the first free copy kept beside them (made when none is).</summary>
    internal RoutineSteps Free()
    {
        var s = this;
        while (s.busy || s.stepping) s = s.other ??= Copy();
        return s;
    }

    /// <summary>Readies the steps for a new run from the first step.</summary>
    internal RoutineSteps Begin()
    {
        busy = true;
        step = 0;
        Current = null;
        return this;
    }

    public bool MoveNext()
    {
        if (!busy) return false;
        object? wait;
        stepping = true;
        try { wait = Step(ref step); }
        finally { stepping = false; }
        if (ReferenceEquals(wait, End))
        {
            Ended();
            return false;
        }
        Current = wait;
        return true;
    }

    /// <summary>The routine running these steps ended or was stopped: they can run again.</summary>
    internal void Ended()
    {
        busy = false;
        Current = null;
    }

    private protected abstract object? Step(ref int step);

    private protected abstract RoutineSteps Copy();

    public void Reset() => throw new NotSupportedException();
}

/// <summary>Kept routine steps of one owner (see <see cref="RoutineSteps"/>).</summary>
internal sealed class RoutineSteps<T>(T owner, RoutineStep<T> steps) : RoutineSteps
{
    private protected override object? Step(ref int step) => steps(owner, ref step);

    private protected override RoutineSteps Copy() => new RoutineSteps<T>(owner, steps);
}
