using System.Security.Cryptography;
using Catbox.Host.Core;
using Catbox.Host.Storage;

namespace Catbox.Host.Services.Games;

/// <summary>
/// The games service of one computer, needing nothing installed: the first sign-in asks for a
/// display name in the window (an id is generated and kept), later ones are silent until the
/// player signs out; every reported score is kept with its date in games.db; saved games are
/// files in the data folder's cloud/ folder. Work on the files runs on the thread pool and its
/// completion is posted to the frame loop, as a real service's would be. Failures and latency
/// come from the "games.*" settings, for tests and demos.
/// </summary>
internal sealed class LocalGamesService : IGamesService
{
    readonly GameHost host;
    readonly GamesSettings settings;
    readonly LocalCloudFolder cloud;
    readonly object storeGate = new();
    LocalGamesStore? store;
    GamesClientConfig? config;
    bool savedGamesEnabled;
    LocalAccount? session;
    SignInDialog? dialog;
    readonly List<Action<SignInResult>> signInWaiters = [];
    bool signingIn;
    LeaderboardScreen? screen;
    bool disposed;

    public LocalGamesService(GameHost host, GamesSettings settings)
    {
        this.host = host;
        this.settings = settings;
        cloud = new LocalCloudFolder(host.DataDir, host.Log, host.Clock);
        host.BeforeFrameCalls.Add(TakeBackKey);
        RestoreSession();
    }

    /// <summary>
    /// A player who signed in on an earlier run and never signed out is signed in from the start,
    /// as a phone's games service does when the game launches (one small read, once per run).
    /// </summary>
    void RestoreSession()
    {
        try
        {
            if (Store.LoadAccount() is { SignedIn: true } account) session = account;
        }
        catch (SaveStoreException e)
        {
            host.Log.Error("Games: the account could not be read (" + e.Message + "); signed out.");
        }
    }

    public string Provider => "local";

    public bool IsSignedIn => session is not null;

    public GamesPlayer? Player => session is { } s ? ToPlayer(s) : null;

    public bool IsShowingScreen => dialog is not null || screen is not null;

    /// <summary>The open leaderboard screen, if any (tests and tools look at it).</summary>
    internal LeaderboardScreen? Screen => screen;

    /// <summary>The open sign-in prompt, if any.</summary>
    internal SignInDialog? Dialog => dialog;

    static GamesPlayer ToPlayer(LocalAccount a) => new(a.Name, a.Id, GamesPlayerState.Online, false);

    LocalGamesStore Store
    {
        get
        {
            lock (storeGate)
            {
                ObjectDisposedException.ThrowIf(disposed, this);
                return store ??= LocalGamesStore.Open(host.DataDir, host.Log, host.Clock);
            }
        }
    }

    void Trace(string line)
    {
        if (config?.DebugLogging == true) host.Log.Info("Games: " + line);
    }

    // ---------------------------------------------------------------- threads

    /// <summary>A completion for the game: posted to the frame loop, after the delay the settings ask for.</summary>
    void Complete(Action completion) => host.Posted.Post(completion, settings.DelaySeconds);

    /// <summary>Runs file work on the thread pool, then <paramref name="then"/> on the frame loop.</summary>
    void Background<T>(string what, Func<T> work, T onFailure, Action<T> then)
    {
        var task = Task.Run(() =>
        {
            T result;
            try { result = work(); }
            catch (Exception e)
            {
                host.Log.Error($"Games: {what} failed: {e.Message}");
                result = onFailure;
            }
            host.Posted.Post(() => then(result));
        });
        host.Posted.Track(task);
    }

    DateTime UtcNow => host.Clock.Provider.GetUtcNow().UtcDateTime;

    // ---------------------------------------------------------------- client and sign-in

    public void Configure(GamesClientConfig config)
    {
        ArgumentNullException.ThrowIfNull(config);
        // Saved games stay on once a part of the game asked for them: a later set-up that leaves
        // them out (a sign-in panel's) must not take them away from the cloud saves.
        savedGamesEnabled |= config.SavedGames;
        this.config = config;
        Trace($"client configured (saved games {(savedGamesEnabled ? "on" : "off")}).");
    }

