namespace Catbox;

/// <summary>The play hint in the words of what the player plays with: the mouse, the keys or a gamepad.</summary>
public sealed class PlayHint : Component
{
    public Text? label;
    public string pointerKey = "Drag to aim, let go to drop";
    public string keyboardKey = "Arrows to aim, Space to drop";
    public string gamepadKey = "Stick to aim, A to drop";
    InputDevice? shown;

    protected override void OnShown() => shown = null;

    protected override void OnFrame()
    {
        var device = Host.Actions.LastDevice;
        if (device == shown || label is null) return;
        shown = device;
        LocalizeSrcript.ShowKey(label, device switch
        {
            InputDevice.Keyboard => keyboardKey,
            InputDevice.Gamepad => gamepadKey,
            _ => pointerKey,
        });
    }
}
