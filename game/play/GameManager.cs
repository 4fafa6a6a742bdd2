using System.Collections;
using System.Numerics;

namespace Catbox;

/// <summary>
/// The one controller of a game: starts it, keeps the pools, brings out the next held cat in a
/// fixed cycle, turns press and release into dragging and dropping, runs the game-over sequence
/// and reloads the scene to go home or play again. Other components reach it through
/// <see cref="instance"/>.
/// </summary>
public sealed partial class GameManager : Component
{
    public static GameManager? instance;

    /// <summary>The point pieces fall at when they vanish in place rather than into a partner.</summary>
    public static readonly Vector2 VanishTarget = new(0, 1000);

    public Node? dropPoint;
    public float dropPosition = 480;
    public float dragDelay = 0.5f;
    // The design's names, letter for letter.
#pragma warning disable IDE1006
    public float StartBubbleDelay = 1;
#pragma warning restore IDE1006
    public float waitNextTime = 1;
    public float overWaitTime = 1;
    public int[] levelScore = Enumerable.Range(0, 16).ToArray();
    public float[] comboBonus = [1.0f, 1.1f, 1.2f, 1.3f, 1.4f, 1.5f, 1.6f, 1.7f, 1.8f, 2.0f];
    public int score;
    public int currentLevel;
    public Vector3 comboPosition;
    public bool isOver;
    public bool isLineOver;
    public int dropDelayCount;
    public bool isDropOver;
    public float startBottomPositon = -420;
    public int minDropCount = 8;
    public int maxUpgradeDropCount = 25;
    public int maxUpgradeStartLevel = 8;
    public int[] upgradeStartLevelCost = [1, 10, 20, 30, 40, 50, 60, 70, 80, 90, 100];
    public int[] upgradeDropCountCost = [1, 10, 20, 30, 40, 50, 60, 70, 80, 90, 100];
    public Sprite[] cat1 = [], cat2 = [], cat3 = [], catLast = [];
    public Bubble? lastBubble;
    public NodeTemplate? bubbleTemplate;
    public Node? bubbleGroup;
    public List<Bubble> bubblePool = [];
    public NodeTemplate? effectTemplate;
    public Node? effectGroup;
    public List<ParticleEffect> effectPool = [];
    public int poolSize;
    public int poolCurser;
    // The design's names, letter for letter.
#pragma warning disable IDE1006
    public Node? TouchPad;
#pragma warning restore IDE1006
    public int dropCount;
    public Text? textDropCount;
    public Popup? popupDropCharge;
    public int getResultGold;
    public int gainPoint;
    public float linePositon;
    public Node? bgMove;
    public Node? overLine;
    public Node[] lineWarning = [];
    public Node? bottomBg;
    public Node? playGuide;

    /// <summary>A full-screen catcher shown once the scene is being left, so no old control acts.</summary>
    public Node? leaveCurtain;

    readonly List<Bubble> shownScratch = [];

    /// <summary>The play guide's fade at each drop: drops come faster than it ends, so a few are kept to play again.</summary>
    readonly List<Tween<float>> guideFades = [];

    /// <summary>Home or play-again has begun: the scene is on its way out and its controls no longer act.</summary>
    public bool IsLeaving { get; private set; }

    static PlayData? Data => PlayData.instance;

    protected override void OnCreated()
    {
        Host.Time.TargetFrameRate = 60;
        if (!ClaimInstance(ref instance)) return;
        LoadSoundSwitches();
    }

    protected override void OnDestroyed() => ReleaseInstance(ref instance);

    protected override void OnFirstFrame()
    {
        if (Data is { isRestart: true } data)
        {
            Host.Log.Info(string.Format("▶▶ GameManager GetRestart : {0}", data.isRestart));
            data.SetRestart(false);
            Call(1f, RestartMain);
        }
        else
        {
            Call(1f, MainHome);
        }
        if (bottomBg is not null) bottomBg.Position = new Vector2(0, -400);
        overLine?.Hide();
        bgmPlayer?.Play();
    }

    public void MainHome() => UIManager.instance?.ActiveUI(UIManager.page.Main);

    public void RestartMain() => Data?.OnClickRestartStartCoin();

