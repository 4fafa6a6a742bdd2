/*
 * Treats a bubble's index in the list as its cat level. The first frame hides the bubbles;
 * PlayBubble then picks and colours those the player's best level allows, and Drop readies and
 * shows each one. StartMoveCat and BobCats are routines that work through the whole list, hidden
 * bubbles included.
 */
using System.Collections;
using System.Numerics;

namespace Catbox;

/// <summary>The main screen's showcase box: every cat reached so far drops in, with the next one as a silhouette.</summary>
public sealed class MainBubble : Component
{
    public List<Bubble> mainBubbles = [];
    public bool testAllBubble;

    protected override void OnFirstFrame()
    {
        foreach (var b in mainBubbles) b.Node.Hide();
    }

    public void PlayBubble()
    {
        var data = PlayData.instance;
        if (data is null) return;
        // This branch drops the whole list whatever the best level, and leaves the colours as they
        // are.
        if (data.isTestMode && testAllBubble)
        {
            for (int i = 0; i < mainBubbles.Count; i++) Drop(mainBubbles[i], i);
            return;
        }
        for (int i = 0; i <= data.maxLevel && i < mainBubbles.Count; i++)
        {
            Drop(mainBubbles[i], i);
            if (mainBubbles[i].spriteRenderer is { } r) r.Color = Color.White;
        }
        int n = data.maxLevel + 1;
        // With a best level of 3, indexes 0 to 3 drop in white and 4 as the silhouette; at 0 only
        // index 0 drops, with no silhouette.
        if (data.maxLevel != 0 && n < mainBubbles.Count)
        {
            var next = mainBubbles[n];
            Drop(next, n);
            if (next.spriteRenderer is { } r) r.Color = CatFlipBook.NeverReached;
            if (next.imgNext is not null)
            {
                next.imgNext.Show();
                if (next.currentBubble is not null) next.imgNext.LocalPosition = next.currentBubble.LocalPosition;
            }
        }
    }

    static void Drop(Bubble b, int level)
    {
        b.level = level;
        b.openType = Bubble.BubbleType.Main;
        if (b.rigid is not null) b.rigid.Simulated = true;
        b.Node.Show();
    }

    /// <summary>Settles each cat to its level's size (for the scene's animations).</summary>
    public IEnumerator StartMoveCat()
    {
        yield return Wait.Seconds(0.66f);
        for (int i = 0; i < mainBubbles.Count; i++)
        {
            float s = Bubble.LevelScale(i) * mainBubbles[i].sizeScale;
            mainBubbles[i].Node.ScaleTo(new Vector2(s, s), 0.1f);
            Host.Log.Info("StartMoveCat");
        }
    }

    /// <summary>Bobs the cats up a little, over and over (for the scene's animations).</summary>
    public IEnumerator BobCats()
    {
        while (true)
        {
            for (int i = 0; i < mainBubbles.Count; i++)
            {
                var n = mainBubbles[i].Node;
                // The rise grows with the index: 0 stays put, 5 rises by 10, measured from the
                // height the cat has when the pass begins.
                n.MoveY(n.LocalPosition.Y + 2 * i, 0.1f).From(n.LocalPosition.Y).Ease(Ease.InBounce);
            }
            yield return Wait.Seconds(0.66f);
        }
    }
}
