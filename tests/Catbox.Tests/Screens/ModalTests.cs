/*
 * Drives a whole headless game by taps, drops and Back presses, then checks which nodes are shown,
 * how many hearts are left, the time scale and AdBackManager's flags. A test makes its own
 * GameFixture and first brings it to the main screen with ToMain or into play with StartGame,
 * since the nodes it taps must be on screen. OpenOnMain turns a row's name into an open popup, and
 * TapPlayUnder presses where PLAY is drawn while a menu or popup is open. Hearts are read before
 * the press, so that a spent one shows up as a difference.
 */
namespace Catbox.Tests.Screens;

/// <summary>
/// Menus and popups are modal: a press beside them reaches nothing under them (no heart is spent
/// by a PLAY peeking out below a menu), and Back closes whichever popup is open.
/// </summary>
public class ModalTests
{
    static AdBackManager Back => AdBackManager.instance!;
    static PlayData Data => GameFixture.Data;

    static void ToMain(GameFixture f) =>
        Assert.True(f.Headless.RunUntil(() => f.Node("MainScreen").IsShown, 5), "the main screen never came");

    static void PressBack(GameFixture f)
    {
        f.Headless.Back();
        f.Step();
    }

    /// <summary>Taps where PLAY is drawn, checks that it is really there to be seen, and waits.</summary>
    static void TapPlayUnder(GameFixture f, Node cover)
    {
        var start = f.Node("MainScreen/Start");
        var at = f.Host.UI.ScreenPointOf(start);
        var coverRect = cover.Get<UIRect>()!.WorldRect;
        var canvas = start.GetInParent<Canvas>()!;
        // WorldRect is in canvas units, so the screen point is converted first. The check fails
        // only when the cover contains the point and has no Blocker: a plain panel must leave PLAY
        // peeking out, while a veil with a Blocker may lie over it.
        Assert.False(coverRect.Contains(canvas.ScreenToCanvas(at)) && cover.Get<Blocker>() is null, "PLAY is hidden under the panel here");
        // Tapped by position and not by node, so the press goes to whatever lies on top there.
        f.Headless.Tap(at.X, at.Y);
        // Two seconds give a game started by mistake time to show its screen.
        f.Seconds(2);
    }

    [Theory]
    [InlineData("Cats", "MainScreen/CatsMenu")]
    [InlineData("Ranking", "MainScreen/RankingMenu")]
    [InlineData("Upgrade", "MainScreen/UpgradeMenu")]
    [InlineData("Options", "MainScreen/OptionMenu")]
    public void A_press_beside_an_open_menu_closes_it_and_starts_no_game(string button, string panel)
    {
        using var f = new GameFixture();
        ToMain(f);
        int hearts = Data.StartCoinCount;
        f.Tap("MainScreen/MenuBar/" + button);
        Assert.True(f.Node(panel).IsShown);

        TapPlayUnder(f, f.Node(panel));
        Assert.False(f.Node(panel).IsShown, "the menu stayed open");
        Assert.False(Back.isMenuOn);
        Assert.False(f.Node("PlayScreen").IsShown, "a game started through the menu");
        Assert.Equal(hearts, Data.StartCoinCount);

        // With the menu closed, PLAY is PLAY again.
        f.Tap("MainScreen/Start");
        Assert.True(f.Headless.RunUntil(() => f.Node("PlayScreen").IsShown, 3), "PLAY did not start a game");
        // Exactly one heart goes now, which shows that the tap above spent none because of the
        // menu and not because PLAY was dead.
        Assert.Equal(hearts - 1, Data.StartCoinCount);
    }

    public static TheoryData<string> MainScreenPopups => new() { "Quit", "NoHearts", "LastCat" };

    /// <summary>
    /// Quit relies on nothing else being open, because Back would then close that instead of asking
    /// to quit. A name without a case of its own lands in default and opens the last cat popup.
    /// </summary>
    static Node OpenOnMain(GameFixture f, string which)
    {
        switch (which)
        {
            case "Quit":
                PressBack(f);
                return f.Node("Popups/QuitPopup");
            case "NoHearts":
                Data.uiStartCoin!.PopupChargeView();
                f.Step();
                return f.Node("Popups/StartCoinPopup");
            default:
                UIManager.instance!.getLastBubble!.Open();
                f.Step();
                return f.Node("Popups/LastCatPopup");
        }
    }

