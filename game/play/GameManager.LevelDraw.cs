namespace Catbox;

// The level of each new piece is drawn from a weight table chosen by the game level; the
// start-level upgrade removes the levels below it from every draw.
public sealed partial class GameManager
{
    static readonly float[][] LevelWeights =
    [
        [0.4f],
        [0.4f, 0.7f],
        [0.4f, 0.5f, 0.5f],
        [0.4f, 0.5f, 0.5f, 0.5f],
        [0.4f, 0.5f, 0.4f, 0.3f, 0.001f],
        [0.4f, 0.5f, 0.4f, 0.4f, 0.2f, 0.001f],
        [0.4f, 0.4f, 0.5f, 0.4f, 0.2f, 0.05f, 0.001f],
        [0.4f, 0.4f, 0.5f, 0.6f, 0.2f, 0.1f, 0.01f, 0.001f],
        [0.3f, 0.4f, 0.3f, 0.4f, 0.1f, 0.1f, 0.05f, 0.01f, 0.001f],
        [0.2f, 0.3f, 0.2f, 0.4f, 0.3f, 0.1f, 0.07f, 0.02f, 0.01f, 0.001f],
        [0.3f, 0.4f, 0.5f, 0.5f, 0.3f, 0.15f, 0.1f, 0.07f, 0.05f, 0.02f, 0.001f],
        [0.2f, 0.4f, 0.5f, 0.5f, 0.3f, 0.2f, 0.15f, 0.1f, 0.07f, 0.03f, 0.01f, 0.0001f],
        [0.2f, 0.3f, 0.5f, 0.5f, 0.4f, 0.2f, 0.15f, 0.1f, 0.07f, 0.03f, 0.02f, 0.01f, 0.0001f],
        [0.2f, 0.3f, 0.5f, 0.5f, 0.5f, 0.3f, 0.2f, 0.1f, 0.07f, 0.03f, 0.02f, 0.11f, 0.005f, 0.0001f],
        [0.2f, 0.3f, 0.5f, 0.5f, 0.5f, 0.3f, 0.2f, 0.1f, 0.07f, 0.03f, 0.02f, 0.15f, 0.01f, 0.001f, 0.0001f],
        [0.3f, 0.4f, 0.5f, 0.5f, 0.5f, 0.3f, 0.2f, 0.5f, 0.1f, 0.03f, 0.02f, 0.01f, 0.01f, 0.01f, 0.001f],
    ];

    /// <summary>A fresh copy of the weight table of a game level (the draw changes it).</summary>
    public float[] RandomLevelPer(int level) => LevelWeights[LevelRow(level)].ToArray();

    /// <summary>The weight table's row for a game level (the first row for a level outside the table).</summary>
    static int LevelRow(int level) => level >= 1 && level < LevelWeights.Length ? level : 0;

    // The draw's copies of each weight table, kept (the draw writes into its copy).
    readonly float[]?[] levelDrawCopies = new float[LevelWeights.Length][];

    /// <summary>The weights of a game level, as <see cref="RandomLevelPer"/> gives them, in a copy kept for the next draws.</summary>
    float[] KeptLevelPer(int level)
    {
        int row = LevelRow(level);
        var table = LevelWeights[row];
        // Every row's copy at the first draw: a game level reached later in play makes none.
        if (levelDrawCopies[row] is null)
            for (int r = 0; r < LevelWeights.Length; r++) levelDrawCopies[r] ??= new float[LevelWeights[r].Length];
        var copy = levelDrawCopies[row]!;
        table.CopyTo(copy, 0);
        return copy;
    }

    public int LevelChoose(float[] probs) => LevelChoose(probs, PlayData.instance?.upgradeStartLevel ?? 0, Host.Rng.Value01());

    /// <summary>The draw itself, in single precision, for a start level and a uniform r in [0, 1].</summary>
    public static int LevelChoose(float[] probs, int startLevel, float r)
    {
        for (int i = 0; i < startLevel && i < probs.Length; i++) probs[i] = 0;
        float sum = 0;
        foreach (var p in probs) sum += p;
        float t = sum * r;
        for (int i = 0; i < probs.Length; i++)
        {
            if (t < probs[i]) return i;
            t -= probs[i];
        }
        return probs.Length - 1;
    }
}
