namespace Catbox;

/// <summary>
/// Checked reads of the save: a damaged or hand-edited store can hold any number under a key. A
/// value outside its rule gives the default and one warning naming the key; the stored text is
/// left as it is (nothing is written back) until the game earns a new value and saves it.
/// </summary>
public static class StoredValues
{
    /// <summary>The int under <paramref name="key"/> when it lies in min..max, else <paramref name="fallback"/> (logged).</summary>
    public static int Int(SaveStore store, Log log, string key, int fallback, int min, int max)
    {
        int value = store.Load(key, fallback);
        if (value >= min && value <= max) return value;
        log.Warning($"Save key '{key}' holds {value}, outside {min}..{max}; using {fallback}. The saved value stays until a new one is earned.");
        return fallback;
    }
}
