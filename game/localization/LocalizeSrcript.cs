namespace Catbox;

/// <summary>
/// Shows a label's (or a drop-down's options') texts in the language in use, and again on every
/// change of language, also while hidden once it has been shown.
/// </summary>
public sealed class LocalizeSrcript : Component
{
    /// <summary>The key of the text the node's label shows (a new key shows at the next update).</summary>
    public string textKey = "";

    /// <summary>For a drop-down: the key of each option's text.</summary>
    public string[] dropdownKey = [];

    LanguageSingleton? subscribed;

    // Also at creation, so a label shown for the first time never draws a frame in the wrong language.
    protected override void OnCreated() => LocalizeChanged();

    protected override void OnFirstFrame()
    {
        LocalizeChanged();
        if (LanguageSingleton.instance is { } holder)
        {
            subscribed = holder;
            holder.LocalizeChanged.Subscribe(LocalizeChanged);
        }
    }

    protected override void OnDestroyed()
    {
        subscribed?.LocalizeChanged.Unsubscribe(LocalizeChanged);
        subscribed = null;
    }

    static string? Localize(string key) => LanguageSingleton.instance?.Localize(key);

    /// <summary>
    /// Shows a key's text on a label now and keeps it following the language (a label without a
    /// localized label gets one). For words the game puts on a label by code ("Login Failed", "MAX").
    /// </summary>
    public static void ShowKey(Text label, string key)
    {
        var l = label.Node.Get<LocalizeSrcript>() ?? label.Node.Add(new LocalizeSrcript());
        l.textKey = key;
        label.Value = key;
        l.LocalizeChanged();
    }

    /// <summary>Shows a text that is no key (a number, a time): the label keeps it through language changes.</summary>
    public static void ShowPlain(Text label, string text)
    {
        if (label.Node.Get<LocalizeSrcript>() is { } l) l.textKey = "";
        label.Value = text;
    }

    void LocalizeChanged() => LocalizeLabels.Apply(Node, textKey, dropdownKey, Localize, lineBreaks: true);
}
