using System.Collections;

namespace Catbox;

/// <summary>Animates one picture of the last cat: its sparkle frames, for as long as it is shown.</summary>
public sealed class LastCatAnim : Component
{
    public Image? cats;

    protected override void OnFirstFrame()
    {
        cats = Node.Get<Image>();
        StartRoutine(Loop());
    }

    IEnumerator Loop()
    {
        var frames = GameManager.instance?.catLast ?? [];
        if (cats is null || frames.Length < 4) yield break;
        while (true)
        {
            cats.Sprite = frames[2];
            yield return Wait.Seconds(0.1f);
            cats.Sprite = frames[3];
            yield return Wait.Seconds(0.1f);
        }
    }
}
