namespace Catbox.Host.Services.Games;

/// <summary>One row of a leaderboard: a player's best in the span, with the date it was made (local time).</summary>
public sealed record LeaderboardScore(int Rank, long Value, string PlayerId, string PlayerName, DateTime Date);
