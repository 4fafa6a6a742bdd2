namespace Catbox;

/// <summary>One language of the table: its system name, its own name, and its texts in table order.</summary>
public sealed class Lang
{
    /// <summary>The language's English name as the desktop reports it ("Korean"); matched ignoring case.</summary>
    public string lang = "";

    /// <summary>The language's name for itself ("한국어"), shown by the language pickers.</summary>
    public string langLocalize = "";

    /// <summary>Text n of every language is the same interface text; language 0's texts are the keys.</summary>
    public List<string> value = [];

    /// <summary>Kept with the table; nothing reads it.</summary>
    public int defaultLangNum;
}
