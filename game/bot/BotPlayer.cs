using System.Numerics;
using System.Runtime.InteropServices;

namespace Catbox.Bot;

/// <summary>
/// Plays the game the way a player does, through the pointer only: PLAY on the main screen, a
/// press on the box, a drag to the chosen x and a release for every cat, Next and Again on the
/// result screen, "End the game" when the drops run out. Call <see cref="Tick"/> once between
/// frames; it decides the pointer for the next frame and holds it through the host's
/// synthetic pointer, so the same bot plays headless and in the window.
/// </summary>
public sealed class BotPlayer
{
    /// <summary>Frames the finger stays down while the held cat slides over (its follow tween takes 0.2 s).</summary>
    public const int HoldFrames = 18;

    /// <summary>Frames a control must be shown at full size before the bot taps it, as a player's reaction.</summary>
    /// <summary>Frames a control must have been shown in full before the bot taps it.</summary>
    public int ReadyFrames { get; init; } = 8;

    /// <summary>Frames after a tap before the next one, so a tap's effect can show first.</summary>
    const int TapCooldown = 20;

    /// <summary>Where on the box the finger goes down: between the held cat and the over-line, clear of the HUD.</summary>
    static readonly float[] PressHeights = [Layout.DropY - 50, Layout.OverLineY + 40, 0];

    readonly DropPolicy policy;
    readonly List<BoardCat> board = [];
    readonly Dictionary<Bubble, int> seenLevels = [];
    readonly List<BotGameRecord> records = [];

    Scene? scene;
    Node? mainScreen, startButton, playScreen, resultScreen, nextButton, homeButton, retryButton;
    Node? dropDecline, lastCatOk, coinClose, quitStay, pauseResume;
    Node? dropWatch, goldWatch, heartsPlus, heartsWatch, adInfoOk;

    // the finger
    enum Finger { Free, Tapping, Holding }
    Finger finger;
    Vector2 fingerAt;
    int fingerFrames, cooldown, pressTry;
    Bubble? held;
    Node? readyNode;
    int readyCount;

    // the game being played
    bool inGame;
    int drops, merges, goldBefore, coinWaits, escapes;
    readonly HashSet<Bubble> escaped = [];
    double startTime, endTime;
    bool endedOverLine;
    readonly Dictionary<Bubble, int> stillFrames = [];
    float pileTop;
    bool waitingForCoin;

    // the ads: watched in the game under way (hearts watched between games count for the next one);
    // an offer that ended at "no ad right now" is declined until the next scene
    int adsWatched;
    bool goldAsked, noAdThisScene;

    // A game is recorded when its scene is left, so that the gold of a watched ad is in it.
    BotGameRecord? pending;

    public BotPlayer(BotPolicy policy, int seed, int games)
    {
        this.policy = new DropPolicy(policy, seed);
        Games = games;
    }

    /// <summary>Games to play; when the last one ends the bot goes home and is done.</summary>
    public int Games { get; }

    public IReadOnlyList<BotGameRecord> Records => records;

    public bool Done => records.Count >= Games && pending is null && finger == Finger.Free;

    /// <summary>Games played, the one still on its result screen included.</summary>
    int Played => records.Count + (pending is null ? 0 : 1);

    /// <summary>True while the bot only waits on the main screen for a start coin.</summary>
    /// <summary>A game is in play (from its first held cat to its end).</summary>
    public bool InGame => inGame;

    public bool WaitingForCoin => waitingForCoin;

    /// <summary>Decline (the default) or accept every ad offer.</summary>
    public BotAds Ads { get; init; } = BotAds.Decline;

    bool Accepts => Ads == BotAds.Accept && !noAdThisScene;

    /// <summary>Called with every game as it ends.</summary>
    public Action<BotGameRecord>? GameEnded { get; set; }

