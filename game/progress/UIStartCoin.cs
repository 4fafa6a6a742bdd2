namespace Catbox;

/// <summary>The start-coin display on the main screen: hearts, the recharge countdown, the plus control.</summary>
public sealed class UIStartCoin : Component
{
    public Text? textStartCoinTimer;
    public Image[] imgStartCoinCount = [];
    public Node? btnStartCoinPlus;
    public Node? popupStartCoinCharge;
    /// <summary>The charge popup's own countdown; it reads the same as the top bar's.</summary>
    public Text? textPopupTimer;
    public int startCoinChargeTimeMax;
    public int startCoinChargeFullMax;
    public int startCoinChargeAdsPlus;

    public void SetStartCoinTimer(int remainRechargeTime, bool max)
    {
        ShowTimer(max ? null : TimerText(remainRechargeTime));
    }

    /// <summary>Minutes and seconds with two digits each; whole hours are not shown (300 s reads 05:00).</summary>
    public static string TimerText(int seconds)
    {
        int s = seconds % 3600;
        if (s < 0) return Format(seconds);
        // Kept: a countdown shows each of its seconds again every time it runs. Its first number
        // brings every smaller one along, so a countdown makes no text while it counts.
        if (TimerTexts[s] is null)
            for (int i = s; i >= 0 && TimerTexts[i] is null; i--) TimerTexts[i] = Format(i);
        return TimerTexts[s]!;
    }

    static readonly string?[] TimerTexts = new string?[3600];

    static string Format(int seconds) =>
        string.Format("{0}:{1}", (seconds % 3600 / 60).ToString("D2"), (seconds % 60).ToString("D2"));

    public void SetStartCoinUI(int current)
    {
        if (current >= 1)
        {
            Host.Log.Info("하트최대치◁◁◁◁◁ 광고보기제거");
            btnStartCoinPlus?.Hide();
        }
        if (current == 0) btnStartCoinPlus?.Show();
        if (current >= startCoinChargeTimeMax) ShowTimer(null);
        for (int i = 0; i < imgStartCoinCount.Length; i++) imgStartCoinCount[i].Node.SetShown(i < current);
    }

    /// <summary>The countdown on both timers, or (null) the word "MAX" in the player's language, following it.</summary>
    void ShowTimer(string? countdown)
    {
        timerShown = true;
        shownCountdown = countdown;
        // Each label by itself: the countdown ticks every second all session long.
        ShowTimer(textStartCoinTimer, countdown);
        ShowTimer(textPopupTimer, countdown);
    }

    // What the timers show, for a popup label built later (the hearts popup is built when first opened).
    bool timerShown;
    string? shownCountdown;

    /// <summary>Takes the hearts popup's timer label, built when the popup first opens, showing on it what the timers show.</summary>
    public void AddPopupTimer(Text label)
    {
        textPopupTimer = label;
        if (timerShown) ShowTimer(label, shownCountdown);
    }

    static void ShowTimer(Text? label, string? countdown)
    {
        if (label is null) return;
        if (countdown is null) LocalizeSrcript.ShowKey(label, "MAX");
        else LocalizeSrcript.ShowPlain(label, countdown);
    }

    /// <summary>
    /// Opens the charge popup as a popup (not a bare show), so that Back closes it instead of
    /// asking to quit behind it.
    /// </summary>
    public void PopupChargeView()
    {
        if (popupStartCoinCharge?.Get<Popup>() is { } popup) popup.Open();
        else popupStartCoinCharge?.Show();
    }

    // The design's names, letter for letter.
#pragma warning disable IDE1006
    public void startCoinSettings(int timeMax, int fullMax, int adsPlus)
#pragma warning restore IDE1006
    {
        startCoinChargeTimeMax = timeMax;
        startCoinChargeFullMax = fullMax;
        startCoinChargeAdsPlus = adsPlus;
    }
}
