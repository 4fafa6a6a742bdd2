/*
 * Each showing starts a routine that slides the node from 150 to 0, waits, slides it back and
 * hides it.
 */
using System.Collections;

namespace Catbox;

/// <summary>A small notice that drops in, stays a moment and leaves.</summary>
public sealed class MenuNotice : Component
{
    public Text? textNotice;

    public void ToNoticeText(string text)
    {
        if (textNotice is not null) textNotice.Value = text;
    }

    protected override void OnShown() => StartRoutine(Show());

    IEnumerator Show()
    {
        Node.MoveY(0, 0.5f).From(150).Ease(Ease.OutBounce);
        // Counted from the drop's start, so the notice rests about one second.
        yield return Wait.Seconds(1.5f);
        Node.MoveY(150, 0.5f).Ease(Ease.Linear);
        yield return Wait.Seconds(0.4f);
        Node.Hide();
    }
}
