namespace Catbox;

/// <summary>The toggle picker: toggle i stands for language i and is labelled with that language's own name.</summary>
public sealed class LocalizeSetting : Component
{
    // The design's names, letter for letter.
#pragma warning disable IDE1006
    /// <summary>One toggle per language, in table order (no more than the table has).</summary>
    public Toggle[] BtnChangeLang = [];
#pragma warning restore IDE1006

    protected override void OnFirstFrame()
    {
        // With no table loaded there is nothing to choose (and the saved choice is left alone).
        if (LanguageSingleton.instance is { Langs.Count: > 0 } holder) ChangeLocalize(holder.curLangIndex);
    }

    /// <summary>Sets language <paramref name="num"/>; every toggle shows its language's name, only toggle num is on.</summary>
    public void ChangeLocalize(int num)
    {
        if (LanguageSingleton.instance is not { } holder) return;
        holder.SetLangIndex(num);
        ShowToggles(num);
    }

    /// <summary>Names every toggle's language and turns on only toggle <paramref name="num"/>, telling no toggle's listeners.</summary>
    public void ShowToggles(int num)
    {
        if (LanguageSingleton.instance is not { } holder) return;
        for (int i = 0; i < BtnChangeLang.Length; i++)
        {
            var toggle = BtnChangeLang[i];
            if (toggle.Node.GetInChildren<Text>(includeHidden: true) is { } label && i < holder.Langs.Count)
                label.Value = holder.Langs[i].langLocalize;
            toggle.SetWithoutNotify(i == num);
        }
    }
}
