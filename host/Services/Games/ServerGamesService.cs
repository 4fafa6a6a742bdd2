/*
 * Implements `IGamesService` by turning its methods into requests through `Call`, whose replies
 * come back on the frame loop and update the fields there. `Configure` must come first, then
 * `SignIn`, because scores and saved games depend on the `session` that `FinishSignIn` sets. A
 * score goes into the outbox before `Send` tries it, and leaves it only once the server has
 * accepted or refused it. Saved games carry a version from open to write, which is how a write
 * from another machine is noticed. Callers get their answers through callbacks, most of them
 * delayed by `Complete`.
 */
using Catbox.Host.Core;

namespace Catbox.Host.Services.Games;

/// <summary>
/// The games service on the project's games server, for players on many machines: sign-in asks
/// for a display name once and keeps the server's token privately; scores go to the server, and
/// a report the server has not confirmed waits in the save store until it has (the report's id
/// makes a late second delivery a no-op); boards and saved games are read and written over HTTP.
/// HTTP runs on the thread pool; every completion is posted to the frame loop.
/// </summary>
internal sealed class ServerGamesService : IGamesService
{
    readonly GameHost host;
    readonly GamesSettings settings;
    /// <summary>
    /// Null when the configured address is refused in the constructor; `Call` then answers in its
    /// place, so other methods need no check of their own.
    /// </summary>
    readonly GamesServerClient? client;
    readonly string address;
    readonly ServerAccountFile accounts;
    readonly ReportOutbox outbox;
    /// <summary>
    /// Callbacks of the `SignIn` calls made while one sign-in runs; `FinishSignIn` gives them all
    /// the same result.
    /// </summary>
    readonly List<Action<SignInResult>> signInWaiters = [];
    /// <summary>
    /// Ids of reports with a request under way, so that `SendUnsent` cannot send one a second time
    /// before its reply is in.
    /// </summary>
    readonly HashSet<Guid> sending = [];
    GamesClientConfig? config;
    bool savedGamesEnabled;
    /// <summary>
    /// The signed-in player, or null when signed out; requests made for the player take their token
    /// from here.
    /// </summary>
    ServerAccount? session;
    SignInDialog? dialog;
    LeaderboardScreen? screen;
    /// <summary>
    /// True from the `SignIn` call that starts the work until `FinishSignIn`, through the token
    /// check, the dialog and the request.
    /// </summary>
    bool signingIn;
    /// <summary>
    /// Board of the latest report taken into the outbox, whether or not the server accepted it;
    /// `ShowLeaderboards` opens it.
    /// </summary>
    string? lastBoard;

    /// <summary>
    /// A bad server address is logged but does not stop construction: the service exists without a
    /// client and its requests fail one by one.
    /// </summary>
    public ServerGamesService(GameHost host, GamesSettings settings)
    {
        this.host = host;
        this.settings = settings;
        address = settings.ServerUrl;
        accounts = new ServerAccountFile(host.DataDir, host.Log);
        outbox = new ReportOutbox(host);
        if (GamesServerClient.CheckAddress(settings.ServerUrl, out var problem) is { } uri)
            client = new GamesServerClient(uri, TimeSpan.FromSeconds(settings.TimeoutSeconds), host.AppVersion);
        else
            host.Log.Error($"Setting 'games.server.url': {problem}; the games server is not used.");
        host.BeforeFrameCalls.Add(TakeBackKey);
    }

    public string Provider => "server";

    public bool IsSignedIn => session is not null;

    public GamesPlayer? Player => session is { } s ? ToPlayer(s) : null;

    public bool IsShowingScreen => dialog is not null || screen is not null;

    internal SignInDialog? Dialog => dialog;

    internal LeaderboardScreen? Screen => screen;

    internal IReadOnlyList<PendingReport> Unsent => outbox.Pending;

    /// <summary>
    /// Writes the id as 32 hex digits without hyphens, the form `ToPage` gives its rows, so the two
    /// can be compared as strings.
    /// </summary>
    static GamesPlayer ToPlayer(ServerAccount a) => new(a.DisplayName, a.PlayerId.ToString("N"), GamesPlayerState.Online, false);

    void Trace(string line)
    {
        if (config?.DebugLogging == true) host.Log.Info("Games: " + line);
    }

