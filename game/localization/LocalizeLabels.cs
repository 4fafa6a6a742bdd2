namespace Catbox;

/// <summary>What both kinds of localized label do on an update: put the looked-up texts on the node's label or drop-down.</summary>
static class LocalizeLabels
{
    /// <summary>
    /// A label gets its key's text (with "\n " written as a line break when <paramref name="lineBreaks"/>);
    /// otherwise a drop-down gets its options' texts. A failed lookup leaves that text as it was.
    /// </summary>
    public static void Apply(Node node, string textKey, string[] dropdownKey, Func<string, string?> localize, bool lineBreaks)
    {
        if (node.Get<Text>() is { } label)
        {
            if (localize(textKey) is { } text) label.Value = lineBreaks ? text.Replace("\\n ", "\n", StringComparison.Ordinal) : text;
            return;
        }
        if (node.Get<Dropdown>() is not { } dropdown) return;
        // The closed box shows the chosen option's text, so the options are all the caption needs.
        for (int i = 0; i < dropdown.Options.Count && i < dropdownKey.Length; i++)
            if (localize(dropdownKey[i]) is { } text) dropdown.Options[i] = text;
    }
}
