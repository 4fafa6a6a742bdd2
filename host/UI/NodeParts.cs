using Catbox.Host.Core;

namespace Catbox.Host.UI;

/// <summary>
/// What the interface looks up among a node's components, over and over each frame (hit tests,
/// frames, groups, the focus): its first canvas, group, rectangle and scaler, and whether it has any
/// element at all. Looked up once and kept on the node; components are only ever added, so the
/// note holds while the node has as many as when it was made.
/// </summary>
internal sealed class NodeParts
{
    NodeParts(int componentCount, Canvas? canvas, Group? group, UIRect? rect, UIScaler? scaler, bool hasElements)
    {
        ComponentCount = componentCount;
        Canvas = canvas;
        Group = group;
        Rect = rect;
        Scaler = scaler;
        HasElements = hasElements;
    }

    public int ComponentCount { get; }
    public Canvas? Canvas { get; }
    public Group? Group { get; }
    public UIRect? Rect { get; }
    public UIScaler? Scaler { get; }
    public bool HasElements { get; }

    public static NodeParts Of(Node node)
    {
        if (node.InterfaceNote is NodeParts kept && kept.ComponentCount == node.ComponentCount) return kept;
        Canvas? canvas = null;
        Group? group = null;
        UIRect? rect = null;
        UIScaler? scaler = null;
        bool elements = false;
        for (int i = 0; i < node.ComponentCount; i++)
        {
            switch (node.ComponentAt(i))
            {
                case Canvas c: canvas ??= c; break;
                case Group g: group ??= g; break;
                case UIRect r: rect ??= r; break;
                case UIScaler s: scaler ??= s; break;
                case UIElement: elements = true; break;
            }
        }
        var parts = new NodeParts(node.ComponentCount, canvas, group, rect, scaler, elements);
        node.InterfaceNote = parts;
        return parts;
    }

    /// <summary>The first canvas at or above a node (as <c>GetInParent&lt;Canvas&gt;</c>).</summary>
    public static Canvas? CanvasAbove(Node node)
    {
        for (var n = node; n is not null; n = n.Parent)
            if (Of(n).Canvas is { } c) return c;
        return null;
    }
}
