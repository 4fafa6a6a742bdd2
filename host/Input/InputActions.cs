using System.Numerics;
using Catbox.Host.Core;

namespace Catbox.Host.Input;

/// <summary>
/// Named actions over the keyboard and gamepads: "confirm", "back", "up", … each bound to inputs by
/// name: a key ("Left", "Space", "A", "Enter"), a key with Shift ("Shift+Tab"), a pad button
/// ("Pad.A", "Pad.B", "Pad.Start", "Pad.Up") or a direction of the left stick ("Pad.StickLeft").
/// Read once a frame from <see cref="InputState"/> after the replays have had their turn, so a
/// playback hears the same actions as its recording did. An action is pressed on the frame one of
/// its inputs goes down, held while one is down, and repeats while held (menus step on).
/// </summary>
public sealed class InputActions
{
    // The interface's own actions; the game binds its own names beside them.
    public const string Up = "up", Down = "down", Left = "left", Right = "right";
    public const string Next = "next", Previous = "previous", Confirm = "confirm", Back = "back";

    /// <summary>A stick deflection under this is drift, not the player.</summary>
    public const float StickDeadZone = 0.25f;

    /// <summary>A stick direction counts as a press past this deflection (and lets go under half of it).</summary>
    public const float StickPress = 0.55f;

    /// <summary>Seconds a held action waits before repeating, then the seconds between repeats.</summary>
    public const float RepeatDelay = 0.4f, RepeatEvery = 0.09f;

    /// <summary>Every input name a binding may use besides letters and digits.</summary>
    public static readonly IReadOnlySet<string> KnownInputs = new HashSet<string>(StringComparer.Ordinal)
    {
        "Up", "Down", "Left", "Right", "Space", "Enter", "Escape", "Tab", "Backspace", "Home", "End", "PageUp", "PageDown",
        "Pad.A", "Pad.B", "Pad.X", "Pad.Y", "Pad.Start", "Pad.Select", "Pad.Up", "Pad.Down", "Pad.Left", "Pad.Right",
        "Pad.LeftBumper", "Pad.RightBumper", "Pad.StickUp", "Pad.StickDown", "Pad.StickLeft", "Pad.StickRight",
    };

    readonly Dictionary<string, string[]> bindings = new(StringComparer.Ordinal);
    readonly Dictionary<string, ActionState> states = new(StringComparer.Ordinal);
    readonly HashSet<string> stickHeld = [];
    InputState? input;

    sealed class ActionState
    {
        public bool Down, Pressed, Repeated, Consumed;
        public float HeldFor, NextRepeat, Strength;
    }

    public InputActions()
    {
        Bind(Up, "Up", "Pad.Up", "Pad.StickUp");
        Bind(Down, "Down", "Pad.Down", "Pad.StickDown");
        Bind(Left, "Left", "Pad.Left", "Pad.StickLeft");
        Bind(Right, "Right", "Pad.Right", "Pad.StickRight");
        Bind(Next, "Tab");
        Bind(Previous, "Shift+Tab");
        Bind(Confirm, "Enter", "Space", "Pad.A");
        Bind(Back, "Escape", "Pad.B");
    }

    /// <summary>The device the player used last: a key, a pad or the pointer (a ring of focus shows for the first two).</summary>
    public InputDevice LastDevice { get; private set; } = InputDevice.Pointer;

    /// <summary>Sets what an action is bound to (replacing what it was); names are checked with <see cref="IsKnownInput"/>.</summary>
    public void Bind(string action, params string[] inputs)
    {
        ArgumentException.ThrowIfNullOrEmpty(action);
        bindings[action] = [.. inputs.Select(i => i.Trim()).Where(i => i.Length > 0)];
        states.TryAdd(action, new ActionState());
    }

    public IReadOnlyList<string> BindingsOf(string action) => bindings.TryGetValue(action, out var b) ? b : [];

    public IEnumerable<string> Actions => bindings.Keys;

    /// <summary>A key name, a pad input, or either with "Shift+" before it.</summary>
    public static bool IsKnownInput(string input)
    {
        if (input.StartsWith("Shift+", StringComparison.Ordinal)) input = input[6..];
        if (input.Length == 1 && char.IsAsciiLetterUpper(input[0]) || input.Length == 1 && char.IsAsciiDigit(input[0])) return true;
        if (input.Length is 2 or 3 && input[0] == 'F' && int.TryParse(input.AsSpan(1), out int f) && f is >= 1 and <= 12) return true;
        return KnownInputs.Contains(input);
    }

    /// <summary>On the frame one of its inputs went down (and nothing took it yet).</summary>
    public bool Pressed(string action) => states.TryGetValue(action, out var s) && s.Pressed && !s.Consumed;

    /// <summary>While one of its inputs is down.</summary>
    public bool Held(string action) => states.TryGetValue(action, out var s) && s.Down && !s.Consumed;

    /// <summary>Pressed, or held long enough to step again (a menu's focus walking on).</summary>
    public bool Repeated(string action) => states.TryGetValue(action, out var s) && (s.Pressed || s.Repeated) && !s.Consumed;

    /// <summary>Seconds the action has been held (0 when it is not).</summary>
    public float HeldSeconds(string action) => states.TryGetValue(action, out var s) && s.Down ? s.HeldFor : 0f;

    /// <summary>How far it is pushed, 0..1: a key or button is 1, a stick direction its deflection past the dead zone (also before it counts as held).</summary>
    public float Strength(string action) => states.TryGetValue(action, out var s) && !s.Consumed ? s.Strength : 0f;

