namespace Catbox.Bench;

/// <summary>The machine's load average, printed beside wall times, which swing with it.</summary>
static class LoadAverage
{
    /// <summary>The 1-, 5- and 15-minute load averages as the system spells them; null where it does not say.</summary>
    public static string[]? Read()
    {
        try
        {
            var parts = File.ReadAllText("/proc/loadavg").Split(' ');
            return parts.Length >= 3 ? parts[..3] : null;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return null;
        }
    }
}
