using System.Collections.Concurrent;

namespace Catbox.Host.Core;

/// <summary>
/// Work handed to the frame loop from any thread: a service finishing on its own thread posts its
/// completion here, and the host runs it at one fixed point of the frame, right before the
/// every-frame calls. A posted action may ask to wait a number of seconds of unscaled time first
/// (counted from the frame that first sees it). Actions run in the order they became due; one
/// that throws is logged and the others still run.
/// </summary>
public sealed class FrameQueue
{
    readonly ConcurrentQueue<(Action Action, double Delay)> incoming = new();
    readonly List<(Action Action, double Due)> waiting = [];
    readonly List<Action> due = [];
    readonly GameHost host;

    internal FrameQueue(GameHost host) => this.host = host;

    /// <summary>Safe from any thread.</summary>
    public void Post(Action action, double delaySeconds = 0)
    {
        ArgumentNullException.ThrowIfNull(action);
        incoming.Enqueue((action, Math.Max(0, delaySeconds)));
    }

    readonly List<Task> inFlight = [];

    /// <summary>
    /// Work on another thread that will post here when it ends. The headless host waits for it
    /// before each frame, so a headless run sees every completion on the same frame every time.
    /// </summary>
    public void Track(Task work)
    {
        lock (inFlight)
        {
            inFlight.RemoveAll(static t => t.IsCompleted);
            inFlight.Add(work);
        }
    }

    /// <summary>Waits (up to <paramref name="timeout"/>) until no tracked work is running; false if some still is.</summary>
    public bool WaitForWork(TimeSpan timeout)
    {
        Task[] tasks;
        lock (inFlight)
        {
            inFlight.RemoveAll(static t => t.IsCompleted);
            if (inFlight.Count == 0) return true;
            tasks = [.. inFlight];
        }
        try { return Task.WaitAll(tasks, timeout); }
        catch (AggregateException) { return true; } // the work reports its own failures
    }

    /// <summary>Actions posted or waiting that have not run yet.</summary>
    public int Pending => incoming.Count + waiting.Count;

    internal void Drain()
    {
        double now = host.Time.UnscaledTime;
        while (incoming.TryDequeue(out var item)) waiting.Add((item.Action, now + item.Delay));
        if (waiting.Count == 0) return;
        for (int i = 0; i < waiting.Count; i++)
        {
            // Within 1e-5 s, as timed waits are: summed frame times land a hair short.
            if (waiting[i].Due > now + 1e-5) continue;
            due.Add(waiting[i].Action);
            waiting.RemoveAt(i--);
        }
        foreach (var action in due)
        {
            try { action(); }
            catch (Exception e) { host.Log.Error($"A posted completion threw: {e.Message}", e); }
        }
        due.Clear();
    }
}
