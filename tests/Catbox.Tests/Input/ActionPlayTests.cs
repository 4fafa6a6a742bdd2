namespace Catbox.Tests.Input;

/// <summary>Whole games without the pointer: every step by keys alone, then by the gamepad alone.</summary>
public class ActionPlayTests
{
    /// <summary>One device's inputs for the actions a player needs.</summary>
    public sealed record Device(string Name, string Confirm, string Back, string Up, string Down, string Left, string Right, string Pause, string Drop)
    {
        public override string ToString() => Name;
    }

    public static readonly Device Keyboard = new("keyboard", "Enter", "Escape", "Up", "Down", "Left", "Right", "P", "Space");
    public static readonly Device Gamepad = new("gamepad", "Pad.A", "Pad.B", "Pad.Up", "Pad.Down", "Pad.Left", "Pad.Right", "Pad.Start", "Pad.A");

    public static TheoryData<Device> Devices => new() { Keyboard, Gamepad };

    static GameManager Game => GameFixture.Game;

    static void Press(GameFixture f, string key)
    {
        f.Headless.Key(key);
        f.Step(2);
    }

    static string? Focused(GameFixture f) => f.Host.UI.Focus.Current?.Node.Name;

    /// <summary>Moves the focus with one direction until it rests on the named control.</summary>
    static void FocusOn(GameFixture f, string name, string direction, int most = 12)
    {
        var path = new List<string?>();
        for (int i = 0; i < most && Focused(f) != name; i++)
        {
            Press(f, direction);
            path.Add(Focused(f));
        }
        Assert.True(name == Focused(f), $"{direction} went {string.Join(" > ", path)}");
    }

    /// <summary>Holds an aim input (a key, a pad button, or the stick when the input is "Stick") for some seconds.</summary>
    static void Aim(GameFixture f, Device d, bool right, float seconds)
    {
        if (d == Gamepad)
        {
            f.Headless.Stick(right ? 1 : -1, 0);
            f.Seconds(seconds);
            f.Headless.Stick(0, 0);
        }
        else
        {
            string key = right ? d.Right : d.Left;
            f.Headless.HoldKey(key);
            f.Seconds(seconds);
            f.Headless.LetGoKey(key);
        }
        f.Step();
    }

