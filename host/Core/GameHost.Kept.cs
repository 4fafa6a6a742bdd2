namespace Catbox.Host.Core;

public sealed partial class GameHost
{
    Scene? kept;

    /// <summary>The root of the nodes kept across scene loads (null until one is kept).</summary>
    public Node? KeptRoot => kept?.Root;

    /// <summary>
    /// Keeps a live node (and everything under it) alive through every later scene load, as a phone
    /// engine's "don't destroy on load" does: it moves under a root of its own that the frame walks
    /// after the scene, and its components, routines and tweens go on. A scene load still clears the
    /// interface and the physics world, so a kept node should hold neither a canvas nor a body.
    /// </summary>
    public void KeepAcrossLoads(Node node)
    {
        if (node.Scene is not { IsLive: true }) throw new InvalidOperationException($"Node '{node.Name}' is not in a live scene.");
        if (kept is null)
        {
            kept = new Scene(this, "Kept");
            kept.GoLive();
        }
        if (node.Scene == kept) return;
        node.SetParent(kept.Root, keepWorld: true);
    }
}
