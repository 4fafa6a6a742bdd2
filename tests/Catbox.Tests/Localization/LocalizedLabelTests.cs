/*
 * Runs the game headless through a GameFixture and checks what localized labels and drop-downs
 * display as the language, the table and the visibility of their screens change. Each test goes to
 * the main screen first, then adds a probe label with AddLabel or reads a built one through Shown.
 * Tests with their own table write it with WriteTable, pass its path as the lang.table setting and
 * delete it in a finally block. The language holder is static, so Holder may be read only after a
 * fixture has built its scene.
 */
using System.Numerics;

namespace Catbox.Tests.Localization;

/// <summary>Localized labels and drop-downs in the real scene, in step with the language.</summary>
public class LocalizedLabelTests
{
    /// <summary>
    /// Looked up anew at each use, so it follows the instance that the current test's fixture put
    /// in place.
    /// </summary>
    static LanguageSingleton Holder => LanguageSingleton.instance!;

    static void ToMain(GameFixture f) => Assert.True(f.Headless.RunUntil(() => f.Node("MainScreen").IsShown, 5), "the main screen never came");

    static string Shown(GameFixture f, string path) => f.Node(path).Get<Text>()!.Value;

    /// <summary>A label added to the live main screen with a key (created at once, first frame next frame).</summary>
    static Text AddLabel(GameFixture f, string key, string initial = "-")
    {
        var n = f.Node("MainScreen").AddChild("Probe " + key);
        n.Add<UIRect>().Size = new Vector2(600, 60);
        var t = n.Add(new Text { Value = initial });
        n.Add(new LocalizeSrcript { textKey = key });
        // Callers read Value right after this method returns, so the localizer's first frame has
        // to run here.
        f.Step();
        return t;
    }

    static string WriteTable(string text)
    {
        // The GUID keeps tests that run at the same time off each other's file. The caller owns
        // the file and has to delete it.
        string path = Path.Combine(Path.GetTempPath(), "catbox-table-" + Guid.NewGuid().ToString("N") + ".tsv");
        File.WriteAllText(path, text);
        return path;
    }

    [Theory]
    [InlineData("PLAY")]
    [InlineData("play")]
    [InlineData("pLaY")]
    public void A_key_differing_in_letter_case_shows_the_text(string key)
    {
        using var f = new GameFixture(systemLanguage: "Korean");
        ToMain(f);
        Assert.Equal("시작", AddLabel(f, key).Value);
    }

    [Fact]
    public void Backslash_n_space_breaks_a_label_line_but_not_a_drop_down_option()
    {
        // In the C# text "\\n" puts a backslash and an n into the file, while "\n" ends a row.
        // Only the first key has a space after the backslash-n: "두\\n 줄" becomes two lines without
        // that space, while "그대로\\n둠" stays as typed.
        string path = WriteTable("English\tKorean\nEnglish\t한국어\nTwo\\n lines\t두\\n 줄\nKept\\nas typed\t그대로\\n둠");
        try
        {
            using var f = new GameFixture(systemLanguage: "Korean", settings: new Dictionary<string, string> { ["lang.table"] = path });
            ToMain(f);
            Assert.Equal("두\n줄", AddLabel(f, "Two\\n lines").Value);
            Assert.Equal("그대로\\n둠", AddLabel(f, "Kept\\nas typed").Value);

            var n = f.Node("MainScreen").AddChild("ProbeDropdown");
            n.Add<UIRect>().Size = new Vector2(400, 60);
            var dropdown = n.Add(new Dropdown());
            dropdown.Options.AddRange(["a", "b"]);
            // Selecting the second option beforehand lets the Caption check prove that the
            // selected text is translated too, not just the list.
            dropdown.SetValueWithoutNotify(1);
            // The keys replace the options by position: "a" takes the first, "b" the second.
            n.Add(new LocalizeSrcript { dropdownKey = ["Two\\n lines", "Kept\\nas typed"] });
            f.Step();
            Assert.Equal(["두\\n 줄", "그대로\\n둠"], dropdown.Options);
            Assert.Equal("그대로\\n둠", dropdown.Caption);
        }
        finally
        {
            File.Delete(path);
        }
    }

