using System.Numerics;
using Catbox.Host.Core;
using Catbox.Host.Drawing;

namespace Catbox.Host.UI;

/// <summary>
/// Where a UI node sits inside its parent's rectangle. The node's LocalPosition is the
/// offset of its pivot from the anchor point (a point of the parent's rectangle, 0..1 from
/// its bottom-left), so tweens that move nodes keep working and a node anchored to the top
/// stays at the top of a taller screen. A stretched axis fills the parent minus its margins
/// and ignores Size on that axis. LocalScale scales the node and everything under it about
/// the pivot; rotation is not applied to the interface.
/// A node under a canvas without a UIRect fills its parent's rectangle (moved by its LocalPosition).
/// </summary>
public sealed class UIRect : Component
{
    static readonly Vector2 Centre = new(0.5f, 0.5f);

    /// <summary>Width and height in canvas units (before scale).</summary>
    public Vector2 Size { get; set; } = new(100f, 100f);

    /// <summary>The point of the rect that sits at the position, 0..1 from the bottom-left.</summary>
    public Vector2 Pivot { get; set; } = Centre;

    /// <summary>The point of the parent's rect the position is measured from, 0..1 from its bottom-left.</summary>
    public Vector2 Anchor { get; set; } = Centre;

    public UIStretch Stretch { get; set; }

    /// <summary>Insets from the parent's edges on stretched axes, in canvas units.</summary>
    public float MarginLeft { get; set; }
    public float MarginRight { get; set; }
    public float MarginTop { get; set; }
    public float MarginBottom { get; set; }

    public void StretchToParent(float margin = 0f)
    {
        Stretch = UIStretch.Both;
        MarginLeft = MarginRight = MarginTop = MarginBottom = margin;
    }

    /// <summary>Anchors and pivots at the same point, e.g. (0.5, 1) for the top centre.</summary>
    public void AnchorAt(Vector2 point)
    {
        Anchor = point;
        Pivot = point;
    }

    /// <summary>The rectangle in canvas units, scale included.</summary>
    public RectF WorldRect => UIFrame.Of(Node).Rect;
}
