namespace Catbox.Host.Core;

/// <summary>
/// A node's children or components: an array and a count kept in the node itself. A scene holds
/// hundreds of nodes, most with one or two of each, and a list object per node and kind was a
/// third of what building a scene allocated. Grows by doubling from two.
/// </summary>
internal struct NodeItems<T> where T : class
{
    T[] items;
    int count;

    public readonly int Count => count;

    public readonly T this[int index] => (uint)index < (uint)count ? items[index] : throw new ArgumentOutOfRangeException(nameof(index));

    public void Add(T item)
    {
        if (items is null || count == items.Length) Array.Resize(ref items, count == 0 ? 2 : count * 2);
        items[count++] = item;
    }

    /// <summary>Removes the first occurrence, keeping the order of the rest; false when absent.</summary>
    public bool Remove(T item)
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
