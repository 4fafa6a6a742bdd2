using System.Numerics;

namespace Catbox;

/// <summary>The cats collection panel: every cat reached so far, the rest as silhouettes.</summary>
public sealed class MenuCats : Component
{
    public const string ScrollTag = "ScrollCat";

    int level;
    public Node? scrollContent;
    public ScrollArea? scroll;
    public List<Image> cats = [];
    /// <summary>Each cat's name, shown once reached; the "???" shown before.</summary>
    public List<Node> names = [], unknowns = [];

    /// <summary>Where the opening scroll puts the best cat: in the upper part of the window.</summary>
    public const float BestCatAt = 150;

    protected override void OnCreated()
    {
        // The player's own scrolling takes over from the opening scroll.
        if (scroll is not null) scroll.Scrolled += () => Host.Tweens.Kill(ScrollTag);
    }

    protected override void OnShown()
    {
        level = PlayData.instance?.maxLevel ?? 0;
        ShowCats();
    }

    public void ShowCats()
    {
        for (int j = 0; j < cats.Count; j++)
        {
            cats[j].Color = j <= level ? CatFlipBook.Reached : CatFlipBook.NeverReached;
            if (j < names.Count) names[j].SetShown(j <= level);
            if (j < unknowns.Count) unknowns[j].SetShown(j > level);
        }
        if (scrollContent is not null)
        {
            float top = scroll?.Top ?? scrollContent.LocalPosition.Y, bottom = scroll?.Bottom ?? top;
            scrollContent.LocalPosition = new Vector2(scrollContent.LocalPosition.X, top);
            scrollContent.Show();
            Host.Tweens.Kill(ScrollTag);
            float targetY = level < cats.Count ? Math.Clamp(BestCatAt - cats[level].Node.LocalPosition.Y, top, bottom) : top;
            float seconds = 4f / Math.Max(1, cats.Count) * level;
            scrollContent.MoveY(targetY, seconds).Ease(Ease.OutBack).Delay(0.2f).Tag(ScrollTag);
        }
        CatFlipBook.StartLoops(this, cats, level);
        StartRoutine(CatFlipBook.LoopAnimZero(this, cats));
    }
}
