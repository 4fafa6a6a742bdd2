namespace Catbox.Host.Core;

/// <summary>
/// A node's children or components: an array and a count kept in the node itself. A scene holds
/// hundreds of nodes, most with one or two of each, and a list object per node and kind was a
/// third of what building a scene allocated. Grows by doubling from three (the fewest bytes for the main scene).
/// </summary>
internal static class NodeItems
{
    public static void Add<T>(ref T[] items, ref int count, T item)
    {
        if (count == items.Length) Array.Resize(ref items, count == 0 ? 3 : count * 2);
        items[count++] = item;
    }

    /// <summary>Removes the first occurrence, keeping the order of the rest; false when absent.</summary>
    public static bool Remove<T>(T[] items, ref int count, T item) where T : class
    {
        for (int i = 0; i < count; i++)
        {
            if (!ReferenceEquals(items[i], item)) continue;
            count--;
            if (i < count) Array.Copy(items, i + 1, items, i, count - i);
            items[count] = null!;
            return true;
        }
        return false;
    }
}