    [Fact]
    public void A_label_shown_once_follows_a_change_while_hidden_and_one_never_shown_starts_in_the_new_language()
    {
        using var f = new GameFixture();
        ToMain(f);
        f.Tap("MainScreen/MenuBar/Options");
        f.Step();
        Assert.Equal("Options", Shown(f, "MainScreen/OptionMenu/Title"));
        // The same button closes the menu again, which leaves a label that has had its first frame
        // but is now hidden.
        f.Tap("MainScreen/MenuBar/Options");
        Assert.False(f.Node("MainScreen/OptionMenu").IsShown);

        Holder.SetLangIndex(1);
        // No frame runs between the change and this check, so the hidden label must be updated
        // within SetLangIndex itself.
        Assert.Equal("설정", Shown(f, "MainScreen/OptionMenu/Title"));
        // The quit popup has never been shown; when it is, its first frame is already Korean.
        Assert.Equal("Leave Catbox?", Shown(f, "Popups/QuitPopup/Card/Title"));
        f.Headless.Back();
        f.Step();
        Assert.True(f.Node("Popups/QuitPopup").IsShown);
        Assert.Equal("Catbox를 종료할까요?", Shown(f, "Popups/QuitPopup/Card/Title"));
        Assert.Equal("종료", Shown(f, "Popups/QuitPopup/Card/Yes/Face/Label"));
    }

    [Fact]
    public void A_missing_key_or_a_short_language_keeps_the_text_and_logs_one_error_naming_key_and_language()
    {
        using var f = new GameFixture(systemLanguage: "Korean");
        ToMain(f);
        var missing = AddLabel(f, "No such text", initial: "as built");
        // Leaving Korean and returning makes the missing key come up in Korean a second time, yet
        // just one error for that pair may be logged.
        Holder.SetLangIndex(2);
        Holder.SetLangIndex(1);
        Assert.Equal("as built", missing.Value);
        Assert.Single(f.Log.Lines, l => l.Level == LogLevel.Error && l.Message.Contains("'No such text'") && l.Message.Contains("Korean"));

        // Russian loses its last text: the label with that key keeps what it showed.
        var last = AddLabel(f, "Again");
        Assert.Equal("다시", last.Value);
        // This relies on "Again" being the table's last row: its index then lies past the end of
        // the shortened Russian list, while smaller indexes still resolve.
        Holder.Langs[2].value.RemoveAt(Holder.Langs[2].value.Count - 1);
        Holder.SetLangIndex(2);
        Assert.Equal("다시", last.Value);
        Assert.Single(f.Log.Lines, l => l.Level == LogLevel.Error && l.Message.Contains("'Again'") && l.Message.Contains("Russian"));
        // Every other label still follows.
        Assert.Equal("ИГРАТЬ", Shown(f, "MainScreen/Start/Face/Label"));
    }

    [Theory]
    [InlineData(null)]                                 // no file
    [InlineData("English\tKorean")]                    // one line
    [InlineData("English\tKorean\nEnglish\n")]         // a short line
    public void A_missing_or_broken_table_is_one_error_and_labels_keep_their_keys(string? content)
    {
        // For null the path is never written. The File.Delete below accepts that, since it does
        // not throw for a file that is absent.
        string path = content is null ? Path.Combine(Path.GetTempPath(), "no-table-" + Guid.NewGuid().ToString("N")) : WriteTable(content);
        try
        {
            using var f = new GameFixture(systemLanguage: "Korean", settings: new Dictionary<string, string> { ["lang.table"] = path });
            ToMain(f);
            f.Tap("MainScreen/MenuBar/Options");
            // Several frames with the option menu open give many labels the chance to log, so the
            // single error expected below also proves they stay quiet.
            f.Step(5);
            Assert.Equal("PLAY", Shown(f, "MainScreen/Start/Face/Label"));
            Assert.Equal("Options", Shown(f, "MainScreen/OptionMenu/Title"));
            Assert.Single(f.Log.Lines, l => l.Level == LogLevel.Error);
            Assert.Contains("Language table", f.Log.Lines.Single(l => l.Level == LogLevel.Error).Message);
            // A failed load must not store a language index, or the fallback would look like a
            // choice the player made.
            Assert.False(f.Host.Prefs.Has("LangIndex"));
        }
        finally
        {
            File.Delete(path);
        }
    }

    [Fact]
    public void A_crlf_table_never_chooses_its_last_column_from_the_system_language()
    {
        // With these line ends a split on "\n" alone leaves the last header cell as "Korean\r",
        // which does not equal the system language "Korean". The test pins the outcome: index 0
        // and the English text.
        string path = WriteTable("English\tKorean\r\nEnglish\t한국어\r\nPLAY\t시작");
        try
        {
            using var f = new GameFixture(systemLanguage: "Korean", settings: new Dictionary<string, string> { ["lang.table"] = path });
            ToMain(f);
            Assert.Equal(0, Holder.curLangIndex);
            Assert.Equal("PLAY", Shown(f, "MainScreen/Start/Face/Label"));
        }
        finally
        {
            File.Delete(path);
        }
    }
}
