using System.Numerics;

namespace Catbox;

/// <summary>The banner that pops up where a cat level is reached for the first time.</summary>
public sealed class UINewBubbleText : Component
{
    public Curve? animationCurve;
    public Image? imgNewCat;
    /// <summary>The sunburst behind the banner (its idle turn starts with the pop).</summary>
    public Node? rays;

    Sequence? pop;
    Action? hide;
    RoutineSteps? popSteps;
    static readonly RoutineStep<UINewBubbleText> PopSteps = static (b, ref step) => b.PopStep(ref step);

    public void SetPosition(Vector2 position) => Node.Position = position;

    /// <summary>Makes the pop, the steps of a showing again and the sunburst's tweens now (a banner made with the game).</summary>
    public void MakeKept()
    {
        popSteps ??= KeepSteps(this, PopSteps);
        pop ??= NewPop().Halted();
        rays?.Get<UIImageRotate>()?.MakeKept();
    }

    /// <summary>
    /// Shows the banner. A new one pops on its first frame; one shown before pops on the next frame
    /// too, its sunburst with it, as a new banner shown now would.
    /// </summary>
    public void Appear()
    {
        if (!HasStarted)
        {
            Node.Show();
            return;
        }
        rays?.Hide();
        Node.Show();
        RunSteps(ref popSteps, this, PopSteps);
    }

    object? PopStep(ref int step)
    {
        if (step++ == 0) return null;
        rays?.Show();
        Pop();
        return RoutineSteps.End;
    }

    protected override void OnFirstFrame() => Pop();

    void Pop()
    {
        Node.LocalScale = Vector2.Zero;
        var data = PlayData.instance;
        if (imgNewCat is not null && data is not null && data.maxLevel < data.spriteNewLevel.Length)
        {
            var sprite = data.spriteNewLevel[data.maxLevel];
            imgNewCat.Sprite = sprite;
            imgNewCat.Size = sprite.Size;
        }
        // Kept and played again by a banner shown again (it ends by hiding the banner).
        if (pop is { IsActive: true, IsComplete: true } kept)
        {
            kept.Again();
            return;
        }
        pop = NewPop();
    }

    Sequence NewPop()
    {
        var grow = Node.ScaleTo(Vector2.One, 0.5f);
        if (animationCurve is not null) grow.Ease(animationCurve);
        return Tween.Sequence(Node)
            .Append(grow)
            .Append(Node.ScaleTo(Vector2.One, 0.1f).Ease(Ease.OutBack).Delay(0.5f))
            .OnComplete(hide ??= () => Node.Hide())
            .AutoKill(false);
    }
}
