using System.Numerics;

namespace Catbox.Host;

/// <summary>
/// What the player did this frame, filled by the backend at the top of the frame.
/// Pointer positions are in screen pixels of the rendering surface, origin top-left.
/// The mouse is the finger.
/// </summary>
public sealed class InputState
{
    public Vector2 Pointer { get; internal set; }
    public bool PointerDown { get; internal set; }
    public bool PointerPressed { get; internal set; }
    public bool PointerReleased { get; internal set; }

    /// <summary>The "Cancel" input (Escape, the mouse's back button): true on the frame it was pressed.</summary>
    public bool BackPressed { get; internal set; }

    public bool Focused { get; internal set; } = true;

    /// <summary>Keys pressed this frame, by the backend's key names ("F11", "Enter", "A").</summary>
    public IReadOnlyCollection<string> KeysPressed => keys;
    readonly HashSet<string> keys = [];

    public bool WasKeyPressed(string key) => keys.Contains(key);

    /// <summary>Backends call these once per frame.</summary>
    public void BeginFrame()
    {
        PointerPressed = false;
        PointerReleased = false;
        BackPressed = false;
        keys.Clear();
    }

    public void SetPointer(Vector2 screen) => Pointer = screen;

    public void SetPointerDown(bool down)
    {
        if (down && !PointerDown) PointerPressed = true;
        if (!down && PointerDown) PointerReleased = true;
        PointerDown = down;
    }

    public void PressBack() => BackPressed = true;
    public void PressKey(string key) => keys.Add(key);
    public void SetFocused(bool focused) => Focused = focused;
}