    /// <summary>Decides the pointer for the next frame.</summary>
    public void Tick(GameHost host)
    {
        if (host.Scene != scene) Bind(host);
        var game = GameManager.instance;
        Observe(host, game);
        if (cooldown > 0) cooldown--;

        switch (finger)
        {
            case Finger.Tapping:
                // The release, one frame after the press, completes the tap.
                host.Input.HoldSynthetic(fingerAt, false);
                finger = Finger.Free;
                cooldown = TapCooldown;
                return;
            case Finger.Holding:
                Hold(host, game);
                return;
        }
        host.Input.HoldSynthetic(fingerAt, false);
        if (cooldown > 0) return;

        bool wasWaiting = waitingForCoin;
        waitingForCoin = false;
        // A full-screen ad covers everything: watch it to its end, then close it.
        if (host.Ads.IsFullScreenOpen)
        {
            if (host.Ads.CloseControlPoint(host.Display) is { } close && ++readyCount >= ReadyFrames)
            {
                readyCount = 0;
                adsWatched++;
                fingerAt = close;
                host.Input.HoldSynthetic(fingerAt, true);
                finger = Finger.Tapping;
            }
            return;
        }
        if (Shown(adInfoOk)) { noAdThisScene = true; TapWhenReady(host, adInfoOk!); return; }
        // Popups sit over everything and block the screen under them.
        if (Shown(dropDecline) && Accepts && Shown(dropWatch)) { TapWhenReady(host, dropWatch!); return; }
        if (Shown(heartsWatch) && Accepts) { TapWhenReady(host, heartsWatch!); return; }
        if (Shown(dropDecline)) { TapWhenReady(host, dropDecline!); return; }
        if (Shown(lastCatOk)) { TapWhenReady(host, lastCatOk!); return; }
        if (Shown(coinClose)) { TapWhenReady(host, coinClose!); return; }
        if (Shown(quitStay)) { TapWhenReady(host, quitStay!); return; }
        if (Shown(pauseResume)) { TapWhenReady(host, pauseResume!); return; }

        if (Shown(mainScreen))
        {
            if (Played >= Games) return;
            if ((PlayData.instance?.StartCoinCount ?? 0) > 0) TapWhenReady(host, startButton!);
            else if (Accepts && Shown(heartsPlus)) TapWhenReady(host, heartsPlus!);
            else
            {
                if (!wasWaiting) coinWaits++;
                waitingForCoin = true;
            }
            return;
        }
        if (Shown(playScreen) && game is { isOver: false, lastBubble: { } b } && b.Node.IsShown && !b.isDrag
            && b.rigid is { Simulated: false })
        {
            Press(host, game, b);
            return;
        }
        if (Shown(resultScreen))
        {
            if (Accepts && !goldAsked && Shown(goldWatch))
            {
                TapWhenReady(host, goldWatch!);
                if (finger == Finger.Tapping) goldAsked = true;
            }
            else if (Shown(nextButton)) TapWhenReady(host, nextButton!);
            else if (Shown(retryButton))
            {
                if (Played < Games) TapWhenReady(host, retryButton!);
                else if (Shown(homeButton)) TapWhenReady(host, homeButton!);
            }
        }
    }

    /// <summary>Lets go of the pointer: the device has it again.</summary>
    public static void Release(GameHost host) => host.Input.ReleaseSynthetic();

    void Bind(GameHost host)
    {
        Finish();
        scene = host.Scene;
        seenLevels.Clear();
        var root = scene?.Root;
        Node? F(string path) => root?.Find(path);
        mainScreen = F("MainScreen");
        startButton = F("MainScreen/Start");
        playScreen = F("PlayScreen");
        resultScreen = F("ResultScreen");
        nextButton = F("ResultScreen/Next");
        homeButton = F("ResultScreen/UpgradeGroup/Home");
        retryButton = F("ResultScreen/UpgradeGroup/Home/Retry");
        dropDecline = F("Popups/DropChargePopup/Card/Decline");
        lastCatOk = F("Popups/LastCatPopup/Card/Ok");
        coinClose = F("Popups/StartCoinPopup/Card/Close");
        quitStay = F("Popups/QuitPopup/Card/No");
        pauseResume = F("Popups/PausePopup/Card/Resume");
        dropWatch = F("Popups/DropChargePopup/Card/Watch");
        goldWatch = F("ResultScreen/DoubleGold");
        heartsPlus = F("MainScreen/TopBar/Plus");
        heartsWatch = F("Popups/StartCoinPopup/Card/Watch");
        adInfoOk = F("Popups/AdInfoPopup/Card/Ok");
        goldAsked = false;
        noAdThisScene = false;
        readyNode = null;
        if (root is not null && (mainScreen is null || startButton is null || resultScreen is null || retryButton is null || dropDecline is null))
            host.Log.Error("Bot: the scene lacks a control it needs (main screen, PLAY, result screen, Again or End the game).");
    }

    static bool Shown(Node? n) => n is { IsShown: true };

    /// <summary>Taps a control once it has stood shown at (about) full size for a few frames.</summary>
    void TapWhenReady(GameHost host, Node node)
    {
        if (node != readyNode) { readyNode = node; readyCount = 0; }
        var s = node.WorldScale;
        // Full size give or take a pulse: a pulsing button never drops below 0.95, while a popup still
        // bouncing in dips lower.
        if (MathF.Abs(s.X) < 0.94f || MathF.Abs(s.Y) < 0.94f) { readyCount = 0; return; }
        if (++readyCount < ReadyFrames) return;
        readyNode = null;
        fingerAt = host.UI.ScreenPointOf(node);
        host.Input.HoldSynthetic(fingerAt, true);
        finger = Finger.Tapping;
    }

