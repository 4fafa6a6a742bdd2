/*
 * Boots a headless host twice on one data folder to show that saves and preferences written in the
 * first run are read in the second, and that a disposed host has closed its save store.
 */
namespace Catbox.Host.Tests.Storage;

public sealed class HostStoresTests : IDisposable
{
    readonly TempFolder dir = new();

    public void Dispose() => dir.Dispose();

    HeadlessHost Boot() => HeadlessHost.Boot("T", dir.Path, seed: 3, h => h.Scenes.Register("T", _ => { }), HeadlessHost.DefaultStart);

    [Fact]
    public void The_host_opens_both_stores_in_its_data_folder_and_they_outlive_it()
    {
        using (var game = Boot())
        {
            Assert.Equal(dir[SaveStore.FileName], game.Host.Save.FilePath);
            Assert.Equal(dir[PreferenceStore.FileName], game.Host.Prefs.FilePath);
            Assert.True(game.Log.Contains("Stores opened", LogLevel.Info));
            game.Host.Save.Batch(() =>
            {
                game.Host.Save.Save("best", 1200);
                // Saved before the clock is stepped, so it is still the start time that the second
                // run expects.
                game.Host.Save.Save("lastPlayed", game.Clock.LocalNow);
            });
            game.Host.Prefs.SetInt("volume", 4);
            game.Step(2);
        }
        using (var game = Boot())
        {
            Assert.Equal(1200, game.Host.Save.Load("best", 0));
            Assert.Equal(HeadlessHost.DefaultStart, game.Host.Save.Load("lastPlayed", DateTime.MinValue));
            Assert.Equal(4, game.Host.Prefs.GetInt("volume", 0));
            Assert.Equal(0, game.Log.Count(LogLevel.Error));
        }
    }

    [Fact]
    public void A_disposed_host_has_let_go_of_its_stores()
    {
        var game = Boot();
        // The reference is taken while the host is alive; using it after the disposal must throw
        // rather than write to a closed file.
        var save = game.Host.Save;
        game.Dispose();
        Assert.Throws<ObjectDisposedException>(() => save.Save("late", 1));
    }
}
