namespace Catbox;

/// <summary>A localized label that follows the kept holder <see cref="SingletonZenth"/>; its texts are shown as written (no line breaks from "\n ").</summary>
public sealed class LocalizeScriptZenth : Component
{
    public string textKey = "";
    public string[] dropdownKey = [];

    SingletonZenth? subscribed;

    protected override void OnCreated() => LocalizeChanged();

    protected override void OnFirstFrame()
    {
        LocalizeChanged();
        if (SingletonZenth.S is { } holder)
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

    static string? Localize(string key) => SingletonZenth.S?.Localize(key);

    void LocalizeChanged() => LocalizeLabels.Apply(Node, textKey, dropdownKey, Localize, lineBreaks: false);
}
