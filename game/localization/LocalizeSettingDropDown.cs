/*
 * Ties a drop-down to the scene's language holder in both directions. The first frame fills the
 * options if needed, shows the current language and subscribes. A pick then goes to SetLangIndex,
 * whose notification comes back here and sets the same index.
 */
namespace Catbox;

/// <summary>The drop-down picker: option i stands for language i; it follows changes made by the other picker.</summary>
public sealed class LocalizeSettingDropDown : Component
{
    public Dropdown? dropdown;

    /// <summary>
    /// Kept so that OnDestroyed unsubscribes from this same holder, even if the static instance has
    /// changed or become null.
    /// </summary>
    LanguageSingleton? subscribed;

    protected override void OnFirstFrame()
    {
        dropdown = Node.Get<Dropdown>();
        if (dropdown is null || LanguageSingleton.instance is not { } holder) return;
        // Only counts are compared: three options for three languages stay as they are, whatever
        // their texts.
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
        if (dropdown is not null) dropdown.OnValueChanged -= OnValueChanged;
    }

    void OnValueChanged(int value)
    {
        if (dropdown is not null) LanguageSingleton.instance?.SetLangIndex(dropdown.Value);
    }

    void SetLangOption()
    {
        if (dropdown is null || LanguageSingleton.instance is not { } holder) return;
        dropdown.Options.Clear();
        foreach (var l in holder.Langs) dropdown.Options.Add(l.langLocalize);
        dropdown.RefreshShownValue();
        Host.Log.Info("드롭다운 업데이트 plz");
    }

    void LocalizeSettingChanged()
    {
        if (dropdown is not null && LanguageSingleton.instance is { } holder) dropdown.Value = holder.curLangIndex;
    }
}
