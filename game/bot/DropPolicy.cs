using Catbox.Art;

namespace Catbox.Bot;

/// <summary>Picks the world x to drop the held cat at.</summary>
public sealed class DropPolicy
{
    /// <summary>Spots tried across the box when no equal cat is in reach.</summary>
    const int Columns = 29;

    readonly Random random;

    public DropPolicy(BotPolicy kind, int seed)
    {
        Kind = kind;
        // The bot's own stream: drawing from the host's Rng would change the game's own draws.
        random = new Random(seed);
    }

    public BotPolicy Kind { get; }

    public static float Radius(int level) => CatArt.Diameter(level) / 2f;

    /// <summary>The world x to drop a held cat of <paramref name="level"/> at, given the cats in the box.</summary>
    public float Choose(int level, IReadOnlyList<BoardCat> board)
    {
        float r = Radius(level);
        float lo = -Layout.BoxHalfWidth + r, hi = Layout.BoxHalfWidth - r;
        if (Kind == BotPolicy.Random) return lo + (hi - lo) * (float)random.NextDouble();

        float bestX = 0, bestCost = float.MaxValue;
        void Try(float x)
        {
            x = Math.Clamp(x, lo, hi);
            float cost = Cost(x, r, level, board);
            if (cost < bestCost) { bestCost = cost; bestX = x; }
        }
        // An equal cat first: dropped straight onto it, the two merge at once.
        foreach (var c in board)
            if (c.Level == level) Try(c.X);
        for (int i = 0; i < Columns; i++) Try(lo + (hi - lo) * i / (Columns - 1));
        return bestX;
    }

    /// <summary>
    /// Lower is better: where the cat would come to rest first (the highest cat in its column,
    /// or the floor), how far that cat's level is from the held one, and a heavy price for a
    /// landing near the over-line.
    /// </summary>
    static float Cost(float x, float r, int level, IReadOnlyList<BoardCat> board)
    {
        float restY = Layout.FloorTop + r;
        int under = -1;
        float underDx = 0;
        for (int i = 0; i < board.Count; i++)
        {
            var c = board[i];
            float dx = MathF.Abs(c.X - x), reach = c.Radius + r;
            if (dx >= reach) continue;
            float y = c.Y + MathF.Sqrt(reach * reach - dx * dx);
            if (y > restY) { restY = y; under = i; underDx = dx; }
        }
        float top = restY + r;
        float cost = top - Layout.FloorTop;
        if (under >= 0)
        {
            var c = board[under];
            // A merge beats any landing; a square hit beats a glancing one, a deep partner a high one.
            if (c.Level == level) cost = -2000 + (c.Y - Layout.FloorTop) * 0.1f + underDx * 2;
            else
            {
                // A smaller cat under a bigger one is buried; a bigger one under a smaller one can still be reached.
                int diff = c.Level - level;
                cost += diff > 0 ? 40 * diff : 90 * -diff;
            }
        }
        if (top > Layout.OverLineY - 60) cost += 5000 + top;
        return cost;
    }
}