    /// <summary>
    /// Used even when the answer is already known, so a callback does not run inside the call that
    /// passed it; `DelaySeconds` adds the configured wait.
    /// </summary>
    void Complete(Action completion) => host.Posted.Post(completion, settings.DelaySeconds);

    /// <summary>Runs a server call on the thread pool and hands its reply to <paramref name="then"/> on the frame loop.</summary>
    void Call<T>(Func<GamesServerClient, Task<ServerReply<T>>> call, Action<ServerReply<T>> then)
    {
        if (client is null)
        {
            // Status 0 stands for no HTTP answer, which `Status` turns into `TimeoutError`. The
            // reply is posted, not run here, so callers see the same order as with a real request.
            host.Posted.Post(() => then(new ServerReply<T>(0, default, "no games server is set")));
            return;
        }
        var task = Task.Run(async () =>
        {
            var reply = await call(client).ConfigureAwait(false);
            host.Posted.Post(() => then(reply));
        });
        // Registers the request with `host.Posted`, on which `Dispose` waits before it frees the
        // client.
        host.Posted.Track(task);
    }

    // ---------------------------------------------------------------- client and sign-in

    public void Configure(GamesClientConfig config)
    {
        ArgumentNullException.ThrowIfNull(config);
        // Saved games stay on once any configuration has asked for them; a later one without them
        // does not turn them off.
        savedGamesEnabled |= config.SavedGames;
        this.config = config;
        Trace($"client configured for {address} (saved games {(savedGamesEnabled ? "on" : "off")}).");
    }

    /// <summary>
    /// Answers at once when already signed in. Otherwise a stored token is checked with the server
    /// first, and the name dialog opens only if there is no token or the server turns it down.
    /// </summary>
    public void SignIn(Action<SignInResult> done)
    {
        ArgumentNullException.ThrowIfNull(done);
        if (config is null)
        {
            host.Log.Warning("Games: sign-in asked before the client was configured.");
            Complete(() => done(SignInResult.Failed("The games client is not configured.")));
            return;
        }
        if (session is { } s)
        {
            Complete(() => done(new SignInResult(true, ToPlayer(s), "")));
            return;
        }
        // Queued before the `signingIn` test, so a caller arriving during a running sign-in is
        // still answered when that one ends.
        signInWaiters.Add(done);
        if (signingIn) return;
        signingIn = true;
        var known = accounts.Load(address);
        // After `SignOut` the file holds the account without a token, so the check is skipped and
        // only the name is offered again.
        if (known?.Token is { } token)
        {
            Call(c => c.MeAsync(token), reply =>
            {
                if (reply.Ok) FinishSignIn(known, "");
                else if (reply.Unreachable) FinishSignIn(null, "The games server cannot be reached (" + reply.Error + ").");
                else Prompt(known.DisplayName); // the token was revoked: ask again
            });
            return;
        }
        Prompt(known?.DisplayName);
    }

    /// <summary>
    /// Both ways out, a failure or a new account, go through `FinishSignIn`; a path that skipped it
    /// would leave `signingIn` set and block later sign-ins.
    /// </summary>
    void Prompt(string? rememberedName)
    {
        if (host.Scene is null)
        {
            FinishSignIn(null, "There is no window to sign in from.");
            return;
        }
        dialog = SignInDialog.Open(host.Scene.Root, rememberedName, name =>
        {
            // Cleared before the request, so `IsShowingScreen` no longer counts the dialog while
            // the server is asked.
            dialog = null;
            if (name is null)
            {
                FinishSignIn(null, "Sign-in was cancelled.");
                return;
            }
            Call(c => c.SignInAsync(name), reply =>
            {
                if (!reply.Ok || reply.Body is not { } body)
                {
                    FinishSignIn(null, "The games server refused the sign-in (" + reply.Error + ").");
                    return;
                }
                var account = new ServerAccount(address, body.PlayerId, body.DisplayName, body.Token);
                // The result is not needed: a failed save is logged there, and the player is still
                // signed in for this run.
                accounts.Save(account);
                FinishSignIn(account, "");
            });
        });
    }