    [Theory]
    [MemberData(nameof(Devices))]
    public void A_whole_game_from_the_main_screen_to_the_result_and_back_with_one_device(Device d)
    {
        using var f = new GameFixture(settings: new Dictionary<string, string> { ["ads.enabled"] = "false" });
        Assert.True(f.Headless.RunUntil(() => f.Node("MainScreen").IsShown, 5));
        f.Step(30);

        // PLAY has the focus first.
        Press(f, d.Confirm);
        Assert.True(f.Headless.RunUntil(() => Game.lastBubble is not null, 5), "PLAY did not start a game");
        Assert.True(f.Node("PlayScreen").IsShown);

        // Aim: the held cat moves right, then left past where it started; drop lets it fall there.
        var cat = Game.lastBubble!;
        float x0 = cat.Node.Position.X;
        Aim(f, d, right: true, 0.4f);
        float x1 = cat.Node.Position.X;
        Assert.True(x1 > x0 + 100, $"aiming right moved the cat from {x0} to {x1}");
        Aim(f, d, right: false, 0.8f);
        float x2 = cat.Node.Position.X;
        Assert.True(x2 < x0 - 100, $"aiming left moved the cat from {x1} to {x2}");
        int drops = Game.dropCount;
        Press(f, d.Drop);
        Assert.Null(Game.lastBubble);
        Assert.Equal(drops - 1, Game.dropCount);
        f.Seconds(0.5f);
        Assert.InRange(cat.Node.Position.X, x2 - 30, x2 + 30);

        // A popup: pause opens it, its first answer (Resume) has the focus, confirm closes it and drops nothing.
        Assert.True(f.Headless.RunUntil(() => Game.lastBubble is not null, 5));
        Press(f, d.Pause);
        Assert.True(f.Node("Popups/PausePopup").IsShown);
        Assert.Equal(0, f.Host.Time.Scale);
        f.Step(30);
        Assert.Equal("Resume", Focused(f));
        Press(f, d.Confirm);
        Assert.False(f.Node("Popups/PausePopup").IsShown);
        Assert.Equal(1, f.Host.Time.Scale);
        Assert.NotNull(Game.lastBubble);
        Assert.Equal(drops - 1, Game.dropCount);

        // Drop the rest, spread over the box, until the game ends (out of drops: the popup's only answer ends it).
        for (int i = 0; i < 400 && !Game.isOver; i++)
        {
            if (f.Node("Popups/DropChargePopup").IsShown)
            {
                f.Step(30);
                Assert.True("Decline" == Focused(f), $"focus on {Focused(f)}; reachable: {string.Join(", ", f.Host.UI.Focus.Reachable().Select(e => e.Node.Name))}");
                Press(f, d.Confirm);
                continue;
            }
            if (Game.lastBubble is null)
            {
                f.Step(10);
                continue;
            }
            Aim(f, d, right: i % 2 == 0, 0.15f + (i % 3) * 0.1f);
            Press(f, d.Drop);
            f.Step(20);
        }
        Assert.True(Game.isOver, "the game did not end");

        // The result screen: Next, then the way home beside Again.
        Assert.True(f.Headless.RunUntil(() => f.Node("ResultScreen/Next").IsShown && Focused(f) == "Next", 15), $"Next never took the focus (focus on {Focused(f)})");

        // What the game heard was kept (held keys, pad buttons, the stick); it is played back once this scene is gone.
        var replay = ReplayFile.Read(ReplayKeeper.PathOf(f.Host, ReplayKeeper.LastFile));
        string score = Game.score.ToString(System.Globalization.CultureInfo.InvariantCulture);
        Assert.Contains(replay.Frames, fr => d == Gamepad ? fr.StickX != 0 : fr.Held is not null);

        Press(f, d.Confirm);
        Assert.True(f.Headless.RunUntil(() => Focused(f) == "Retry", 10), $"Again never took the focus (focus on {Focused(f)})");
        Press(f, d.Left);
        Assert.Equal("Home", Focused(f));
        Press(f, d.Confirm);
        Assert.True(f.Headless.RunUntil(() => f.Host.Scene is not null && f.Host.Find<UIMain>() is { } m && m.Node.IsShown && GameManager.instance != null && !Game.isOver && f.Node("MainScreen").IsShown, 8),
            "Home did not come back to the main screen");
        f.Step(30);

        // A menu, then the options: down to the menu bar, right to the gear, a switch flipped, Back out.
        Assert.Equal("Start", Focused(f));
        Press(f, d.Down);
        FocusOn(f, "Options", d.Right);
        Press(f, d.Confirm);
        var main = UIMain.instance!;
        Assert.True(main.option!.IsShownSelf);
        bool music = Game.soundBGM;
        FocusOn(f, "MusicVolume", d.Up);        // up the middle: the language list, its toggles, the sliders
        Press(f, d.Left);                       // a focused slider takes left and right
        Assert.Equal(0.9f, Game.musicLevel, 4);
        Assert.Equal("MusicVolume", Focused(f));
        FocusOn(f, "Lang 1", d.Down);
        FocusOn(f, "Lang 2", d.Right);
        FocusOn(f, "Music", d.Up);              // the switches' column
        Press(f, d.Confirm);
        Assert.NotEqual(music, Game.soundBGM);
        Press(f, d.Back);
        Assert.False(main.option.IsShownSelf);
        Assert.DoesNotContain(f.Log.Lines, l => l.Level == LogLevel.Error);
        f.Dispose();

        // The replay of that game reaches the same score and board.
        using var folder = new TempFolder("action-replay", create: false);
        string replayDir = folder.Path;
        using var back = GameComposition.Replay(replay, replayDir);
        back.PlayToEnd();
        Assert.True(back.Host.Replays.PlaybackMatches(out var difference), difference);
        Assert.Equal(score, back.Host.Replays.LastClaims["score"]);
    }
}
