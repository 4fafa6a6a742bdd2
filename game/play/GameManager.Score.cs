/*
 * GetScore turns one merge into points, HUD updates and a floating text. The combo count is read
 * from UIPlay before it is raised, so the merges already counted choose the multiplier. Texts come
 * from gainPool through GetText, which reuses a hidden entry and builds another only when none is
 * free.
 */
using System.Numerics;

namespace Catbox;

// Scoring: every merge scores the level's base points times the combo multiplier, gives a drop
// back up to the budget, and shows a floating text.
public sealed partial class GameManager
{
    public NodeTemplate? gainTemplate;
    public Node? gainGroup;
    public List<GainScore> gainPool = [];
    public int gainPoolCurser;
    public GainScore? showScore;

    public void GetScore(Vector2 position, int level)
    {
        float m = 1;
        int chain = 0;
        // A merge after game over still scores, but at multiplier 1 and chain 0, and it returns no
        // drop.
        if (!isOver)
        {
            var hud = UIPlay.instance;
            int c = hud?.comboCount ?? 0;
            chain = c;
            // Counts past the table stay on its last bonus: with the default ten entries, 4 gives
            // 1.4 and 9 or more gives 2.0.
            m = c >= comboBonus.Length - 1 ? comboBonus[^1] : comboBonus[c];
            hud?.ShowCombo(c, position);
            if (hud is not null) hud.comboCount = c + 1;
            if (dropCount < (PlayData.instance?.upgradeDropCount ?? minDropCount))
            {
                isDropOver = false;
                dropCount += 1;
                if (textDropCount is not null) textDropCount.ShowNumber(dropCount);
                UIPlay.instance?.DropCount(true);
            }
        }
        int points = Points(m, levelScore[level]);
        score = Saturating.Add(score, points);
        UIPlay.instance?.ChangeScore(score);
        var text = GetText();
        showScore = text;
        text.addScore = points;
        text.chain = chain;
        text.Node.Position = position;
        // Showing the node marks the text as taken, since TakeFree hands out only hidden ones.
        text.Node.Show();
    }

    /// <summary>Multiplier × base points in single precision, truncated toward zero (5 × 1.4 is exactly 7).</summary>
    public static int Points(float multiplier, int basePoints)
    {
        float product = multiplier * basePoints;
        return (int)product;
    }

    public GainScore MakeText()
    {
        var node = gainTemplate!.InstantiateHidden(gainGroup!, "TextScore " + gainPool.Count);
        var text = node.Require<GainScore>();
        gainPool.Add(text);
        return text;
    }

    public GainScore GetText() => TakeFree(gainPool, ref gainPoolCurser) ?? MakeText();
}
