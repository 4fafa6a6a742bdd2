/*
 * Plays one game from the main screen through drop, pause and resume, with keys as the only input.
 * The test owns the frame loop: Xdotool sends an event to the window, then Frames advances the
 * host so that the event is read and acted on. Each frame is passed as 1/60 s, so waits are
 * counted in frames of game time. The steps build on each other, since focus, the held cat and the
 * drop count carry over.
 */
using System.Diagnostics;
using Catbox.Art;

namespace Catbox.Tests.Window;

/// <summary>The real game in a real window (under Xvfb), played by key presses sent through the X server with xdotool.</summary>
[Collection(WindowCollection.Name)]
public sealed class KeyboardWindowTests : IDisposable
{
    readonly TempFolder folder = new("keys", create: false);

    static void Xdotool(params string[] args)
    {
        var info = new ProcessStartInfo("xdotool") { RedirectStandardError = true, RedirectStandardOutput = true, UseShellExecute = false };
        foreach (var a in args) info.ArgumentList.Add(a);
        Process process;
        try { process = Process.Start(info)!; }
        catch (System.ComponentModel.Win32Exception e)
        {
            Assert.Fail($"xdotool cannot be run ({e.Message}); ./test.sh installs it (apt-get install xdotool)");
            // Assert.Fail throws, but the compiler still needs this return to accept that process
            // is assigned below.
            return;
        }
        using (process)
        {
            Assert.True(process.WaitForExit(10_000), "xdotool hung");
            Assert.True(process.ExitCode == 0, $"xdotool {string.Join(' ', args)}: {process.StandardError.ReadToEnd()}");
        }
    }

    static string WindowId()
    {
        // The name is a regular expression, anchored so that longer titles containing the word do
        // not match.
        var info = new ProcessStartInfo("xdotool", ["search", "--name", "^Catbox$"]) { RedirectStandardOutput = true, UseShellExecute = false };
        using var p = Process.Start(info)!;
        // xdotool prints one id per line; the last is taken, and no match leaves an empty string
        // for the assertion to report.
        string id = p.StandardOutput.ReadToEnd().Split('\n', StringSplitOptions.RemoveEmptyEntries).LastOrDefault() ?? "";
        p.WaitForExit();
        Assert.False(string.IsNullOrEmpty(id), "xdotool found no window named Catbox");
        return id;
    }

    [WindowFact]
    public void A_game_is_played_by_keys_alone()
    {
        WindowFactAttribute.RequireDisplay();
        var backend = GameComposition.WindowBackend(new RaylibOptions { Width = 540, Height = 960, Paced = false });
        var options = GameComposition.Options(folder.Path, 1, new Dictionary<string, string> { ["ads.enabled"] = "false" }) with { LogToFile = false };
        using var host = GameComposition.Window(options, backend, ArtLibrary.Shared);
        host.LoadSceneNow(CatboxGame.MainScene);
        void Frames(int n)
        {
            for (int i = 0; i < n; i++) host.Frame(1f / 60f);
        }
        // Waits at most 300 frames, five seconds of game time, for the main screen; the 30 after
        // it give the screen another half second.
        for (int i = 0; i < 300 && host.Scene!.Root.Find("MainScreen") is not { IsShown: true }; i++) Frames(1);
        Frames(30);
        string window = WindowId();
        void Key(string key)
        {
            Xdotool("key", "--window", window, key);
            Frames(8);
        }
        var game = () => GameManager.instance!;

        Key("Return");                                   // PLAY has the focus
        Frames(90);
        Assert.True(host.Scene!.Root.Find("PlayScreen")!.IsShown, "Enter on the main screen did not start a game");
        Assert.NotNull(game().lastBubble);

        // The cat is kept in a local because lastBubble becomes null once it is dropped.
        var cat = game().lastBubble!;
        float x0 = cat.Node.Position.X;
        // Separate down and up events hold the key across 20 frames, a third of a second. Without
        // the release, Right would still be held during the later steps.
        Xdotool("keydown", "--window", window, "Right");
        Frames(20);
        Xdotool("keyup", "--window", window, "Right");
        Frames(2);
        Assert.True(cat.Node.Position.X > x0 + 50, $"holding Right moved the cat from {x0} to {cat.Node.Position.X}");

        int drops = game().dropCount;
        Key("space");
        Assert.Null(game().lastBubble);
        Assert.Equal(drops - 1, game().dropCount);

        // Two seconds pass between the drop and the pause.
        Frames(120);
        Key("Escape");                                   // Back pauses
        Assert.True(host.Scene.Root.Find("Popups/PausePopup")!.IsShown);
        Frames(30);
        Key("Return");                                   // Resume has the focus
        Assert.False(host.Scene.Root.Find("Popups/PausePopup")!.IsShown);
        // A time scale of 1 shows that the game's clock runs again, beyond the popup being hidden.
        Assert.Equal(1, host.Time.Scale);
        Key("Left");
        Key("Down");                                     // Down drops too
        // Space and Down account for the two drops, so neither the Enter that resumed the game nor
        // Left may have dropped a cat.
        Assert.Equal(drops - 2, game().dropCount);
    }

    public void Dispose()
    {
        folder.Dispose();
    }
}