    /// <summary>
    /// Ends a started sign-in; a null account means failure, with `error` as the reason given to
    /// the waiters.
    /// </summary>
    void FinishSignIn(ServerAccount? account, string error)
    {
        signingIn = false;
        session = account;
        if (account is null) Trace("sign-in failed: " + error);
        else Trace($"signed in as player {account.PlayerId:N}.");
        var result = account is null ? SignInResult.Failed(error) : new SignInResult(true, ToPlayer(account), "");
        // Copied and cleared first, so each waiter is answered once and the list is empty for the
        // next sign-in.
        var waiters = signInWaiters.ToArray();
        signInWaiters.Clear();
        foreach (var w in waiters) Complete(() => w(result));
        // Comes after `session` is set, because `Send` takes its token from there.
        if (account is not null) SendUnsent();
    }

    public void SignOut()
    {
        // Null is the answer that `Prompt` treats as a cancelled sign-in.
        dialog?.End(null);
        if (session is not { } s) return;
        session = null;
        // Keeps id and name but drops the token, so the next sign-in asks again with the name
        // filled in.
        accounts.Save(s with { Token = null });
        // The local sign-out is already done and does not depend on the server's reply, which is
        // ignored.
        if (s.Token is { } token) Call(c => c.SignOutAsync(token), _ => { });
        Trace("signed out.");
    }

    // ---------------------------------------------------------------- scores

    public void ReportScore(string leaderboardId, long score, Action<bool> done) => ReportScore(leaderboardId, score, null, done);

    /// <summary>
    /// Zero is a valid score, a negative one is not. `done(true)` means the server accepted the
    /// report; `done(false)` can also mean that it waits in the outbox, so a caller should not
    /// report the same score again.
    /// </summary>
    public void ReportScore(string leaderboardId, long score, byte[]? replay, Action<bool> done)
    {
        ArgumentNullException.ThrowIfNull(done);
        if (session is not { } player || string.IsNullOrEmpty(leaderboardId) || score < 0 || settings.FailReport)
        {
            Complete(() => done(false));
            return;
        }
        lastBoard = leaderboardId;
        // Kept before it is sent: a crash or a dead server between here and the answer loses nothing.
        var report = new PendingReport(Guid.NewGuid(), player.PlayerId, leaderboardId, score, replay is { Length: > 0 } ? Convert.ToBase64String(replay) : null);
        outbox.Add(report);
        Send(report, done);
    }

    /// <summary>Sends every kept report of the signed-in player that is not on its way already.</summary>
    void SendUnsent()
    {
        // Called from `FinishSignIn`, so a report left waiting goes out again at the next
        // completed sign-in. Reports of other players stay queued, since this token is not theirs.
        if (session is not { } player) return;
        foreach (var report in outbox.Pending.Where(r => r.PlayerId == player.PlayerId).ToList())
            Send(report, null);
    }

    void Send(PendingReport report, Action<bool>? done)
    {
        // The order matters: without a token the id is not added to `sending`, where no reply
        // would ever remove it.
        if (session?.Token is not { } token || !sending.Add(report.ReportId))
        {
            if (done is not null) Complete(() => done(false));
            return;
        }
        Call(c => c.ReportAsync(token, report.Board, new ServerReport(report.ReportId, report.Score, report.Replay)), reply =>
        {
            // Done for every outcome, so a report that stays in the outbox can be sent again
            // later.
            sending.Remove(report.ReportId);
            if (reply.Ok) outbox.Remove(report.ReportId);
            else if (!reply.Unreachable)
            {
                // Refused for good (an implausible score, a bad board): sending it again cannot help.
                host.Log.Warning($"Games: the server refused a score of {report.Score} ({reply.Error}); it is dropped.");
                outbox.Remove(report.ReportId);
            }
            else Trace($"a score of {report.Score} waits for the server ({reply.Error}).");
            if (done is not null) Complete(() => done(reply.Ok));
        });
    }

    /// <summary>
    /// Needs no sign-in. Null tells the caller to use its own seed; the callback runs straight from
    /// the reply, without the delay of `Complete`.
    /// </summary>
    public void LoadDailySalt(DateOnly day, Action<string?> done)
    {
        ArgumentNullException.ThrowIfNull(done);
        Call(c => c.DailyAsync(day), reply =>
        {
            if (!reply.Ok) host.Log.Warning($"Games: the server's daily seed could not be fetched ({reply.Error}); this computer's is used.");
            done(reply.Ok ? reply.Body?.Salt : null);
        });
    }

