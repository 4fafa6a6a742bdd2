using System.Numerics;
using Catbox.Host.Core;
using Catbox.Host.Drawing;

namespace Catbox.Host.UI;

/// <summary>
/// The root of one screen of interface. Canvas space has its origin at the centre of the
/// render surface, y up, in canvas units: render pixels divided by <see cref="Scale"/>
/// (from the node's <see cref="UIScaler"/>; without one the width is kept, as match 0).
/// On a 9:16 surface canvas units are the world's design pixels. Canvases draw over the
/// world in <see cref="SortOrder"/> (ties in the order they were shown) and the one drawn
/// last takes the pointer first.
/// </summary>
public sealed class Canvas : Component
{
    int sortOrder;

    public int SortOrder
    {
        get => sortOrder;
        set
        {
            if (sortOrder == value) return;
            sortOrder = value;
            if (IsShown) Host.UI.MarkOrderDirty();
        }
    }

    /// <summary>Order in which canvases of equal SortOrder were shown (for a stable draw order).</summary>
    internal long ShownSerial;

    /// <summary>Render pixels per canvas unit.</summary>
    /// <remarks>
    /// The last answer is kept with what it was worked out from (the surface's size, the scaler's
    /// reference size and match): hit tests and the focus ask several times a frame, and the answer
    /// takes a logarithm and a power.
    /// </remarks>
    public float Scale
    {
        get
        {
            var d = Host.Display;
            var scaler = NodeParts.Of(Node).Scaler;
            float w = d.RenderWidth, h = d.RenderHeight;
            var reference = scaler is not null ? scaler.ReferenceResolution : d.DesignSize;
            float match = scaler is not null ? scaler.MatchWidthOrHeight : 0f;
            if (w != scaleFor.W || h != scaleFor.H || reference != scaleFor.Reference || !match.Equals(scaleFor.Match))
            {
                scale = UIScaler.Compute(w, h, reference, match);
                scaleFor = (w, h, reference, match);
            }
            return scale;
        }
    }

    float scale;
    (float W, float H, Vector2 Reference, float Match) scaleFor = (float.NaN, float.NaN, default, float.NaN);

    /// <summary>Width and height of the canvas in canvas units.</summary>
    public Vector2 Size
    {
        get
        {
            var d = Host.Display;
            float s = Scale;
            return new Vector2(d.RenderWidth / s, d.RenderHeight / s);
        }
    }

    /// <summary>The whole canvas, centred on the origin.</summary>
    public RectF Rect => RectF.FromCenter(Vector2.Zero, Size);

    /// <summary>Render-surface pixels (origin top-left) to canvas units.</summary>
    public Vector2 ScreenToCanvas(Vector2 screen)
    {
        var d = Host.Display;
        float s = Scale;
        return new Vector2((screen.X - d.RenderWidth / 2f) / s, (d.RenderHeight / 2f - screen.Y) / s);
    }

    public Vector2 CanvasToScreen(Vector2 canvas)
    {
        var d = Host.Display;
        float s = Scale;
        return new Vector2(canvas.X * s + d.RenderWidth / 2f, d.RenderHeight / 2f - canvas.Y * s);
    }

    protected override void OnShown() => Host.UI.Register(this);
    protected override void OnHidden() => Host.UI.Unregister(this);
    protected override void OnDestroyed() => Host.UI.Unregister(this);
}
