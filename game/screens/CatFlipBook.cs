using System.Collections;

namespace Catbox;

/// <summary>
/// The flip-book loops shared by the result strip and the cats collection: reached cats flip
/// between their two idle frames and blink now and then. Each loop restarts itself until its
/// display is hidden.
/// </summary>
public static class CatFlipBook
{
    public static readonly Color Reached = Color.White;
    public static readonly Color ReachedBefore = new(1, 1, 1, 0.7f);
    public static readonly Color NeverReached = new(0, 0, 0, 0.2f);

    static GameManager? Game => GameManager.instance;

    static Sprite? Frame(Sprite[]? frames, int i) => frames is not null && i >= 0 && i < frames.Length ? frames[i] : null;

    public static IEnumerator LoopAnimLevel(Component owner, IReadOnlyList<Image?> cats, int i)
    {
        var img = i < cats.Count ? cats[i] : null;
        int n = owner.Host.Rng.Range(8, 14);
        for (int k = 0; k < n; k++)
        {
            Set(img, Frame(Game?.cat1, i));
            yield return Wait.Seconds(0.1f);
            Set(img, Frame(Game?.cat2, i));
            yield return Wait.Seconds(0.1f);
        }
        Set(img, Frame(Game?.cat3, i));
        yield return Wait.Seconds(0.2f);
        owner.StartRoutine(LoopAnimLevel(owner, cats, i));
    }

    public static IEnumerator LoopAnimLastLevel(Component owner, IReadOnlyList<Image?> cats, int i)
    {
        var img = i < cats.Count ? cats[i] : null;
        Set(img, Frame(Game?.cat1, i));
        yield return Wait.Seconds(0.1f);
        Set(img, Frame(Game?.cat2, i));
        yield return Wait.Seconds(0.1f);
        owner.StartRoutine(LoopAnimLastLevel(owner, cats, i));
    }

    public static IEnumerator LoopAnimZero(Component owner, IReadOnlyList<Image?> cats)
    {
        var img = cats.Count > 0 ? cats[0] : null;
        Set(img, Frame(Game?.cat1, 0));
        yield return Wait.Seconds(0.1f);
        Set(img, Frame(Game?.cat2, 0));
        yield return Wait.Seconds(0.1f);
        owner.StartRoutine(LoopAnimZero(owner, cats));
    }

    /// <summary>Flips every cat from one above this game's level to the record level together.</summary>
    public static IEnumerator LoopAnimMaxLevel(Component owner, IReadOnlyList<Image?> cats, int level, int maxLevel)
    {
        for (int j = level + 1; j <= maxLevel && j < cats.Count; j++) Set(cats[j], Frame(Game?.cat1, j));
        yield return Wait.Seconds(0.1f);
        for (int j = level + 1; j <= maxLevel && j < cats.Count; j++) Set(cats[j], Frame(Game?.cat2, j));
        yield return Wait.Seconds(0.1f);
        owner.StartRoutine(LoopAnimMaxLevel(owner, cats, level, maxLevel));
    }

    /// <summary>Starts the loops of a display that shows cats up to a level.</summary>
    public static void StartLoops(Component owner, IReadOnlyList<Image?> cats, int level)
    {
        for (int i = 1; i <= level; i++)
            owner.StartRoutine(i == 15 ? LoopAnimLastLevel(owner, cats, 15) : LoopAnimLevel(owner, cats, i));
    }

    static void Set(Image? img, Sprite? sprite)
    {
        if (img is not null && sprite is not null) img.Sprite = sprite;
    }
}