    /// <summary>Whoever acted on the action takes it: nothing later in the frame sees it (a popup's button confirmed, then the game's drop).</summary>
    public void Consume(string action)
    {
        if (states.TryGetValue(action, out var s) && s.Down) s.Consumed = true;
        // The same key often serves two actions (Enter confirms and drops): it is taken for both.
        if (input is null) return;
        foreach (var b in BindingsOf(action))
            foreach (var (other, os) in states)
                if (other != action && os.Down && BindingsOf(other).Contains(b) && InputDown(input, b, out _)) os.Consumed = true;
    }

    /// <summary>Reads this frame's actions from the input (the host calls it once a frame).</summary>
    internal void Update(InputState input, float seconds)
    {
        this.input = input;
        UpdateStick(input.Stick);
        if (AllUp(input))
        {
            // Nothing down and the stick at rest (most frames of a pointer's play): every action is
            // let go, as the look at each of its inputs below would find, without the look.
            foreach (var s in states.Values)
            {
                s.Down = s.Pressed = s.Repeated = s.Consumed = false;
                s.HeldFor = 0;
                s.NextRepeat = RepeatDelay;
                s.Strength = 0f;
            }
            if (input.PointerPressed) LastDevice = InputDevice.Pointer;
            return;
        }
        bool anyKey = false, anyPad = false;
        foreach (var (action, inputs) in bindings)
        {
            var s = states[action];
            bool down = false, pressed = false;
            float strength = 0f;
            foreach (var b in inputs)
            {
                bool isDown = InputDown(input, b, out float amount);
                strength = Math.Max(strength, amount);
                if (!isDown) continue;
                down = true;
                if (InputPressed(input, b)) pressed = true;
                if (b.StartsWith("Pad.", StringComparison.Ordinal)) anyPad = true;
                else anyKey = true;
            }
            bool wasDown = s.Down;
            if (down && !wasDown) pressed = true;
            s.Consumed = down && s.Consumed && !pressed;
            s.Repeated = false;
            if (!down)
            {
                s.HeldFor = 0;
                s.NextRepeat = RepeatDelay;
            }
            else if (wasDown && !pressed)
            {
                s.HeldFor += seconds;
                if (s.HeldFor + 1e-5f >= s.NextRepeat)
                {
                    s.Repeated = true;
                    s.NextRepeat += RepeatEvery;
                }
            }
            else
            {
                s.HeldFor = 0;
                s.NextRepeat = RepeatDelay;
            }
            s.Down = down;
            s.Pressed = pressed;
            s.Strength = strength;
        }
        if (input.PointerPressed) LastDevice = InputDevice.Pointer;
        else if (anyPad && AnyPressed()) LastDevice = InputDevice.Gamepad;
        else if (anyKey && AnyPressed()) LastDevice = InputDevice.Keyboard;
    }

    /// <summary>No key or pad button down or pressed, and every stick direction within the dead zone (not NaN).</summary>
    bool AllUp(InputState input)
    {
        var stick = input.Stick;
        return input.HeldSet.Count == 0 && input.PressedSet.Count == 0 && stickHeld.Count == 0
            && -stick.X <= StickDeadZone && stick.X <= StickDeadZone && -stick.Y <= StickDeadZone && stick.Y <= StickDeadZone;
    }

    bool AnyPressed()
    {
        foreach (var s in states.Values)
            if (s.Pressed) return true;
        return false;
    }

    // A stick direction is pressed past StickPress and let go under half of it, so a thumb resting
    // near the line does not flicker.
    void UpdateStick(Vector2 stick)
    {
        Check("Pad.StickLeft", -stick.X);
        Check("Pad.StickRight", stick.X);
        Check("Pad.StickUp", -stick.Y);
        Check("Pad.StickDown", stick.Y);

        void Check(string name, float amount)
        {
            if (amount >= StickPress) stickHeld.Add(name);
            else if (amount < StickPress / 2) stickHeld.Remove(name);
        }
    }

    bool InputDown(InputState input, string binding, out float amount)
    {
        amount = 0f;
        if (binding.StartsWith("Pad.Stick", StringComparison.Ordinal))
        {
            var stick = input.Stick;
            float v = binding switch
            {
                "Pad.StickLeft" => -stick.X,
                "Pad.StickRight" => stick.X,
                "Pad.StickUp" => -stick.Y,
                "Pad.StickDown" => stick.Y,
                _ => 0f,
            };
            // Past the dead zone the stick pushes (aiming feels it); as a button it is down from StickPress.
            amount = v <= StickDeadZone ? 0f : Math.Min(1f, (v - StickDeadZone) / (1f - StickDeadZone));
            return stickHeld.Contains(binding);
        }
        bool down = binding.StartsWith("Shift+", StringComparison.Ordinal)
            ? Shift(input) && input.IsKeyDown(binding[6..])
            : input.IsKeyDown(binding);
        amount = down ? 1f : 0f;
        return down;
    }

    bool InputPressed(InputState input, string binding)
    {
        if (binding.StartsWith("Pad.Stick", StringComparison.Ordinal)) return false; // the edge is found from the frame before
        if (binding.StartsWith("Shift+", StringComparison.Ordinal)) return Shift(input) && input.WasKeyPressed(binding[6..]);
        return input.WasKeyPressed(binding);
    }

    static bool Shift(InputState input) => input.IsKeyDown("LeftShift") || input.IsKeyDown("RightShift");
}
