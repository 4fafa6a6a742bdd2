namespace Catbox.Host.Replays;

/// <summary>
/// A set of key names as one text, joined by a separator, kept while the set stays the same: a key
/// held over many frames is spelled once, not once a frame.
/// </summary>
internal sealed class JoinedKeys(char separator)
{
    readonly List<string> last = [];
    string? text;

    /// <summary>The keys joined in the set's order, or null for none.</summary>
    public string? Of(HashSet<string> keys)
    {
        if (keys.Count == 0) return null;
        if (!Same(keys))
        {
            last.Clear();
            foreach (var k in keys) last.Add(k);
            text = string.Join(separator, last);
        }
        return text;
    }

    bool Same(HashSet<string> keys)
    {
        if (text is null || keys.Count != last.Count) return false;
        int i = 0;
        foreach (var k in keys)
            if (!string.Equals(k, last[i++], StringComparison.Ordinal)) return false;
        return true;
    }
}
