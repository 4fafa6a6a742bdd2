/*
 * Checks the integer preferences through their own file: values survive a reopen, absent or
 * deleted keys give the caller's default, and the save store beside them keeps its keys apart.
 * xUnit builds a new instance for each case, so the folder and log start empty every time. Where
 * persistence matters, one store is disposed before the next is opened.
 */
namespace Catbox.Host.Tests.Storage;

public sealed class PreferenceStoreTests : IDisposable
{
    readonly TempFolder dir = new();
    readonly Log log = new();
    readonly Clock clock = StoreValues.Clock();

    public void Dispose()
    {
        log.Dispose();
        dir.Dispose();
    }

    [Theory]
    [InlineData(0)]
    [InlineData(1)]
    [InlineData(-1)]
    [InlineData(int.MaxValue)]
    [InlineData(int.MinValue)]
    public void An_int_survives_reopening(int value)
    {
        using (var prefs = PreferenceStore.Open(dir.Path, log, clock)) prefs.SetInt("언어", value);
        using (var prefs = PreferenceStore.Open(dir.Path, log, clock))
        {
            Assert.True(prefs.Has("언어"));
            // The default 12345 is none of the values tried, so a lost value can't pass for a
            // stored one.
            Assert.Equal(value, prefs.GetInt("언어", 12345));
        }
    }

    [Fact]
    public void Absent_and_deleted_preferences_give_the_default()
    {
        using var prefs = PreferenceStore.Open(dir.Path, log, clock);
        Assert.Equal(8, prefs.GetInt("volume", 8));
        prefs.SetInt("volume", 3);
        prefs.SetInt("music", 1);
        Assert.True(prefs.Delete("volume"));
        // The second call finds nothing left to remove, and so returns false.
        Assert.False(prefs.Delete("volume"));
        Assert.False(prefs.Has("volume"));
        Assert.Equal(8, prefs.GetInt("volume", 8));
        Assert.Equal(1, prefs.GetInt("music", 0));
    }

    [Fact]
    public void Preferences_and_the_save_are_separate_files()
    {
        using var prefs = PreferenceStore.Open(dir.Path, log, clock);
        using var save = SaveStore.Open(dir.Path, log, clock);
        prefs.SetInt("shared", 1);
        save.Save("shared", 2);
        Assert.Equal(1, prefs.GetInt("shared", 0));
        Assert.Equal(2, save.Load("shared", 0));
        Assert.True(File.Exists(dir[PreferenceStore.FileName]));
        Assert.True(File.Exists(dir[SaveStore.FileName]));
    }

    [Fact]
    public void A_stored_number_too_large_for_an_int_gives_the_default_and_a_warning()
    {
        using (var prefs = PreferenceStore.Open(dir.Path, log, clock)) prefs.SetInt("big", 1);
        using (var raw = new Microsoft.Data.Sqlite.SqliteConnection($"Data Source={dir[PreferenceStore.FileName]};Pooling=False"))
        {
            raw.Open();
            using var command = raw.CreateCommand();
            // SQLite integers have 64 bits, so the column takes 5000000000 although an int ends at
            // 2147483647. Cutting it to 32 bits would give 705032704; the store must return the
            // default instead.
            command.CommandText = "UPDATE prefs SET value = 5000000000 WHERE key = 'big'";
            command.ExecuteNonQuery();
        }
        using (var prefs = PreferenceStore.Open(dir.Path, log, clock)) Assert.Equal(-7, prefs.GetInt("big", -7));
        Assert.True(log.Contains("'big'", LogLevel.Warning));
    }
}