    public void SignIn(Action<SignInResult> done)
    {
        ArgumentNullException.ThrowIfNull(done);
        if (config is null)
        {
            host.Log.Warning("Games: sign-in asked before the client was configured.");
            Complete(() => done(SignInResult.Failed("The games client is not configured.")));
            return;
        }
        if (settings.FailSignIn)
        {
            Trace("sign-in refused (games.fail.sign_in).");
            Complete(() => done(SignInResult.Failed("Sign-in was refused.")));
            return;
        }
        if (session is { } s)
        {
            Complete(() => done(new SignInResult(true, ToPlayer(s), "")));
            return;
        }
        signInWaiters.Add(done);
        if (signingIn) return; // one prompt answers every waiting sign-in
        signingIn = true;
        Background("reading the account", () => Store.LoadAccount(), null, account =>
        {
            if (account is { SignedIn: true })
            {
                Trace($"signed in silently as '{account.Name}'.");
                FinishSignIn(account, "");
                return;
            }
            if (host.Scene is null)
            {
                FinishSignIn(null, "There is no window to sign in from.");
                return;
            }
            dialog = SignInDialog.Open(host.Scene.Root, account?.Name, name =>
            {
                dialog = null;
                if (name is null)
                {
                    Trace("sign-in cancelled by the player.");
                    FinishSignIn(null, "Sign-in was cancelled.");
                    return;
                }
                var signedIn = new LocalAccount(account?.Id ?? NewPlayerId(), name, true);
                var now = UtcNow;
                Background("saving the account", () => { Store.SaveAccount(signedIn, now); return true; }, false,
                    saved => FinishSignIn(saved ? signedIn : null, saved ? "" : "The account could not be saved."));
            });
        });
    }

    void FinishSignIn(LocalAccount? account, string error)
    {
        signingIn = false;
        session = account;
        var result = account is null ? SignInResult.Failed(error) : new SignInResult(true, ToPlayer(account), "");
        var waiters = signInWaiters.ToArray();
        signInWaiters.Clear();
        foreach (var w in waiters) Complete(() => w(result));
    }

    /// <summary>An id no other player will have: "local-" and 16 random hex digits.</summary>
    static string NewPlayerId() => "local-" + Convert.ToHexStringLower(RandomNumberGenerator.GetBytes(8));

    public void SignOut()
    {
        dialog?.End(null);
        if (session is not { } s) return;
        session = null;
        Trace($"'{s.Name}' signed out.");
        var now = UtcNow;
        Background("saving the sign-out", () => { Store.SaveAccount(s with { SignedIn = false }, now); return true; }, false, _ => { });
    }

    // ---------------------------------------------------------------- leaderboards

    public void ReportScore(string leaderboardId, long score, Action<bool> done)
    {
        ArgumentNullException.ThrowIfNull(done);
        if (session is not { } player || string.IsNullOrEmpty(leaderboardId) || score < 0 || settings.FailReport)
        {
            Trace($"report of {score} to '{leaderboardId}' failed ({(session is null ? "not signed in" : settings.FailReport ? "games.fail.report" : "bad report")}).");
            Complete(() => done(false));
            return;
        }
        // The id makes the report count once even if it is ever sent again.
        string reportId = Guid.NewGuid().ToString("N");
        var now = UtcNow;
        Background("recording a score", () => { Store.AddScore(reportId, leaderboardId, player, score, now); return true; }, false, ok =>
        {
            Trace($"reported {score} to '{leaderboardId}': {(ok ? "recorded" : "failed")}.");
            Complete(() => done(ok));
        });
    }

    public void ShowLeaderboards()
    {
        if (!CanShow()) return;
        Background("listing the leaderboards", () => Store.Leaderboards(), [], boards => OpenScreen(boards.FirstOrDefault()));
    }

    public void ShowLeaderboard(string leaderboardId)
    {
        if (!CanShow()) return;
        OpenScreen(leaderboardId);
    }

    bool CanShow()
    {
        if (session is null)
        {
            host.Log.Warning("Games: the leaderboard screen needs a signed-in player.");
            return false;
        }
        return host.Scene is not null && screen is null;
    }

    void OpenScreen(string? board)
    {
        if (host.Scene is null || screen is not null || session is not { } player) return;
        screen = LeaderboardScreen.Open(host.Scene.Root, board, player.Name, (id, span, done) => Ranking(id, span, 0, done), () => screen = null);
    }

    public void LoadScores(string leaderboardId, Action<LeaderboardPage> done) => Ranking(leaderboardId, LeaderboardSpan.AllTime, 0, done);

    public void LoadScores(string leaderboardId, LeaderboardSpan span, int rows, Action<LeaderboardPage> done) =>
        Ranking(leaderboardId, span, Math.Max(1, rows), done);

    /// <summary>The ranking of a span: every row when <paramref name="rows"/> is 0, else a page of that many around the player.</summary>
    void Ranking(string leaderboardId, LeaderboardSpan span, int rows, Action<LeaderboardPage> done)
    {
        ArgumentNullException.ThrowIfNull(done);
        if (session is not { } player || string.IsNullOrEmpty(leaderboardId))
        {
            Complete(() => done(LeaderboardPage.Failed(leaderboardId ?? "", span)));
            return;
        }
        var since = SpanStart(span);
        var zone = host.Clock.Provider.LocalTimeZone;
        Background("reading a leaderboard", () => LeaderboardRanking.Page(Store.Bests(leaderboardId, since), leaderboardId, span, player.Id, rows, zone),
            LeaderboardPage.Failed(leaderboardId, span), page => Complete(() => done(page)));
    }

