namespace Catbox;

/// <summary>Three lists kept for the ranking; nothing reads them.</summary>
public sealed class Rank : Component
{
    public List<int> BestScore = [];
    public List<int> BestLevel = [];
    public List<DateTime> BestDate = [];
}
