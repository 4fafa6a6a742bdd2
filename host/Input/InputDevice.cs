namespace Catbox.Host.Input;

/// <summary>What the player last played with.</summary>
public enum InputDevice { Pointer, Keyboard, Gamepad }
