/*
 * Starts the built game as a child process and judges it by its exit code, its streams and its
 * log. Runs that end by themselves go through GameProcess.Run, which waits and collects the
 * output. Start serves the one test that needs a copy still alive while another starts. The tests
 * use the data folder owned by the game field, and xUnit builds a new instance per case, so rows
 * do not share a folder.
 */
using System.Diagnostics;
using Catbox.Tests.Window;

namespace Catbox.Tests.Startup;

/// <summary>The real executable started with bad input: every case is one clear line and an exit code, never a stack trace.</summary>
[Trait("Category", Catbox.Tests.Reliability.Harness.Category)]
public sealed class CommandLineTests : IDisposable
{
    readonly GameProcess game = new();

    public void Dispose() => game.Dispose();

    /// <summary>
    /// The {data} mark is needed because this list is static, while the folder's path exists only
    /// once a test instance does.
    /// </summary>
    public static TheoryData<string[], int, string> BadInput() => new()
    {
        // arguments ({data} is a fresh data folder), exit code, what the message says
        { ["--data-dir", "", "--headless", "0.1"], 2, "--data-dir must name a folder" },
        { ["--data-dir", "  ", "--headless", "0.1"], 2, "--data-dir must name a folder" },
        { ["--data-dir", "{data}", "--headless", "0.1", "--scene", "Nope"], 2, "the scenes are Main, Demo" },
        { ["--art-sheet", "/no-such-folder/x/sheet.png"], 2, "does not exist" },
        { ["--art-sheet", "{data}"], 2, "is a folder" },
        { ["--data-dir", "{data}", "--screenshot-after", "1", "/no-such-folder/x/shot.png"], 2, "does not exist" },
        { ["--data-dir", "{data}", "--screenshot-after", "soon", "{data}/shot.png"], 2, "is not a number of seconds" },
        { ["--bot", "--games", "0", "--data-dir", "{data}"], 2, "--games must be at least 1" },
        { ["--data-dir", "{data}", "--window-size", "200x200"], 2, "'200x200' is not WIDTHxHEIGHT of at least 360x640" },
        { ["--data-dir", "{data}/save.db", "--headless", "0.1"], 0, "nothing will be saved" },
    };

    [Theory]
    [MemberData(nameof(BadInput))]
    public void Bad_input_ends_in_one_clear_line_and_no_stack_trace(string[] args, int exit, string says)
    {
        // An unreadable save lies in the folder for each row, so the expected code and message
        // must hold with it there.
        File.WriteAllText(game.PathInData(SaveStore.FileName), "not a database");
        var result = game.Run(args.Select(a => a.Replace("{data}", game.DataDir)), TimeSpan.FromSeconds(60));
        Assert.True(exit == result.ExitCode, result.ToString());
        Assert.Contains(says, result.Errors);
        // .NET indents stack frames with "   at ", and its report of an uncaught exception begins
        // with "Unhandled".
        Assert.DoesNotContain("   at ", result.Errors);
        Assert.DoesNotContain("Unhandled", result.Errors);
        // Refusing a path must not create its missing folder as a side effect.
        Assert.False(Directory.Exists("/no-such-folder"));
    }

    [Fact]
    public void A_locale_the_machine_does_not_know_runs_the_game_in_the_invariant_culture()
    {
        var result = game.Run(["--data-dir", game.DataDir, "--headless", "0.5"], environment: new Dictionary<string, string?> { ["LC_ALL"] = "x" });
        Assert.True(result.ExitCode == 0, result.ToString());
        Assert.Contains("invariant culture", result.Errors);
        Assert.Contains("headless: ran", result.Output);
    }

    [Fact]
    public void A_second_copy_on_one_data_folder_exits_with_a_message_and_a_killed_first_copy_blocks_nothing()
    {
        // The huge duration keeps this copy alive until the finally block kills it.
        var first = Start(["--data-dir", game.DataDir, "--headless", "100000"]);
        try
        {
            // The second copy may start only when the log shows the first has loaded its scene;
            // earlier, the two would race for the folder.
            Assert.True(SpinWait.SpinUntil(() => File.Exists(game.PathInData("logs/catbox.log"))
                && File.ReadAllText(game.PathInData("logs/catbox.log")).Contains("Scene 'Main' loaded"), TimeSpan.FromSeconds(90)), "the first copy never loaded its scene");
            var second = game.Run(["--data-dir", game.DataDir, "--headless", "1"]);
            Assert.True(second.ExitCode == 3, second.ToString());
            Assert.Contains("Another copy of the game is already running", second.Errors);
            Assert.Contains("Another copy of the game is already running", second.LogText);
        }
        finally
        {
            // Kill gives the game no chance to tidy up, which is the state the third run must cope
            // with. Waiting ensures that the process is gone before that run starts.
            first.Kill();
            first.WaitForExit();
            first.Dispose();
        }
        var third = game.Run(["--data-dir", game.DataDir, "--headless", "1"]);
        Assert.True(third.ExitCode == 0, third.ToString());
    }

    static Process Start(string[] args)
    {
        var info = new ProcessStartInfo("dotnet") { UseShellExecute = false, RedirectStandardOutput = true, RedirectStandardError = true };
        info.ArgumentList.Add(GameProcess.GameDll);
        foreach (var a in args) info.ArgumentList.Add(a);
        var p = Process.Start(info)!;
        // Both pipes are drained, though the text is dropped, because a child blocks once a
        // redirected pipe is full.
        p.BeginOutputReadLine();
        p.BeginErrorReadLine();
        return p;
    }
}
