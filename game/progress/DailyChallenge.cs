using System.Globalization;
using System.Security.Cryptography;
using System.Text;

namespace Catbox;

/// <summary>
/// The daily challenge: one seed for everyone each day (UTC), from the date and, when signed in
/// to a games server, the server's salt for that day (so the day's cats cannot be known before
/// the day). A daily game starts without upgrades (the starting cat and the drops of a new
/// player) and offers no ad: everyone plays the same game. The first daily game of a day counts
/// and is reported to the "daily" board with its replay; later ones that day are practice.
/// </summary>
public sealed class DailyChallenge : Component
{
    public static DailyChallenge? instance;

    /// <summary>The main screen's notice, for what the daily controls have to tell.</summary>
    public MenuNotice? notice;

    /// <summary>The board the day's counted games go to.</summary>
    public const string Board = "daily";

    // Save keys: the day of a daily game about to start (set before the scene reloads), its seed,
    // and the day whose counted attempt was used.
    public const string PendingKey = "dailyPending", SeedKey = "dailySeed", CountedKey = "dailyCounted";

    /// <summary>The game being played is the day's challenge.</summary>
    public bool IsDailyGame { get; private set; }

    /// <summary>This daily game is the day's counted attempt (not practice).</summary>
    public bool Counts { get; private set; }

    /// <summary>The day (UTC) and seed of the daily game being played.</summary>
    public DateOnly Day { get; private set; }
    public int Seed { get; private set; }

    protected override void OnCreated() => ClaimInstance(ref instance);

    protected override void OnDestroyed() => ReleaseInstance(ref instance);

    public static DateOnly Today(GameHost host) => DateOnly.FromDateTime(host.Clock.Provider.GetUtcNow().UtcDateTime);

    public static string DayText(DateOnly day) => day.ToString("yyyy-MM-dd", CultureInfo.InvariantCulture);

    /// <summary>The day's seed: the same on every machine for the same day and salt.</summary>
    public static int SeedOf(DateOnly day, string? salt)
    {
        var hash = SHA256.HashData(Encoding.UTF8.GetBytes($"catbox-daily|{DayText(day)}|{salt ?? ""}"));
        return (int)(BitConverter.ToUInt32(hash, 0) & 0x7fffffff);
    }

    /// <summary>Whether today's counted attempt is still to be played.</summary>
    public bool TodayCounts() => Host.Save.Load(CountedKey, "") != DayText(Today(Host));

    /// <summary>The Daily button: asks the server for the day's salt when signed in to one, then starts the game.</summary>
    public void Play()
    {
        var day = Today(Host);
        var games = Host.Games;
        if (games.IsSignedIn) games.LoadDailySalt(day, salt => Begin(day, salt));
        else Begin(day, null);
    }

    void Begin(DateOnly day, string? salt)
    {
        if (!IsAlive) return;
        try
        {
            Host.Save.Batch(() =>
            {
                Host.Save.Save(PendingKey, DayText(day));
                Host.Save.Save(SeedKey, SeedOf(day, salt));
            });
        }
        catch (SaveStoreException e)
        {
            Host.Log.Error("The daily game could not be set up (" + e.Message + ")");
            return;
        }
        Host.Log.Info($"Daily challenge of {DayText(day)}{(salt is null ? " (this computer's seed)" : " (the server's seed)")}.");
        // The scene loads anew and the game starts at once (a heart, as for any game), as Again does.
        GameManager.instance?.Restart();
    }

    /// <summary>
    /// At the start of every game: a daily game set up before the reload takes its seed and, if it
    /// is the day's first, uses up the day's counted attempt (so quitting cannot buy a second try).
    /// </summary>
    public void OnGameStart()
    {
        string pending = Host.Save.Load(PendingKey, "");
        if (pending.Length == 0) return;
        try
        {
            IsDailyGame = DateOnly.TryParseExact(pending, "yyyy-MM-dd", CultureInfo.InvariantCulture, DateTimeStyles.None, out var day);
            Day = day;
            Seed = Host.Save.Load(SeedKey, 0);
            Counts = IsDailyGame && Host.Save.Load(CountedKey, "") != pending;
            Host.Save.Batch(() =>
            {
                Host.Save.Delete(PendingKey);
                if (Counts) Host.Save.Save(CountedKey, pending);
            });
        }
        catch (SaveStoreException e)
        {
            Host.Log.Error("The daily game could not be recorded (" + e.Message + "); it is played as practice.");
            Counts = false;
        }
        if (!IsDailyGame) return;
        Host.Rng.Reseed(Seed);
        Host.Log.Info($"Daily game of {pending}: {(Counts ? "the day's counted attempt" : "practice")}.");
    }

    /// <summary>What the daily game adds to its claims: its day and seed (the server checks both).</summary>
    public void AddClaims(IDictionary<string, string> claims)
    {
        if (!IsDailyGame) return;
        claims["daily"] = DayText(Day);
        claims["dailySeed"] = Seed.ToString(CultureInfo.InvariantCulture);
    }

    /// <summary>The day's board (the games service's screen; it signs in first when needed).</summary>
    public void ShowBoard() => SignedIn(() => Host.Games.ShowLeaderboard(Board));

    /// <summary>Runs <paramref name="then"/> once signed in (asking first when needed); a refused sign-in says so.</summary>
    void SignedIn(Action then)
    {
        var games = Host.Games;
        if (games.IsSignedIn)
        {
            then();
            return;
        }
        games.SignIn(result =>
        {
            if (!IsAlive) return;
            if (result.Success) then();
            else Notice("Login Failed");
        });
    }

    /// <summary>Fetches yesterday's best daily game and opens it in a window of its own.</summary>
    public void WatchYesterdaysBest() => SignedIn(() =>
        Host.Games.LoadBestReplay(Board, Today(Host).AddDays(-1), replay =>
        {
            if (!IsAlive) return;
            if (replay is null) Notice("No replay of yesterday's best yet");
            else if (!ReplayViewer.Open(Host, replay)) Notice("The replay cannot be shown");
        }));

    void Notice(string key)
    {
        if (notice?.textNotice is not { } label) return;
        LocalizeSrcript.ShowKey(label, key);
        notice.Node.Show();
    }

    /// <summary>At the end of a counted daily game: its score and replay go to the daily board.</summary>
    public void Report(int score, byte[] replay)
    {
        if (!IsDailyGame || !Counts) return;
        var games = Host.Games;
        if (!games.IsSignedIn)
        {
            Host.Log.Info("The daily game was not reported: nobody is signed in to the games service.");
            return;
        }
        games.ReportScore(Board, score, replay, ok => Host.Log.Info(ok ? "The daily game is on the board." : "The daily game could not be reported."));
    }
}
