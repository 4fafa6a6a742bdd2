using System.Collections;

namespace Catbox.Host.Core;

/// <summary>Handle of a timed routine; its owner can stop it.</summary>
public sealed class Routine
{
    internal readonly Node Owner;
    internal readonly Stack<IEnumerator> Frames = new();
    internal Wait? Waiting;
    internal Routine? WaitingFor;
    internal long YieldFrame;
    internal double ResumeAt;
    internal bool ResumeUnscaled;
    readonly RoutineRunner runner;

    internal Routine(RoutineRunner runner, Node owner, IEnumerator body)
    {
        this.runner = runner;
        Owner = owner;
        Frames.Push(body);
    }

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
        Frames.Clear();
        Waiting = null;
        WaitingFor = null;
        runner.MarkDirty();
    }
}
