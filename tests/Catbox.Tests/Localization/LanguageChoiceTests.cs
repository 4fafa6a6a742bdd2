/*
 * Boots the whole game with a given system language and, if wanted, a saved index, then checks
 * which language the scene's LanguageSingleton settles on. Boot seeds the LangIndex preference
 * through the fixture, and SavedIndex reads back what the game stored. Indexes follow the columns
 * of the shipped table: 0 English, 1 Korean, 2 Russian. The last test launches twice on one data
 * folder to check that a choice outlives both a scene reload and a restart.
 */
namespace Catbox.Tests.Localization;

/// <summary>The start-up choice, the title picture and the saved language, through the real scene.</summary>
public class LanguageChoiceTests
{
    /// <summary>
    /// Looked up on each use, because a scene reload brings a new holder and a stored reference
    /// would go stale.
    /// </summary>
    static LanguageSingleton Holder => LanguageSingleton.instance!;

    /// <summary>
    /// With saved null nothing is seeded, which is the state of a first launch; 0 is a real saved
    /// choice and is seeded.
    /// </summary>
    static GameFixture Boot(string system, int? saved = null, string? dataDir = null, Dictionary<string, string>? settings = null)
    {
        // Without a folder of the test's, the fixture's own one is removed with it.
        return new GameFixture(dataDir: dataDir, systemLanguage: system, settings: settings,
            seedPreferences: saved is int index ? prefs => prefs.SetInt("LangIndex", index) : null);
    }

    /// <summary>
    /// The -1 marks a missing entry, so a match with a valid index shows that the game wrote one.
    /// </summary>
    static int SavedIndex(GameFixture f) => f.Host.Prefs.GetInt("LangIndex", -1);

    static string Shown(GameFixture f, string path) => f.Node(path).Get<Text>()!.Value;

    [Theory]
    [InlineData("Korean", null, 1)]
    [InlineData("KOREAN", null, 1)]     // matched apart from letter case
    [InlineData("russian", null, 2)]
    [InlineData("Klingon", null, 0)]    // no entry: language 0
    [InlineData("Korean", 0, 0)]        // a saved choice wins over the system
    [InlineData("English", 2, 2)]
    [InlineData("Korean", 7, 1)]        // a saved index outside the table: chosen again from the system
    [InlineData("Russian", -5, 2)]
    public void The_start_up_choice_is_the_saved_index_else_the_system_language(string system, int? saved, int expected)
    {
        using var f = Boot(system, saved);
        Assert.Equal(expected, Holder.curLangIndex);
        // The result is stored as well: with system Korean and a saved 7, outside 0 to 2, the
        // choice falls to 1 and replaces the 7.
        Assert.Equal(expected, SavedIndex(f));
        // The bound 3 is the number of shipped languages. A null saved index matches neither
        // pattern, so no warning is looked for then.
        if (saved is < 0 or >= 3) Assert.Contains(f.Log.Lines, l => l.Level == LogLevel.Warning && l.Message.Contains($"Saved language {saved}"));
    }

    [Fact]
    public void The_override_setting_stands_in_for_the_system_language()
    {
        // The system language alone would give 0, so 2 can only come from the override.
        using var f = Boot("English", settings: new() { ["lang.override"] = "Russian" });
        Assert.Equal(2, Holder.curLangIndex);
    }

    [Theory]
    [InlineData(0, "ui/title/en")]
    [InlineData(1, "ui/title/ko")]
    [InlineData(2, "ui/title/en")]
    public void The_title_picture_follows_the_language(int index, string sprite)
    {
        // Starts in a language other than the one under test, so SetLangIndex always has a change
        // to make.
        using var f = Boot(index == 1 ? "English" : "Korean");
        Holder.SetLangIndex(index);
        Assert.Equal(sprite, f.Node("MainScreen/Title").Get<Image>()!.Sprite!.Name);
        Assert.Equal(index, SavedIndex(f));
    }

    [Fact]
    public void The_chosen_language_survives_a_relaunch_and_a_scene_reload()
    {
        // Declared before both games, so it is disposed after them and the folder outlives each
        // launch.
        using var folder = new TempFolder("lang", create: false);
        string dir = folder.Path;
        // The block ends the first game before the second one opens the same data folder.
        using (var f = Boot("English", dataDir: dir))
        {
            Assert.True(f.Headless.RunUntil(() => f.Node("MainScreen").IsShown, 5));
            f.Tap("MainScreen/MenuBar/Options");
            f.Step();
            f.Tap("MainScreen/OptionMenu/LanguageToggles/Lang 2");
            f.Step();
            Assert.Equal("ИГРАТЬ", Shown(f, "MainScreen/Start/Face/Label"));
            // Home reloads the scene: the new holder reads the saved choice.
            GameFixture.Game.Reset();
            Assert.True(f.Headless.RunUntil(() => f.Host.Scene!.Root.Find("MainScreen")!.IsShown && LanguageSingleton.instance!.HasStarted, 5));
            Assert.Equal(2, Holder.curLangIndex);
        }
        // A Korean system would give 1 by itself, so Russian here must come from the saved choice.
        using var again = Boot("Korean", dataDir: dir);
        Assert.True(again.Headless.RunUntil(() => again.Node("MainScreen").IsShown, 5));
        Assert.Equal(2, Holder.curLangIndex);
        Assert.Equal("ИГРАТЬ", Shown(again, "MainScreen/Start/Face/Label"));
        again.Tap("MainScreen/MenuBar/Options");
        again.Step();
        Assert.Equal("Настройки", Shown(again, "MainScreen/OptionMenu/Title"));
        Assert.True(again.Node("MainScreen/OptionMenu/LanguageToggles/Lang 2").Get<Toggle>()!.IsOn);
    }
}
