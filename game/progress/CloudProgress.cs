using System.Globalization;
using System.Text.Json;
using System.Text.Json.Serialization;

namespace Catbox;

/// <summary>
/// The player's progress as the cloud copy keeps it: one versioned JSON text with the gold, the
/// upgrades, the highest cat, the ranking and the hearts, and when it was written. Read from the
/// player data, checked when parsed, applied to the save store in one transaction.
/// </summary>
public sealed record CloudProgress
{
    public const int CurrentVersion = 1;

    public int Version { get; init; } = CurrentVersion;
    /// <summary>Local date-time of the write.</summary>
    public DateTime Saved { get; init; }
    public int Gold { get; init; }
    public int StartLevel { get; init; }
    public int Drops { get; init; }
    public int MaxLevel { get; init; }
    public int[] RankScore { get; init; } = new int[4];
    public int[] RankLevel { get; init; } = new int[4];
    public DateTime[] RankDate { get; init; } = new DateTime[4];
    public int Hearts { get; init; }

    static readonly JsonSerializerOptions Json = new()
    {
        PropertyNamingPolicy = JsonNamingPolicy.CamelCase,
        UnmappedMemberHandling = JsonUnmappedMemberHandling.Skip,
    };

    public static CloudProgress Of(PlayData data, DateTime now) => new()
    {
        Saved = now,
        Gold = data.myGold,
        StartLevel = data.upgradeStartLevel,
        Drops = data.upgradeDropCount,
        MaxLevel = data.maxLevel,
        RankScore = [.. data.scores],
        RankLevel = [.. data.levels],
        RankDate = [.. data.dateTimes],
        Hearts = data.StartCoinCount,
    };

    public string ToJson() => JsonSerializer.Serialize(this, Json);

    /// <summary>The progress in a cloud text, or null with the reason it cannot be used.</summary>
    public static (CloudProgress? Progress, string? Problem) Parse(string text)
    {
        CloudProgress? p;
        try { p = JsonSerializer.Deserialize<CloudProgress>(text, Json); }
        catch (JsonException e) { return (null, "it is not the game's progress (" + e.Message + ")"); }
        if (p is null) return (null, "it is empty");
        if (p.Version > CurrentVersion) return (null, $"a newer version of the game wrote it (format {p.Version})");
        if (p.Version < 1) return (null, $"its format {p.Version} is unknown");
        if (p.Gold < 0 || p.Drops < 0 || p.Hearts < 0) return (null, "it holds a negative count");
        if (!IsLevel(p.StartLevel) || !IsLevel(p.MaxLevel)) return (null, "it holds a level that does not exist");
        if (p.RankScore is not { Length: 4 } || p.RankLevel is not { Length: 4 } || p.RankDate is not { Length: 4 })
            return (null, "its ranking is not four games");
        if (p.RankScore.Any(s => s < 0) || !p.RankLevel.All(IsLevel)) return (null, "its ranking holds an impossible game");
        return (p, null);
    }

    static bool IsLevel(int level) => level is >= 0 and < 16;

    /// <summary>The latest game in the ranking: when this progress was last played.</summary>
    public DateTime LastPlayed => RankDate.Max();

    /// <summary>What this copy has less of than <paramref name="local"/> (for the log); empty when nothing.</summary>
    public List<string> LessThan(CloudProgress local)
    {
        var less = new List<string>();
        if (Gold < local.Gold) less.Add($"{Gold.ToString("N0", CultureInfo.InvariantCulture)} gold instead of {local.Gold.ToString("N0", CultureInfo.InvariantCulture)}");
        if (RankScore[2] < local.RankScore[2])
            less.Add($"a best score of {RankScore[2].ToString("N0", CultureInfo.InvariantCulture)} instead of {local.RankScore[2].ToString("N0", CultureInfo.InvariantCulture)}");
        if (MaxLevel < local.MaxLevel) less.Add("a smaller best cat");
        if (StartLevel < local.StartLevel || Drops < local.Drops) less.Add("fewer upgrades");
        return less;
    }

    /// <summary>Whether this copy was written before <paramref name="local"/> was last played.</summary>
    public bool IsOlderThan(CloudProgress local) => Saved < local.LastPlayed;

    /// <summary>Writes the progress into the save store, all keys together or none.</summary>
    public void ApplyTo(SaveStore store) => store.Batch(() =>
    {
        store.Save("Gold", Gold);
        store.Save("playStartLevel", StartLevel);
        store.Save("playStartDrop", Drops);
        store.Save("MaxLevel", MaxLevel);
        store.Save("RankScore", RankScore);
        store.Save("RankLevel", RankLevel);
        store.Save("RankDate", RankDate);
        store.Save("StartCoinAmount", Hearts);
    });
}
