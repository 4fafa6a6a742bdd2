/*
 * Turns time passed into start coins, both live and after an absence. LoadStartCoinInfo and
 * LoadAppQuitTime must run first, because SetRechargeScheduler compares the clock with the loaded
 * checkpoint, credits the coins due and starts a countdown for the next one. RechargeTimer then
 * counts down second by second, adds a coin and starts its successor until the count is full.
 * Spending and ad rewards change the same startCoinCount and rechargeTimer, and SaveAppQuitTime
 * writes the checkpoint that the next return is measured from.
 */
using System.Collections;

namespace Catbox;

// Start coins: a game costs one, the player holds at most three, and one comes back every
// 300 seconds, also while the app is closed (credited from a checkpoint of count, time and
// seconds left).
public sealed partial class PlayData
{
    /// <summary>
    /// Gives the coin state known values before the store is read. The 1970 quit time matters when
    /// no AppQuitTime is stored: decades then count as elapsed, and a count below the maximum is
    /// filled up.
    /// </summary>
    public void SetStartCoinInit()
    {
        remainRechargeTime = 0;
        startCoinCount = 0;
        appQuitTime = UnixEpochLocal;
        uiStartCoin?.SetStartCoinTimer(0, false);
        uiStartCoin?.startCoinSettings(startCoinChargeTimeMax, startCoinChargeFullMax, startCoinChargeAds);
    }

    /// <summary>
    /// A failed read returns false and leaves the count in memory as it was; OnAppFocus uses the
    /// result to decide whether to redraw. A missing key means a first play and gives three coins.
    /// </summary>
    public bool LoadStartCoinInfo()
    {
        try
        {
            if (Store.Has("StartCoinAmount"))
            {
                startCoinCount = Store.Load("StartCoinAmount", 3);
                if (startCoinCount < 0) startCoinCount = 0;
            }
            else
            {
                Host.Log.Info("!! 초기플레이 : 하트셋팅3");
                startCoinCount = 3;
            }
            return true;
        }
        catch (SaveStoreException e)
        {
            Host.Log.Error("!! Load StartCoinInfo Failed (" + e.Message + ")");
            return false;
        }
    }

    public bool SaveStartCoinInfo()
    {
        try
        {
            Store.Save("StartCoinAmount", startCoinCount);
            Host.Log.Info("저장한 하트갯수 : " + startCoinCount);
            return true;
        }
        catch (SaveStoreException e)
        {
            Host.Log.Error("!!! SaveStartCoinInfo Failed (" + e.Message + ")");
            return false;
        }
    }

    public bool LoadAppQuitTime()
    {
        try
        {
            if (Store.Has("AppQuitTime"))
            {
                appQuitTime = Store.Load("AppQuitTime", appQuitTime);
                Host.Log.Info("▶▷ 종료시간 로드  : " + appQuitTime + " / 현재시간:" + Host.Clock.LocalNow);
            }
            return true;
        }
        catch (SaveStoreException e)
        {
            Host.Log.Error("!! catch : LoadAppQuitTime Failed (" + e.Message + ")");
            return false;
        }
    }

    /// <summary>
    /// The two values belong together: SetRechargeScheduler subtracts the saved seconds from the
    /// time since appQuitTime, so storing one without the other would shift the next coin.
    /// </summary>
    public bool SaveAppQuitTime()
    {
        try
        {
            appQuitTime = Host.Clock.LocalNow;
            Store.Save("remainRechargeTime", remainRechargeTime);
            Store.Save("AppQuitTime", appQuitTime);
            Host.Log.Info("▷▶ 종료시간 저장   :" + appQuitTime);
            return true;
        }
        catch (SaveStoreException e)
        {
            Host.Log.Error("!! catch : SaveAppQuitTime Failed (" + e.Message + ")");
            return false;
        }
    }

    /// <summary>
    /// The caller stores the returned routine in rechargeTimer; IsRecharging and the code that
    /// stops a countdown look only there.
    /// </summary>
    Routine StartRechargeTimer(int remainTime, Action? onFinish) => StartRoutine(RechargeTimer(remainTime, onFinish));

    IEnumerator RechargeTimer(int remainTime, Action? onFinish)
    {
        // Nothing left to wait means a new full period, not an immediate coin.
        if (remainTime <= 0) remainTime = startCoinRechargeSecond;
        remainRechargeTime = remainTime;
        while (remainRechargeTime >= 1)
        {
            uiStartCoin?.SetStartCoinTimer(remainRechargeTime, false);
            // Lowered before the wait, so during each second the field is already one below the
            // number shown. From 3, the display reads 3, 2, 1 and the coin comes after three
            // waits.
            remainRechargeTime -= 1;
            yield return Wait.Seconds(1f);
        }
        startCoinCount += 1;
        if (startCoinCount >= startCoinChargeFullMax)
        {
            startCoinCount = startCoinChargeFullMax;
            remainRechargeTime = 0;
            Host.Log.Info("하트충전 최대치도달");
            rechargeTimer = null;
        }
        else
        {
            Host.Log.Info("Do not MAX Chagrge, 'else' Play");
            // This routine is about to end, so its successor takes over rechargeTimer for the next
            // coin.
            rechargeTimer = StartRechargeTimer(startCoinRechargeSecond, onFinish);
        }
        SetStartCoinUI();
        Host.Log.Info("StartCoinAmount : " + startCoinCount);
    }

