using System.Numerics;

namespace Catbox.Host.Core;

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

    /// <summary>Mouse wheel notches turned this frame: positive away from the player (scroll up).</summary>
    public float Wheel { get; internal set; }

    /// <summary>Keys pressed this frame, by the backend's key names ("F11", "Enter", "A").</summary>
    public IReadOnlyCollection<string> KeysPressed => keys;
    readonly HashSet<string> keys = [];

    public bool WasKeyPressed(string key) => keys.Contains(key);

    /// <summary>
    /// Keys and gamepad buttons held down this frame, by the same names ("Left", "Space", "Pad.A").
    /// A key pressed this frame counts as held too, so a press that is let go within the frame still
    /// reads as held for that frame.
    /// </summary>
    public IReadOnlyCollection<string> KeysDown => held;
    readonly HashSet<string> held = [];

    public bool IsKeyDown(string key) => held.Contains(key) || keys.Contains(key);

    // The sets themselves, for the recorder: walking them as sets allocates nothing.
    internal HashSet<string> PressedSet => keys;
    internal HashSet<string> HeldSet => held;

    /// <summary>
    /// The first gamepad's left stick, each axis −1..1 (x to the right, y downwards, as pads report
    /// it), zero when no pad is connected. Small deflections are the pad's drift, not the player: read
    /// it through <see cref="Catbox.Host.Input.InputActions"/>, which applies the dead zone.
    /// </summary>
    public Vector2 Stick { get; private set; }

    /// <summary>Characters typed this frame (the keyboard's text, after layout and shift), in order.</summary>
    public string TypedText => typed.ToString();
    readonly System.Text.StringBuilder typed = new();

    /// <summary>A modal overlay that handled the Back key takes it, so the screens under it do not act on it too.</summary>
    public void ConsumeBack() => BackPressed = false;

    /// <summary>A modal overlay that handled a key takes it.</summary>
    public void ConsumeKey(string key) => keys.Remove(key);

    /// <summary>A text field that took the typed characters.</summary>
    public void ConsumeTypedText() => typed.Clear();

    /// <summary>Backends call these once per frame.</summary>
    public void BeginFrame()
    {
        PointerPressed = false;
        PointerReleased = false;
        BackPressed = false;
        Wheel = 0;
        keys.Clear();
        held.Clear();
        typed.Clear();
        Stick = Vector2.Zero;
    }

    public void SetPointer(Vector2 screen) => Pointer = screen;

    public void SetPointerDown(bool down)
    {
        if (down && !PointerDown) PointerPressed = true;
        if (!down && PointerDown) PointerReleased = true;
        PointerDown = down;
    }

    // ---- a synthetic pointer for programs that play the game (the bot): once held, it
    // replaces the device's pointer after the backend's polling, frame after frame, until let go.
    bool synthetic, syntheticDown, syntheticWasDown;
    Vector2 syntheticPointer;

    /// <summary>True while a program holds the pointer (see <see cref="HoldSynthetic"/>).</summary>
    public bool Synthetic => synthetic;

    /// <summary>From the next frame on, the pointer is here and down or up, whatever the device does.</summary>
    public void HoldSynthetic(Vector2 screen, bool down)
    {
        if (!synthetic) syntheticWasDown = PointerDown;
        synthetic = true;
        syntheticPointer = screen;
        syntheticDown = down;
    }

    /// <summary>Gives the pointer back to the device.</summary>
    public void ReleaseSynthetic() => synthetic = false;

    /// <summary>The host calls this right after the backend's polling.</summary>
    internal void ApplySynthetic()
    {
        if (!synthetic) return;
        Pointer = syntheticPointer;
        PointerDown = syntheticDown;
        PointerPressed = syntheticDown && !syntheticWasDown;
        PointerReleased = !syntheticDown && syntheticWasDown;
        syntheticWasDown = syntheticDown;
    }

    /// <summary>A recorded frame's button, against the recorded frame before it.</summary>
    public void ReplayPointer(bool down, bool wasDown)
    {
        PointerPressed = down && !wasDown;
        PointerReleased = !down && wasDown;
        PointerDown = down;
    }

    public void PressBack() => BackPressed = true;
    public void TurnWheel(float notches) => Wheel += notches;
    public void PressKey(string key) => keys.Add(key);

    /// <summary>The key (or pad button) is down this frame; backends say so every frame it stays down.</summary>
    public void HoldKey(string key) => held.Add(key);

    public void SetStick(Vector2 stick) =>
        Stick = new Vector2(float.IsFinite(stick.X) ? Math.Clamp(stick.X, -1f, 1f) : 0f, float.IsFinite(stick.Y) ? Math.Clamp(stick.Y, -1f, 1f) : 0f);
    public void TypeText(string text) => typed.Append(text);
    public void SetFocused(bool focused) => Focused = focused;
}
