namespace Catbox.Host.Services.Games;

/// <summary>A player of the service: display name, id (kept for good), presence, and whether the account is a child's.</summary>
public sealed record GamesPlayer(string DisplayName, string Id, GamesPlayerState State, bool IsUnderage)
{
    /// <summary>What a failed sign-in reports.</summary>
    public static readonly GamesPlayer Nobody = new("", "", GamesPlayerState.Offline, false);
}
