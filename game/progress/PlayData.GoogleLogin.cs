using System.Globalization;

namespace Catbox;

/// <summary>Signing in to the games service and the leaderboard control.</summary>
public sealed partial class PlayData
{
    /// <summary>The game's one leaderboard, as the games service knows it.</summary>
    string LeaderboardId => GameSettings.Text(Host, "games.leaderboard_id");

    /// <summary>
    /// Starts a sign-in (the service may ask the player first) and returns what <see cref="loginSuccess"/>
    /// is now; the result comes later. A successful sign-in reports the best score and opens the leaderboards.
    /// </summary>
    public bool GoogleLogin()
    {
        popupLoading?.Show();
        var games = Host.Games;
        games.Configure(new GamesClientConfig(SavedGames: true, DebugLogging: true));
        games.SignIn(OnGoogleLogin);
        return loginSuccess;
    }

    void OnGoogleLogin(SignInResult result)
    {
        // A sign-in started before a scene load ends after it: this scene's data is gone.
        if (!IsAlive) return;
        var player = result.Player;
        loginSuccess = result.Success;
        userName = player.DisplayName;
        userID = player.Id;
        strLogin = string.Format(CultureInfo.InvariantCulture, "{0}  -  {1}, {2}, {3}, {4}, {5}",
            version, result.Success, player.DisplayName, player.Id, player.State, player.IsUnderage);
        if (result.Success)
        {
            ShowReportLeaderBoard();
            Host.Log.Info("로그인성공");
        }
        else
        {
            popupLoading?.Hide();
            popupNotice?.Show();
            Host.Log.Info("로그인실패");
            if (popupNotice?.GetInChildren<Text>() is { } label) LocalizeSrcript.ShowKey(label, "Login Failed");
        }
    }

    /// <summary>The leaderboard control: straight to the leaderboards when signed in, else through a sign-in.</summary>
    public void OpenUILeaderBoard()
    {
        if (loginSuccess) ShowReportLeaderBoard();
        else GoogleLogin();
    }

    /// <summary>Reports the best game (slot 2 of the stored ranking), then shows the leaderboards whatever the report did.</summary>
    void ShowReportLeaderBoard()
    {
        var stored = Store.Load("RankScore", scores);
        Host.Log.Info("리더보드띄우기");
        popupLoading?.Hide();
        // A short stored ranking has no best game yet: it reports 0 rather than failing.
        long best = stored.Length > 2 ? stored[2] : 0;
        // The best game's replay goes with it, for a service that checks scores by playing them.
        var dates = Store.Load("RankDate", dateTimes);
        byte[]? replay = best > 0 && dates.Length > 2 ? ReplayKeeper.RankedReplay(Host, dates[2]) : null;
        var games = Host.Games;
        games.ReportScore(LeaderboardId, best, replay, _ =>
        {
            if (IsAlive) games.ShowLeaderboards();
        });
    }

    /// <summary>Signs out of the games service; the account stays with the service.</summary>
    public void GoogleLogout()
    {
        Host.Games.SignOut();
        loginSuccess = false;
        userName = null;
        userID = null;
    }

    /// <summary>
    /// The service keeps its session across scene loads; a fresh scene's data takes it over, so the
    /// options menu does not call a signed-in player signed out after every game.
    /// </summary>
    void TakeOverSession()
    {
        if (Host.Games.Player is not { } player) return;
        loginSuccess = true;
        userName = player.DisplayName;
        userID = player.Id;
    }
}
