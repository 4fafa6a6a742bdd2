using System.Numerics;
using Catbox.Host.Core;

namespace Catbox.Host.UI;

/// <summary>
/// Lays out the shown children of its node in one centred row, a fixed spacing apart, every
/// frame (cheap: a handful of children), so showing or hiding one re-centres the rest.
/// </summary>
public sealed class RowLayout : Component
{
    public float Spacing { get; set; } = 30f;

    protected override void OnShown() => Arrange();
    protected internal override void OnFrame() => Arrange();

    public void Arrange()
    {
        int shown = 0;
        for (int i = 0; i < Node.ChildCount; i++)
            if (Node.ChildAt(i).IsShownSelf) shown++;
        float x = -(shown - 1) * Spacing / 2f;
        for (int i = 0; i < Node.ChildCount; i++)
        {
            var c = Node.ChildAt(i);
            if (!c.IsShownSelf) continue;
            if (c.LocalPosition.X != x || c.LocalPosition.Y != 0) c.LocalPosition = new Vector2(x, 0);
            x += Spacing;
        }
    }
}