    /// <summary>The first moment (UTC) of a span in the player's time zone: local midnight today, or Monday's.</summary>
    DateTime? SpanStart(LeaderboardSpan span)
    {
        if (span == LeaderboardSpan.AllTime) return null;
        var zone = host.Clock.Provider.LocalTimeZone;
        var today = host.Clock.LocalNow.Date;
        var start = span == LeaderboardSpan.Daily ? today : today.AddDays(-(((int)today.DayOfWeek + 6) % 7));
        return TimeZoneInfo.ConvertTimeToUtc(DateTime.SpecifyKind(start, DateTimeKind.Unspecified), zone);
    }

    // ---------------------------------------------------------------- saved games

    public void OpenSavedGame(string name, SavedGameSource source, SavedGameConflictPolicy policy, Action<SavedGameStatus, SavedGameMetadata?> done)
    {
        ArgumentNullException.ThrowIfNull(done);
        if (SavedGameRefusal(name) is { } refusal)
        {
            Complete(() => done(refusal, null));
            return;
        }
        if (settings.FailOpen)
        {
            Trace($"open of '{name}' failed (games.fail.open).");
            Complete(() => done(SavedGameStatus.TimeoutError, null));
            return;
        }
        // One copy per computer: there is never a second version to choose from, whatever the policy.
        Background("opening a saved game", () => cloud.Load(name), (SavedGameStatus.InternalError, null, []), loaded =>
        {
            Trace($"opened '{name}': {loaded.Status}.");
            Complete(() => done(loaded.Status, loaded.Game));
        });
    }

    public void ReadSavedGame(SavedGameMetadata game, Action<SavedGameStatus, byte[]> done)
    {
        ArgumentNullException.ThrowIfNull(game);
        ArgumentNullException.ThrowIfNull(done);
        if (SavedGameRefusal(game.Name) is { } refusal)
        {
            Complete(() => done(refusal, []));
            return;
        }
        if (settings.ReadEmpty)
        {
            Trace($"read of '{game.Name}' gives no bytes (games.fail.read_empty).");
            Complete(() => done(SavedGameStatus.Success, []));
            return;
        }
        Background("reading a saved game", () => cloud.Load(game.Name), (SavedGameStatus.InternalError, null, []), loaded =>
        {
            Trace($"read '{game.Name}': {loaded.Status}, {loaded.Data.Length} bytes.");
            Complete(() => done(loaded.Status, loaded.Data));
        });
    }

    public void WriteSavedGame(SavedGameMetadata game, SavedGameChange change, byte[] data, Action<SavedGameStatus, SavedGameMetadata?> done)
    {
        ArgumentNullException.ThrowIfNull(game);
        ArgumentNullException.ThrowIfNull(change);
        ArgumentNullException.ThrowIfNull(data);
        ArgumentNullException.ThrowIfNull(done);
        if (SavedGameRefusal(game.Name) is { } refusal)
        {
            Complete(() => done(refusal, null));
            return;
        }
        var copy = (byte[])data.Clone();
        var now = UtcNow;
        Background("writing a saved game", () => cloud.Write(game.Name, change.PlayedTime ?? game.PlayedTime, copy, now), (SavedGameStatus.InternalError, null), written =>
        {
            Trace($"wrote '{game.Name}' ({copy.Length} bytes): {written.Status}.");
            Complete(() => done(written.Status, written.Game));
        });
    }

    public void DeleteSavedGame(SavedGameMetadata game, Action<SavedGameStatus> done)
    {
        ArgumentNullException.ThrowIfNull(game);
        ArgumentNullException.ThrowIfNull(done);
        if (SavedGameRefusal(game.Name) is { } refusal)
        {
            Complete(() => done(refusal));
            return;
        }
        Background("deleting a saved game", () => cloud.Delete(game.Name), SavedGameStatus.InternalError, status =>
        {
            Trace($"deleted '{game.Name}': {status}.");
            Complete(() => done(status));
        });
    }

    SavedGameStatus? SavedGameRefusal(string name) => ServiceRules.SavedGameRefusal(host.Log, savedGamesEnabled, session is not null, name);

    // ---------------------------------------------------------------- screens and lifetime

    void TakeBackKey() => ServiceRules.TakeBack(host, dialog, screen);

    public void Dispose()
    {
        // Work in flight finishes its file write; a stuck disk does not hold the exit for long.
        host.Posted.WaitForWork(TimeSpan.FromSeconds(3));
        lock (storeGate)
        {
            disposed = true;
            store?.Dispose();
            store = null;
        }
    }
}
