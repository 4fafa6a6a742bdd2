namespace Catbox.Host.Services.Games;

/// <summary>
/// The games service as the game sees it: sign-in, one or more leaderboards, saved games in the
/// service's cloud. Calls are made on the frame loop and return at once; every completion arrives
/// later (never inside the call), through <see cref="Catbox.Host.Core.GameHost.Posted"/>, on the frame loop, exactly
/// once. Which provider runs is chosen by the "games.provider" setting; nothing outside this folder
/// knows it. A provider gives every score report an id of its own, so a report retried after a
/// lost answer never counts twice.
/// </summary>
public interface IGamesService : IDisposable
{
    /// <summary>"local", or the provider's setting value.</summary>
    string Provider { get; }

    /// <summary>Configures and activates the client; operations before the first call fail.</summary>
    void Configure(GamesClientConfig config);

    /// <summary>Whether a player is signed in (the session lasts until sign-out or the app ends).</summary>
    bool IsSignedIn { get; }

    /// <summary>The signed-in player, or null.</summary>
    GamesPlayer? Player { get; }

    /// <summary>Signs in; the service may show its own prompt first.</summary>
    void SignIn(Action<SignInResult> done);

    /// <summary>Ends the session; the service keeps the player's account.</summary>
    void SignOut();

    /// <summary>Reports a score to a leaderboard; the completion says whether it was recorded.</summary>
    void ReportScore(string leaderboardId, long score, Action<bool> done);

    /// <summary>
    /// Reports a score with the replay of the game that made it (a replay file's bytes), for a
    /// service that checks scores by playing them; one that does not ignores the replay.
    /// </summary>
    void ReportScore(string leaderboardId, long score, byte[]? replay, Action<bool> done) => ReportScore(leaderboardId, score, done);

    /// <summary>
    /// The service's salt for a day's challenge (so nobody can know the day's game before the day),
    /// or null when the service has none; a service without salts answers null at once.
    /// </summary>
    void LoadDailySalt(DateOnly day, Action<string?> done) => done(null);

    /// <summary>The replay of the best game on a board for a day (a replay file's bytes), or null; a service that keeps none answers null at once.</summary>
    void LoadBestReplay(string leaderboardId, DateOnly day, Action<byte[]?> done) => done(null);

    /// <summary>Shows the service's leaderboard screen over the game (all its leaderboards).</summary>
    void ShowLeaderboards();

    /// <summary>Shows the service's screen of one leaderboard.</summary>
    void ShowLeaderboard(string leaderboardId);

    /// <summary>Every player's best of all time, best first.</summary>
    void LoadScores(string leaderboardId, Action<LeaderboardPage> done);

    /// <summary>A page of <paramref name="rows"/> rows of a span around the signed-in player.</summary>
    void LoadScores(string leaderboardId, LeaderboardSpan span, int rows, Action<LeaderboardPage> done);

    /// <summary>Opens a saved game by name (created empty if there is none).</summary>
    void OpenSavedGame(string name, SavedGameSource source, SavedGameConflictPolicy policy, Action<SavedGameStatus, SavedGameMetadata?> done);

    /// <summary>Reads an opened saved game; an empty array when it holds nothing.</summary>
    void ReadSavedGame(SavedGameMetadata game, Action<SavedGameStatus, byte[]> done);

    /// <summary>Writes an opened saved game, changing its metadata as told.</summary>
    void WriteSavedGame(SavedGameMetadata game, SavedGameChange change, byte[] data, Action<SavedGameStatus, SavedGameMetadata?> done);

    /// <summary>Deletes an opened saved game.</summary>
    void DeleteSavedGame(SavedGameMetadata game, Action<SavedGameStatus> done);

    /// <summary>True while the service's own screen (sign-in, leaderboard) covers the game.</summary>
    bool IsShowingScreen { get; }
}
