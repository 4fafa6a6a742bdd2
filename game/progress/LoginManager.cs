namespace Catbox;

/// <summary>A sign-in panel of its own: sign in and out of the games service, with a status line.</summary>
public sealed class LoginManager : Component
{
    // The design's names, letter for letter.
#pragma warning disable IDE1006
    public Text? _status;
#pragma warning restore IDE1006

    protected override void OnCreated() => Host.Games.Configure(new GamesClientConfig(SavedGames: false, DebugLogging: true));

    public void PlayLogin()
    {
        var games = Host.Games;
        if (games.IsSignedIn) return;
        games.SignIn(result =>
        {
            if (_status is not null && IsAlive) _status.Value = result.Success ? result.Player.DisplayName : result.Error;
        });
    }

    public void PlayLogout()
    {
        Host.Games.SignOut();
        if (_status is not null) _status.Value = "Logout";
    }
}