    /// <summary>
    /// Null covers both a failed request and a reply without a replay.
    /// </summary>
    public void LoadBestReplay(string leaderboardId, DateOnly day, Action<byte[]?> done)
    {
        ArgumentNullException.ThrowIfNull(done);
        Call(c => c.BestReplayAsync(leaderboardId, day), reply => done(reply.Ok ? reply.Body : null));
    }

    public void ShowLeaderboards() => ShowLeaderboard(lastBoard ?? GamesSettings.DefaultLeaderboard(host.Settings));

    public void ShowLeaderboard(string leaderboardId)
    {
        if (session is not { } player)
        {
            host.Log.Warning("Games: the leaderboard screen needs a signed-in player.");
            return;
        }
        if (host.Scene is null || screen is not null) return;
        // The last argument clears `screen`; until it runs, further calls to show a board are
        // ignored.
        screen = LeaderboardScreen.Open(host.Scene.Root, leaderboardId, player.DisplayName, ScreenPage, () => screen = null);
    }

    /// <summary>What the leaderboard screen shows: the top rows and the player's own row.</summary>
    void ScreenPage(string board, LeaderboardSpan span, Action<LeaderboardPage> done)
    {
        // Read before the request starts, so a sign-out meanwhile does not change it; without a
        // token the player's own row is not asked for.
        string token = session?.Token ?? "";
        Call(async c =>
        {
            var top = await c.TopAsync(board, SpanName(span), LeaderboardScreen.Rows).ConfigureAwait(false);
            var mine = token.Length > 0 ? await c.AroundAsync(token, board, SpanName(span), 1).ConfigureAwait(false) : default;
            // Only the top rows decide success. If the request for the player's row fails, the
            // page is still shown, without that row.
            return new ServerReply<(ServerBoard? Top, ServerBoard? Mine)>(top.Status, (top.Body, mine.Body), top.Error);
        }, reply => done(reply.Ok && reply.Body.Top is { } t ? ToPage(board, span, t, reply.Body.Mine) : LeaderboardPage.Failed(board, span)));
    }

    /// <summary>
    /// The all-time top 100, open to players who are not signed in; the player's own row is not
    /// picked out.
    /// </summary>
    public void LoadScores(string leaderboardId, Action<LeaderboardPage> done)
    {
        ArgumentNullException.ThrowIfNull(done);
        Call(c => c.TopAsync(leaderboardId, "all", 100), reply =>
            Complete(() => done(reply.Ok && reply.Body is { } b ? ToPage(leaderboardId, LeaderboardSpan.AllTime, b, null) : LeaderboardPage.Failed(leaderboardId, LeaderboardSpan.AllTime))));
    }

    /// <summary>
    /// Loads the rows around the player, so it needs a token. `rows` is held to 1 to 100: 0 asks
    /// for 1, 250 asks for 100.
    /// </summary>
    public void LoadScores(string leaderboardId, LeaderboardSpan span, int rows, Action<LeaderboardPage> done)
    {
        ArgumentNullException.ThrowIfNull(done);
        if (session?.Token is not { } token)
        {
            Complete(() => done(LeaderboardPage.Failed(leaderboardId, span)));
            return;
        }
        Call(c => c.AroundAsync(token, leaderboardId, SpanName(span), Math.Clamp(rows, 1, 100)), reply =>
            Complete(() => done(reply.Ok && reply.Body is { } b ? ToPage(leaderboardId, span, b, b) : LeaderboardPage.Failed(leaderboardId, span))));
    }

    static string SpanName(LeaderboardSpan span) => span switch { LeaderboardSpan.Daily => "day", LeaderboardSpan.Weekly => "week", _ => "all" };

