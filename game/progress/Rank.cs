namespace Catbox;

/// <summary>Three lists kept for the ranking; nothing reads them.</summary>
public sealed class Rank : Component
{
    // The design's names, letter for letter.
#pragma warning disable IDE1006
    public List<int> BestScore = [];
    public List<int> BestLevel = [];
    public List<DateTime> BestDate = [];
#pragma warning restore IDE1006
}