    void Press(GameHost host, GameManager game, Bubble b)
    {
        board.Clear();
        foreach (var p in game.bubblePool)
        {
            if (p == b || !p.Node.IsShown || p.isMerge || p.rigid is not { Simulated: true }) continue;
            board.Add(new BoardCat(p.Node.Position.X, p.Node.Position.Y, DropPolicy.Radius(p.level), p.level));
        }
        float x = policy.Choose(b.level, board);
        float y = PressHeights[pressTry % PressHeights.Length];
        fingerAt = host.Display.WorldToScreen(new Vector2(x, y));
        host.Input.HoldSynthetic(fingerAt, true);
        finger = Finger.Holding;
        fingerFrames = 0;
        held = b;
    }

    void Hold(GameHost host, GameManager? game)
    {
        fingerFrames++;
        if (held is null || game is null || game.lastBubble != held)
        {
            // The cat went away under the finger (the game ended): just lift it.
            host.Input.HoldSynthetic(fingerAt, false);
            finger = Finger.Free;
            held = null;
            return;
        }
        if (!held.isDrag && fingerFrames >= 3)
        {
            // The press did not reach the box (something lay over it there): lift and try another height.
            pressTry++;
            host.Input.HoldSynthetic(fingerAt, false);
            finger = Finger.Free;
            cooldown = 2;
            return;
        }
        if (fingerFrames < HoldFrames)
        {
            host.Input.HoldSynthetic(fingerAt, true);
            return;
        }
        host.Input.HoldSynthetic(fingerAt, false);
        finger = Finger.Free;
        drops++;
        held = null;
        cooldown = 2;
    }

    /// <summary>A cat whose centre lies beyond a wall or under the floor has gone through it.</summary>
    static bool OutsideBox(Vector2 c)
    {
        return MathF.Abs(c.X) > Layout.BoxHalfWidth || c.Y < Layout.FloorTop;
    }

    /// <summary>Follows the game: its start, its merges, its end and the result it records.</summary>
    void Observe(GameHost host, GameManager? game)
    {
        if (pending is not null && PlayData.instance is { } played && Shown(resultScreen)) pending = pending with { GoldAfter = played.myGold };
        if (game is null) return;
        if (!inGame && Shown(playScreen) && !game.isOver && game.lastBubble is not null)
        {
            inGame = true;
            drops = merges = escapes = 0;
            escaped.Clear();
            startTime = host.Time.GameTime;
            endTime = 0;
            endedOverLine = false;
            pileTop = float.NegativeInfinity;
            stillFrames.Clear();
            goldBefore = PlayData.instance?.myGold ?? 0;
            seenLevels.Clear();
        }
        if (!inGame) return;
        // Every frame of play, for every cat: one look into each table and the position worked out once.
        var pool = game.bubblePool;
        for (int i = 0; i < pool.Count; i++)
        {
            var p = pool[i];
            if (!p.Node.IsShown) { seenLevels.Remove(p); continue; }
            // A cat that stays in the box and rises a level has merged (the vanish of the last cat is no merge).
            ref int was = ref CollectionsMarshal.GetValueRefOrAddDefault(seenLevels, p, out bool seen);
            if (seen && p.level > was) merges += p.level - was;
            was = p.level;
            bool inPlay = p.rigid is { Simulated: true } && !p.isMerge && !game.isOver;
            Vector2 at = inPlay ? p.Node.Position : default;
            if (inPlay && OutsideBox(at) && escaped.Add(p)) escapes++;
            // The pile's height: the top of the highest cat that has lain still for half a second.
            bool still = inPlay && p.rigid!.Velocity.LengthSquared() < 30 * 30;
            ref int frames = ref CollectionsMarshal.GetValueRefOrAddDefault(stillFrames, p, out _);
            frames = still ? frames + 1 : 0;
            if (frames >= 30 && p.spriteRenderer is { } sr)
                pileTop = MathF.Max(pileTop, at.Y + sr.Bounds.Height / 2);
        }
        if (game.isOver && endTime == 0)
        {
            endTime = host.Time.GameTime;
            // Over the line, or out of drops: a cat that outstayed its time in the zone ended it.
            foreach (var p in game.bubblePool)
                if (p.Node.IsShown && p.deadTime > game.overWaitTime) endedOverLine = true;
        }
        if (game.isOver && Shown(resultScreen) && PlayData.instance is { } data)
        {
            inGame = false;
            pending = new BotGameRecord(records.Count + 1, data.currentScore.score, data.currentScore.level, drops, merges,
                endTime - startTime, goldBefore, data.myGold, coinWaits, startTime, escapes,
                endedOverLine, float.IsFinite(pileTop) ? pileTop : Layout.FloorTop);
            coinWaits = 0;
        }
    }

    /// <summary>Records the game whose result screen was just left.</summary>
    void Finish()
    {
        if (pending is not { } record) return;
        record = record with { AdsWatched = adsWatched };
        pending = null;
        adsWatched = 0;
        records.Add(record);
        GameEnded?.Invoke(record);
    }
}
