/*
 * Covers two separate concerns. SoundTests checks that the saved music and effects switches set
 * the volume of the players, and that quick effects share the players in rotation. ScreenFitTests
 * checks how ScreenManager.Fit maps a window onto the 720 x 1280 design, and that a resize carries
 * the fit to the display, the canvases and the popups. The resize tests step two frames after
 * SetScreenSize before they read any size or scale.
 */
namespace Catbox.Tests.Screens;

public class SoundTests
{
    static GameManager Game => GameFixture.Game;

    [Fact]
    public void A_first_run_plays_music_at_0_4_and_effects_at_0_28()
    {
        using var f = new GameFixture();
        f.Step();
        Assert.Equal(0.4f, Game.bgmPlayer!.Volume);
        Assert.True(Game.bgmPlayer.IsPlaying);
        Assert.NotEmpty(Game.sfxPlayers);
        Assert.All(Game.sfxPlayers, p => Assert.Equal(0.28f, p.Volume));
    }

    [Fact]
    public void Switching_effects_off_and_on_saves_each_state_and_the_click_follows_the_switch()
    {
        using var f = new GameFixture();
        Assert.True(f.Headless.RunUntil(() => f.Node("MainScreen").IsShown, 5));
        f.Tap("MainScreen/MenuBar/Options");
        var recorder = f.Host.Audio.Recorder!;
        // The recorder lists plays by clip name, so the click is recognised by the name of clip 5,
        // the one Sfx.Button plays.
        var button = Game.sfxClips[5].Name;

        // Clearing first lets Assert.Single count only the click of the next tap.
        recorder.ClearPlayed();
        f.Tap("MainScreen/OptionMenu/Sfx");
        Assert.False(f.Host.Save.Load("SFX", true));
        Assert.All(Game.sfxPlayers, p => Assert.Equal(0f, p.Volume));
        // The click is still played while effects are off, only at volume 0: the switch mutes the
        // players and does not skip the call. It also takes effect before the click, so the tap
        // that switches off is silent and the one that switches on is heard.
        var off = Assert.Single(recorder.Played, p => p.Clip == button);
        Assert.Equal(0f, off.Volume);

        recorder.ClearPlayed();
        f.Tap("MainScreen/OptionMenu/Sfx");
        Assert.True(f.Host.Save.Load("SFX", false));
        Assert.All(Game.sfxPlayers, p => Assert.Equal(0.28f, p.Volume));
        var on = Assert.Single(recorder.Played, p => p.Clip == button);
        Assert.Equal(0.28f, on.Volume);

        f.Tap("MainScreen/OptionMenu/Music");
        Assert.False(f.Host.Save.Load("BGM", true));
        Assert.Equal(0f, Game.bgmPlayer!.Volume);
        var sound = f.Headless.Find<SoundOption>()!;
        // Music is now off and effects are on again, so each icon has to follow its own switch.
        Assert.Same(sound.bgmOFF, sound.imgBGM!.Sprite);
        Assert.Same(sound.sfxON, sound.imgSFX!.Sprite);
    }

    [Fact]
    public void Saved_switches_are_applied_at_the_next_start()
    {
        using var f = new GameFixture(seedStore: s => { s.Save("BGM", false); s.Save("SFX", false); });
        f.Step();
        Assert.Equal(0f, Game.bgmPlayer!.Volume);
        Assert.All(Game.sfxPlayers, p => Assert.Equal(0f, p.Volume));
    }

    [Fact]
    public void Quick_effects_take_the_players_in_turn_and_wrap_around()
    {
        using var f = new GameFixture();
        f.Step();
        int n = Game.sfxPlayers.Length;
        // Starting at 0 makes the expected player of each effect independent of what was played
        // before.
        Game.sfxCursor = 0;
        GameManager.Sfx[] types = [GameManager.Sfx.Button, GameManager.Sfx.PageOpen, GameManager.Sfx.Over, GameManager.Sfx.Score];
        // Runs parallel to types: the effect at index k plays sfxClips[clipOf[k]].
        int[] clipOf = [5, 6, 7, 8];
        // Plays one effect more than there are players. With 6 players, effects 0 to 6 are played:
        // the last wraps to player 0 and leaves it with types[2], clip 7, while players 1 to 5
        // keep clips 6, 7, 8, 5 and 6.
        for (int k = 0; k <= n; k++) Game.SfxPlay(types[k % 4]);
        // The remainder covers a single player too, where the cursor returns to 0.
        Assert.Equal(1 % n, Game.sfxCursor);
        // Player 0 was taken again by the last effect; the others keep the one each got.
        Assert.Same(Game.sfxClips[clipOf[n % 4]], Game.sfxPlayers[0].Clip);
        for (int i = 1; i < n; i++) Assert.Same(Game.sfxClips[clipOf[i % 4]], Game.sfxPlayers[i].Clip);
        Assert.All(Game.sfxPlayers, p => Assert.True(p.IsPlaying));
    }
}

