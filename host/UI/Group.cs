using Catbox.Host.Core;

namespace Catbox.Host.UI;

/// <summary>
/// Fades and switches a whole branch of the interface. Alpha multiplies down the tree into
/// every element under the node (nested groups multiply). Alpha says nothing about input:
/// a branch at alpha 0 still takes presses unless <see cref="BlocksInput"/> is off, and its
/// nodes still get their frames (hide the node to take it out). With Interactable off the
/// branch still stops the pointer but none of its buttons, toggles or surfaces act.
/// </summary>
public sealed class Group : Component
{
    float alpha = 1f;

    public float Alpha
    {
        get => alpha;
        set => alpha = float.IsFinite(value) ? Math.Clamp(value, 0f, 1f) : 1f;
    }

    public bool Interactable { get; set; } = true;

    /// <summary>Off: the branch is see-through to the pointer (presses reach what lies below).</summary>
    public bool BlocksInput { get; set; } = true;

    /// <summary>The product of the alphas of the groups on this node and above.</summary>
    public static float AlphaOf(Node node)
    {
        float a = 1f;
        for (var n = node; n is not null; n = n.Parent)
        {
            var parts = NodeParts.Of(n);
            if (parts.Group is { } g) a *= g.Alpha;
            if (parts.Canvas is not null) break;
        }
        return a;
    }

    /// <summary>Whether every group on this node and above lets its handlers act.</summary>
    public static bool InteractableAt(Node node)
    {
        for (var n = node; n is not null; n = n.Parent)
        {
            var parts = NodeParts.Of(n);
            if (parts.Group is { Interactable: false }) return false;
            if (parts.Canvas is not null) break;
        }
        return true;
    }
}
