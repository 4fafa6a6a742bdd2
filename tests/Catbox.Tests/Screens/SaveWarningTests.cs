/*
 * Checks when the main screen's save warning is shown and which text it carries. One test starts
 * the game on a data path that cannot be a folder, the other fills and frees a small disk during
 * play; both read the result through Strip.
 */
using Catbox.Host.Tests.Storage;
using Catbox.Tests.Progress;

namespace Catbox.Tests.Screens;

/// <summary>The main screen's strip that says when progress cannot be saved.</summary>
public sealed class SaveWarningTests
{
    /// <summary>
    /// Returns visibility and text together so that one assertion covers both. Hidden children are
    /// included in the search because the label must be found even while the strip is hidden.
    /// </summary>
    static (bool Shown, string Text) Strip(GameFixture f)
    {
        f.Step(2); // the strip looks once a frame
        var strip = f.Node("MainScreen/SaveWarning");
        return (strip.IsShown, strip.GetInChildren<Host.UI.Text>(includeHidden: true)!.Value);
    }

    [Fact]
    public void A_usable_save_shows_no_strip_and_an_unusable_folder_says_nothing_will_be_saved()
    {
        using (var fine = new GameFixture())
        {
            Saved.ToMain(fine);
            Assert.False(Strip(fine).Shown);
        }
        // A plain file stands where the data folder should be, so no save can be written beneath
        // that path.
        var file = Path.Combine(Path.GetTempPath(), "catbox-file-" + Guid.NewGuid().ToString("N"));
        File.WriteAllText(file, "x");
        try
        {
            using (var f = new GameFixture(dataDir: file))
            {
                Saved.ToMain(f);
                Assert.Equal((true, SaveWarning.InMemoryText), Strip(f));
            }
            using var korean = new GameFixture(dataDir: file, systemLanguage: "Korean");
            Saved.ToMain(korean);
            Assert.Equal((true, "저장 폴더를 쓸 수 없습니다: 이번에는 아무것도 저장되지 않습니다."), Strip(korean));
        }
        finally
        {
            File.Delete(file);
        }
    }

    [SmallDiskFact]
    public void A_disk_that_fills_during_play_shows_the_strip_until_a_save_goes_through_again()
    {
        using var disk = new SmallDisk();
        using var f = new GameFixture(dataDir: disk.Path);
        Saved.ToMain(f);
        Assert.False(Strip(f).Shown);
        disk.Fill();
        // Each call flips the switch and so forces a write: this one meets the full disk, and the
        // one after Free succeeds and clears the strip.
        GameFixture.Game.SoundBGMVolum(); // the music switch is saved at once
        Assert.Equal((true, SaveWarning.RefusedText), Strip(f));
        disk.Free();
        GameFixture.Game.SoundBGMVolum();
        Assert.False(Strip(f).Shown);
    }
}