public class ScreenFitTests
{
    /// <summary>
    /// The render width stays 720 and the height follows the window: 1080 x 2400 gives 720 * 2400 /
    /// 1080 = 1600, half of which is 800. A window wider in shape than the design, such as 1536 x
    /// 2048, renders 960 high but keeps the half height at 640, half the design height, and
    /// switches match to 1.
    /// </summary>
    [Theory]
    [InlineData(1080, 2400, 720, 1600, 800f, 0)]
    [InlineData(1080, 1920, 720, 1280, 640f, 0)]
    [InlineData(1536, 2048, 720, 960, 640f, 1)]
    [InlineData(720, 1280, 720, 1280, 640f, 0)]
    public void The_design_width_spans_the_screen(int w, int h, int rw, int rh, float half, int match)
    {
        var (width, height, halfHeight, m) = ScreenManager.Fit(720, 1280, w, h);
        Assert.Equal((rw, rh), (width, height));
        Assert.Equal(half, halfHeight, 2);
        Assert.Equal(match, m);
    }

    [Fact]
    public void Resizing_the_screen_fits_again()
    {
        using var f = new GameFixture();
        f.Step(2);
        // Collected before the first resize, so the checks below show that the existing scalers
        // are updated.
        var canvases = UIManager.instance!.uiCanvas.Select(c => c.Get<UIScaler>()!).ToList();
        f.Headless.SetScreenSize(1080, 2400);
        f.Step(2);
        Assert.Equal((720, 1600), (f.Host.Display.RenderWidth, f.Host.Display.RenderHeight));
        Assert.Equal(800f, f.Host.Display.CameraHalfHeight, 2);
        Assert.All(canvases, s => Assert.Equal(0f, s.MatchWidthOrHeight));

        f.Headless.SetScreenSize(1536, 2048);
        f.Step(2);
        Assert.Equal((720, 960), (f.Host.Display.RenderWidth, f.Host.Display.RenderHeight));
        Assert.Equal(640f, f.Host.Display.CameraHalfHeight, 2);
        Assert.All(canvases, s => Assert.Equal(1f, s.MatchWidthOrHeight));
    }

    // Landscape, a wide full screen, the game's own window and a tall phone-like one; the fit is
    // taken after a resize, as a player gets it.
    [Theory]
    [InlineData(1280, 800)]
    [InlineData(1920, 1080)]
    [InlineData(540, 960)]
    [InlineData(1080, 2400)]
    public void Every_popup_fits_the_screen_at_the_screens_own_scale(int width, int height)
    {
        using var f = new GameFixture();
        f.Step(2);
        f.Headless.SetScreenSize(width, height);
        f.Step(2);
        var screen = f.Node("MainScreen").Get<Canvas>()!;
        var popups = f.Node("Popups");
        var canvas = popups.Get<Canvas>()!;
        Assert.Equal(screen.Scale, canvas.Scale, 4);
        var area = canvas.Rect;
        foreach (var popup in popups.Children)
        {
            // Popups are shown one at a time, with a frame between showing and measuring so that
            // the card is laid out for this window.
            popup.Show();
            f.Step();
            var card = UIFrame.Of(popup.Find("Card")!).Rect;
            Assert.True(card.Y >= area.Y && card.YMax <= area.YMax && card.X >= area.X && card.XMax <= area.XMax,
                $"{popup.Name}'s card {card} is cut by the screen {area} at {width} x {height}");
            popup.Hide();
        }
    }

    [Fact]
    public void A_canvas_made_after_the_fit_is_scaled_like_the_screens()
    {
        using var f = new GameFixture();
        f.Step(2);
        f.Headless.SetScreenSize(1920, 1080);
        f.Step(2);
        // An overlay that comes later, as the games service's dialogs do.
        var late = f.Host.Scene!.Root.AddChild("LateOverlay");
        // No fit values are passed here. One frame later the scale must equal the main screen's,
        // and it must still do so after the next resize.
        late.Add(new Canvas { SortOrder = 50 });
        late.Add<UIScaler>();
        f.Step();
        var screen = f.Node("MainScreen").Get<Canvas>()!;
        Assert.Equal(screen.Scale, late.Get<Canvas>()!.Scale, 4);

        f.Headless.SetScreenSize(1080, 2400);
        f.Step(2);
        Assert.Equal(screen.Scale, late.Get<Canvas>()!.Scale, 4);
    }
}
