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
        // The change's steps and slides out are made now (halted), so the first change in play makes none.
        changeSteps ??= KeepSteps(this, ChangeSteps);
        if (imgPrev is null || imgCurrent is null || imgNext is null) return;
        for (int i = 0; i < Strip().Length; i++) KeptTween.Keep(slidesOut[i], NewSlideOut(i, 0)).Halt();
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
        if (!ShowEntrance()) yield break;
        yield return Wait.Seconds(0.1f);
    }

    /// <summary>The cats of the levels now, growing in as they slide into place; false without the strip's pictures.</summary>
    bool ShowEntrance()
    {
        if (imgPrev is null || imgCurrent is null || imgNext is null) return false;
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
        var strip = Strip();
        for (int i = 0; i < strip.Length; i++)
        {
            FitToPicture(strip[i]);
            Scale(i, Vector2.One);
        }
        SlideIn(0, -80, 0);
        SlideIn(1, 0, 80);
        SlideIn(2, 80, 160);
        return true;
    }

    // The strip's three cats, and the tweens each plays at every change, kept and played again
    // (one still running when the next change comes goes on to its end under a new one, as it always did).
    Image[]? strip;
    readonly List<Tween<Vector2>>[] scales = [[], [], []];
    readonly List<Tween<float>>[] slidesOut = [[], [], []], slidesIn = [[], [], []];

    Image[] Strip() => strip ??= [imgPrev!, imgCurrent!, imgNext!];

    void Scale(int i, Vector2 to) =>
        _ = KeptTween.TryAgain(scales[i], to) ?? KeptTween.Keep(scales[i], strip![i].Node.ScaleTo(to, 0.2f));

    void SlideIn(int i, float to, float from) =>
        (KeptTween.TryAgain(slidesIn[i], to) ?? KeptTween.Keep(slidesIn[i], strip![i].Node.LocalMoveX(to, 0.2f).Ease(Ease.OutBounce))).From(from);

    void SlideOut(int i, float to, float from) =>
        (KeptTween.TryAgain(slidesOut[i], to) ?? KeptTween.Keep(slidesOut[i], NewSlideOut(i, to))).From(from);

    Tween<float> NewSlideOut(int i, float to) => strip![i].Node.MoveX(to, 0.2f).Ease(Ease.InBounce);

    /// <summary>Keeps the element's height and takes the picture's aspect for its width.</summary>
    static void FitToPicture(Image img)
    {
        if (img.Sprite is not { } s || s.Height <= 0) return;
        float h = img.Size.Y;
        img.Size = new Vector2(h * s.Width / s.Height, h);
    }

    /// <summary>The game level rose: the cats leave to the left, then the new levels' cats come in.</summary>
    public void ChangeBubble() => RunSteps(ref changeSteps, this, ChangeSteps);

    RoutineSteps? changeSteps;
    static readonly RoutineStep<NextBubble> ChangeSteps = static (n, ref step) => n.ChangeStep(ref step);

    object? ChangeStep(ref int step)
    {
        switch (step++)
        {
            case 0:
                return Wait.Seconds(0.2f);
            case 1:
                TakeLevels();
                if (imgPrev is null || imgCurrent is null || imgNext is null) return RoutineSteps.End;
                var strip = Strip();
                for (int i = 0; i < strip.Length; i++) Scale(i, Vector2.Zero);
                // Each cat slides 140 units to the left from where it stands (the strip is not centred on
                // the world's origin, so fixed world positions would make it jump first).
                for (int i = 0; i < strip.Length; i++)
                {
                    float x = strip[i].Node.Position.X;
                    SlideOut(i, x - ExitSlide, x);
                }
                return Wait.Seconds(0.2f);
            case 2:
                return ShowEntrance() ? Wait.Seconds(0.1f) : RoutineSteps.End;
            default:
                return RoutineSteps.End;
        }
    }
}
