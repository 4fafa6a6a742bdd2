using System.Globalization;

namespace Catbox.Host.Core;

/// <summary>
/// The desktop's language, named in English as a single word ("English", "Korean", "Russian").
/// The variables are read in the C library's order for messages: LC_ALL, else LC_MESSAGES, else
/// LANG decide the locale; GNU's LANGUAGE list (colon-separated, first known entry wins) comes
/// before them unless the locale is C or POSIX, where it is ignored. An unset, C, POSIX or
/// unknown locale is English.
/// </summary>
public static class SystemLocale
{
    public const string Fallback = "English";

    /// <summary>The language's English name from the environment (<paramref name="env"/> reads a variable).</summary>
    public static string LanguageName(Func<string, string?> env)
    {
        string? locale = NonEmpty(env("LC_ALL")) ?? NonEmpty(env("LC_MESSAGES")) ?? NonEmpty(env("LANG"));
        if (!IsCLocale(locale) && NonEmpty(env("LANGUAGE")) is { } list)
            foreach (var entry in list.Split(':'))
                if (NameOf(entry) is { } name)
                    return name;
        return NameOf(locale) ?? Fallback;
    }

    /// <summary>The host process's own environment.</summary>
    public static string FromEnvironment() => LanguageName(Environment.GetEnvironmentVariable);

    static string? NonEmpty(string? s) => string.IsNullOrWhiteSpace(s) ? null : s.Trim();

    static bool IsCLocale(string? locale)
    {
        var tag = Tag(locale);
        return tag is null || tag is "C" or "POSIX";
    }

    /// <summary>"ko_KR.UTF-8@euro" → "ko_KR".</summary>
    static string? Tag(string? locale)
    {
        if (NonEmpty(locale) is not { } s) return null;
        int cut = s.IndexOfAny(['.', '@']);
        if (cut >= 0) s = s[..cut];
        return s.Length == 0 ? null : s;
    }

    /// <summary>The English name of a locale's language, or null for C/POSIX and what .NET does not know.</summary>
    static string? NameOf(string? locale)
    {
        var tag = Tag(locale);
        if (tag is null || tag is "C" or "POSIX") return null;
        try
        {
            var culture = CultureInfo.GetCultureInfo(tag.Replace('_', '-'), predefinedOnly: true);
            string language = culture.TwoLetterISOLanguageName;
            if (string.IsNullOrEmpty(language) || language == "iv") return null;
            // The neutral culture names the language without its region ("Korean", not "Korean (Korea)").
            string english = CultureInfo.GetCultureInfo(language).EnglishName;
            int space = english.IndexOfAny([' ', '(']);
            return space > 0 ? english[..space] : english;
        }
        catch (CultureNotFoundException)
        {
            return null;
        }
    }
}
