using System.Globalization;
using System.Text;

namespace Catbox.Server.Players;

/// <summary>
/// What a display name may be: 2 to 24 characters of letters (any script), digits, single
/// spaces, and - _ . ' ; no control, format (invisible) or private characters, no leading or
/// trailing space. Names are kept in Unicode normal form C.
/// </summary>
public static class DisplayNames
{
    public const int MinLength = 2, MaxLength = 24;

    /// <summary>The name as it is kept, or null with the reason it is refused.</summary>
    public static string? Validate(string? raw, out string? problem)
    {
        problem = null;
        if (raw is null) { problem = "a display name is required"; return null; }
        string name;
        try
        {
            name = raw.Normalize(NormalizationForm.FormC);
        }
        catch (ArgumentException)
        {
            problem = "the display name is not valid Unicode";
            return null;
        }
        if (name != name.Trim()) { problem = "the display name starts or ends with a space"; return null; }
        int length = new StringInfo(name).LengthInTextElements;
        if (length is < MinLength or > MaxLength) { problem = $"the display name must have {MinLength} to {MaxLength} characters"; return null; }
        Rune previous = default;
        foreach (var rune in name.EnumerateRunes())
        {
            if (!Allowed(rune)) { problem = $"the display name holds a character that is not allowed (U+{rune.Value:X4})"; return null; }
            if (rune.Value == ' ' && previous.Value == ' ') { problem = "the display name holds two spaces in a row"; return null; }
            previous = rune;
        }
        if (!Rune.IsLetterOrDigit(name.EnumerateRunes().First())) { problem = "the display name must start with a letter or a digit"; return null; }
        return name;
    }

    static bool Allowed(Rune r)
    {
        if (r.Value is ' ' or '-' or '_' or '.' or '\'') return true;
        return Rune.GetUnicodeCategory(r) switch
        {
            UnicodeCategory.UppercaseLetter or UnicodeCategory.LowercaseLetter or UnicodeCategory.TitlecaseLetter
                or UnicodeCategory.ModifierLetter or UnicodeCategory.OtherLetter => true,
            UnicodeCategory.DecimalDigitNumber => true,
            UnicodeCategory.NonSpacingMark or UnicodeCategory.SpacingCombiningMark => true,
            _ => false,
        };
    }
}
