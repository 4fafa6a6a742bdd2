/*
 * Holds the player's state in memory and ties the loading and saving of its areas to the
 * component's life. OnCreated restores ranking, gold, upgrades and session and only then claims
 * the static instance through which other components reach it. Coins follow on the first frame, as
 * their count depends on the time away. Losing focus saves the coin checkpoint, and regaining it
 * loads that checkpoint and credits the time between.
 */
namespace Catbox;

/// <summary>
/// Everything the player keeps from one game to the next. Created anew with every scene load;
/// it rebuilds its state from the save store when created and on its first frame.
/// </summary>
public sealed partial class PlayData : Component
{
    // The design's names, letter for letter.
#pragma warning disable IDE1006
    public const int startCoinChargeTimeMax = 3;
    public const int startCoinChargeFullMax = 3;
    public const int startCoinChargeAds = 3;
#pragma warning restore IDE1006

    /// <summary>
    /// Lowest score first once ChangeResult has sorted it, so index 2 is the best game and index 0
    /// the one to beat.
    /// </summary>
    public List<RankEntry> rankScoreList = [];
    public RankEntry lastScore = RankEntry.Empty;
    public RankEntry currentScore = RankEntry.Empty;
    public Sprite[] spriteLevel = [];
    public Sprite[] spriteNewLevel = [];
    /// <summary>
    /// The new game's index in rankScoreList, 0 to 2, or 100 for no place.
    /// </summary>
    public int newRankIndex = 100;
    public int maxLevel;
    /// <summary>
    /// scores, levels and dateTimes run in parallel: slots 0 to 2 are the ranking and slot 3 is the
    /// last game.
    /// </summary>
    public int[] scores = new int[4];
    public int[] levels = new int[4];
    public DateTime[] dateTimes = NewDates();
    public int myGold;
    public List<Text> textGold = [];
    public int upgradeStartLevel;
    public int upgradeDropCount;
    public UIStartCoin? uiStartCoin;
    public Node? popupNotice;
    public Node? popupLoading;
    public bool isRestart;
    int startCoinCount;
    DateTime appQuitTime = UnixEpochLocal;
    readonly int startCoinRechargeSecond = 300;
    Routine? rechargeTimer;
    int remainRechargeTime;
    bool focus;
    public string? userName;
    public string? userID;
    public bool loginSuccess;
    public string? strLogin;
    public bool isTestMode = true;
    public List<Node> testObject = [];
    public string? version;
    public static PlayData? instance;

    /// <summary>Midnight of 1970-01-01 UTC, as local time.</summary>
    static DateTime UnixEpochLocal => DateTime.SpecifyKind(DateTime.UnixEpoch, DateTimeKind.Utc).ToLocalTime();

    static DateTime[] NewDates() => [DateTime.MinValue, DateTime.MinValue, DateTime.MinValue, DateTime.MinValue];

    SaveStore Store => Host.Save;

    public int StartCoinCount => startCoinCount;
    public int RemainRechargeTime => remainRechargeTime;
    /// <summary>
    /// A routine that has ended counts as not recharging, even while the field still refers to it.
    /// </summary>
    public bool IsRecharging => rechargeTimer is { IsRunning: true };

    protected override void OnCreated()
    {
        GetRestart();
        SetTestMode();
        LoadRank();
        // Clears the coin count to 0; the stored one is read in OnFirstFrame.
        SetStartCoinInit();
        LoadUpgrde();
        version = "v." + Host.AppVersion;
        TakeOverSession();
        ClaimInstance(ref instance);
    }

    protected override void OnDestroyed() => ReleaseInstance(ref instance);

    protected override void OnFirstFrame()
    {
        LoadStartCoinInfo();
        LoadAppQuitTime();
        SetRechargeScheduler(null);
    }

    protected override void OnAppFocus(bool focused)
    {
        focus = focused;
        if (focused)
        {
            // The count must be loaded before SetRechargeScheduler adds to it.
            if (LoadStartCoinInfo()) SetStartCoinUI();
            LoadAppQuitTime();
            SetRechargeScheduler(null);
        }
        else
        {
            SaveStartCoinInfo();
            SaveAppQuitTime();
        }
    }

    protected override void OnAppQuit()
    {
        Host.Log.Info("▶▶ Application Quit : focus = " + focus);
        // Without focus, OnAppFocus has already saved on the way out.
        if (focus)
        {
            SaveStartCoinInfo();
            SaveAppQuitTime();
        }
    }

    /// <summary>
    /// Writes only to the store; isRestart changes when GetRestart next reads it, as in the next
    /// scene's OnCreated.
    /// </summary>
    public void SetRestart(bool isRe) => Store.Save("isRestart", isRe);

    public void GetRestart() => isRestart = Store.Load("isRestart", false);

    public void SetTestMode()
    {
        foreach (var n in testObject) n.SetShown(isTestMode);
    }
}
