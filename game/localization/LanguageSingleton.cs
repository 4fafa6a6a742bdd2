using System.Collections;

namespace Catbox;

/// <summary>
/// Holds the language table and the language in use (one per scene). It chooses the language when
/// it is created (the player's saved choice, else the desktop's language), saves every change under
/// "LangIndex", switches the title picture, and tells the labels and the pickers.
/// </summary>
public sealed class LanguageSingleton : Component
{
    /// <summary>The preference key of the language last set (-1 when none was).</summary>
    public const string PrefKey = "LangIndex";

    public static LanguageSingleton? instance;

    // The design's names, letter for letter.
#pragma warning disable IDE1006
    /// <summary>Raised when the language changed; the labels listen. Never empty.</summary>
    public readonly Notification LocalizeChanged = Quiet();

    /// <summary>Raised right after <see cref="LocalizeChanged"/>; the drop-down picker listens. Never empty.</summary>
    public readonly Notification LocalizeSettingChanged = Quiet();

    public int curLangIndex;
    public List<Lang> Langs = [];
#pragma warning restore IDE1006

    /// <summary>Title pictures: element 1 while language 1 is in use, element 0 for every other.</summary>
    public Sprite[] sprTitles = [];

    public Image? imgTitle;

    // The design's names, letter for letter.
#pragma warning disable IDE1006
    /// <summary>The spreadsheet export the authoring import reads (host and document from the settings).</summary>
    public string langURL => LangImport.ExportAddress(GameSettings.Text(Host, "lang.export.host"), GameSettings.Text(Host, "lang.export.document"));
#pragma warning restore IDE1006

    readonly HashSet<(string, int)> reported = [];

    static Notification Quiet()
    {
        var n = new Notification();
        n.Subscribe(static () => { });
        return n;
    }

    protected override void OnCreated()
    {
        // A second holder leaves the first registered, but still makes its own start-up choice.
        if (instance is null || !instance.IsAlive) instance = this;
        InitLang();
    }

    protected override void OnDestroyed()
    {
        if (instance == this) instance = null;
    }

    /// <summary>The only way the language changes: remember it, save it, tell the labels and pickers, switch the title.</summary>
    public void SetLangIndex(int index)
    {
        curLangIndex = index;
        Host.Prefs.SetInt(PrefKey, index);
        LocalizeChanged.Raise();
        LocalizeSettingChanged.Raise();
        if (imgTitle is not null && sprTitles.Length >= 2) imgTitle.Sprite = sprTitles[index == 1 ? 1 : 0];
    }

    /// <summary>The language the desktop reports, or the one the settings (or --lang) name instead.</summary>
    public string DeviceLanguage => GameSettings.Text(Host, "lang.override") is { Length: > 0 } forced ? forced : Host.SystemLanguage;

    void InitLang()
    {
        if (Langs.Count == 0)
        {
            // The table failed to load (already logged): the scene's own texts stand, and the saved
            // choice is kept for a start with a good table.
            curLangIndex = 0;
            return;
        }
        bool saved = Host.Prefs.GetInt(PrefKey, -1) is int index && index >= 0 && index < Langs.Count;
        SetLangIndex(LangRules.StartIndex(Host, Langs.ConvertAll(l => l.lang), DeviceLanguage));
        Host.Log.Info($"Language: {Langs[curLangIndex].lang.TrimEnd('\r')} ({(saved ? "saved choice" : "system language " + DeviceLanguage)}), {Langs.Count} languages of {Langs[0].value.Count} texts.");
    }

    /// <summary>
    /// The text of a key in the language in use, or null (with one error line naming the key and the
    /// language) when the key is in no row or the language has no text for it. With no table loaded
    /// there is nothing to say beyond the load error, so it is quietly null.
    /// </summary>
    public string? Localize(string key) =>
        LangRules.Lookup(Host, reported, Langs.Count == 0 ? null : Langs[0].value,
            i => i >= 0 && i < Langs.Count ? (Langs[i].lang, Langs[i].value) : null, curLangIndex, key);

    /// <summary>A key's text in the language in use, for texts the game composes ("Best 120"); the key itself when it has none.</summary>
    public static string Text(string key) => instance?.Localize(key) ?? key;

    /// <summary>The authoring import from inside the running game (nothing calls it; the command line has the same).</summary>
    public void GetLang() => StartRoutine(GetLangCo());

    IEnumerator GetLangCo()
    {
        var download = LangImport.Download(new Uri(langURL), LangImport.Limits.FromSettings(Host));
        yield return Wait.Until(() => download.IsCompleted);
        var result = download.Result;
        if (result.Text is null)
        {
            Host.Log.Error("언어 가져오기: " + result.Error);
            yield break;
        }
        SetLangList(result.Text);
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
        Langs = langs;
        return true;
    }
}
