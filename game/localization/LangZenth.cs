namespace Catbox;

/// <summary>One language of the surviving holder's table (the same columns as <see cref="Lang"/>, without its spare number).</summary>
public sealed class LangZenth
{
    public string lang = "";
    public string langLocalize = "";
    public List<string> value = [];
}
