namespace Catbox.Host.Services.Games;

/// <summary>Turns each player's best into ranked rows: equal scores share a rank (1, 2, 2, 4).</summary>
internal static class LeaderboardRanking
{
    /// <param name="bests">Best first.</param>
    /// <param name="rows">0 for every row, else a page of that many centred on the player (the top when the player has none).</param>
    public static LeaderboardPage Page(IReadOnlyList<LocalBest> bests, string board, LeaderboardSpan span, string playerId, int rows, TimeZoneInfo zone)
    {
        var all = new List<LeaderboardScore>(bests.Count);
        int rank = 0;
        for (int i = 0; i < bests.Count; i++)
        {
            if (i == 0 || bests[i].Score != bests[i - 1].Score) rank = i + 1;
            var local = TimeZoneInfo.ConvertTimeFromUtc(new DateTime(bests[i].DateUtcTicks, DateTimeKind.Utc), zone);
            all.Add(new LeaderboardScore(rank, bests[i].Score, bests[i].PlayerId, bests[i].Name, DateTime.SpecifyKind(local, DateTimeKind.Local)));
        }
        int me = all.FindIndex(s => s.PlayerId == playerId);
        var player = me >= 0 ? all[me] : null;
        if (rows <= 0 || rows >= all.Count) return new LeaderboardPage(true, board, span, all, player, all.Count);
        int start = me < 0 ? 0 : Math.Clamp(me - rows / 2, 0, all.Count - rows);
        return new LeaderboardPage(true, board, span, all.GetRange(start, rows), player, all.Count);
    }
}
