namespace Catbox.Host.Core;

/// <summary>
/// A stored node prototype. Copying it builds a fresh subtree (detached, so every scene
/// value is set before the copy comes alive) and then attaches it under the parent.
/// </summary>
public sealed class NodeTemplate
{
    readonly Action<Node> build;

    /// <param name="name">Name of the prototype (copies are named by the caller).</param>
    /// <param name="build">Fills a new root node: children, components, scene values.</param>
    public NodeTemplate(string name, Action<Node> build)
    {
        Name = name;
        this.build = build;
    }

    public string Name { get; }

    /// <summary>Builds a copy and attaches it under <paramref name="parent"/> with that name.</summary>
    public Node Instantiate(Node parent, string name)
    {
        var node = new Node(name);
        build(node);
        node.Name = name;
        node.SetParent(parent);
        return node;
    }

    /// <summary>Builds a copy that starts hidden, so it is "created" only when first shown.</summary>
    public Node InstantiateHidden(Node parent, string name)
    {
        var node = new Node(name);
        build(node);
        node.Name = name;
        node.Hide();
        node.SetParent(parent);
        return node;
    }
}
