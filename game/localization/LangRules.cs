namespace Catbox;

/// <summary>The rules both language holders share: the start-up choice and the text lookup.</summary>
static class LangRules
{
    /// <summary>
    /// The language to start in: the saved "LangIndex" when it names an entry of the table, else the
    /// first entry whose name equals the device language ignoring case, else 0. A saved index outside
    /// the table is one warning and counts as no choice.
    /// </summary>
    public static int StartIndex(GameHost host, IReadOnlyList<string> names, string device)
    {
        int saved = host.Prefs.GetInt(LanguageSingleton.PrefKey, -1);
        string wanted = device.ToLowerInvariant();
        int match = 0;
        for (int i = 0; i < names.Count; i++)
            if (names[i].ToLowerInvariant() == wanted) { match = i; break; }
        if (saved != -1 && (saved < 0 || saved >= names.Count))
        {
            host.Log.Warning($"Saved language {saved} is not in the table of {names.Count}; choosing from the system language ({device}).");
            saved = -1;
        }
        return saved != -1 ? saved : match;
    }

    /// <summary>
    /// Text <paramref name="key"/> of language <paramref name="index"/>, or null with one error line per
    /// key and language (kept in <paramref name="reported"/>) when the key is in no row or the language
    /// has no text for it. An empty key or an empty table is quietly null.
    /// </summary>
    public static string? Lookup(GameHost host, HashSet<(string, int)> reported, IReadOnlyList<string>? keys,
        Func<int, (string Name, IReadOnlyList<string> Texts)?> language, int index, string key)
    {
        if (keys is null || string.IsNullOrWhiteSpace(key)) return null;
        string lower = key.ToLowerInvariant();
        int i = -1;
        for (int k = 0; k < keys.Count; k++)
            if (keys[k].ToLowerInvariant() == lower) { i = k; break; }
        var lang = language(index);
        string name = lang is { } l ? l.Name.TrimEnd('\r') : index.ToString();
        if (i < 0)
        {
            // Once per key and language: every label with the key asks again on each change.
            if (reported.Add((lower, index))) host.Log.Error($"No text '{key}' in the language table (language {name}).");
            return null;
        }
        if (lang is not { } found || i >= found.Texts.Count)
        {
            if (reported.Add((lower, index))) host.Log.Error($"Language {name} has no text for '{key}'.");
            return null;
        }
        return found.Texts[i];
    }
}
