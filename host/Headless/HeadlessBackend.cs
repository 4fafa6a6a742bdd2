using Catbox.Host.Core;

namespace Catbox.Host.Headless;

/// <summary>
/// A backend with no window, GL or audio. Synthetic input is queued and applied one
/// pointer change per frame, the way a real finger needs at least a frame between its
/// press and its release.
/// </summary>
public sealed class HeadlessBackend : IHostBackend
{
    readonly Queue<Action<InputState>> pointerEvents = new();
    readonly Queue<Action<InputState>> otherEvents = new();
    readonly HashSet<string> held = [];
    System.Numerics.Vector2 stick;
    // The window's size; until set, the design size the host was given.
    int? width, height;

    public bool CloseRequested { get; private set; }

    public void Enqueue(Action<InputState> pointerChange) => pointerEvents.Enqueue(pointerChange);
    public void EnqueueNow(Action<InputState> change) => otherEvents.Enqueue(change);
    public void RequestClose() => CloseRequested = true;
    public void SetScreenSize(int w, int h) { width = w; height = h; }

    /// <summary>A key or pad button goes down (pressed on the next frame) and stays down until let go.</summary>
    public void HoldKey(string key)
    {
        if (held.Add(key)) otherEvents.Enqueue(s => s.PressKey(key));
    }

    public void LetGoKey(string key) => held.Remove(key);

    public void SetStick(System.Numerics.Vector2 value) => stick = value;

    public int PendingPointerEvents => pointerEvents.Count;

    public void PollInput(GameHost host)
    {
        host.Display.SetScreenSize(width ?? host.Display.DesignWidth, height ?? host.Display.DesignHeight);
        while (otherEvents.Count > 0) otherEvents.Dequeue()(host.Input);
        foreach (var k in held) host.Input.HoldKey(k);
        host.Input.SetStick(stick);
        if (pointerEvents.Count > 0) pointerEvents.Dequeue()(host.Input);
    }

    public void Draw(GameHost host) { }

    public void Dispose() { }
}
