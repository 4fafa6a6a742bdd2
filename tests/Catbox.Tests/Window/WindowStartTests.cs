/*
 * Runs the game as separate processes and judges them by exit code, error text, log and screenshot
 * files. Sharing WindowCollection keeps these tests from running alongside the other window tests.
 */
namespace Catbox.Tests.Window;

/// <summary>
/// What is read while the window opens hidden, and decides it before it is shown: a size in the
/// settings file, and another copy of the game already running on the same data folder.
/// </summary>
[Collection(WindowCollection.Name)]
public sealed class WindowStartTests
{
    [WindowFact]
    public void A_size_in_the_settings_file_is_the_windows_size()
    {
        WindowFactAttribute.RequireDisplay();
        using var game = new GameProcess();
        File.WriteAllText(game.PathInData("settings.json"), """{ "window.width": "630" }""");
        var path = game.PathInData("shot.png");
        // No window size is passed, so the settings file is the only size given to this run.
        var exit = game.Run(["--data-dir", game.DataDir, "--seed", "1", "--screenshot-after", "0.2", path]);
        Assert.True(exit.ExitCode == 0, exit.ToString());
        var shot = Png.Read(path);
        // 630 wide, and the height from it at 9:16.
        Assert.Equal((630, 1120), (shot.Width, shot.Height));
    }

    [WindowFact]
    public void A_second_copy_on_the_same_data_folder_exits_before_its_first_frame_and_the_first_plays_on()
    {
        WindowFactAttribute.RequireDisplay();
        using var game = new GameProcess();
        var firstShot = game.PathInData("first.png");
        // Run returns only when the game exits, so it goes on a task; the 6 second delay keeps
        // this copy alive while the second starts.
        var first = Task.Run(() => game.Run(["--data-dir", game.DataDir, "--seed", "1", "--screenshot-after", "6", firstShot]));
        var log = game.PathInData(Path.Combine("logs", "catbox.log"));
        var waited = System.Diagnostics.Stopwatch.StartNew();
        // Wait(50) is both the pause between polls and the early way out if the first copy ends.
        while (!LogSays(log, "First frame shown") && waited.Elapsed < TimeSpan.FromSeconds(40) && !first.Wait(50)) { }
        // Result would block while the copy runs, so it is read only once the task is completed.
        Assert.True(LogSays(log, "First frame shown"), "the first copy never showed a frame\n" + (first.IsCompleted ? first.Result.ToString() : "(still running)"));

        var secondShot = game.PathInData("second.png");
        // With a delay of 0, a missing screenshot shows that not even one frame was reached.
        var second = game.Run(["--data-dir", game.DataDir, "--seed", "1", "--screenshot-after", "0", secondShot]);
        Assert.True(second.ExitCode == Program.ExitFolderInUse, second.ToString());
        Assert.Contains("Another copy of the game is already running", second.Errors, StringComparison.Ordinal);
        Assert.False(File.Exists(secondShot), "the second copy drew a frame");

        var firstExit = first.GetAwaiter().GetResult();
        Assert.True(firstExit.ExitCode == 0, firstExit.ToString());
        Assert.True(File.Exists(firstShot), $"the first copy took no screenshot\n{firstExit}");
    }

    /// <summary>
    /// A missing log counts as not said yet, since polling can begin before the game creates it.
    /// </summary>
    static bool LogSays(string log, string text)
    {
        if (!File.Exists(log)) return false;
        // Sharing write and delete allows reading while the running game still holds the log open.
        using var stream = new FileStream(log, FileMode.Open, FileAccess.Read, FileShare.ReadWrite | FileShare.Delete);
        return new StreamReader(stream).ReadToEnd().Contains(text, StringComparison.Ordinal);
    }
}
