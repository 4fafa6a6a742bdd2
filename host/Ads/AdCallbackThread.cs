using System.Collections.Concurrent;
using Catbox.Host.Core;

namespace Catbox.Host.Ads;

/// <summary>
/// The ad network's own thread: every event an ad raises runs here, never on the frame loop.
/// The frame loop hands over the events that fell due in its frame as one batch and waits until
/// the batch has run, so a run with a fixed frame step sees the same events in the same frames
/// every time. A handler that throws is logged and counted; the thread and the batch go on.
/// </summary>
internal sealed class AdCallbackThread : IDisposable
{
    /// <summary>How long the frame loop waits for one batch before it goes on without it.</summary>
    static readonly TimeSpan BatchTimeout = TimeSpan.FromSeconds(2);

    readonly BlockingCollection<(IReadOnlyList<AdNetwork.Due> Batch, ManualResetEventSlim Done)> work = new();
    readonly Log log;
    Thread? thread;
    int faults;
    int disposed;

    public AdCallbackThread(Log log) => this.log = log;

    /// <summary>Handlers that threw so far.</summary>
    public int Faults => Volatile.Read(ref faults);

    /// <summary>The managed id of the thread; 0 before the first batch.</summary>
    public int ThreadId { get; private set; }

    public void Run(IReadOnlyList<AdNetwork.Due> batch)
    {
        if (batch.Count == 0 || Volatile.Read(ref disposed) == 1) return;
        EnsureStarted();
        using var done = new ManualResetEventSlim(false);
        work.Add((batch, done));
        if (!done.Wait(BatchTimeout))
            log.Warning($"Ad network: its thread took over {BatchTimeout.TotalSeconds:0} s over {batch.Count} event(s); the frame goes on.");
    }

    void EnsureStarted()
    {
        if (thread is not null) return;
        thread = new Thread(Loop) { IsBackground = true, Name = "ad-network" };
        thread.Start();
        ThreadId = thread.ManagedThreadId;
    }

    void Loop()
    {
        foreach (var (batch, done) in work.GetConsumingEnumerable())
        {
            foreach (var due in batch)
            {
                try { due.Raise(); }
                catch (Exception e)
                {
                    Interlocked.Increment(ref faults);
                    log.Error($"Ad network: a handler of {due.Name} threw: {e.Message}", e);
                }
            }
            try { done.Set(); } catch (ObjectDisposedException) { }
        }
    }

    public void Dispose()
    {
        if (Interlocked.Exchange(ref disposed, 1) == 1) return;
        work.CompleteAdding();
        thread?.Join(TimeSpan.FromSeconds(2));
        work.Dispose();
    }
}
