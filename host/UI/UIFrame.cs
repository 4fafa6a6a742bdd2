using System.Numerics;
using Catbox.Host.Core;
using Catbox.Host.Drawing;

namespace Catbox.Host.UI;

/// <summary>
/// A node's placement in canvas space: the canvas position of its pivot (Origin), its
/// accumulated scale, and its rectangle around the pivot in its own units (Local).
/// </summary>
public readonly record struct UIFrame(Vector2 Origin, Vector2 Scale, RectF Local)
{
    /// <summary>The rectangle in canvas units.</summary>
    public RectF Rect
    {
        get
        {
            float x0 = Origin.X + Scale.X * Local.X, x1 = Origin.X + Scale.X * Local.XMax;
            float y0 = Origin.Y + Scale.Y * Local.Y, y1 = Origin.Y + Scale.Y * Local.YMax;
            return new RectF(MathF.Min(x0, x1), MathF.Min(y0, y1), MathF.Abs(x1 - x0), MathF.Abs(y1 - y0));
        }
    }

    /// <summary>The frame of a canvas root: the whole canvas around the origin.</summary>
    public static UIFrame ForCanvas(Vector2 size) => new(Vector2.Zero, Vector2.One, RectF.FromCenter(Vector2.Zero, size));

    /// <summary>The frame of a child node of this frame's node.</summary>
    public UIFrame Child(Node child) => Child(child, NodeParts.Of(child).Rect);

    /// <summary>The frame of a child node whose rectangle (or none) the caller has already looked up.</summary>
    internal UIFrame Child(Node child, UIRect? r)
    {
        var lp = child.LocalPosition;
        var scale = Scale * child.LocalScale;
        if (r is null) return new UIFrame(Origin + Scale * lp, scale, Local);

        float w, h, px, py;
        var pivot = r.Pivot;
        if ((r.Stretch & UIStretch.Horizontal) != 0)
        {
            float left = Local.X + r.MarginLeft, right = Local.XMax - r.MarginRight;
            w = Math.Max(0f, right - left);
            px = left + pivot.X * w;
        }
        else
        {
            w = r.Size.X;
            px = Local.X + r.Anchor.X * Local.Width;
        }
        if ((r.Stretch & UIStretch.Vertical) != 0)
        {
            float bottom = Local.Y + r.MarginBottom, top = Local.YMax - r.MarginTop;
            h = Math.Max(0f, top - bottom);
            py = bottom + pivot.Y * h;
        }
        else
        {
            h = r.Size.Y;
            py = Local.Y + r.Anchor.Y * Local.Height;
        }
        var pivotInParent = new Vector2(px, py) + lp;
        return new UIFrame(Origin + Scale * pivotInParent, scale, new RectF(-pivot.X * w, -pivot.Y * h, w, h));
    }

    /// <summary>
    /// A node's frame, worked out from its canvas down. A node outside any canvas is placed
    /// as if under a canvas of the design size.
    /// </summary>
    public static UIFrame Of(Node node)
    {
        var canvas = NodeParts.Of(node).Canvas;
        if (canvas is not null) return ForCanvas(canvas.Node.Scene is not null ? canvas.Size : UIScaler.DesignSizeOf(node));
        if (node.Parent is null) return ForCanvas(UIScaler.DesignSizeOf(node)).Child(node);
        return Of(node.Parent).Child(node);
    }

    /// <summary>Scales the frame by a factor about a canvas point (the pressed look of a button).</summary>
    public UIFrame ScaledAbout(Vector2 centre, float factor) => new(centre + (Origin - centre) * factor, Scale * factor, Local);
}
