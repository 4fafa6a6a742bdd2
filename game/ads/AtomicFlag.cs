namespace Catbox;

/// <summary>
/// A flag that one thread sets and another reads and clears in one step, so an event that
/// arrives while the reader works waits for the reader's next look instead of being lost.
/// </summary>
public struct AtomicFlag
{
    int value;

    public void Set() => Volatile.Write(ref value, 1);

    public void Clear() => Volatile.Write(ref value, 0);

    public bool IsSet => Volatile.Read(ref value) == 1;

    /// <summary>True if the flag was set; it is clear afterwards either way.</summary>
    public bool Take() => Interlocked.Exchange(ref value, 0) == 1;
}
