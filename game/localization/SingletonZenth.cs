using System.Collections;

namespace Catbox;

/// <summary>
/// The second language holder: the same table, choice and notifications as <see cref="LanguageSingleton"/>,
/// but its node is kept across scene loads, so labels of any scene can follow it (through
/// <see cref="LocalizeScriptZenth"/> and <see cref="LocalizeSettingZenth"/>). It shows no title picture.
/// A later scene's own holder makes its start-up choice and then removes its node.
/// </summary>
public sealed class SingletonZenth : Component
{
    // The design's names, letter for letter.
#pragma warning disable IDE1006
    public readonly Notification LocalizeChanged = Quiet();
    public readonly Notification LocalizeSettingChanged = Quiet();
    public int curLangIndex;
    public List<LangZenth> Langs = [];

    public static SingletonZenth? S;
#pragma warning restore IDE1006

    /// <summary>
    /// The scene's table, copied into <see cref="Langs"/> when this holder is the one kept. A later
    /// scene's holder only chooses from its names and goes, so it makes no copy (a scene loads
    /// after every game).
    /// </summary>
    public IReadOnlyList<Lang>? table;

    readonly HashSet<(string, int)> reported = [];

    static Notification Quiet()
    {
        var n = new Notification();
        n.Subscribe(static () => { });
        return n;
    }

    /// <summary>The table as this holder keeps it.</summary>
    public static List<LangZenth> From(IEnumerable<Lang> langs) =>
        [.. langs.Select(l => new LangZenth { lang = l.lang, langLocalize = l.langLocalize, value = [.. l.value] })];

    protected override void OnCreated()
    {
        bool first = S is null || !S.IsAlive;
        if (first) S = this;
        if (first && Langs.Count == 0 && table is not null) Langs = From(table);
        InitLang();
        if (!first) Node.Destroy();
    }

    // Moved out of the scene on its first frame, not while the scene is still coming alive around it.
    protected override void OnFirstFrame()
    {
        if (S == this) Host.KeepAcrossLoads(Node);
    }

    protected override void OnDestroyed()
    {
        if (S == this) S = null;
    }

    /// <summary>Remember, save, tell the labels, then the picker.</summary>
    public void SetLangIndex(int index)
    {
        curLangIndex = index;
        Host.Prefs.SetInt(LanguageSingleton.PrefKey, index);
        LocalizeChanged.Raise();
        LocalizeSettingChanged.Raise();
    }

    /// <summary>The language the desktop reports, or the one the settings (or --lang) name instead.</summary>
    public string DeviceLanguage => GameSettings.Text(Host, "lang.override") is { Length: > 0 } forced ? forced : Host.SystemLanguage;

    void InitLang()
    {
        var names = Langs.Count > 0 ? Langs.ConvertAll(l => l.lang) : table?.Select(l => l.lang).ToList();
        if (names is not { Count: > 0 }) return;
        SetLangIndex(LangRules.StartIndex(Host, names, DeviceLanguage));
    }

    /// <summary>A key's text in the language in use, or null (one error line per key and language).</summary>
    public string? Localize(string key) =>
        LangRules.Lookup(Host, reported, Langs.Count == 0 ? null : Langs[0].value,
            i => i >= 0 && i < Langs.Count ? (Langs[i].lang, Langs[i].value) : null, curLangIndex, key);

    /// <summary>The authoring import from inside the running game (nothing calls it; the command line has the same).</summary>
    public void GetLang() => StartRoutine(GetLangCo());

    IEnumerator GetLangCo()
    {
        var address = LangImport.ExportAddress(GameSettings.Text(Host, "lang.export.host"), GameSettings.Text(Host, "lang.export.document"));
        var download = LangImport.Download(new Uri(address), LangImport.Limits.FromSettings(Host));
        yield return Wait.Until(() => download.IsCompleted);
        if (download.Result.Text is not { } text)
        {
            Host.Log.Error("언어 가져오기: " + download.Result.Error);
            yield break;
        }
        SetLangList(text);
    }

    /// <summary>Replaces the table with a downloaded text; a text that is no table leaves it as it was.</summary>
    public bool SetLangList(string tsv)
    {
        var langs = LangTable.Parse(tsv, out var error);
        if (langs is null)
        {
            Host.Log.Error($"언어 가져오기: the text is not a language table ({error}); the table is unchanged.");
            return false;
        }
        Langs = From(langs);
        return true;
    }
}
