/*
 * Starts hosts on folders under a temporary root and checks what the log, the save and the disk
 * hold afterwards. Spoil arranges the disk first and returns the path that Boot then opens. The
 * rotation, home folder and full disk tests need no host and drive Log directly. Hosts and logs
 * are closed inside each test, before Dispose lets go of the root they were using.
 */
using Catbox.Host.Tests.Storage;

namespace Catbox.Host.Tests.Core;

/// <summary>A host started on a data folder it cannot use, or one another copy holds, and the log's limits.</summary>
public sealed class StartupTests : IDisposable
{
    readonly TempFolder root = new();

    public void Dispose() => root.Dispose();

    /// <summary>
    /// The one scene is empty, so what a test finds in the save comes from the start itself or from
    /// the test.
    /// </summary>
    static HeadlessHost Boot(string dir) => HeadlessHost.Boot("T", dir, 1, h => h.Scenes.Register("T", _ => { }));

    public static TheoryData<string, bool> BadFolders() => new()
    {
        // how the folder is spoiled, whether the save still reaches the disk
        { "a file", false },
        { "a path too long", false },
        { "a folder under a file", false },
        { "a file named logs", true },
    };

    /// <summary>
    /// The returned path is not always root["data"]: two kinds move it to a place that cannot
    /// become a folder.
    /// </summary>
    string Spoil(string kind)
    {
        var dir = root["data"];
        switch (kind)
        {
            case "a file":
                File.WriteAllText(dir, "x");
                break;
            case "a path too long":
                // Common file systems allow 255 bytes for one name, so a name of 300 cannot be
                // created.
                dir = Path.Combine(root.Path, new string('d', 300));
                break;
            case "a folder under a file":
                File.WriteAllText(dir, "x");
                // The parent is an ordinary file, so no folder can be made below it.
                dir = Path.Combine(dir, "catbox");
                break;
            // Here the data folder itself works and only the log's place is taken, which is why
            // this case expects the save on disk.
            case "a file named logs":
                Directory.CreateDirectory(dir);
                File.WriteAllText(Path.Combine(dir, "logs"), "x");
                break;
        }
        return dir;
    }

    [Theory]
    [MemberData(nameof(BadFolders))]
    public void A_data_folder_that_cannot_be_used_is_one_error_line_and_the_game_runs_on(string kind, bool savesOnDisk)
    {
        var dir = Spoil(kind);
        using var run = Boot(dir);
        run.Step(3);
        // Single fails on no error line as well as on a second one.
        var error = Assert.Single(run.Log.Lines, l => l.Level == LogLevel.Error);
        Assert.DoesNotContain('\n', error.Message);
        Assert.Equal(!savesOnDisk, run.Host.Save.IsInMemory);
        if (!savesOnDisk) Assert.Contains("nothing will be saved", error.Message);
        // Runs for both outcomes: a save held only in memory must still give back what it was told
        // during the run.
        run.Host.Save.Save("Gold", 5);
        Assert.Equal(5, run.Host.Save.Load("Gold", 0));
    }

    [Fact]
    public void A_second_copy_on_one_data_folder_is_turned_away_without_touching_the_save()
    {
        var dir = root["data"];
        // A block and not a using declaration, because the first host must be closed before the
        // last boot below.
        using (var first = Boot(dir))
        {
            first.Host.Save.Save("Gold", 70);
            // Read while the first host is still running, to be compared byte for byte after the
            // refused start.
            var before = File.ReadAllBytes(Path.Combine(dir, SaveStore.FileName));
            var refused = Assert.Throws<DataFolderInUseException>(() => Boot(dir));
            Assert.Contains("Another copy of the game", refused.Message);
            Assert.Equal(before, File.ReadAllBytes(Path.Combine(dir, SaveStore.FileName)));
            Assert.Contains("Another copy of the game", File.ReadAllText(Path.Combine(dir, "logs", "catbox.log")));
            Assert.Equal(70, first.Host.Save.Load("Gold", 0));
        }
        // The lock goes with the copy that held it.
        using var next = Boot(dir);
        Assert.Equal(70, next.Host.Save.Load("Gold", 0));
    }

    [Fact]
    public void The_log_file_rotates_and_keeps_three_files_of_bounded_size()
    {
        var file = root["logs/catbox.log"];
        // The block closes the log before its files are listed and measured.
        using (var log = new Log { RotateBytes = 2000 })
        {
            log.AttachFile(file);
            // Each message has 47 to 49 characters, over 23,000 in all, so a limit of 2000 is
            // passed many times and older files have to go.
            for (int i = 0; i < 500; i++) log.Info($"line {i} " + new string('x', 40));
        }
        Assert.Equal(["catbox.log", "catbox.log.1", "catbox.log.2"], Directory.GetFiles(root["logs"]).Select(Path.GetFileName).Order());
        // The extra 200 bytes leave room for a line that crosses the limit; the lower bound of 1
        // rejects an empty file.
        foreach (var f in Directory.GetFiles(root["logs"])) Assert.InRange(new FileInfo(f).Length, 1, 2000 + 200);
        Assert.Contains("line 499", File.ReadAllText(file));
        // This matches the start of a number, so 4, 40 to 49 and 400 to 499 all satisfy it and the
        // exact point of rotation stays open.
        Assert.Contains("line 4", File.ReadAllText(file + ".2"));
    }

    /// <summary>
    /// The third case only begins with the same letters as the home folder, so a plain text
    /// replacement would wrongly shorten it.
    /// </summary>
    [Theory]
    [InlineData("saved to /home/ann/.local/share/catbox/save.db", "saved to ~/.local/share/catbox/save.db")]
    [InlineData("'/home/ann' and /home/ann", "'~' and ~")]
    [InlineData("/home/anna/x is someone else", "/home/anna/x is someone else")]
    [InlineData("no path here", "no path here")]
    public void The_log_writes_the_home_folder_as_a_tilde(string message, string written)
    {
        using var log = new Log(home: "/home/ann");
        log.Info(message);
        Assert.Equal(written, Assert.Single(log.Lines).Message);
    }

    [SmallDiskFact]
    public void A_log_on_a_disk_that_fills_up_keeps_logging_in_memory_and_closes_without_throwing()
    {
        using var disk = new SmallDisk(64);
        var log = new Log();
        log.AttachFile(disk["logs/catbox.log"]);
        // Filled after the file is attached, so the log opens normally and meets the full disk
        // only while writing.
        disk.Fill();
        for (int i = 0; i < 2000; i++) log.Info("line " + i + new string('y', 100));
        Assert.True(log.Contains("line 1999"));
        // Closed while the disk is still full, since disk is disposed only when the method ends.
        log.Dispose();
    }
}
