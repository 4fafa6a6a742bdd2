/*
 * Spawns cats above the box from a routine started on the first frame, so art, group and count
 * must be set before then.
 */
using System.Collections;
using System.Numerics;
using Catbox.Art;

namespace Catbox;

/// <summary>Drops one cat of a random level every few frames until the count is reached.</summary>
public sealed class CatRain : Component
{
    public ArtLibrary art = null!;
    public Node group = null!;
    public int count;

    protected override void OnFirstFrame() => StartRoutine(Rain());

    IEnumerator Rain()
    {
        var template = PieceTemplates.Bubble(art, Bubble.BubbleType.Main);
        for (int i = 0; i < count; i++)
        {
            // Every tenth cat (i = 9, 19 and so on) adds a second draw for a bigger one; the sum
            // can pass the last level, hence the cap below.
            int level = Host.Rng.Range(0, 6) + (i % 10 == 9 ? Host.Rng.Range(4, 10) : 0);
            // Created hidden so that level and position are set before it shows.
            var node = template.InstantiateHidden(group, "Cat " + i);
            var bubble = node.Require<Bubble>();
            bubble.level = Math.Min(level, CatArt.Levels - 1);
            node.Position = new Vector2(Host.Rng.Range(-300f, 300f), 700 + Host.Rng.Range(0f, 200f));
            node.Show();
            if (bubble.rigid is not null)
            {
                bubble.rigid.GravityScale = 150 + level;
                bubble.rigid.Simulated = true;
            }
            yield return Wait.Seconds(0.12f);
        }
    }
}
