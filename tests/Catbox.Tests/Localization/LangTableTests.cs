namespace Catbox.Tests.Localization;

/// <summary>The table's text form: one language per column, lines at line feeds only.</summary>
public class LangTableTests
{
    public static TheoryData<string, string[], string[], string[][]> Tables => new()
    {
        // three lines of two cells: two languages with one text each
        { "en\tko\nEnglish\t한국어\nPLAY\t시작", ["en", "ko"], ["English", "한국어"], [["PLAY"], ["시작"]] },
        // two lines: languages with no texts
        { "en\tko\nEnglish\t한국어", ["en", "ko"], ["English", "한국어"], [[], []] },
        // cells past the first line's count are dropped
        { "en\tko\nEnglish\t한국어\tspare\nPLAY\t시작\textra\tmore", ["en", "ko"], ["English", "한국어"], [["PLAY"], ["시작"]] },
        // CRLF: the carriage return stays at the end of each line's last cell
        { "en\tko\r\nEnglish\t한국어\r\nPLAY\t시작\r\nNext\t다음", ["en", "ko\r"], ["English", "한국어\r"], [["PLAY", "Next"], ["시작\r", "다음"]] },
        // an empty cell is a text like any other; nothing is trimmed
        { "en\nEnglish\n\n  Score ", ["en"], ["English"], [["", "  Score "]] },
    };

    [Theory]
    [MemberData(nameof(Tables))]
    public void A_text_parses_into_one_entry_per_column(string tsv, string[] lang, string[] own, string[][] texts)
    {
        var langs = LangTable.Parse(tsv, out var error);
        Assert.Null(error);
        Assert.NotNull(langs);
        Assert.Equal(lang, langs.Select(l => l.lang));
        Assert.Equal(own, langs.Select(l => l.langLocalize));
        Assert.Equal(texts, langs.Select(l => l.value.ToArray()));
        Assert.All(langs, l => Assert.Equal(0, l.defaultLangNum));
    }

    [Theory]
    [InlineData("")]                              // one empty line
    [InlineData("en\tko")]                        // one line
    [InlineData("en\tko\nEnglish")]               // a line shorter than the first
    [InlineData("en\tko\nEnglish\t한국어\n")]     // a final line feed makes an empty last line
    public void A_text_that_is_no_table_is_refused_with_a_reason(string tsv)
    {
        Assert.Null(LangTable.Parse(tsv, out var error));
        Assert.False(string.IsNullOrEmpty(error));
    }

    [Fact]
    public void Writing_a_parsed_crlf_table_gives_line_feeds_only_and_the_same_texts()
    {
        var langs = LangTable.Parse("en\tko\r\nEnglish\t한국어\r\nPLAY\t시작", out _)!;
        string written = LangTable.Write(langs);
        Assert.Equal("en\tko\nEnglish\t한국어\nPLAY\t시작", written);
    }

    [Fact]
    public void The_shipped_table_is_lf_only_with_unique_keys_and_every_language_complete()
    {
        string text = File.ReadAllText(Path.Combine(AppContext.BaseDirectory, LangTable.FileName));
        Assert.DoesNotContain('\r', text);
        var langs = LangTable.Parse(text, out var error);
        Assert.True(langs is not null, error);
        Assert.Equal(["English", "Korean", "Russian"], langs.Select(l => l.lang));
        var keys = langs[0].value;
        Assert.Equal(keys.Count, keys.Select(k => k.ToLowerInvariant()).Distinct().Count());
        foreach (var l in langs)
            Assert.All(l.value, t => Assert.False(string.IsNullOrWhiteSpace(t), $"{l.lang} has an empty text"));
        // A text that fills in a number keeps its place for it in every language.
        for (int i = 0; i < keys.Count; i++)
            foreach (var l in langs)
                Assert.Equal(keys[i].Contains("(i)"), l.value[i].Contains("(i)"));
    }
}

/// <summary>The holder's own parse of a downloaded text, in the running scene.</summary>
public class HolderTableTests
{
    [Fact]
    public void A_new_table_replaces_the_old_without_touching_the_language_or_telling_anyone_and_a_bad_one_changes_nothing()
    {
        using var f = new GameFixture(systemLanguage: "Korean");
        Assert.True(f.Headless.RunUntil(() => f.Node("MainScreen").IsShown, 5));
        f.Step(); // the labels' first frame: now they listen
        var holder = LanguageSingleton.instance!;
        int told = 0;
        holder.LocalizeChanged.Subscribe(() => told++);
        holder.LocalizeSettingChanged.Subscribe(() => told++);
        var before = holder.Langs;

        Assert.False(holder.SetLangList("English\tKorean\nEnglish"));
        Assert.Same(before, holder.Langs);
        Assert.Contains(f.Log.Lines, l => l.Level == LogLevel.Error && l.Message.StartsWith("언어 가져오기"));

        Assert.True(holder.SetLangList("English\tKorean\tRussian\nEnglish\t한국어\tРусский\nPLAY\t플레이\tИГРАТЬ"));
        Assert.Equal(["English", "Korean", "Russian"], holder.Langs.Select(l => l.lang));
        Assert.Equal(1, holder.curLangIndex);
        Assert.Equal(1, f.Host.Prefs.GetInt("LangIndex", -1));
        Assert.Equal(0, told);
        Assert.Equal("ui/title/ko", f.Node("MainScreen/Title").Get<Image>()!.Sprite!.Name);
        // The labels show the new texts at the next change.
        holder.SetLangIndex(1);
        Assert.Equal("플레이", f.Node("MainScreen/Start/Face/Label").Get<Text>()!.Value);
    }
    /// <summary>Each scene load reads the table: an unchanged file is not read again, a changed one always is.</summary>
    [Fact]
    public void A_table_file_is_read_again_only_when_it_changed()
    {
        var dir = Path.Combine(Path.GetTempPath(), "catbox-langtable-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(dir);
        try
        {
            var path = Path.Combine(dir, LangTable.FileName);
            using var log = new Log();
            File.WriteAllText(path, "en\tko\nEnglish\t한국어\nPLAY\t시작");
            var first = LangTable.Load(path, log);
            Assert.Same(first, LangTable.Load(path, log));

            File.WriteAllText(path, "en\tko\nEnglish\t한국어\nPLAY\t시작\nNext\t다음");
            var changed = LangTable.Load(path, log);
            Assert.NotSame(first, changed);
            Assert.Equal(["PLAY", "Next"], changed[0].value);

            // Same length, another time: read again too.
            File.WriteAllText(path, "en\tko\nEnglish\t한국어\nPLAY\t시작\nNext\t다유");
            File.SetLastWriteTimeUtc(path, File.GetLastWriteTimeUtc(path).AddMinutes(1));
            Assert.Equal("다유", LangTable.Load(path, log)[1].value[1]);

            File.WriteAllText(path, "not a table");
            Assert.Empty(LangTable.Load(path, log));
            Assert.True(log.Contains("is not a table", LogLevel.Error));
        }
        finally
        {
            Directory.Delete(dir, recursive: true);
        }
    }
}
