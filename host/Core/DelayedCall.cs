using System.Collections;

namespace Catbox.Host.Core;

/// <summary>
/// The steps of <see cref="Component.After"/>: wait, then call. Kept and handed out again once
/// called (one that was stopped before is simply dropped), so a delayed call makes nothing new.
/// </summary>
internal sealed class DelayedCall : IEnumerator
{
    [ThreadStatic] static Stack<DelayedCall>? kept;

    float seconds;
    Action? action;
    int step;

    public object? Current { get; private set; }

    public static DelayedCall Take(float seconds, Action action)
    {
        ArgumentNullException.ThrowIfNull(action);
        var call = kept is { Count: > 0 } ? kept.Pop() : new DelayedCall();
        call.seconds = seconds;
        call.action = action;
        call.step = 0;
        call.Current = null;
        return call;
    }

    public bool MoveNext()
    {
        if (step == 0)
        {
            step = 1;
            Current = Wait.Seconds(seconds);
            return true;
        }
        if (step != 1) return false;
        step = 2;
        var act = action!;
        action = null;
        Current = null;
        act();
        // Called: the routine drops these steps as this returns, so they can serve the next call.
        if ((kept ??= new Stack<DelayedCall>()).Count < 64) kept.Push(this);
        return false;
    }

    public void Reset() => throw new NotSupportedException();
}
