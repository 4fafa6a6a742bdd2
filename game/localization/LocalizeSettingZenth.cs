/*
 * Links a drop-down with the holder in SingletonZenth.S: picks are passed to its SetLangIndex, and
 * its LocalizeSettingChanged notification copies curLangIndex back. Setup waits for the first
 * frame and stops early without a drop-down or holder, leaving nothing subscribed.
 */
namespace Catbox;

/// <summary>The drop-down language picker of the kept holder <see cref="SingletonZenth"/>.</summary>
public sealed class LocalizeSettingZenth : Component
{
    public Dropdown? dropdown;

    SingletonZenth? subscribed;

    protected override void OnFirstFrame()
    {
        dropdown = Node.Get<Dropdown>();
        if (dropdown is null || SingletonZenth.S is not { } holder) return;
        if (dropdown.Options.Count != holder.Langs.Count) SetLangOption();
        dropdown.OnValueChanged += OnValueChanged;
        LocalizeSettingChanged();
        subscribed = holder;
        holder.LocalizeSettingChanged.Subscribe(LocalizeSettingChanged);
    }

    protected override void OnDestroyed()
    {
        subscribed?.LocalizeSettingChanged.Unsubscribe(LocalizeSettingChanged);
        subscribed = null;
        // Harmless if OnFirstFrame returned before adding the handler: removing an absent one does
        // nothing.
        if (dropdown is not null) dropdown.OnValueChanged -= OnValueChanged;
    }

    void OnValueChanged(int value)
    {
        if (dropdown is not null) SingletonZenth.S?.SetLangIndex(dropdown.Value);
    }

    void SetLangOption()
    {
        if (dropdown is null || SingletonZenth.S is not { } holder) return;
        // Cleared first so that option i lines up with Langs[i], since the option's index is used
        // as the language index.
        dropdown.Options.Clear();
        foreach (var l in holder.Langs) dropdown.Options.Add(l.langLocalize);
        dropdown.RefreshShownValue();
        Host.Log.Info("드롭다운 업데이트 해주세요");
    }

    void LocalizeSettingChanged()
    {
        if (dropdown is not null && SingletonZenth.S is { } holder) dropdown.Value = holder.curLangIndex;
    }
}
