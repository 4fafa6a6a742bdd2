using System.Collections;

namespace Catbox.Host.Core;

/// <summary>
/// Runs every routine of the host in the order they were started. A wait yielded in one
/// frame is looked at from the next frame on, so <c>yield return null</c> always skips to
/// the next frame and a zero-second wait lasts one frame.
/// </summary>
public sealed class RoutineRunner
{
    // Summing frame times in floats lands a hair short of round numbers (60 × 1/60 s);
    // a wait counts as over within this margin.
    const double Margin = 1e-5;

    readonly GameHost host;
    readonly List<Routine> running = [];
    bool dirty;

    internal RoutineRunner(GameHost host) => this.host = host;

    public int Count => running.Count;

    internal void MarkDirty() => dirty = true;

    internal Routine Start(Node owner, IEnumerator body) => Begin(new Routine(this, owner, body));

    // Ended routines that nobody holds a handle of, to start the next such routine on.
    readonly Stack<Routine> pool = new();
    const int PoolSize = 64;

    /// <summary>Starts a routine no one gets a handle of: its Routine is one used before, once it ended.</summary>
    internal void Run(Node owner, IEnumerator body)
    {
        if (pool.TryPop(out var routine)) routine.Reuse(owner, body);
        else routine = new Routine(this, owner, body, pooled: true);
        Begin(routine);
    }

    Routine Begin(Routine routine)
    {
        var owner = routine.Owner;
        if (!owner.IsShown || owner.Scene is null)
        {
            host.Log.Warning($"Routine not started: node '{owner.Name}' is hidden.");
            routine.StopQuietly();
            return routine;
        }
        owner.AddRoutine(routine);
        running.Add(routine);
        Step(routine);
        return routine;
    }

    /// <summary>Resumes every routine whose wait is over (step 5 of the frame).</summary>
    internal void Advance()
    {
        int count = running.Count;
        long frame = host.Time.FrameCount;
        for (int i = 0; i < count; i++)
        {
            var r = running[i];
            if (!r.IsRunning || r.YieldFrame >= frame || !IsOver(r)) continue;
            Step(r);
        }
        if (dirty) Compact();
    }

    bool IsOver(Routine r)
    {
        if (r.WaitingFor is not null) return !r.WaitingFor.IsRunning;
        switch (r.Waiting)
        {
            case null:
                return true;
            case Wait.SecondsWait:
                double now = r.ResumeUnscaled ? host.Time.UnscaledTime : host.Time.GameTime;
                return now + Margin >= r.ResumeAt;
            case Wait.UntilWait until:
                try { return until.Done(); }
                catch (Exception e)
                {
                    host.Log.Error($"Routine condition on '{r.Owner.Name}' failed", e);
                    r.Stop();
                    return false;
                }
            default:
                return true;
        }
    }

    void Step(Routine r)
    {
        r.Waiting = null;
        r.WaitingFor = null;
        while (r.IsRunning && r.Top is { } top)
        {
            bool more;
            try { more = top.MoveNext(); }
            catch (Exception e)
            {
                host.Log.Error($"Routine on '{r.Owner.Name}' threw", e);
                r.Stop();
                return;
            }
            if (!r.IsRunning) return;
            if (!more)
            {
                r.Pop();
                continue;
            }
            switch (top.Current)
            {
                case IEnumerator nested:
                    r.Push(nested);
                    continue;
                case Routine other:
                    r.WaitingFor = other;
                    break;
                case Wait.SecondsWait s:
                    r.Waiting = s;
                    r.ResumeUnscaled = s.Unscaled;
                    r.ResumeAt = (s.Unscaled ? host.Time.UnscaledTime : host.Time.GameTime) + s.Duration;
                    break;
                case Wait w:
                    r.Waiting = w;
                    break;
                default:
                    r.Waiting = null;
                    break;
            }
            r.YieldFrame = host.Time.FrameCount;
            return;
        }
        if (r.IsRunning) r.Stop();
    }

    void Compact()
    {
        int write = 0;
        for (int read = 0; read < running.Count; read++)
        {
            var r = running[read];
            if (r.IsRunning) running[write++] = r;
            // Ended, out of its node's list and of this one: no one can reach it any more.
            else if (r.Pooled && pool.Count < PoolSize) pool.Push(r);
        }
        running.RemoveRange(write, running.Count - write);
        dirty = false;
    }

    /// <summary>Stops every routine, or only those whose owner node matches.</summary>
    internal void StopAll(Predicate<Node>? owners = null)
    {
        if (owners is null)
        {
            foreach (var r in running) r.StopQuietly();
            running.Clear();
            dirty = false;
            return;
        }
        foreach (var r in running)
            if (owners(r.Owner)) r.StopQuietly();
        running.RemoveAll(r => owners(r.Owner));
    }
}
