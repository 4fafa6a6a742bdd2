namespace Catbox.Host.Services.Games;

/// <summary>The end of a sign-in: success, the player (<see cref="GamesPlayer.Nobody"/> on failure) and, on failure, why.</summary>
public sealed record SignInResult(bool Success, GamesPlayer Player, string Error)
{
    public static SignInResult Failed(string error) => new(false, GamesPlayer.Nobody, error);
}
