/*
 * Moves between the main, play and result screens with taps and the Back key, and checks the state
 * that several objects share: AdBackManager's page name, popup name and flags, UIMain's open menu,
 * UIManager's shown screen and the host's time scale. What a Back press does depends on that
 * state, so several tests press it more than once and check in between. Leaving or restarting a
 * game loads the scene anew and replaces the static instances; tests that cross a load keep the
 * old GameManager in a local and compare it with the static one.
 */
namespace Catbox.Tests.Screens;

public class NavigationTests
{
    /// <summary>
    /// Looked up anew at each use and not kept, because a scene load puts other components in these
    /// static slots.
    /// </summary>
    static AdBackManager Back => AdBackManager.instance!;
    static UIMain Main => UIMain.instance!;
    static GameManager Game => GameFixture.Game;

    static void ToMain(GameFixture f) =>
        Assert.True(f.Headless.RunUntil(() => f.Node("MainScreen").IsShown, 5), "the main screen never came");

    static void PressBack(GameFixture f)
    {
        f.Headless.Back();
        f.Step();
    }

    static Color Tint(Button? b) => b!.Node.Get<Image>()!.Color;

    [Fact]
    public void Opening_a_second_menu_closes_the_first_and_Back_closes_it_then_asks_to_quit()
    {
        using var f = new GameFixture();
        ToMain(f);
        Assert.Equal(AdBackManager.PageType.Main, Back.pageName);
        f.Tap("MainScreen/MenuBar/Ranking");
        f.Tap("MainScreen/MenuBar/Upgrade");
        Assert.False(Main.rank!.IsShownSelf);
        Assert.True(Main.upgrade!.IsShownSelf);
        Assert.False(Main.cats!.IsShownSelf || Main.option!.IsShownSelf);
        Assert.Equal(UIMain.MenuName.Upgrade, Main.menuName);
        Assert.True(Back.isMenuOn);
        // Only the open menu's button carries colorBg; the other three have colorAlpha, including
        // Ranking's, whose menu was open a moment ago.
        Assert.Equal(Main.colorBg, Tint(Main.btnUpgrade!));
        Assert.All([Main.btnRank!, Main.btnCats!, Main.btnOption!], b => Assert.Equal(Main.colorAlpha, Tint(b)));

        PressBack(f);
        Assert.False(Main.upgrade.IsShownSelf);
        Assert.False(Back.isMenuOn);
        Assert.Equal(Main.colorAlpha, Tint(Main.btnUpgrade));
        // menuName keeps the last menu even after it closes, so isMenuOn and not menuName tells
        // whether one is open.
        Assert.Equal(UIMain.MenuName.Upgrade, Main.menuName);
        Assert.False(f.Node("Popups/QuitPopup").IsShown);

        PressBack(f);
        Assert.True(f.Node("Popups/QuitPopup").IsShown);
        Assert.True(Back.isPopupOn);

        PressBack(f);
        Assert.False(f.Node("Popups/QuitPopup").IsShown);
        Assert.False(Back.isPopupOn);
        Assert.False(f.Host.HasQuit);
        Assert.False(Main.upgrade.IsShownSelf);
    }

    [Theory]
    [InlineData("Cats")]
    [InlineData("Ranking")]
    [InlineData("Upgrade")]
    [InlineData("Options")]
    public void A_menu_button_pressed_twice_opens_and_closes_its_panel(string button)
    {
        using var f = new GameFixture();
        ToMain(f);
        f.Tap("MainScreen/MenuBar/" + button);
        var open = new[] { Main.cats!, Main.rank!, Main.upgrade!, Main.option! }.Where(p => p.IsShownSelf).ToList();
        Assert.Single(open);
        f.Tap("MainScreen/MenuBar/" + button);
        Assert.DoesNotContain(new[] { Main.cats!, Main.rank!, Main.upgrade!, Main.option! }, p => p.IsShownSelf);
        Assert.False(Back.isMenuOn);
        Assert.NotEqual(UIMain.MenuName.None, Main.menuName);
    }