    public void GameStart()
    {
        BgMoveOn(false);
        // The day's challenge is the same game for everyone: its seed, and no upgrades.
        DailyChallenge.instance?.OnGameStart();
        bool daily = DailyChallenge.instance is { IsDailyGame: true };
        currentLevel = daily ? 0 : Data?.upgradeStartLevel ?? 0;
        dropCount = daily ? minDropCount : Data?.upgradeDropCount ?? minDropCount;
        UIManager.instance?.ActiveUI(UIManager.page.Play);
        bottomBg?.MoveY(startBottomPositon, 0.3f).From(-400);
        if (overLine is not null)
        {
            overLine.LocalPosition = new Vector2(0, linePositon);
            overLine.Show();
        }
        if (dropPoint is not null) dropPosition = dropPoint.Position.Y;
        TouchPad?.Show();
        if (textDropCount is not null) textDropCount.ShowNumber(dropCount);
        UIPlay.instance?.DropCount(true);
        if (playGuide?.Get<Group>() is { } guide)
        {
            guide.Alpha = 0;
            playGuide.Show();
            guide.FadeTo(1, 0.2f).Delay(0.2f);
        }
        Call(StartBubbleDelay, NextBubble);
        bubblePool = [];
        effectPool = [];
        gainPool = [];
        int n = dropCount;
        for (int i = 0; i < n; i++)
        {
            MakeBubble();
            MakeText();
        }
    }

    public Bubble MakeBubble()
    {
        var effectNode = effectTemplate!.Instantiate(effectGroup!, "Effect " + effectPool.Count);
        var effect = effectNode.GetInChildren<ParticleEffect>(includeHidden: true)!;
        effectPool.Add(effect);
        var node = bubbleTemplate!.InstantiateHidden(bubbleGroup!, "Bubble " + bubblePool.Count);
        var bubble = node.Require<Bubble>();
        bubble.openType = Bubble.BubbleType.Play;
        bubble.effMerge = effect;
        bubblePool.Add(bubble);
        // What a cat and its burst keep for play is made with the pool, not at their first merge.
        bubble.MakeKept();
        effect.Node.Get<MergeBurst>()?.MakeKept();
        return bubble;
    }

    public Bubble GetBubble() => TakeFree(bubblePool, ref poolCurser) ?? MakeBubble();

    /// <summary>
    /// The pools' scan: at most one round from the cursor, advancing it before each look, for an
    /// entry whose node is hidden (free); none when every entry is in use.
    /// </summary>
    static T? TakeFree<T>(List<T> pool, ref int cursor) where T : Component
    {
        for (int i = 0; i < pool.Count; i++)
        {
            cursor = (cursor + 1) % pool.Count;
            if (!pool[cursor].Node.IsShownSelf) return pool[cursor];
        }
        return null;
    }

    /// <summary>The spawn step: check the over-line and the budget, then bring out a piece.</summary>
    public void NextBubble()
    {
        if (isOver || IsLeaving) return;
        LineCheck();
        if (isLineOver)
        {
            isLineOver = false;
        }
        else
        {
            DropOver();
            if (isDropOver)
            {
                isDropOver = false;
            }
            else
            {
                lastBubble = GetBubble();
                lastBubble.level = LevelChoose(KeptLevelPer(currentLevel));
                lastBubble.Node.Position = new Vector2(0, dropPosition);
                lastBubble.Node.Show();
                SfxPlay(Sfx.Attach);
                dropDelayCount = 8;
            }
        }
        RunSteps(ref waitNextSteps, this, static (GameManager g, ref int step) => g.WaitNextStep(ref step));
    }

    /// <summary>A cat held on the over-line holds the next one back (looked at once per spawn).</summary>
    void LineCheck()
    {
        Host.FindAll(shownScratch);
        foreach (var b in shownScratch)
            if (b.isLine) isLineOver = true;
    }

    RoutineSteps? waitNextSteps;

    /// <summary>After a spawn: a frame at a time until the held cat is dropped, then <see cref="waitNextTime"/>, then the next spawn.</summary>
    object? WaitNextStep(ref int step)
    {
        if (step == 0)
        {
            if (lastBubble is not null) return null;
            step = 1;
            return Wait.Seconds(waitNextTime);
        }
        NextBubble();
        return RoutineSteps.End;
    }

    // Play-area input ends with the game: a release during the game-over sequence would turn a
    // vanished cat's physics back on and spend a drop.
    public void TouchDown()
    {
        if (isOver || IsLeaving) return;
        if (lastBubble is not null) lastBubble.isDrag = true;
    }

