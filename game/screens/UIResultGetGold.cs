/*
 * Plays one gold pop as a single sequence, set off by UIOver.MakeGoldPosition with the height to
 * start from and the amount to show.
 */
using System.Numerics;

namespace Catbox;

/// <summary>A gold pop on the result screen: "+    N" with a coin rises, then fades away.</summary>
public sealed class UIResultGetGold : Component
{
    public Text? textGold;
    public Node? imgGold;
    public Sequence? mySequence;

    // The design's names, letter for letter.
#pragma warning disable IDE1006
    public void PlaySquence(float Position, int getGold)
#pragma warning restore IDE1006
    {
        if (textGold is not null) textGold.Value = string.Format("+    {0}", getGold);
        imgGold?.Show();
        var group = Node.Get<Group>();
        var seq = Tween.Sequence(Node).Delay(0.1f).OnStart(() =>
        {
            Node.LocalScale = new Vector2(0, 0);
            // An earlier play ends with the group faded to 0, so a pop used again needs its alpha
            // back.
            if (group is not null) group.Alpha = 1;
            Node.Show();
            GameManager.instance?.SfxPlay(GameManager.Sfx.Score);
        });
        // With Position 100 the pop rises from 130 to 180 by 0.4 s, holds until 0.6, then drifts
        // to 220 while it fades.
        seq.Insert(0, Node.MoveY(Position + 80, 0.4f).From(Position + 30).Ease(Ease.OutBounce));
        seq.Insert(0, Node.ScaleTo(Vector2.One, 0.2f).From(Vector2.Zero).Ease(Ease.OutBounce));
        if (group is not null) seq.Insert(0.6f, group.FadeTo(0, 0.3f));
        seq.Insert(0.6f, Node.MoveY(Position + 120, 0.3f).From(Position + 80).Ease(Ease.Linear));
        seq.OnComplete(() => Node.Hide());
        mySequence = seq;
    }
}
