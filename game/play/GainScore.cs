using System.Numerics;

namespace Catbox;

/// <summary>A floating "+points" text at a merge; it rises, pops and frees itself after 0.6 s.</summary>
public sealed class GainScore : Component
{
    /// <summary>
    /// How far the text rises: a third of a metre, in world units (100 to the metre), so the rise
    /// reads at the size of a small cat.
    /// </summary>
    public const float Rise = 30f;

    public int addScore;
    public Text? textScore;
    /// <summary>How many merges came before this one in its combo (0 for a merge on its own).</summary>
    public int chain;
    /// <summary>The text's colour out of a combo, and deep in one.</summary>
    public Color colorPlain = Color.Hex("#ff6f61"), colorCombo = Color.Hex("#ff9a1f");

    /// <summary>A combo's points come out bigger and warmer with every link, up to this size.</summary>
    public const float MaxComboSize = 1.7f;

    Tween<float>? rise;
    Tween<Vector2>? pop;
    Action? hide;

    protected override void OnShown()
    {
        int links = Math.Clamp(chain, 0, 9);
        float size = 1f + (MaxComboSize - 1f) * links / 9f;
        if (textScore is not null)
        {
            textScore.ShowNumber(addScore, plus: true);
            textScore.Color = Color.Lerp(colorPlain, colorCombo, links == 0 ? 0 : 0.4f + 0.6f * links / 9f);
        }
        // The pooled text's two tweens are made once and played again at every showing (a new one
        // only if the last is somehow still running: that one finishes on its own).
        float top = Node.Position.Y + Rise;
        if (!KeptTween.TryAgain(ref rise, top)) rise = Node.MoveY(top, 0.3f).Ease(Ease.OutBack).AutoKill(false);
        var popped = new Vector2(size, size);
        if (!KeptTween.TryAgain(ref pop, popped)) pop = Node.ScaleTo(popped, 0.3f).Ease(Ease.OutBounce).AutoKill(false);
        pop.From(Vector2.Zero);
        After(0.6f, hide ??= showOff);
    }

    // The design's names, letter for letter.
#pragma warning disable IDE1006
    void showOff() => Node.Hide();
#pragma warning restore IDE1006
}
