using System.Numerics;
using Catbox.Host.Core;
using Catbox.Host.Drawing;

namespace Catbox.Host.UI;

/// <summary>
/// Draws the interface: each shown canvas in its order, its elements in tree order with their
/// groups' alpha and their buttons' held and disabled tints, masks clipping what they hold.
/// </summary>
internal static class UIPainter
{
    /// <summary>
    /// Draws every shown canvas in SortOrder over the world, elements in tree order, with the
    /// groups' alpha multiplied in; an open drop-down list comes last. The focus ring comes
    /// after the canvases. Allocates nothing once the text layouts are made.
    /// </summary>
    internal static void Draw(IRenderer renderer, List<Canvas> canvases, UIFocus focus, Dropdown? openDropdown)
    {
        for (int i = 0; i < canvases.Count; i++)
        {
            var c = canvases[i];
            if (!c.IsShown) continue;
            var size = c.Size;
            renderer.SetSpace(RectF.FromCenter(Vector2.Zero, size));
            DrawNode(renderer, c.Node, UIFrame.ForCanvas(size), 1f, Color.White, true, RectF.FromCenter(Vector2.Zero, size));
        }
        focus.Draw(renderer);
        if (openDropdown is { } d && d.IsShown && d.Node.GetInParent<Canvas>() is { } dc)
        {
            renderer.SetSpace(RectF.FromCenter(Vector2.Zero, dc.Size));
            var frame = UIFrame.Of(d.Node);
            d.DrawList(renderer, new UIDrawState(frame.Rect, MathF.Abs(frame.Scale.Y), Group.AlphaOf(d.Node), Color.White, dc.Rect));
        }
    }

    static void DrawNode(IRenderer renderer, Node node, UIFrame frame, float alpha, Color tint, bool interactable, RectF canvasRect)
    {
        if (!node.IsShown) return;
        var group = NodeParts.Of(node).Group;
        if (group is not null)
        {
            alpha *= group.Alpha;
            interactable &= group.Interactable;
        }
        if (alpha <= 0f) return; // nothing under it can show
        var button = node.Get<Button>();
        if (button is not null)
        {
            if (!button.Interactable || !interactable) tint *= button.DisabledTint;
            else if (button.IsHeld)
            {
                frame = frame.ScaledAbout(frame.Rect.Center, button.PressedScale);
                tint *= button.PressedTint;
            }
        }
        if (node.ComponentCount > 0)
        {
            var state = new UIDrawState(frame.Rect, MathF.Abs(frame.Scale.Y), alpha, tint, canvasRect);
            for (int i = 0; i < node.ComponentCount; i++)
                if (node.ComponentAt(i) is UIElement e && e.State == ComponentState.Created) e.Draw(renderer, state);
        }
        bool clip = node.Get<Mask>() is not null;
        if (clip) renderer.PushClip(frame.Rect);
        for (int i = 0; i < node.ChildCount; i++)
        {
            var child = node.ChildAt(i);
            var parts = NodeParts.Of(child);
            if (parts.Canvas is not null) continue;
            DrawNode(renderer, child, frame.Child(child, parts.Rect), alpha, tint, interactable, canvasRect);
        }
        if (clip) renderer.PopClip();
    }
}