    LeaderboardPage ToPage(string board, LeaderboardSpan span, ServerBoard rows, ServerBoard? mine)
    {
        LeaderboardScore Row(ServerBoardEntry e) => new((int)Math.Min(e.Rank, int.MaxValue), e.Score, e.PlayerId.ToString("N"), e.DisplayName,
            TimeZoneInfo.ConvertTime(e.AchievedAt, host.Clock.Provider.LocalTimeZone).DateTime);
        var scores = rows.Entries.Select(Row).ToList();
        // With no session the comparison matches no entry, so the own row is null.
        var me = mine?.Entries.FirstOrDefault(e => e.PlayerId == session?.PlayerId) is { } m ? Row(m) : null;
        // Takes the largest of the server's count, the last row's rank and the player's rank, so
        // the total is never below a rank shown there: a count of 0, ten rows ending at rank 10
        // and an own rank of 57 give 57. Relies on rows in rank order.
        long known = Math.Max(rows.Players, Math.Max(scores.Count == 0 ? 0 : scores[^1].Rank, me?.Rank ?? 0));
        int count = (int)Math.Min(int.MaxValue, known);
        return new LeaderboardPage(true, board, span, scores, me, count);
    }

    // ---------------------------------------------------------------- saved games

    public void OpenSavedGame(string name, SavedGameSource source, SavedGameConflictPolicy policy, Action<SavedGameStatus, SavedGameMetadata?> done)
    {
        ArgumentNullException.ThrowIfNull(done);
        // The `FailOpen` setting makes an otherwise allowed open end as a timeout.
        var refusal = Refusal(name) ?? (settings.FailOpen ? SavedGameStatus.TimeoutError : null);
        if (refusal is { } status)
        {
            Complete(() => done(status, null));
            return;
        }
        Call(c => c.ReadSaveAsync(session!.Token!, name), reply =>
        {
            // No save under this name yet is a success: the caller gets an empty game at version
            // 0, which its first write then sends as the base version.
            if (reply.Status == System.Net.HttpStatusCode.NotFound)
                Complete(() => done(SavedGameStatus.Success, new SavedGameMetadata(name, TimeSpan.Zero, host.Clock.LocalNow, true, 0)));
            else if (reply.Ok && reply.Body is { } f)
                Complete(() => done(SavedGameStatus.Success, Meta(f.Name, f.Version, f.PlayedSeconds, f.ModifiedAt)));
            else
                Complete(() => done(Status(reply.Status), null));
        });
    }

    public void ReadSavedGame(SavedGameMetadata game, Action<SavedGameStatus, byte[]> done)
    {
        ArgumentNullException.ThrowIfNull(game);
        ArgumentNullException.ThrowIfNull(done);
        if (Refusal(game.Name) is { } refusal)
        {
            Complete(() => done(refusal, []));
            return;
        }
        if (settings.ReadEmpty)
        {
            Complete(() => done(SavedGameStatus.Success, []));
            return;
        }
        // Fetches by name, so the bytes are those the server holds now, which may be newer than
        // `game.Version`.
        Call(c => c.ReadSaveAsync(session!.Token!, game.Name), reply =>
        {
            if (reply.Status == System.Net.HttpStatusCode.NotFound) Complete(() => done(SavedGameStatus.Success, []));
            else if (reply.Ok && reply.Body is { } f && TryBase64(f.Data, out var bytes)) Complete(() => done(SavedGameStatus.Success, bytes));
            else Complete(() => done(reply.Ok ? SavedGameStatus.CorruptedData : Status(reply.Status), []));
        });
    }

