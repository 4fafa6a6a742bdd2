using System.Collections;

namespace Catbox.Host.Core;

/// <summary>
/// A live, read-only view of a node's children or components: it reads the node each time, so it
/// sees items added or removed after it was taken, as the node's own list would.
/// </summary>
public readonly struct NodeList<T> : IReadOnlyList<T> where T : class
{
    readonly Node node;
    readonly bool components;

    internal NodeList(Node node, bool components)
    {
        this.node = node;
        this.components = components;
    }

    public int Count => components ? node.ComponentCount : node.ChildCount;

    public T this[int index] => (T)(object)(components ? node.ComponentAt(index) : node.ChildAt(index));

    public Enumerator GetEnumerator() => new(this);

    IEnumerator<T> IEnumerable<T>.GetEnumerator() => GetEnumerator();

    IEnumerator IEnumerable.GetEnumerator() => GetEnumerator();

    /// <summary>Walks the items by index, reading the count at every step.</summary>
    public struct Enumerator(NodeList<T> list) : IEnumerator<T>
    {
        int index = -1;

        public readonly T Current => list[index];

        readonly object IEnumerator.Current => Current;

        public bool MoveNext() => ++index < list.Count;

        public void Reset() => index = -1;

        public readonly void Dispose() { }
    }
}
