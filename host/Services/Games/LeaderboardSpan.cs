namespace Catbox.Host.Services.Games;

/// <summary>Which scores count: today's (since local midnight), this week's (since Monday, local), or all.</summary>
public enum LeaderboardSpan { Daily, Weekly, AllTime }
