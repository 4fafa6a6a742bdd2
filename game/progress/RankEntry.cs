namespace Catbox;

// The design's names, letter for letter.
#pragma warning disable IDE1006
/// <summary>One finished game in the ranking: ordered by score, then level, then date, ascending.</summary>
public readonly record struct RankEntry(int score, int level, DateTime date) : IComparable<RankEntry>
#pragma warning restore IDE1006
{
    public static readonly RankEntry Empty = new(0, 0, DateTime.MinValue);

    public int CompareTo(RankEntry other)
    {
        int c = score.CompareTo(other.score);
        if (c != 0) return c;
        c = level.CompareTo(other.level);
        return c != 0 ? c : date.CompareTo(other.date);
    }

    public override string ToString() => $"({score}, {level}, {date:yyyy-MM-dd HH:mm:ss})";
}
