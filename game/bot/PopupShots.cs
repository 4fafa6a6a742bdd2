using Catbox.Art;

namespace Catbox.Bot;

/// <summary>
/// Opens the game in a window on a throw-away save and photographs every popup, and the result
/// screen's ranking, at three window shapes: landscape 1280 × 800, a wide full screen 1920 × 1080
/// and the game's own 540 × 960. The pictures have the window's size, as the player sees them.
/// </summary>
public static class PopupShots
{
    public static readonly (int W, int H)[] Shapes = [(1280, 800), (1920, 1080), (540, 960)];

    const float Frame = 1f / 60f;

    /// <summary>The popups that only come up during a game.</summary>
    static readonly string[] OverPlay = ["PausePopup", "DropChargePopup", "LastCatPopup"];

    /// <summary>Writes the pictures into <paramref name="folder"/>; returns their paths.</summary>
    public static List<string> Write(string folder)
    {
        Directory.CreateDirectory(folder);
        string dir = Path.Combine(Path.GetTempPath(), "catbox-shots-" + Guid.NewGuid().ToString("N"));
        var written = new List<string>();
        try
        {
            var backend = GameComposition.WindowBackend(new RaylibOptions { Width = 540, Height = 960, Paced = false });
            using var host = GameComposition.Window(GameComposition.Options(dir, 1) with { LogToFile = false }, backend, ArtLibrary.Shared);
            host.LoadSceneNow(CatboxGame.MainScene);
            Run(host, () => Find(host, "MainScreen") is { IsShown: true }, 600);
            Run(host, 60);
            // Every popup there is: the game's own over the play screen, all others over the main screen.
            var all = Find(host, "Popups")!.Children.Select(c => c.Name).ToList();
            Shoot(host, backend, folder, [.. all.Except(OverPlay)], "main", written);

            PlayData.instance!.OnClickUseStartCoin();
            Run(host, 150);
            Shoot(host, backend, folder, [.. OverPlay.Intersect(all)], "play", written);

            var game = GameManager.instance!;
            game.score = 4321;
            game.GameOver();
            Run(host, () => UIOver.instance is { btnNext.IsShownSelf: true }, 900);
            Run(host, 30);
            UIOver.instance!.PlayUpgrade();
            Run(host, 150);
            foreach (var (w, h) in Shapes)
            {
                backend.Resize(w, h);
                Run(host, 20);
                written.Add(Save(backend, folder, $"ResultRanking-{w}x{h}.png"));
            }
            return written;
        }
        finally
        {
            try { Directory.Delete(dir, recursive: true); } catch (IOException) { } catch (UnauthorizedAccessException) { }
        }
    }

    static void Shoot(GameHost host, RaylibBackend backend, string folder, string[] popups, string over, List<string> written)
    {
        foreach (var (w, h) in Shapes)
        {
            backend.Resize(w, h);
            Run(host, 20);
            foreach (var name in popups)
            {
                var popup = Find(host, "Popups/" + name)!;
                popup.Show();
                Run(host, 40);
                written.Add(Save(backend, folder, $"{name}-{over}-{w}x{h}.png"));
                popup.Hide();
                Run(host, 2);
            }
        }
    }

    static string Save(RaylibBackend backend, string folder, string name)
    {
        string path = Path.GetFullPath(Path.Combine(folder, name));
        backend.SaveScreenshot(path);
        return path;
    }

    static Node? Find(GameHost host, string path) => host.Scene?.Root.Find(path);

    static void Run(GameHost host, int frames)
    {
        for (int i = 0; i < frames; i++) host.Frame(Frame);
    }

    static void Run(GameHost host, Func<bool> until, int maxFrames)
    {
        for (int i = 0; i < maxFrames && !until(); i++) host.Frame(Frame);
    }
}
