namespace Catbox;

/// <summary>The options menu's reduced-motion switch: its label says ON or OFF, a click flips and saves it.</summary>
public sealed class MotionOption : Component
{
    public Text? textSwitch;
    public string textOn = "ON";
    public string textOff = "OFF";

    protected override void OnShown() => ShowSwitch();

    public void ChangeMotion()
    {
        var motion = ReducedMotion.instance;
        motion?.SetReduced(!motion.isReduced);
        GameManager.instance?.SfxPlay(GameManager.Sfx.Button);
        ShowSwitch();
    }

    void ShowSwitch()
    {
        if (textSwitch is not null) LocalizeSrcript.ShowKey(textSwitch, ReducedMotion.IsOn ? textOn : textOff);
    }
}
