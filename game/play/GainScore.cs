using System.Numerics;
using Catbox.Host;

namespace Catbox;

/// <summary>A floating "+points" text at a merge; it rises, pops and frees itself after 0.6 s.</summary>
public sealed class GainScore : Component
{
    public int addScore;
    public Text? textScore;

    protected override void OnShown()
    {
        if (textScore is not null) textScore.Value = "+" + addScore;
        Node.MoveY(Node.Position.Y + 0.3f, 0.3f).Ease(Ease.OutBack);
        Node.ScaleTo(Vector2.One, 0.3f).From(Vector2.Zero).Ease(Ease.OutBounce);
        Call(0.6f, showOff);
    }

    void showOff() => Node.Hide();
}
