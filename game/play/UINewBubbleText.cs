using System.Numerics;

namespace Catbox;

/// <summary>The banner that pops up where a cat level is reached for the first time.</summary>
public sealed class UINewBubbleText : Component
{
    public Curve? animationCurve;
    public Image? imgNewCat;

    public void SetPosition(Vector2 position) => Node.Position = position;

    protected override void OnFirstFrame()
    {
        Node.LocalScale = Vector2.Zero;
        var data = PlayData.instance;
        if (imgNewCat is not null && data is not null && data.maxLevel < data.spriteNewLevel.Length)
        {
            var sprite = data.spriteNewLevel[data.maxLevel];
            imgNewCat.Sprite = sprite;
            imgNewCat.Size = sprite.Size;
        }
        var grow = Node.ScaleTo(Vector2.One, 0.5f);
        if (animationCurve is not null) grow.Ease(animationCurve);
        Tween.Sequence(Node)
            .Append(grow)
            .Append(Node.ScaleTo(Vector2.One, 0.1f).Ease(Ease.OutBack).Delay(0.5f))
            .OnComplete(() => Node.Hide());
    }
}
