/*
 * Checks how settings are put together from layers: the game's defaults, then the JSON file of one
 * or more folders, then environment variables, with each later layer winning key by key. Load runs
 * the loader on a temporary folder and takes variables from the env dictionary, so the real
 * environment plays no part. A test therefore writes its file and fills env before calling Load.
 * Problems are expected in the log while the remaining layers still apply.
 */
namespace Catbox.Host.Tests.Storage;

public sealed class SettingsLoaderTests : IDisposable
{
    readonly TempFolder dir = new();
    readonly Log log = new();
    readonly Dictionary<string, string> env = [];

    static readonly Dictionary<string, string> Defaults = new()
    {
        ["bannerAdUnit"] = "banner-default",
        ["rewardedAdUnit"] = "rewarded-default",
        ["leaderboard.id"] = "board-default",
    };

    public void Dispose()
    {
        log.Dispose();
        dir.Dispose();
    }

    /// <summary>
    /// A name missing from env gives null, which the loader treats as not set.
    /// </summary>
    IReadOnlyDictionary<string, string> Load() => SettingsLoader.Load(Defaults, dir.Path, k => env.GetValueOrDefault(k), log);

    void WriteFile(string json) => File.WriteAllText(dir[SettingsLoader.FileName], json);

    /// <summary>
    /// The first file overrides one key and leaves the other to the config folder. Cut-off JSON and
    /// an array at the root are errors that discard the whole file. A number in place of a string
    /// discards only that key, which falls back to the config folder's value without an error.
    /// </summary>
    [Theory]
    [InlineData("""{"bannerAdUnit": "banner-data"}""", "banner-data", "board-config", false)]
    [InlineData("""{"bannerAdUnit": """, "banner-config", "board-config", true)]
    [InlineData("""["bannerAdUnit"]""", "banner-config", "board-config", true)]
    [InlineData("""{"bannerAdUnit": 3}""", "banner-config", "board-config", false)]
    public void The_data_folders_file_wins_key_by_key_over_the_config_folders_and_a_broken_one_is_one_error(
        string dataFile, string banner, string board, bool error)
    {
        using var data = new TempFolder();
        WriteFile("""{"bannerAdUnit": "banner-config", "leaderboard.id": "board-config"}""");
        File.WriteAllText(data[SettingsLoader.FileName], dataFile);
        // Order matters: the folder listed last wins.
        var settings = SettingsLoader.Load(Defaults, [dir.Path, data.Path], k => env.GetValueOrDefault(k), log);
        Assert.Equal(banner, settings["bannerAdUnit"]);
        Assert.Equal(board, settings["leaderboard.id"]);
        Assert.Equal(error ? 1 : 0, log.Count(LogLevel.Error));
    }

    [Fact]
    public void Without_a_file_or_variables_the_defaults_hold()
    {
        var settings = Load();
        // Both sides are sorted because a dictionary promises no order.
        Assert.Equal(Defaults.OrderBy(p => p.Key), settings.OrderBy(p => p.Key));
        Assert.DoesNotContain(log.Lines, l => l.Level != LogLevel.Info);
    }

    [Fact]
    public void The_file_overrides_defaults_and_the_environment_overrides_the_file()
    {
        // The file may contain comments and a trailing comma, and its keys match the defaults
        // whatever their case.
        WriteFile("""
            {
              // the test device's units
              "BANNERADUNIT": "banner-file",
              "rewardedAdUnit": "rewarded-file",
              "volumeCurve": "soft",
            }
            """);
        env["CATBOX_REWARDEDADUNIT"] = "rewarded-env";
        env["CATBOX_LEADERBOARD_ID"] = "";

        var settings = Load();

        Assert.Equal("banner-file", settings["bannerAdUnit"]);
        Assert.Equal("rewarded-env", settings["rewardedAdUnit"]);
        Assert.Equal("", settings["leaderboard.id"]);
        Assert.Equal("soft", settings["volumeCurve"]);
        Assert.True(log.Contains("'volumeCurve'", LogLevel.Warning)); // unknown to the game: perhaps misspelt
        // Three defaults plus the unknown volumeCurve. BANNERADUNIT must replace bannerAdUnit and
        // not add a fifth entry.
        Assert.Equal(4, settings.Count);
        Assert.Contains("bannerAdUnit", settings.Keys); // the spelling of the defaults
    }

    [Fact]
    public void A_value_that_is_not_a_string_keeps_its_default_and_the_rest_of_the_file_applies()
    {
        WriteFile("""{ "bannerAdUnit": 42, "rewardedAdUnit": "rewarded-file" }""");
        var settings = Load();
        Assert.Equal("banner-default", settings["bannerAdUnit"]);
        Assert.Equal("rewarded-file", settings["rewardedAdUnit"]);
        Assert.True(log.Contains("'bannerAdUnit'", LogLevel.Warning));
    }

    [Theory]
    [InlineData("{ \"bannerAdUnit\": \"x\"")]
    [InlineData("[\"bannerAdUnit\", \"x\"]")]
    [InlineData("\"bannerAdUnit\"")]
    [InlineData("")]
    [InlineData("bannerAdUnit=x")]
    public void A_broken_file_is_reported_and_left_alone_and_the_defaults_hold(string content)
    {
        WriteFile(content);
        // Set so that the test can tell a skipped file from a load given up altogether: the
        // environment layer must still be applied after the error.
        env["CATBOX_BANNERADUNIT"] = "banner-env";

        var settings = Load();

        Assert.Equal("banner-env", settings["bannerAdUnit"]); // the environment still applies
        Assert.Equal("rewarded-default", settings["rewardedAdUnit"]);
        Assert.Equal("board-default", settings["leaderboard.id"]);
        Assert.True(log.Contains(dir[SettingsLoader.FileName], LogLevel.Error));
        // The loader must not repair or overwrite the file, so the user's text is still there to
        // be corrected.
        Assert.Equal(content, File.ReadAllText(dir[SettingsLoader.FileName]));
    }

    /// <summary>
    /// Characters other than ASCII letters and digits each become one underscore after the prefix.
    /// The two Korean letters give two, which with the one ending CATBOX_ makes three. Keys that
    /// differ only in such characters therefore share a variable.
    /// </summary>
    [Theory]
    [InlineData("bannerAdUnit", "CATBOX_BANNERADUNIT")]
    [InlineData("leaderboard.id", "CATBOX_LEADERBOARD_ID")]
    [InlineData("ads-test device", "CATBOX_ADS_TEST_DEVICE")]
    [InlineData("언어", "CATBOX___")]
    public void Environment_names_upper_case_the_key_and_replace_the_rest(string key, string expected) =>
        Assert.Equal(expected, SettingsLoader.EnvironmentName(key));
}