    public void WriteSavedGame(SavedGameMetadata game, SavedGameChange change, byte[] data, Action<SavedGameStatus, SavedGameMetadata?> done)
    {
        ArgumentNullException.ThrowIfNull(game);
        ArgumentNullException.ThrowIfNull(change);
        ArgumentNullException.ThrowIfNull(data);
        ArgumentNullException.ThrowIfNull(done);
        if (Refusal(game.Name) is { } refusal)
        {
            Complete(() => done(refusal, null));
            return;
        }
        // Whole seconds, fractions cut off: 90.9 s counts as 90, also in the comparison on a
        // conflict.
        long played = (long)(change.PlayedTime ?? game.PlayedTime).TotalSeconds;
        // Sends the version the caller last saw; the server answers `Conflict` with its own copy
        // when that is out of date.
        var write = new ServerSaveWrite(game.Version, played, Convert.ToBase64String(data));
        string token = session!.Token!;
        Call(c => c.WriteSaveAsync(token, game.Name, write), reply =>
        {
            if (reply.Ok && reply.Body is { } m)
            {
                Complete(() => done(SavedGameStatus.Success, Meta(m.Name, m.Version, m.PlayedSeconds, m.ModifiedAt)));
                return;
            }
            if (reply.Status == System.Net.HttpStatusCode.Conflict && reply.Body is { } theirs)
            {
                // Another machine wrote meanwhile. The copy with the longest played time wins: ours is
                // written over theirs, or theirs stays and ours is set aside.
                if (played > theirs.PlayedSeconds)
                {
                    Trace($"'{game.Name}' changed on the server; this copy has played longer and replaces it.");
                    // Tries again on top of the version the server just returned; if yet another
                    // write came between, the conflict is handled here once more.
                    WriteSavedGame(Meta(theirs.Name, theirs.Version, theirs.PlayedSeconds, theirs.ModifiedAt), change, data, done);
                }
                else
                {
                    host.Log.Warning($"Games: '{game.Name}' on the server has played longer ({theirs.PlayedSeconds} s against {played} s); it is kept and this write is set aside.");
                    // Reports success although `data` was not stored. The metadata describes the
                    // server's copy, so the caller must read it again to have matching contents.
                    Complete(() => done(SavedGameStatus.Success, Meta(theirs.Name, theirs.Version, theirs.PlayedSeconds, theirs.ModifiedAt)));
                }
                return;
            }
            Complete(() => done(Status(reply.Status), null));
        });
    }

    public void DeleteSavedGame(SavedGameMetadata game, Action<SavedGameStatus> done)
    {
        ArgumentNullException.ThrowIfNull(game);
        ArgumentNullException.ThrowIfNull(done);
        if (Refusal(game.Name) is { } refusal)
        {
            Complete(() => done(refusal));
            return;
        }
        // A save that is already gone counts as deleted. A version conflict is not retried and
        // ends as `InternalError`.
        Call(c => c.DeleteSaveAsync(session!.Token!, game.Name, game.Version), reply =>
            Complete(() => done(reply.Ok || reply.Status == System.Net.HttpStatusCode.NotFound ? SavedGameStatus.Success : Status(reply.Status))));
    }

    /// <summary>
    /// Keeps the server's version, which the next write or delete must send back, and converts the
    /// date to the host clock's time zone.
    /// </summary>
    SavedGameMetadata Meta(string name, long version, long played, DateTimeOffset modified) =>
        new(name, TimeSpan.FromSeconds(played), TimeZoneInfo.ConvertTime(modified, host.Clock.Provider.LocalTimeZone).DateTime, true, version);

    /// <summary>
    /// The buffer is a little larger than needed, since base64 gives at most 3 bytes for 4
    /// characters: 8 characters get 9 bytes for at most 6. The result is cut to the `n` bytes
    /// written.
    /// </summary>
    static bool TryBase64(string text, out byte[] bytes)
    {
        var buffer = new byte[text.Length * 3 / 4 + 3];
        bool ok = Convert.TryFromBase64String(text, buffer, out int n);
        bytes = ok ? buffer[..n] : [];
        return ok;
    }

    /// <summary>
    /// Maps failed replies only; callers handle success, and where it matters 404 and 409,
    /// beforehand.
    /// </summary>
    static SavedGameStatus Status(System.Net.HttpStatusCode status) => (int)status switch
    {
        0 => SavedGameStatus.TimeoutError,
        401 => SavedGameStatus.AuthenticationError,
        400 or 404 or 413 => SavedGameStatus.BadInputError,
        _ => SavedGameStatus.InternalError,
    };

    /// <summary>
    /// Null means the operation may go on. Callers must ask this before they use `session!.Token!`,
    /// as the token check is made here.
    /// </summary>
    SavedGameStatus? Refusal(string name) => ServiceRules.SavedGameRefusal(host.Log, savedGamesEnabled, session?.Token is not null, name);

    // ---------------------------------------------------------------- screens and lifetime

    void TakeBackKey() => ServiceRules.TakeBack(host, dialog, screen);

    public void Dispose()
    {
        // Gives running requests up to three seconds, since they still use the client freed next.
        // A report whose reply was not handled by then stays in the outbox.
        host.Posted.WaitForWork(TimeSpan.FromSeconds(3));
        client?.Dispose();
    }
}