    [Fact]
    public void Back_on_the_play_screen_pauses_and_a_second_Back_resumes_the_same_game()
    {
        using var f = new GameFixture();
        f.StartGame();
        Assert.Equal(AdBackManager.PageType.Play, Back.pageName);
        PressBack(f);
        Assert.True(f.Node("Popups/PausePopup").IsShown);
        Assert.Equal(0, f.Host.Time.Scale);
        Assert.Equal(AdBackManager.PopupName.GamePause, Back.popupName);

        PressBack(f);
        Assert.False(f.Node("Popups/PausePopup").IsShown);
        Assert.Equal(1, f.Host.Time.Scale);
        // Time runs again here, so a game over set off by the second Back would have two seconds
        // to show.
        f.Seconds(2);
        Assert.False(Game.isOver);
        Assert.True(f.Node("PlayScreen").IsShown);
        Assert.NotNull(Game.lastBubble);
    }

    [Fact]
    public void Back_while_the_drop_recharge_popup_is_open_ends_the_game()
    {
        using var f = new GameFixture();
        f.StartGame();
        // Pause stops time and takes the name that Back goes by: for DropCharge, Back ends the
        // game, where for GamePause it resumes it.
        Game.popupDropCharge!.Pause(AdBackManager.PopupName.DropCharge);
        Assert.Equal(0, f.Host.Time.Scale);
        PressBack(f);
        Assert.False(f.Node("Popups/DropChargePopup").IsShown);
        Assert.Equal(1, f.Host.Time.Scale);
        Assert.True(Game.isOver);
        // The log must contain this exact text, so a change of its wording in the game breaks this
        // test.
        Assert.True(f.Log.Contains("PopupName.DropCharge : GameManager.instance.GameOver()"));
        Assert.True(f.Headless.RunUntil(() => f.Node("ResultScreen").IsShown, 10), "no result screen");
        f.Step();
        Assert.Equal(AdBackManager.PageType.Over, Back.pageName);
    }

    [Fact]
    public void Back_on_the_last_cat_popup_after_a_drop_recharge_was_answered_does_not_end_the_game()
    {
        using var f = new GameFixture();
        f.StartGame();
        // The drop-recharge popup was answered with an ad: it resumes the game.
        var drop = Game.popupDropCharge!;
        drop.Pause(AdBackManager.PopupName.DropCharge);
        drop.Resume();
        // The name stays after Resume. Back must therefore not act on popupName alone, or it would
        // end the game from the last cat popup opened next.
        Assert.Equal(AdBackManager.PopupName.DropCharge, Back.popupName);

        UIManager.instance!.getLastBubble!.Open();
        PressBack(f);
        Assert.False(f.Node("Popups/LastCatPopup").IsShown);
        f.Seconds(2);
        Assert.False(Game.isOver);
        Assert.True(f.Node("PlayScreen").IsShown);

        // The quit confirmation opened later is not a drop-recharge popup either.
        PressBack(f); // pause
        PressBack(f); // resume
        Assert.False(Game.isOver);
    }

    [Fact]
    public void Back_on_the_result_screen_asks_to_quit_and_Leave_quits()
    {
        using var f = new GameFixture();
        f.StartGame();
        Game.GameOver();
        Assert.True(f.Headless.RunUntil(() => f.Node("ResultScreen").IsShown, 10), "no result screen");
        f.Step();
        PressBack(f);
        Assert.True(f.Node("Popups/QuitPopup").IsShown);
        f.Tap("Popups/QuitPopup/Card/Yes");
        f.Step();
        Assert.True(f.Host.HasQuit);
    }

