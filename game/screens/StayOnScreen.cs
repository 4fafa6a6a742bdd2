using System.Numerics;

namespace Catbox;

/// <summary>
/// Keeps a panel that is placed at a point in the box (the combo panel at a merge) fully on the
/// screen: each frame it shifts its own node sideways just enough, leaving the parent where the
/// game put it.
/// </summary>
public sealed class StayOnScreen : Component
{
    public float halfWidth = 85;
    public float margin = 8;
    public Vector2 offset = new(0, 110);

    protected override void OnShown() => Keep();
    protected override void OnFrame() => Keep();

    void Keep()
    {
        float x = Node.Parent?.Position.X ?? 0;
        float limit = Layout.BoxHalfWidth - halfWidth - margin;
        float shift = x > limit ? limit - x : x < -limit ? -limit - x : 0;
        var want = new Vector2(offset.X + shift, offset.Y);
        if (Node.LocalPosition != want) Node.LocalPosition = want;
    }
}
