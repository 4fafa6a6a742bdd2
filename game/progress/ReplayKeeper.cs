using System.Globalization;

namespace Catbox;

/// <summary>
/// Keeps a replay of the last game and of each game in the ranking, in the data folder's
/// replays/ folder: a game plays again from the load of its scene with the same seed, stores and
/// input. At the end of every game it states what came of it (score, level and the board's
/// hash); a playback of that game states the same at the same moment, which is how a replay is
/// checked. A replay that cannot be written is reported and play goes on.
/// </summary>
public sealed class ReplayKeeper : Component
{
    public static ReplayKeeper? instance;

    public const string Folder = "replays";
    public const string LastFile = "last.replay";

    protected override void OnCreated() => ClaimInstance(ref instance);

    protected override void OnDestroyed() => ReleaseInstance(ref instance);

    /// <summary>The file of the ranked game played at <paramref name="date"/>.</summary>
    public static string RankedFile(DateTime date) => "rank-" + date.ToString("yyyyMMdd-HHmmss-fff", CultureInfo.InvariantCulture) + ".replay";

    public static string PathOf(GameHost host, string file) => Path.Combine(host.DataDir, Folder, file);

    /// <summary>The replay of the ranked game played at <paramref name="date"/>, or null when none was kept.</summary>
    public static byte[]? RankedReplay(GameHost host, DateTime date)
    {
        var path = PathOf(host, RankedFile(date));
        try
        {
            return File.Exists(path) ? File.ReadAllBytes(path) : null;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            host.Log.Warning($"The replay of a ranked game cannot be read ({e.Message}).");
            return null;
        }
    }

    /// <summary>At the end of a game, once its result is saved.</summary>
    public void KeepGame(int score, int level)
    {
        var replays = Host.Replays;
        var claims = new Dictionary<string, string>(StringComparer.Ordinal)
        {
            ["score"] = score.ToString(CultureInfo.InvariantCulture),
            ["level"] = level.ToString(CultureInfo.InvariantCulture),
            ["hash"] = replays.StateHash().ToString("x16", CultureInfo.InvariantCulture),
        };
        DailyChallenge.instance?.AddClaims(claims);
        replays.Claim(claims);
        if (replays.Playing is not null) return; // a playback states, it does not keep
        if (replays.SinceSceneLoad(claims) is not { } replay)
        {
            Host.Log.Warning("This game was too long to keep as a replay.");
            return;
        }
        try
        {
            var folder = Path.Combine(Host.DataDir, Folder);
            Directory.CreateDirectory(folder);
            // Encoded once for the last game, the ranking and the daily report alike.
            var encoded = ReplayFile.Encode(replay);
            ReplayFile.WriteEncoded(Path.Combine(folder, LastFile), encoded);
            if (PlayData.instance is { } data) KeepRanked(folder, data, encoded);
            if (DailyChallenge.instance is { IsDailyGame: true, Counts: true } daily)
                daily.Report(score, encoded);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Host.Log.Error($"The replay of this game could not be kept ({e.Message}).");
        }
    }

    /// <summary>This game's replay when it entered the ranking; replays of games that left it are removed.</summary>
    void KeepRanked(string folder, PlayData data, byte[] encoded)
    {
        var ranked = new HashSet<string>(StringComparer.Ordinal);
        for (int i = 0; i < 3 && i < data.dateTimes.Length; i++)
            if (data.scores[i] > 0) ranked.Add(RankedFile(data.dateTimes[i]));
        var mine = RankedFile(data.dateTimes[3]);
        if (ranked.Contains(mine)) ReplayFile.WriteEncoded(Path.Combine(folder, mine), encoded);
        foreach (var file in Directory.EnumerateFiles(folder, "rank-*.replay"))
            if (!ranked.Contains(Path.GetFileName(file))) File.Delete(file);
    }
}
