/*
 * Checks that the scene's texts can be translated, by walking its node tree and by playing a game.
 * The first test compares the localizers' keys with the table's first column and pins the list of
 * texts that have no localizer. The second plays to the result screen in Korean and Russian and
 * expects a log without errors.
 */
namespace Catbox.Tests.Localization;

/// <summary>Every text the scene shows has a row in the table, and playing through logs no missing text.</summary>
public class SceneTextsTests
{
    /// <summary>
    /// Yields a node before its children and does not ask whether it is shown, so hidden screens
    /// are covered too. The order of the expected list below depends on this.
    /// </summary>
    static IEnumerable<Node> All(Node n) => n.Children.SelectMany(All).Prepend(n);

    [Fact]
    public void Every_localized_label_of_the_scene_has_its_key_in_the_table()
    {
        using var f = new GameFixture(settings: new Dictionary<string, string> { ["test.mode"] = "true" });
        // The first language's texts serve as the keys. Both sides are lowered because lookup
        // ignores letter case.
        var keys = LanguageSingleton.instance!.Langs[0].value.Select(k => k.ToLowerInvariant()).ToHashSet();
        var labels = All(f.Host.Scene!.Root).Select(n => n.Get<LocalizeSrcript>()).OfType<LocalizeSrcript>().ToList();
        // Without this floor the check would pass on a scene where no localizers were found.
        Assert.True(labels.Count > 40, $"only {labels.Count} localized labels");
        var missing = labels.Where(l => l.textKey.Trim().Length > 0 && !keys.Contains(l.textKey.ToLowerInvariant()))
            .Select(l => $"{l.Node}: '{l.textKey}'").ToList();
        Assert.Empty(missing);
        // The labels with words and no localized label: the language names (each in its own language),
        // the version and the best score, which the game composes.
        var plain = All(f.Host.Scene!.Root)
            .Where(n => n.Get<Text>() is { } t && t.Value.Any(char.IsLetter) && n.Get<LocalizeSrcript>() is null && !n.ToString().Contains("/TestMenu/"))
            .Select(n => $"{n}: '{n.Get<Text>()!.Value}'").ToList();
        // The list is exact and ordered, so a new text with letters and no localizer fails here
        // until it is localized or listed.
        Assert.Equal([
            "Main/MainScreen/OptionMenu/LanguageToggles/Lang 0/Name: 'English'",
            "Main/MainScreen/OptionMenu/LanguageToggles/Lang 1/Name: '한국어'",
            "Main/MainScreen/OptionMenu/LanguageToggles/Lang 2/Name: 'Русский'",
            "Main/MainScreen/OptionMenu/Version: 'v.'",
            "Main/PlayScreen/TopBar/Best: 'Best 0'"], plain);
    }

    [Theory]
    [InlineData("Korean")]
    [InlineData("Russian")]
    public void A_game_played_to_its_result_in_each_language_logs_no_missing_text(string language)
    {
        using var f = new GameFixture(systemLanguage: language);
        f.StartGame();
        for (int i = 0; i < 4; i++) f.DropAt(-200 + i * 130);
        f.Tap("PlayScreen/TopBar/Pause");
        f.Step(2);
        f.Tap("Popups/PausePopup/Card/Resume");
        GameFixture.Game.GameOver();
        Assert.True(f.Headless.RunUntil(() => f.Node("ResultScreen").IsShown, 20), "no result screen");
        // The extra time lets late texts of the result screen log their errors before the check.
        f.Seconds(8);
        Assert.DoesNotContain(f.Log.Lines, l => l.Level == LogLevel.Error);
        Assert.StartsWith(LanguageSingleton.Text("Best"), f.Node("PlayScreen/TopBar/Best").Get<Text>()!.Value);
        // Rules out a lookup that merely returns its key, which would let the check above pass
        // untranslated.
        Assert.NotEqual("Best", LanguageSingleton.Text("Best"));
    }
}
