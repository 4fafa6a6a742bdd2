using System.Globalization;

namespace Catbox;

/// <summary>
/// The culture the environment asks for (LC_ALL, then LC_MESSAGES, then LANG), or the invariant
/// culture when it names none this machine knows. The runtime aborts the whole process on such a
/// name the first time anything reads the culture (even its error message needs one), so this runs
/// first thing and sets the culture before anything else can read it.
/// </summary>
public static class StartupCulture
{
    /// <summary>Sets the process culture; null when the environment's locale was used, else a line saying what was done instead.</summary>
    public static string? Apply(Func<string, string?>? env = null)
    {
        env ??= Environment.GetEnvironmentVariable;
        Use(CultureInfo.InvariantCulture);
        string? raw = new[] { "LC_ALL", "LC_MESSAGES", "LANG" }.Select(env).FirstOrDefault(v => !string.IsNullOrWhiteSpace(v));
        if (raw is null) return null;
        string name = raw.Split('.', '@')[0].Replace('_', '-');
        if (name is "C" or "POSIX") return null;
        try
        {
            Use(CultureInfo.GetCultureInfo(name, predefinedOnly: true));
            return null;
        }
        catch (CultureNotFoundException)
        {
            return $"The locale '{raw}' is not one this machine knows; using the invariant culture.";
        }
    }

    static void Use(CultureInfo culture)
    {
        CultureInfo.DefaultThreadCurrentCulture = culture;
        CultureInfo.DefaultThreadCurrentUICulture = culture;
        CultureInfo.CurrentCulture = culture;
        CultureInfo.CurrentUICulture = culture;
    }
}
