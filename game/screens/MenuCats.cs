using System.Numerics;
using Catbox.Host;

namespace Catbox;

/// <summary>The cats collection panel: every cat reached so far, the rest as silhouettes.</summary>
public sealed class MenuCats : Component
{
    public const string ScrollTag = "ScrollCat";

    int level;
    public Node? scrollContent;
    public List<Image> cats = [];

    protected override void OnShown()
    {
        level = PlayData.instance?.maxLevel ?? 0;
        ShowCats();
    }

    public void ShowCats()
    {
        for (int j = 0; j < cats.Count; j++)
            cats[j].Color = j <= level ? CatFlipBook.Reached : CatFlipBook.NeverReached;
        if (scrollContent is not null)
        {
            scrollContent.LocalPosition = new Vector2(scrollContent.LocalPosition.X, 1185);
            scrollContent.Show();
            Host.Tweens.Restart(ScrollTag);
            float targetY = level < cats.Count ? 250 - cats[level].Node.LocalPosition.Y : 250;
            float seconds = 4f / Math.Max(1, cats.Count) * level;
            scrollContent.MoveY(targetY, seconds).Ease(Ease.OutBack).Delay(0.2f).Tag(ScrollTag);
        }
        CatFlipBook.StartLoops(this, cats, level);
        StartRoutine(CatFlipBook.LoopAnimZero(this, cats));
    }
}
