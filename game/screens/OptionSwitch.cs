namespace Catbox;

/// <summary>An options row's switch: its button says ON or OFF (in words, not only by colour), a click flips what it stands for.</summary>
public sealed class OptionSwitch : Component
{
    public Text? textSwitch;
    public Image? face;
    public Func<bool>? read;
    public Action<bool>? write;
    public Color colorOn = Layout.MintButton;
    public Color colorOff = Layout.Peach;

    protected override void OnShown() => Show();

    public void Flip()
    {
        if (read is null || write is null) return;
        write(!read());
        GameManager.instance?.SfxPlay(GameManager.Sfx.Button);
        Show();
    }

    void Show()
    {
        bool on = read?.Invoke() ?? false;
        if (textSwitch is not null) LocalizeSrcript.ShowKey(textSwitch, on ? "ON" : "OFF");
        if (face is not null) face.Color = on ? colorOn : colorOff;
    }
}
