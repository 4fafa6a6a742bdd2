using System.Diagnostics;
using System.Globalization;
using System.Numerics;

namespace Catbox.Bot;

/// <summary>
/// Drives the real game headless with seeded random input across every screen: taps on whatever
/// controls are shown, presses, drags and releases anywhere (the box included), Back, focus lost
/// and regained, the clock moved by seconds to centuries either way, and window resizes; a quit
/// relaunches the game on the same save. After every input it checks the rules a player relies
/// on: gold never below zero and equal to the stored gold, hearts between 0 and 3 with a countdown
/// running exactly while they are below 3, time running whenever no popup is open, no cat outside
/// the box, and no error in the log.
/// </summary>
public sealed class RandomInputRun
{
    static readonly (int W, int H)[] Shapes = [(720, 1280), (1280, 800), (1920, 1080), (540, 960), (1080, 2400), (1536, 2048)];

    static readonly long[] Jumps = [1, 299, 300, 301, 3600, 3 * 86_400, -600, -86_400, -365 * 86_400];

    /// <summary>A century either way: rare, since a century back leaves the hearts waiting for good.</summary>
    static readonly long[] Centuries = [36_525L * 86_400, -36_525L * 86_400];

    readonly int seed;
    readonly string dataDir;
    readonly Rng rng;
    readonly Dictionary<string, RandomInputFault> faults = [];
    readonly Dictionary<string, int> popupsSeen = [];
    readonly HashSet<string> openPopups = [];
    readonly List<Button> buttons = [];
    readonly List<Bubble> cats = [];
    HeadlessHost run;
    long frames;
    double gameSeconds;
    int gamesStarted, gamesEnded, sceneLoads, relaunches, clockJumps, resizes, maxTweens, maxWait, errorsSeen;
    bool wasPlaying, wasOver;
    GameManager? lastGame;

    RandomInputRun(int seed, string dataDir)
    {
        this.seed = seed;
        this.dataDir = dataDir;
        rng = new Rng(seed);
        run = Boot();
    }

    /// <summary>
    /// Runs <paramref name="inputs"/> random inputs on a data folder (a fresh temporary one when null,
    /// removed afterwards). <paramref name="progress"/> hears a line every 10,000 inputs.
    /// </summary>
    public static RandomInputReport Run(int seed, int inputs, string? dataDir = null, Action<string>? progress = null)
    {
        bool ownsDir = dataDir is null;
        string dir = dataDir ?? Path.Combine(Path.GetTempPath(), "catbox-random-" + Guid.NewGuid().ToString("N"));
        var sw = Stopwatch.StartNew();
        var r = new RandomInputRun(seed, dir);
        try
        {
            for (int i = 1; i <= inputs; i++)
            {
                r.OneInput(i);
                if (progress is not null && i % 10_000 == 0)
                    progress(string.Create(CultureInfo.InvariantCulture, $"{i} inputs, {r.frames} frames, {r.faults.Count} broken rules, {sw.Elapsed.TotalSeconds:0} s"));
            }
            return new RandomInputReport(seed, inputs, r.frames, r.gameSeconds, sw.Elapsed.TotalSeconds,
                r.gamesStarted, r.gamesEnded, r.sceneLoads, r.relaunches, r.clockJumps, r.resizes, r.maxTweens, r.maxWait,
                r.popupsSeen, [.. r.faults.Values]);
        }
        finally
        {
            r.run.Dispose();
            if (ownsDir)
            {
                try { Directory.Delete(dir, recursive: true); } catch (IOException) { } catch (UnauthorizedAccessException) { }
            }
        }
    }

    HeadlessHost Boot()
    {
        var h = GameComposition.Headless(GameComposition.Options(dataDir, seed + relaunches));
        errorsSeen = 0;
        lastGame = null;
        return h;
    }

    GameHost Host => run.Host;

    void OneInput(int index)
    {
        int pick = rng.Range(0, 100);
        // In a game most of what a player does is aiming and dropping, so games get played out.
        bool playing = GameManager.instance is { isOver: false } && UIPlay.instance is { IsShown: true };
        if (playing && Host.Scene?.Root.Find("Popups/PausePopup") is { IsShownSelf: true } pause && rng.Range(0, 10) < 7)
            TapAt(pause.Find("Card/Resume")!); // a paused game is mostly resumed, so games reach their end
        else if (playing && rng.Range(0, 10) < 7) PlayInTheBox();
        else if (pick < 34) TapControl();
        else if (pick < 58) PlayInTheBox();
        else if (pick < 66) PressAnywhere();
        else if (pick < 70) { run.Move(rng.Range(0f, 720f), rng.Range(0f, 1280f)); }
        else if (pick < 75) run.Release();
        else if (pick < 83) run.Back();
        else if (pick < 88) FocusAway();
        else if (pick < 92) JumpClock();
        else if (pick < 95) Resize();
        else Step(rng.Range(60, 600));
        Step(rng.Range(1, 20));
        Check(index);
    }

    void Step(int n)
    {
        for (int i = 0; i < n; i++)
        {
            if (Host.HasQuit)
            {
                // The quit popup's "Leave": start the game again on the same save, as a player would.
                run.Dispose();
                relaunches++;
                run = Boot();
            }
            run.Step();
            frames++;
            gameSeconds += Host.Time.FrameTime;
            Observe();
        }
    }