    public void SetRechargeScheduler(Action? onFinish)
    {
        if (startCoinCount >= startCoinChargeFullMax)
        {
            remainRechargeTime = 0;
        }
        else
        {
            // The old countdown has to stop first, or two would run at once and each would add a
            // coin.
            if (rechargeTimer is not null)
            {
                rechargeTimer.Stop();
                rechargeTimer = null;
            }
            // Seconds and waits in 64 bits: a clock moved by a century neither overflows nor wraps.
            long elapsed = (long)(Host.Clock.LocalNow - appQuitTime).TotalSeconds;
            Host.Log.Info(string.Format("1. 복귀시간 : {0}s", elapsed));
            long saved = Store.Load("remainRechargeTime", remainRechargeTime);
            long diff = elapsed - saved;
            long wait;
            long gained = 0;
            if (elapsed <= 0)
            {
                if (elapsed < 0) Host.Log.Info("선생님? 시간여행자이십니까?");
                // With the clock set back, the difference is added to the wait: 100 seconds saved
                // and 50 seconds backwards give 150. An elapsed time of 0 just resumes the saved
                // wait.
                wait = saved - elapsed;
            }
            else
            {
                if (diff >= 0)
                {
                    // The pending coin accounts for the + 1, and each full period after it brings
                    // another. With 100 seconds saved and 500 elapsed, diff is 400: two coins are
                    // gained, at 100 and 400, and 300 - 100 = 200 seconds remain until the one at
                    // 700.
                    gained = diff / startCoinRechargeSecond + 1;
                    wait = startCoinRechargeSecond - diff % startCoinRechargeSecond;
                }
                else
                {
                    // Still waiting for the pending heart. After the clock went back the wait can be
                    // longer than a period; a shorter absence only shortens it and never takes hearts.
                    wait = -diff;
                }
                Host.Log.Info("충전 하트 수 : " + gained);
                // The minimum is taken in 64 bits before the cast, so a huge gain ends at the
                // maximum instead of wrapping.
                startCoinCount = (int)Math.Min(startCoinChargeFullMax, startCoinCount + gained);
            }
            // A full count starts no countdown. Otherwise the wait is capped before it is narrowed
            // to int, since a wrapped negative value would be taken by RechargeTimer as a full
            // period.
            if (startCoinCount >= startCoinChargeFullMax) startCoinCount = startCoinChargeFullMax;
            else rechargeTimer = StartRechargeTimer((int)Math.Min(wait, int.MaxValue), onFinish);
        }
        Host.Log.Info("4. StartCoinAmount : " + startCoinCount);
        SetStartCoinUI();
    }

    public void SetStartCoinUI() => uiStartCoin?.SetStartCoinUI(startCoinCount);

    /// <summary>
    /// Does not check for an empty count, so callers must make sure that a coin is there.
    /// </summary>
    public void UseStartCoin(Action? onFinish)
    {
        startCoinCount -= 1;
        SetStartCoinUI();
        SaveStartCoinInfo();
        // A countdown already under way goes on, so spending a second coin does not restart the
        // wait for the first.
        if (startCoinCount >= startCoinChargeFullMax || IsRecharging) return;
        rechargeTimer = StartRechargeTimer(startCoinRechargeSecond, null);
        onFinish?.Invoke();
    }

    public void OnClickUseStartCoin()
    {
        if (startCoinCount <= 0)
        {
            uiStartCoin?.PopupChargeView();
            return;
        }
        UseStartCoin(null);
        // The checkpoint is written after the coin is spent, when its countdown has been started,
        // and before control passes to GameStart.
        SaveAppQuitTime();
        GameManager.instance?.GameStart();
    }

    public void OnClickRestartStartCoin()
    {
        Host.Log.Info("▷▷ OnClickRestartStartCoin Play  ");
        if (startCoinCount <= 0)
        {
            GameManager.instance?.MainHome();
            uiStartCoin?.PopupChargeView();
            return;
        }
        UseStartCoin(null);
        SaveAppQuitTime();
        GameManager.instance?.GameStart();
    }

    public void OnChargeAdsStartCoin()
    {
        Host.Log.Info("▷▷ OnChargeAdsStartCoin Play  광고결과 ");
        // Stopping the countdown for good relies on the reward filling the count: 3 added to any
        // count from 0 up reaches the maximum of 3. A smaller reward would also need a countdown
        // started here.
        if (rechargeTimer is not null)
        {
            rechargeTimer.Stop();
            rechargeTimer = null;
            remainRechargeTime = 0;
        }
        startCoinCount += startCoinChargeAds;
        if (startCoinCount >= startCoinChargeFullMax)
        {
            startCoinCount = startCoinChargeFullMax;
            Host.Log.Info("하트수량 최대치도달");
        }
        SetStartCoinUI();
        SaveStartCoinInfo();
        Host.Log.Info("하트충전됨◁◁◁◁◁ 현재 하트:" + startCoinCount);
    }

    /// <summary>
    /// Spends a coin without starting a game or writing the time checkpoint.
    /// </summary>
    public void TestUseStartCoin()
    {
        if (startCoinCount <= 0) uiStartCoin?.PopupChargeView();
        else UseStartCoin(null);
    }

    public void TestGainStartCoin() => OnChargeAdsStartCoin();
}
