namespace Catbox;

/// <summary>
/// The interface's larger text: every label grows by <see cref="scale"/> where its box leaves room;
/// the options' switch, saved as "LargeText" (the setting ui.large_text until the player chooses).
/// </summary>
public sealed class LargeText : Component
{
    public const string SaveKey = "LargeText";

    public static LargeText? instance;

    public float scale = 1.25f;
    public bool isOn;

    protected override void OnCreated()
    {
        ClaimInstance(ref instance);
        isOn = Host.Save.Has(SaveKey) ? Host.Save.Load(SaveKey, false) : GameSettings.Bool(Host, "ui.large_text");
        Apply();
    }

    protected override void OnDestroyed() => ReleaseInstance(ref instance);

    public void SetOn(bool on)
    {
        isOn = on;
        Host.Save.Save(SaveKey, on);
        Apply();
    }

    void Apply() => Host.UI.TextScale = isOn ? scale : 1f;
}
