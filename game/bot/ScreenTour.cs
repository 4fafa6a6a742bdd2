using Catbox.Art;
using Catbox.Audio;

namespace Catbox.Bot;

/// <summary>
/// Visits every screen and popup of the game in the window and saves a screenshot of each into a
/// folder (NN-name.png), so the look of a language or a change can be checked screen by screen.
/// It works the screens through their own operations, the way their buttons do.
/// </summary>
public static class ScreenTour
{
    /// <summary>One stop: what to do, how long to let it settle (real seconds), and the picture's name (none: no picture).</summary>
    /// <remarks>A stop whose <c>When</c> is false is passed over; one whose <c>Ready</c> is false waits for it (15 s at most).</remarks>
    readonly record struct Stop(string? Name, Action<GameHost> Act, float Settle, Func<GameHost, bool>? When = null, Func<GameHost, bool>? Ready = null);

    static Node Find(GameHost h, string path) => h.Scene!.Root.Find(path) ?? throw new InvalidOperationException($"No node '{path}'.");
    static Popup PopupOf(GameHost h, string path) => Find(h, path).Require<Popup>();

    static IEnumerable<Stop> Stops()
    {
        yield return new("main", _ => { }, 3.5f);
        yield return new("cats", _ => UIMain.instance?.ViewCats(), 1.2f);
        yield return new("ranking", _ => UIMain.instance?.ViewRanking(), 1.2f);
        yield return new("upgrades", _ => UIMain.instance?.ViewUpgrade(), 1.2f);
        yield return new("options", _ => UIMain.instance?.ViewOption(), 1.2f);
        yield return new("options-languages", h => Find(h, "MainScreen/OptionMenu/LanguageDropdown").Require<Dropdown>().Open(), 0.6f);
        yield return new(null, h =>
        {
            Find(h, "MainScreen/OptionMenu/LanguageDropdown").Require<Dropdown>().Close();
            UIMain.instance?.ViewOption();
        }, 0.3f);
        yield return new("notice", h =>
        {
            var notice = Find(h, "MainScreen/Notice");
            LocalizeSrcript.ShowKey(notice.Find("Text")!.Require<Text>(), "Login Failed");
            notice.Show();
        }, 0.8f);
        yield return new("quit", h => { Find(h, "MainScreen/Notice").Hide(); PopupOf(h, "Popups/QuitPopup").Open(); }, 1f);
        yield return new("hearts", h => { PopupOf(h, "Popups/QuitPopup").DisableSelf(); PopupOf(h, "Popups/StartCoinPopup").Open(); }, 1f);
        yield return new("last-cat", h => { PopupOf(h, "Popups/StartCoinPopup").DisableSelf(); PopupOf(h, "Popups/LastCatPopup").Open(); }, 1f);
        yield return new("no-ad", h => { PopupOf(h, "Popups/LastCatPopup").DisableSelf(); PopupOf(h, "Popups/AdInfoPopup").Open(); }, 1f);
        yield return new("signing-in", h => { PopupOf(h, "Popups/AdInfoPopup").DisableSelf(); PopupOf(h, "Popups/LoadingPopup").Open(); }, 1f);
        yield return new("login-failed", h => { PopupOf(h, "Popups/LoadingPopup").DisableSelf(); PopupOf(h, "Popups/LoginNoticePopup").Open(); }, 1f);
        yield return new("cloud-replace", h => { PopupOf(h, "Popups/LoginNoticePopup").DisableSelf(); PopupOf(h, "Popups/CloudPopup").Open(); }, 1f);
        yield return new("rewarded-ad", h =>
        {
            PopupOf(h, "Popups/CloudPopup").DisableSelf();
            AdsReward.instance?.ShowRewardAd("StartCoin");
        }, 2.5f);
        yield return new("rewarded-ad-earned", _ => { }, 0.5f, Ready: h => !h.Ads.IsFullScreenOpen || h.Ads.Open is { Closable: true });
        yield return new("play", h =>
        {
            h.Ads.CloseFullScreen();
            PlayData.instance?.OnClickUseStartCoin();
        }, 2.6f);
        yield return new("pause", h => PopupOf(h, "Popups/PausePopup").PauseGame(), 1f);
        yield return new(null, h => PopupOf(h, "Popups/PausePopup").Resume(), 0.3f);
        // Drop the whole budget across the box (press, drag, let go); the last drop starts the
        // drop-over countdown, then the out-of-drops popup.
        for (int i = 0; i < 4; i++)
        {
            float x = -270 + i * 137 % 540;
            Func<GameHost, bool> playing = _ => GameManager.instance is { dropCount: > 0, isDropOver: false, isOver: false };
            yield return new(null, h => h.Input.HoldSynthetic(h.Display.WorldToScreen(new System.Numerics.Vector2(x, Layout.DropY - 50)), true),
                0.25f, playing, _ => GameManager.instance?.lastBubble is not null);
            yield return new(null, h =>
            {
                h.Input.HoldSynthetic(h.Display.WorldToScreen(new System.Numerics.Vector2(x, Layout.DropY - 50)), false);
            }, 0.1f, h => h.Input.Synthetic);
            yield return new(null, h => h.Input.ReleaseSynthetic(), 0.6f, h => h.Input.Synthetic);
        }
        // The last drop: the budget is cut to one, the held cat dropped; the spawn steps then count down.
        var last = new System.Numerics.Vector2(320, Layout.DropY - 50);
        yield return new(null, _ =>
        {
            if (GameManager.instance is { } g) g.dropCount = 1;
        }, 0.05f, Ready: _ => GameManager.instance?.lastBubble is not null);
        yield return new(null, h => h.Input.HoldSynthetic(h.Display.WorldToScreen(last), true), 0.25f);
        yield return new(null, h => h.Input.HoldSynthetic(h.Display.WorldToScreen(last), false), 0.1f);
        yield return new(null, h => h.Input.ReleaseSynthetic(), 0.1f);
        yield return new("drop-over", _ => { }, 0.4f,
            Ready: _ => UIPlay.instance?.textDropOverTimer is { } t && t.Value.Trim().Length > 0);
        yield return new("out-of-drops", _ => { }, 2.5f, Ready: h => PopupOf(h, "Popups/DropChargePopup").IsShown);
        yield return new("result", h =>
        {
            // As its decline button does: close the pausing popup, then end the game.
            AdBackManager.instance?.PopupClose();
            GameManager.instance?.GameOver();
        }, 9f);
        yield return new("result-next", _ => UIOver.instance?.PlayUpgrade(), 2.5f);
    }

