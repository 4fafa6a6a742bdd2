/*
 * Checks SingletonZenth, a second language holder that lives under the host's kept root while the
 * scene has its own LanguageSingleton. The first test resets the game and expects the same kept
 * instance, with the new scene's copy gone. The second adds a label and a picker by hand to the
 * main screen, over a small two-language table written to a temporary file. Both holders write
 * their choice to the same LangIndex preference.
 */
using System.Numerics;

namespace Catbox.Tests.Localization;

/// <summary>The second language holder, kept across scene loads, with its own label and drop-down picker.</summary>
public class KeptHolderTests
{
    static void ToMain(GameFixture f) => Assert.True(f.Headless.RunUntil(() => f.Node("MainScreen").IsShown, 5), "the main screen never came");

    [Fact]
    public void The_kept_holder_survives_a_scene_reload_and_the_new_scenes_holder_chooses_then_goes()
    {
        using var f = new GameFixture(systemLanguage: "Korean");
        ToMain(f);
        var kept = SingletonZenth.S!;
        Assert.Equal(1, kept.curLangIndex);
        Assert.Same(f.Host.KeptRoot, kept.Node.Parent);

        // Index 2 differs from what a Korean system gives, 1, so finding 2 after the reload shows
        // that the saved choice was read.
        LanguageSingleton.instance!.SetLangIndex(2);
        GameFixture.Game.Reset();
        // The property pattern also copes with MainScreen being absent while the scene loads.
        Assert.True(f.Headless.RunUntil(() => f.Host.Scene!.Root.Find("MainScreen") is { IsShown: true } && LanguageSingleton.instance!.HasStarted, 5));
        Assert.Same(kept, SingletonZenth.S);
        Assert.Equal(ComponentState.Created, kept.State);
        // The new scene's own holder made its choice (the saved 2) and removed its node.
        Assert.Null(f.Host.Scene!.Root.Find("Managers/SingletonZenth"));
        Assert.Equal(2, f.Host.Prefs.GetInt("LangIndex", -1));
        Assert.Equal(2, LanguageSingleton.instance!.curLangIndex);
    }

    [Fact]
    public void Its_label_shows_texts_as_written_and_its_picker_builds_its_options_and_sets_the_language()
    {
        string path = Path.Combine(Path.GetTempPath(), "catbox-zenth-" + Guid.NewGuid().ToString("N") + ".tsv");
        // The doubled backslash puts a backslash and an n into the cell, not a line feed, which
        // would split the table's line.
        File.WriteAllText(path, "English\tKorean\nEnglish\t한국어\nTwo\\n lines\t두\\n 줄\nPLAY\t시작");
        try
        {
            using var f = new GameFixture(systemLanguage: "Korean", settings: new Dictionary<string, string> { ["lang.table"] = path });
            ToMain(f);
            var canvas = f.Node("MainScreen");
            var labelNode = canvas.AddChild("ZenthLabel");
            labelNode.Add<UIRect>().Size = new Vector2(500, 60);
            var label = labelNode.Add(new Text());
            // The key differs from the table's "Two\\n lines" in letter case only, so the label
            // finds its text only if case is ignored.
            labelNode.Add(new LocalizeScriptZenth { textKey = "two\\n LINES" });
            var pickerNode = canvas.AddChild("ZenthPicker");
            pickerNode.Add<UIRect>().Size = new Vector2(400, 60);
            var dropdown = pickerNode.Add(new Dropdown());
            // One option against two languages: the counts differ, so the picker has to rebuild
            // the list.
            dropdown.Options.Add("only one");
            pickerNode.Add(new LocalizeSettingZenth());
            f.Step();

            Assert.Equal("두\\n 줄", label.Value);
            Assert.Equal(["English", "한국어"], dropdown.Options);
            Assert.Equal(1, dropdown.Value);
            Assert.Contains(f.Log.Lines, l => l.Message == "드롭다운 업데이트 해주세요");

            // No step follows the choice, so the holder, the label and the saved index must all
            // change within this call.
            dropdown.Choose(0);
            Assert.Equal(0, SingletonZenth.S!.curLangIndex);
            Assert.Equal("Two\\n lines", label.Value);
            Assert.Equal(0, f.Host.Prefs.GetInt("LangIndex", -1));
        }
        finally
        {
            // The fixture is scoped to the try block, so the game is disposed before its table
            // file is deleted.
            File.Delete(path);
        }
    }
}
