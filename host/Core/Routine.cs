using System.Collections;

namespace Catbox.Host.Core;

/// <summary>Handle of a timed routine; its owner can stop it.</summary>
public sealed class Routine
{
    internal Node Owner;
    /// <summary>Started without a handle for anyone (<see cref="Component.RunRoutine"/>): used again once it ended.</summary>
    internal readonly bool Pooled;
    /// <summary>The steps running now; those it was nested in wait below (a stack made on the first nesting).</summary>
    internal IEnumerator? Top;
    Stack<IEnumerator>? outer;
    internal Wait? Waiting;
    internal Routine? WaitingFor;
    internal long YieldFrame;
    internal double ResumeAt;
    internal bool ResumeUnscaled;
    readonly RoutineRunner runner;

    internal Routine(RoutineRunner runner, Node owner, IEnumerator body, bool pooled = false)
    {
        this.runner = runner;
        Owner = owner;
        Top = body;
        Pooled = pooled;
    }

    /// <summary>An ended pooled routine takes on a new body, as a new one would start.</summary>
    internal void Reuse(Node owner, IEnumerator body)
    {
        Owner = owner;
        Top = body;
        Waiting = null;
        WaitingFor = null;
        YieldFrame = 0;
        ResumeAt = 0;
        ResumeUnscaled = false;
        IsRunning = true;
    }

    internal void Push(IEnumerator nested)
    {
        (outer ??= new Stack<IEnumerator>()).Push(Top!);
        Top = nested;
    }

    internal void Pop() => Top = outer is { Count: > 0 } ? outer.Pop() : null;

    public bool IsRunning { get; private set; } = true;

    /// <summary>Stops the routine before its next step; its remaining steps never run.</summary>
    public void Stop()
    {
        if (!IsRunning) return;
        StopQuietly();
        Owner.RemoveRoutine(this);
    }

    internal void StopQuietly()
    {
        IsRunning = false;
        // Kept steps stopped midway (or over) are free for their next run.
        (Top as RoutineSteps)?.Ended();
        if (outer is not null)
            foreach (var e in outer) (e as RoutineSteps)?.Ended();
        Top = null;
        outer?.Clear();
        Waiting = null;
        WaitingFor = null;
        runner.MarkDirty();
    }
}