    /// <summary>Runs the tour in the window on a data folder of its own; returns the pictures written.</summary>
    public static IReadOnlyList<string> Run(string folder, string dataDir, IReadOnlyDictionary<string, string> settings, string systemLanguage)
    {
        Directory.CreateDirectory(folder);
        var art = ArtLibrary.Shared;
        _ = SoundBank.Music;
        var backend = GameComposition.WindowBackend();
        var options = GameComposition.Options(dataDir, 5, settings, systemLanguage) with { LogToConsole = true, ConsoleLevel = LogLevel.Warning };
        using var host = GameComposition.Window(options, backend, art);
        host.LoadSceneNow(CatboxGame.MainScene);
        var stops = Stops().ToList();
        var written = new List<string>();
        int next = 0, shots = 0;
        double due = host.Time.UnscaledTime;
        double readyBy = double.MaxValue;
        string? pending = null;
        RaylibBackend.RunWindow(host, h =>
        {
            if (next > stops.Count || h.Time.UnscaledTime < due) return;
            if (pending is { } name)
            {
                pending = null;
                string path = Path.Combine(folder, $"{++shots:00}-{name}.png");
                if (backend.SaveScreenshot(path)) written.Add(path);
            }
            if (next == stops.Count) { next++; h.Quit(); return; }
            var stop = stops[next++];
            while (stop.When is { } when && !when(h))
            {
                if (next == stops.Count) { next++; h.Quit(); return; }
                stop = stops[next++];
            }
            if (stop.Ready is { } ready && !ready(h))
            {
                if (readyBy == double.MaxValue) readyBy = h.Time.UnscaledTime + 15;
                if (h.Time.UnscaledTime < readyBy)
                {
                    next--; // ask again next frame, without a picture
                    return;
                }
            }
            readyBy = double.MaxValue;
            pending = stop.Name;
            try { stop.Act(h); }
            catch (InvalidOperationException e) { h.Log.Error($"Tour stop '{stop.Name}': {e.Message}"); }
            due = h.Time.UnscaledTime + stop.Settle;
        });
        return written;
    }
}
