/*
 * Checks how setting strings become volumes and window sizes, and how bad ones are reported. The
 * first two tests hand a dictionary straight to the game fixture or to Program.WindowOptions. The
 * last writes settings.json into a data folder and runs the real executable, so it also covers
 * finding and parsing the file.
 */
using Catbox.Tests.Window;

namespace Catbox.Tests.Startup;

/// <summary>The window and sound settings, and settings.json in the data folder reaching a real run.</summary>
[Trait("Category", Catbox.Tests.Reliability.Harness.Category)]
public sealed class SettingsTests
{
    /// <summary>
    /// The settings multiply base volumes of 0.4 for music and 0.28 for effects, so "0.5" gives
    /// 0.2. Text, "2" and "-1" are reported as errors and leave the full base volume.
    /// </summary>
    [Theory]
    [InlineData("1", "1", 0.4f, 0.28f, false)]
    [InlineData("0.5", "0", 0.2f, 0f, false)]
    [InlineData("loud", "1", 0.4f, 0.28f, true)]
    [InlineData("2", "-1", 0.4f, 0.28f, true)]
    public void The_volume_settings_scale_the_music_and_the_effects(string music, string effects, float musicVolume, float effectVolume, bool error)
    {
        using var f = new GameFixture(settings: new Dictionary<string, string> { ["audio.music_volume"] = music, ["audio.effects_volume"] = effects });
        Assert.Equal(musicVolume, GameFixture.Game.bgmPlayer!.Volume, 4);
        Assert.All(GameFixture.Game.sfxPlayers, p => Assert.Equal(effectVolume, p.Volume, 4));
        Assert.Equal(error, f.Log.Lines.Any(l => l.Level == LogLevel.Error && l.Message.Contains("audio.")));
        // The music switch still silences it.
        GameFixture.Game.SoundBGMVolum();
        Assert.Equal(0, GameFixture.Game.bgmPlayer.Volume);
    }

    /// <summary>
    /// With one side given, the other follows at 9:16: 720 gives 720 * 16 / 9 = 1280, and 1600
    /// gives 900. Zero means unset, and sizes that are too small rise to the minimum without an
    /// error. The refused 99999 counts as unset, so the height of 800 sets the width to 450.
    /// </summary>
    [Theory]
    [InlineData("0", "0", null, null, false)]
    [InlineData("720", "0", 720, 1280, false)]
    [InlineData("0", "1600", 900, 1600, false)]
    [InlineData("100", "100", RaylibBackend.MinWidth, RaylibBackend.MinHeight, false)]
    [InlineData("wide", "0", null, null, true)]
    [InlineData("99999", "800", 450, 800, true)]
    public void The_window_size_settings_give_the_window_its_size(string width, string height, int? w, int? h, bool error)
    {
        using var log = new Log();
        var options = Program.WindowOptions(new Dictionary<string, string> { ["window.width"] = width, ["window.height"] = height }, log);
        Assert.Equal((w, h), (options.Width, options.Height));
        Assert.Equal(error ? 1 : 0, log.Count(LogLevel.Error));
    }

    [Fact]
    public void Settings_json_in_the_data_folder_reaches_a_headless_run_and_a_broken_one_is_one_clear_line()
    {
        using var game = new GameProcess();
        File.WriteAllText(game.PathInData("settings.json"), """{"audio.music_volume": "loud"}""");
        var run = game.Run(["--data-dir", game.DataDir, "--headless", "0.5"]);
        Assert.True(run.ExitCode == 0, run.ToString());
        Assert.Contains("Setting 'audio.music_volume' is 'loud'", run.Errors);

        // The JSON now stops after the colon, so parsing itself fails, yet the game must still run
        // and exit with 0.
        File.WriteAllText(game.PathInData("settings.json"), """{"audio.music_volume": """);
        var broken = game.Run(["--data-dir", game.DataDir, "--headless", "0.5"]);
        Assert.True(broken.ExitCode == 0, broken.ToString());
        Assert.Contains("is not valid JSON", broken.Errors);
        Assert.DoesNotContain("   at ", broken.Errors);
    }
}