    [Theory]
    [InlineData(UIManager.page.Main, true, true, false, false)]
    [InlineData(UIManager.page.Play, false, false, true, false)]
    [InlineData(UIManager.page.Over, false, false, false, true)]
    public void Switching_screens_shows_exactly_one(UIManager.page page, bool showcase, bool main, bool play, bool over)
    {
        using var f = new GameFixture();
        ToMain(f);
        var ui = UIManager.instance!;
        // The showcase goes with the main screen only; uiCanvas holds main, play and over at 0, 1
        // and 2, the order of the expected values below.
        ui.ActiveUI(page);
        Assert.Equal([showcase, main, play, over],
            [ui.mainBubble!.IsShownSelf, ui.uiCanvas[0].IsShownSelf, ui.uiCanvas[1].IsShownSelf, ui.uiCanvas[2].IsShownSelf]);
        // A page value that no row uses must leave all four as they were, not hide everything.
        ui.ActiveUI((UIManager.page)7);
        Assert.Equal([showcase, main, play, over],
            [ui.mainBubble.IsShownSelf, ui.uiCanvas[0].IsShownSelf, ui.uiCanvas[1].IsShownSelf, ui.uiCanvas[2].IsShownSelf]);
    }

    [Theory]
    [InlineData("Home")]
    [InlineData("Retry")]
    public void Back_pressed_all_the_way_through_leaving_a_game_never_freezes_the_next_scene(string exit)
    {
        using var f = new GameFixture();
        f.StartGame();
        var first = Game;
        PressBack(f);
        Assert.Equal(0f, f.Host.Time.Scale);
        f.Tap("Popups/PausePopup/Card/" + exit);
        // Back is pressed on each pass until another GameManager has taken over, at most 120
        // times, so that presses fall all through the leaving and may pause or resume the scene on
        // its way out.
        for (int i = 0; i < 120 && GameManager.instance == first; i++) PressBack(f);
        Assert.NotSame(first, GameManager.instance);
        Assert.Equal(1f, f.Host.Time.Scale);
        // Home lands on the main screen; Retry goes straight into a game, recognised by the bubble
        // it holds.
        if (exit == "Home") ToMain(f);
        else Assert.True(f.Headless.RunUntil(() => Game.lastBubble is not null, 4), "no new game");
        Assert.False(f.Node("Popups/PausePopup").IsShownSelf);
    }

    [Fact]
    public void A_scene_load_starts_with_time_running_even_if_the_old_scene_was_paused_that_frame()
    {
        using var f = new GameFixture();
        f.StartGame();
        var first = Game;
        PressBack(f);
        Assert.Equal(0f, f.Host.Time.Scale);
        // The load is asked for while the scale is still 0, so the new scene would start frozen if
        // the load did not set it back to 1.
        f.Host.LoadScene(CatboxGame.MainScene);
        f.Step();
        Assert.NotSame(first, GameManager.instance);
        Assert.Equal(1f, f.Host.Time.Scale);
        ToMain(f);
    }

    [Fact]
    public void After_a_reload_every_static_instance_names_a_live_component_of_the_new_scene_or_none()
    {
        using var f = new GameFixture();
        f.StartGame();
        f.Seconds(2); // the preview strip claims its slot 1.1 s into the game
        var first = Game;
        first.Reset();
        Assert.True(f.Headless.RunUntil(() => GameManager.instance != first, 3), "no reload");
        f.Step();

        // Without FlattenHierarchy, GetField finds a public static field only on the type that
        // declares it, so a subclass does not list its parent's slot again. A static property
        // named instance would not be found.
        var slots = typeof(GameManager).Assembly.GetTypes()
            .Where(t => t.IsSubclassOf(typeof(Component)))
            .Select(t => t.GetField("instance", System.Reflection.BindingFlags.Public | System.Reflection.BindingFlags.Static))
            .Where(field => field is not null)
            .ToList();
        // Guards the search itself: with an empty list the loop below would pass without checking
        // anything.
        Assert.Contains(slots, s => s!.DeclaringType == typeof(NextBubble));
        foreach (var slot in slots)
        {
            // An empty slot is allowed. A filled one must be alive and also belong to the scene
            // now loaded.
            if (slot!.GetValue(null) is not Component c) continue;
            Assert.True(c.IsAlive && c.Node.Scene == f.Host.Scene, $"{slot.DeclaringType!.Name}.instance names a component of the old scene");
        }
    }
}
