using System.Collections;
using System.Numerics;

namespace Catbox;

/// <summary>
/// The preview strip: the cat below the game level, the game level's cat and the next cat to
/// reach (a silhouette until it has ever been reached). It slides along when the game level rises.
/// </summary>
public sealed class NextBubble : Component
{
    public Image? imgPrev;
    public Image? imgCurrent;
    public Image? imgNext;
    public static NextBubble? instance;
    public int maxLevel;
    public int currentLevel;
    public int prevLevel;
    public int nextLevel;
    /// <summary>The cats shown, by level (scene value); the new-level pictures unless set.</summary>
    public Sprite[]? pictures;

    /// <summary>How far the cats slide out to the left when the game level rises.</summary>
    const float ExitSlide = 140;

    static readonly Color Silhouette = new(0, 0, 0, 0.2f);
    static readonly Color Reached = new(1, 1, 1, 0.7f);

    protected override void OnFirstFrame()
    {
        if (!ClaimInstance(ref instance)) return;
        TakeLevels();
        StartRoutine(Entrance());
    }

    protected override void OnDestroyed() => ReleaseInstance(ref instance);

    void TakeLevels()
    {
        maxLevel = PlayData.instance?.maxLevel ?? 0;
        currentLevel = GameManager.instance?.currentLevel ?? 0;
        prevLevel = currentLevel - 1;
        nextLevel = currentLevel + 1;
    }

    Sprite? Picture(int level)
    {
        var pictures = this.pictures ?? PlayData.instance?.spriteNewLevel;
        return pictures is not null && level >= 0 && level < pictures.Length ? pictures[level] : null;
    }

    int LastLevel => (pictures?.Length ?? PlayData.instance?.spriteNewLevel.Length ?? 16) - 1;

    IEnumerator Entrance()
    {
        if (imgPrev is null || imgCurrent is null || imgNext is null) yield break;
        imgNext.Color = nextLevel > maxLevel ? Silhouette : Reached;
        if (currentLevel == 0)
        {
            imgPrev.Node.Hide();
            imgNext.Node.Show();
            imgNext.Sprite = Picture(nextLevel);
        }
        else if (currentLevel < LastLevel)
        {
            imgPrev.Node.Show();
            imgPrev.Sprite = Picture(prevLevel);
            imgNext.Node.Show();
            imgNext.Sprite = Picture(nextLevel);
        }
        else
        {
            imgPrev.Node.Show();
            imgPrev.Sprite = Picture(prevLevel);
            imgNext.Node.Hide();
        }
        imgCurrent.Node.Show();
        imgCurrent.Sprite = Picture(currentLevel);
        foreach (var img in (Image[])[imgPrev, imgCurrent, imgNext])
        {
            FitToPicture(img);
            img.Node.ScaleTo(Vector2.One, 0.2f);
        }
        imgPrev.Node.LocalMoveX(-80, 0.2f).From(0).Ease(Ease.OutBounce);
        imgCurrent.Node.LocalMoveX(0, 0.2f).From(80).Ease(Ease.OutBounce);
        imgNext.Node.LocalMoveX(80, 0.2f).From(160).Ease(Ease.OutBounce);
        yield return Wait.Seconds(0.1f);
    }

    /// <summary>Keeps the element's height and takes the picture's aspect for its width.</summary>
    static void FitToPicture(Image img)
    {
        if (img.Sprite is not { } s || s.Height <= 0) return;
        float h = img.Size.Y;
        img.Size = new Vector2(h * s.Width / s.Height, h);
    }

    public void ChangeBubble() => StartRoutine(Change());

    IEnumerator Change()
    {
        yield return Wait.Seconds(0.2f);
        TakeLevels();
        if (imgPrev is null || imgCurrent is null || imgNext is null) yield break;
        foreach (var img in (Image[])[imgPrev, imgCurrent, imgNext])
            img.Node.ScaleTo(Vector2.Zero, 0.2f);
        // Each cat slides 140 units to the left from where it stands (the strip is not centred on
        // the world's origin, so fixed world positions would make it jump first).
        foreach (var img in (Image[])[imgPrev, imgCurrent, imgNext])
        {
            float x = img.Node.Position.X;
            img.Node.MoveX(x - ExitSlide, 0.2f).From(x).Ease(Ease.InBounce);
        }
        yield return Wait.Seconds(0.2f);
        yield return Entrance();
    }
}
