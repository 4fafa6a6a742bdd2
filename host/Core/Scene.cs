namespace Catbox.Host.Core;

/// <summary>
/// A loaded scene: a tree under one root. A builder fills the root while the scene is not
/// yet live, so scene values are all set before any component is created; then the whole
/// tree comes alive in tree order.
/// </summary>
public sealed class Scene
{
    internal Scene(GameHost host, string name)
    {
        Host = host;
        Name = name;
        Root = new Node(name);
    }

    public GameHost Host { get; }
    public string Name { get; }
    public Node Root { get; }
    public bool IsLive { get; private set; }

    /// <summary>Copies a template under a parent and names the copy; alive at once if the parent is.</summary>
    public Node Copy(NodeTemplate template, Node parent, string name) => template.Instantiate(parent, name);

    internal void GoLive()
    {
        IsLive = true;
        Root.GoLiveAsRoot(this);
    }

    internal void Unload()
    {
        IsLive = false;
        Root.DestroyNow();
    }
}
