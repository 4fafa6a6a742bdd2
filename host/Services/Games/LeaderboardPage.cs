namespace Catbox.Host.Services.Games;

/// <summary>
/// Rows of a leaderboard, best first; <see cref="Player"/> is the signed-in player's own row
/// (null when they have no score in the span). Ranks are shared by equal scores.
/// </summary>
public sealed record LeaderboardPage(bool Success, string LeaderboardId, LeaderboardSpan Span, IReadOnlyList<LeaderboardScore> Scores,
    LeaderboardScore? Player, int PlayerCount)
{
    public static LeaderboardPage Failed(string id, LeaderboardSpan span) => new(false, id, span, [], null, 0);
}
