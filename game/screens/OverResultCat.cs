using System.Numerics;

namespace Catbox;

/// <summary>The result screen's strip of all sixteen cats: this game's reach against the best reach ever.</summary>
public sealed class OverResultCat : Component
{
    int level;
    public List<Node> cats = [];
    /// <summary>Where along its rail the strip puts this game's cat (scene value).</summary>
    public float landAt = 320;
    readonly List<Image?> images = [];
    Tween? slide;

    protected override void OnShown()
    {
        level = GameManager.instance?.currentLevel ?? 0;
        images.Clear();
        foreach (var c in cats)
        {
            var img = c.GetInChildren<Image>(includeHidden: true);
            images.Add(img);
            if (img is not null) img.Node.LocalScale = new Vector2(0.8f, 0.8f);
        }
        if (level < images.Count && images[level] is { } own) own.Node.LocalScale = Vector2.One;
        Node.LocalPosition = new Vector2(2240, Node.LocalPosition.Y);
        ShowCats();
    }

    // A slide cut short by hiding the strip must not end later and pop the level's gold: the
    // strip is shown for real when the result screen's presentation reaches it.
    protected override void OnHidden()
    {
        slide?.Kill();
        slide = null;
    }

    public void ShowCats()
    {
        int max = PlayData.instance?.maxLevel ?? 0;
        for (int j = 0; j < images.Count; j++)
        {
            if (images[j] is not { } img) continue;
            img.Color = j <= level ? CatFlipBook.Reached : j <= max ? CatFlipBook.ReachedBefore : CatFlipBook.NeverReached;
        }
        float target = level < cats.Count ? landAt - cats[level].LocalPosition.X : landAt;
        float seconds = 0.5f + level / (float)Math.Max(1, cats.Count);
        int gold = (PlayData.instance?.currentScore.level ?? 0) * 10 + 10;
        slide?.Kill();
        slide = Node.LocalMoveX(target, seconds).Ease(Ease.OutSine).Delay(0.2f)
            .OnComplete(() => UIOver.instance?.MakeGoldPosition(1, Node.Position.Y, gold));
        CatFlipBook.StartLoops(this, images, level);
        StartRoutine(CatFlipBook.LoopAnimMaxLevel(this, images, level, max));
        StartRoutine(CatFlipBook.LoopAnimZero(this, images));
    }
}