    public void TouchUp()
    {
        if (isOver || IsLeaving || lastBubble is null) return;
        lastBubble.Drop();
        lastBubble = null;
        if (dropCount > 0)
        {
            dropCount -= 1;
            if (textDropCount is not null) textDropCount.ShowNumber(dropCount);
            UIPlay.instance?.DropCount(false);
            if (playGuide?.Get<Group>() is { } guide)
            {
                if (KeptTween.TryAgain(guideFades, 0) is null) KeptTween.Keep(guideFades, guide.FadeTo(0, 0.3f).Delay(0.2f));
            }
        }
    }

    public void GameOver()
    {
        if (isOver) return;
        isOver = true;
        if (lastBubble is not null) lastBubble.isDrag = false;
        StartRoutine(GameOverSequence());
    }

    IEnumerator GameOverSequence()
    {
        var pieces = Host.FindAll<Bubble>();
        foreach (var b in pieces)
            if (b.rigid is not null) b.rigid.Simulated = false;
        foreach (var b in pieces)
        {
            b.Hide(VanishTarget);
            yield return Wait.Seconds(0.1f);
        }
        yield return Wait.Seconds(1f);
        getResultGold = ResultGold(score, currentLevel);
        SaveResult();
        BgMoveOn(true);
        UIManager.instance?.ActiveUI(UIManager.page.Over);
        overLine?.Hide();
        TouchPad?.Hide();
        if (!soundBGM)
        {
            SfxPlay(Sfx.Over);
            yield break;
        }
        float v = bgmPlayer?.Volume ?? 0;
        yield return Wait.Seconds(0);
        for (int k = 1; ; k++)
        {
            v -= 0.01f;
            if (bgmPlayer is not null) bgmPlayer.Volume = v;
            if (k >= 40)
            {
                SfxPlay(Sfx.Over);
                yield break;
            }
            yield return Wait.Seconds(k * 0.01f);
        }
    }

    // The result and its gold are one save: a crash or a failed write in between must not keep
    // the ranking without the gold (or the gold without the ranking). A failure is reported and
    // the result screen still follows; the store keeps what it held before this game.
    void SaveResult()
    {
        var data = Data;
        if (data is null) return;
        try
        {
            Host.Save.Batch(() =>
            {
                data.ChangeResult(score, currentLevel, Host.Clock.LocalNow);
                if (getResultGold >= 1) data.ChangeGold(getResultGold);
            });
            CloudSave.instance?.SaveAfterGame();
        }
        catch (SaveStoreException e)
        {
            Host.Log.Error("The result of this game could not be saved (" + e.Message + ")");
            // The gold shown is the gold kept: what is on screen must not promise what is not saved.
            data.ReloadGold();
        }
        ReplayKeeper.instance?.KeepGame(score, currentLevel);
    }

    /// <summary>Gold a finished game earns: score ÷ 100 + level × 10 + 10.</summary>
    public static int ResultGold(int score, int level) => score / 100 + level * 10 + 10;

    public void BgMoveOn(bool on)
    {
        var glow = bgMove?.Get<SpriteRenderer>();
        if (glow is null) return;
        if (on)
        {
            glow.Color = new Color(0.95f, 1, 0.8f, 0);
            bgMove!.Show();
            glow.FadeTo(0.3f, 1f);
        }
        else
        {
            glow.Color = new Color(0.95f, 1, 0.8f, 0.3f);
            glow.FadeTo(0, 1f);
        }
    }

    public void Restart()
    {
        if (!BeginLeaving()) return;
        Host.Log.Info("▶▶ Game Restart ◀◀");
        Data?.SetRestart(true);
        StartRoutine(ResetRoutine());
    }

    public void Reset()
    {
        if (!BeginLeaving()) return;
        Host.Log.Info("▶▶ Game Reset ◀◀");
        StartRoutine(ResetRoutine());
    }

    // Leaving happens once: a second Home or Retry, a pause, a Back press or a drop while the
    // reload is under way would act on a scene that is already going.
    bool BeginLeaving()
    {
        if (IsLeaving) return false;
        IsLeaving = true;
        leaveCurtain?.Show();
        if (lastBubble is not null) lastBubble.isDrag = false;
        return true;
    }

    IEnumerator ResetRoutine()
    {
        BgMoveOn(false);
        yield return Wait.Seconds(1f);
        Host.LoadScene(CatboxGame.MainScene);
    }
}
