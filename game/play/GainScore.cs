using System.Numerics;
using Catbox.Host;

namespace Catbox;

/// <summary>A floating "+points" text at a merge; it rises, pops and frees itself after 0.6 s.</summary>
public sealed class GainScore : Component
{
    /// <summary>
    /// How far the text rises: a third of a metre, in world units (100 to the metre), so the rise
    /// reads at the size of a small cat.
    /// </summary>
    public const float Rise = 30f;

    public int addScore;
    public Text? textScore;

    protected override void OnShown()
    {
        if (textScore is not null) textScore.Value = "+" + addScore;
        Node.MoveY(Node.Position.Y + Rise, 0.3f).Ease(Ease.OutBack);
        Node.ScaleTo(Vector2.One, 0.3f).From(Vector2.Zero).Ease(Ease.OutBounce);
        Call(0.6f, showOff);
    }

    void showOff() => Node.Hide();
}