    void TapControl()
    {
        Host.FindAll(buttons);
        buttons.RemoveAll(b => !b.Interactable);
        if (buttons.Count == 0) { PressAnywhere(); return; }
        var b = buttons[rng.Range(0, buttons.Count)];
        // Leaving (home, again, quit) ends what is on screen; try another control most of the time.
        for (int i = 0; i < 3 && b.Node.Name is "Home" or "Retry" or "Yes"; i++) b = buttons[rng.Range(0, buttons.Count)];
        TapAt(b.Node);
    }

    void TapAt(Node control)
    {
        var p = Host.UI.ScreenPointOf(control);
        run.Press(p.X, p.Y);
        if (rng.Range(0, 4) == 0) Step(rng.Range(1, 30)); // sometimes a long press
        run.Release(p.X, p.Y);
    }

    void PlayInTheBox()
    {
        float x = rng.Range(-400f, 400f), y = rng.Range(Layout.FloorTop - 40, Layout.DropY + 100);
        run.PressWorld(new Vector2(x, y));
        int moves = rng.Range(0, 4);
        for (int i = 0; i < moves; i++)
        {
            Step(rng.Range(1, 8));
            run.MoveWorld(new Vector2(rng.Range(-420f, 420f), y));
        }
        Step(rng.Range(0, 25));
        // Now and then the finger stays down; a later input lets go.
        if (rng.Range(0, 6) == 0) return;
        var to = run.WorldToDesign(new Vector2(rng.Range(-420f, 420f), y));
        run.Release(to.X, to.Y);
    }

    void PressAnywhere() => run.Press(rng.Range(0f, 720f), rng.Range(0f, 1280f));

    void FocusAway()
    {
        run.Focus(false);
        Step(rng.Range(1, 10));
        if (rng.Range(0, 2) == 0) JumpClock();
        run.Focus(true);
    }

    void JumpClock()
    {
        int kind = rng.Range(0, 40);
        long s = kind == 0 ? Centuries[rng.Range(0, 2)] : kind < 14 ? rng.Range(-7200, 7200) : Jumps[rng.Range(0, Jumps.Length)];
        var to = run.Clock.LocalNow + TimeSpan.FromSeconds(s);
        if (to.Year is < 1900 or > 2400) to = HeadlessHost.DefaultStart; // keep within the calendar's reach
        run.Clock.SetLocal(to);
        clockJumps++;
    }

    void Resize()
    {
        var (w, h) = Shapes[rng.Range(0, Shapes.Length)];
        run.SetScreenSize(w, h);
        resizes++;
    }

    /// <summary>Counts what happened, frame by frame.</summary>
    void Observe()
    {
        var game = GameManager.instance;
        if (game != lastGame)
        {
            if (lastGame is not null) sceneLoads++;
            lastGame = game;
            wasPlaying = wasOver = false;
        }
        if (game is null) return;
        bool playing = UIPlay.instance is { IsShown: true } && !game.isOver;
        if (playing && !wasPlaying) gamesStarted++;
        if (game.isOver && !wasOver) gamesEnded++;
        wasPlaying = playing;
        wasOver = game.isOver;
        maxTweens = Math.Max(maxTweens, Host.Tweens.Count);
        if (PlayData.instance is { } data) maxWait = Math.Max(maxWait, data.RemainRechargeTime);
        if (Host.Scene?.Root.Find("Popups") is { } popups)
            foreach (var p in popups.Children)
            {
                if (p.IsShownSelf && openPopups.Add(p.Name)) popupsSeen[p.Name] = popupsSeen.GetValueOrDefault(p.Name) + 1;
                else if (!p.IsShownSelf) openPopups.Remove(p.Name);
            }
    }

    /// <summary>The rules a player relies on, looked at after every input.</summary>
    void Check(int index)
    {
        void Fault(string rule, string what) =>
            faults[rule] = faults.TryGetValue(rule, out var seen)
                ? seen with { Times = seen.Times + 1 }
                : new RandomInputFault(rule, 1, index, what);

        int errors = Host.Log.Count(LogLevel.Error);
        if (errors > errorsSeen)
        {
            foreach (var line in Host.Log.Lines.Where(l => l.Level == LogLevel.Error).Skip(errorsSeen))
                Fault("no error logged", line.Message.Split('\n')[0]);
            errorsSeen = errors;
        }
        var data = PlayData.instance;
        if (data is { HasStarted: true })
        {
            int stored = Host.Save.Load("Gold", 0);
            if (data.myGold < 0 || data.myGold != stored) Fault("gold at least 0 and as stored", $"gold {data.myGold}, stored {stored}");
            int hearts = data.StartCoinCount;
            if (hearts is < 0 or > PlayData.startCoinChargeFullMax) Fault("hearts from 0 to 3", $"{hearts} hearts");
            if (data.IsRecharging != hearts < PlayData.startCoinChargeFullMax)
                Fault("a countdown exactly while hearts are below 3", $"{hearts} hearts with the countdown {(data.IsRecharging ? "running" : "stopped")}");
        }
        bool popupOpen = Host.Scene?.Root.Find("Popups")?.Children.Any(p => p.IsShownSelf) ?? false;
        if (!popupOpen && Host.Time.Scale != 1) Fault("time running with no popup open", $"time scale {Host.Time.Scale}");
        Host.FindAll(cats);
        foreach (var c in cats)
        {
            if (c.openType != Bubble.BubbleType.Play || c.rigid is not { Simulated: true } || c.isMerge) continue;
            var at = c.Node.Position;
            if (MathF.Abs(at.X) > Layout.BoxHalfWidth || at.Y < Layout.FloorTop)
                Fault("no cat outside the box", $"{c.Node.Name} (level {c.level}) at ({at.X:0}, {at.Y:0})");
        }
    }
}
