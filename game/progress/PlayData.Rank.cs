namespace Catbox;

// The personal ranking: the three best games (lowest first) and the most recent one.
public sealed partial class PlayData
{
    /// <summary>The last of the sixteen cat levels; a stored best level beyond it is damage.</summary>
    public const int LastCatLevel = 15;

    public void LoadRank()
    {
        rankScoreList.Clear();
        scores = LoadRankArray("RankScore", scores);
        levels = LoadRankArray("RankLevel", levels);
        dateTimes = LoadRankArray("RankDate", dateTimes);
        maxLevel = StoredValues.Int(Store, Host.Log, "MaxLevel", 0, 0, LastCatLevel);
        for (int i = 0; i < 3; i++)
            rankScoreList.Add(new RankEntry(SlotOf(scores, i), SlotOf(levels, i), SlotOf(dateTimes, i)));
        lastScore = new RankEntry(SlotOf(scores, 3), SlotOf(levels, 3), SlotOf(dateTimes, 3));
        Host.Log.Info(string.Format("(LoadRank) playData.MaxLevel = {0}", maxLevel));
    }

    readonly HashSet<string> reportedRankKeys = [];

    // The load stays tolerant: a short array reads as empty slots, a value of another type as the
    // array held. Either is reported once, naming the key; the stored text is left as it is until
    // the next finished game writes the ranking anew.
    T[] LoadRankArray<T>(string key, T[] held)
    {
        var loaded = Store.Load(key, held);
        string? problem = null;
        if (ReferenceEquals(loaded, held) && Store.Has(key)) problem = "cannot be read as a ranking list";
        else if (loaded.Length < 4) problem = $"holds {loaded.Length} values instead of 4";
        if (problem is not null && reportedRankKeys.Add(key))
            Host.Log.Error($"Save key '{key}' {problem}; the ranking shows what can be read, and the stored value is kept until the next game is recorded.");
        return loaded;
    }

    // A stored array shorter than its four slots reads as empty slots rather than ending the load.
    static T SlotOf<T>(T[] array, int i) where T : struct => i < array.Length ? array[i] : default;

    public void ChangeResult(int score, int currentLevel, DateTime playDate)
    {
        LoadRank();
        currentScore = new RankEntry(score, currentLevel, playDate);
        Host.Log.Info(string.Format("(ChangeResult.Currentlevel) playData.MaxLevel = {0}", currentScore));
        if (score > rankScoreList[0].score)
        {
            scores = new int[4];
            levels = new int[4];
            dateTimes = NewDates();
            rankScoreList.Add(currentScore);
            rankScoreList.Sort();
            if (rankScoreList.Count >= 4) rankScoreList.RemoveAt(0);
            newRankIndex = 100;
            for (int j = 0; j < rankScoreList.Count; j++)
            {
                scores[j] = rankScoreList[j].score;
                levels[j] = rankScoreList[j].level;
                dateTimes[j] = rankScoreList[j].date;
                if (rankScoreList[j].date == currentScore.date) newRankIndex = j;
            }
        }
        else
        {
            scores = Padded(scores);
            levels = Padded(levels);
            dateTimes = Padded(dateTimes);
        }
        scores[3] = currentScore.score;
        levels[3] = currentScore.level;
        dateTimes[3] = currentScore.date;
        maxLevel = Math.Max(currentLevel, maxLevel);
        SaveRanking();
    }

    public void SetRankReset()
    {
        scores = new int[4];
        levels = new int[4];
        dateTimes = NewDates();
        maxLevel = 0;
        SaveRanking();
        Host.Log.Info("초기화");
        LoadRank();
    }

    // The four ranking keys change together or not at all, so a failure half-way cannot leave
    // the stored scores, levels and dates out of step with each other.
    void SaveRanking() => Store.Batch(() =>
    {
        Store.Save("MaxLevel", maxLevel);
        Store.Save("RankScore", scores);
        Store.Save("RankLevel", levels);
        Store.Save("RankDate", dateTimes);
    });

    static T[] Padded<T>(T[] a) where T : struct
    {
        if (a.Length >= 4) return a;
        var p = new T[4];
        Array.Copy(a, p, a.Length);
        return p;
    }
}