    [Theory]
    [MemberData(nameof(MainScreenPopups))]
    public void A_press_on_a_popup_s_veil_reaches_nothing_under_it(string which)
    {
        using var f = new GameFixture();
        ToMain(f);
        int hearts = Data.StartCoinCount;
        var popup = OpenOnMain(f, which);
        Assert.True(popup.IsShown);
        TapPlayUnder(f, popup);
        Assert.False(f.Node("PlayScreen").IsShown, "a game started under the popup");
        Assert.Equal(hearts, Data.StartCoinCount);
        Assert.True(popup.IsShown, "a press on the veil closed the popup");
    }

    [Theory]
    [MemberData(nameof(MainScreenPopups))]
    public void Back_closes_the_open_popup_on_the_main_screen_and_asks_nothing_behind_it(string which)
    {
        using var f = new GameFixture();
        ToMain(f);
        var popup = OpenOnMain(f, which);
        Assert.True(Back.isPopupOn);
        PressBack(f);
        Assert.False(popup.IsShown, $"Back left the {which} popup open");
        Assert.False(Back.isPopupOn);
        Assert.False(f.Node("Popups/QuitPopup").IsShown, "Back opened the quit question");
        Assert.Equal(1, f.Host.Time.Scale);
        Assert.False(f.Host.HasQuit);
    }

    [Fact]
    public void With_no_heart_left_PLAY_opens_the_popup_and_Back_closes_it()
    {
        using var f = new GameFixture();
        ToMain(f);
        while (Data.StartCoinCount > 0) Data.TestUseStartCoin();
        f.Tap("MainScreen/Start");
        f.Step();
        var popup = f.Node("Popups/StartCoinPopup");
        Assert.True(popup.IsShown);
        Assert.False(f.Node("PlayScreen").IsShown);
        PressBack(f);
        Assert.False(popup.IsShown);
        Assert.False(f.Node("Popups/QuitPopup").IsShown);
        // The next Back is the main screen's own: the quit question.
        PressBack(f);
        Assert.True(f.Node("Popups/QuitPopup").IsShown);
    }

    [Theory]
    [InlineData("Pause")]
    [InlineData("LastCat")]
    public void On_the_play_screen_a_popup_takes_the_press_and_Back_closes_it_without_ending_the_game(string which)
    {
        using var f = new GameFixture();
        f.StartGame();
        var game = GameFixture.Game;
        Node popup;
        if (which == "Pause")
        {
            f.Tap("PlayScreen/TopBar/Pause");
            popup = f.Node("Popups/PausePopup");
        }
        else
        {
            UIManager.instance!.getLastBubble!.Open();
            popup = f.Node("Popups/LastCatPopup");
        }
        f.Step();
        Assert.True(popup.IsShown);
        // The drop count and the held bubble are both compared: a drop that got through would
        // raise the count or change the bubble.
        int drops = game.dropCount;
        var held = game.lastBubble;
        f.DropAt(-250);
        Assert.Equal(drops, game.dropCount);
        Assert.Same(held, game.lastBubble);

        PressBack(f);
        Assert.False(popup.IsShown);
        Assert.False(Back.isPopupOn);
        Assert.Equal(1, f.Host.Time.Scale);
        // A second of running time lets a game over that was only held up by the pause come out.
        f.Seconds(1);
        Assert.False(game.isOver);
        Assert.True(f.Node("PlayScreen").IsShown);
    }

    [Fact]
    public void Back_closes_every_popup_it_knows_and_every_popup_but_the_loading_veil_is_known()
    {
        using var f = new GameFixture();
        ToMain(f);
        var known = Back.popups.Select(p => p.Node).ToHashSet();
        // A popup added under Popups but not to Back.popups ends up among the unknown names below
        // and fails the test by name.
        var onCanvas = f.Node("Popups").Children.Where(n => n.Get<Popup>() is not null).ToList();
        // The loading veil stays until its work is done; Back must not lift it.
        Assert.Equal(["LoadingPopup"], onCanvas.Where(n => !known.Contains(n)).Select(n => n.Name));
        // popups[0] is left out by its node, so another entry for the same node would be skipped
        // too. Entries whose node is not among the popups found under Popups are skipped as well.
        foreach (var popup in Back.popups.Where(p => p.Node != Back.popups[0].Node && onCanvas.Contains(p.Node)))
        {
            popup.Open();
            f.Step();
            Assert.True(popup.Node.IsShown, popup.Node.Name);
            PressBack(f);
            Assert.False(popup.Node.IsShown, $"Back left {popup.Node.Name} open");
            Assert.False(f.Node("Popups/QuitPopup").IsShown, $"Back on {popup.Node.Name} asked to quit");
            Assert.False(Back.isPopupOn);
        }
    }
}
