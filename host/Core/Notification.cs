namespace Catbox.Host.Core;

/// <summary>
/// An ordered list of callbacks without arguments. Subscribing appends; unsubscribing
/// removes the most recent equal subscription; raising runs the callbacks in order.
/// </summary>
public sealed class Notification
{
    readonly List<Action> callbacks = [];
    Action[] snapshot = [];
    bool dirty;

    public int Count => callbacks.Count;

    public void Subscribe(Action callback)
    {
        callbacks.Add(callback);
        dirty = true;
    }

    public void Unsubscribe(Action callback)
    {
        int i = callbacks.LastIndexOf(callback);
        if (i < 0) return;
        callbacks.RemoveAt(i);
        dirty = true;
    }

    /// <summary>Runs every callback subscribed when the raise began, in order.</summary>
    public void Raise()
    {
        if (dirty) { snapshot = callbacks.ToArray(); dirty = false; }
        foreach (var c in snapshot) c();
    }

    public static Notification operator +(Notification n, Action a) { n.Subscribe(a); return n; }
    public static Notification operator -(Notification n, Action a) { n.Unsubscribe(a); return n; }
}
