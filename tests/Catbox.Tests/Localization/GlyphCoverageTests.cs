using System.Text;

namespace Catbox.Tests.Localization;

/// <summary>Every character of every language in the shipped table has a real glyph in the font the game loads.</summary>
public class GlyphCoverageTests
{
    static List<Lang> Shipped() => LangTable.Parse(File.ReadAllText(Path.Combine(AppContext.BaseDirectory, LangTable.FileName)), out _)!;

    static IEnumerable<int> Characters(IEnumerable<string> texts) =>
        texts.SelectMany(t => t.EnumerateRunes()).Where(r => !Rune.IsControl(r)).Select(r => r.Value).Distinct();

    public static TheoryData<string> Languages() => [.. Shipped().Select(l => l.lang)];

    [Theory]
    [MemberData(nameof(Languages))]
    public void The_game_font_draws_every_character_of_a_language(string language)
    {
        string? font = FontCoverage.GameFontPath(CatboxGame.FontFiles);
        Assert.True(font is not null, "no font with Latin and Hangul glyphs is installed (the game would fall back to ASCII)");
        // The game's own font wins over the system's (unless a developer forces another).
        if (Environment.GetEnvironmentVariable(FontLocator.FontVariable) is null && File.Exists(CatboxGame.FontFiles[0]))
            Assert.Equal(CatboxGame.FontFiles[0], font);
        var lang = Shipped().Single(l => l.lang == language);
        var characters = Characters(lang.value.Append(lang.langLocalize)).ToList();
        var missing = FontCoverage.Missing(font, characters);
        Assert.True(missing.Count == 0,
            $"{Path.GetFileName(font)} has no glyph for {string.Join(" ", missing.Select(c => $"'{char.ConvertFromUtf32(c)}' U+{c:X4}"))} in {language}");
    }

    [Fact]
    public void The_check_sees_a_missing_glyph()
    {
        string font = FontCoverage.GameFontPath(CatboxGame.FontFiles)!;
        // Latin, Hangul and Cyrillic are there; a private-use character and a Tibetan letter are in no game font.
        Assert.Equal(['\uE000', '\u0F00'], FontCoverage.Missing(font, "A 가Яё\uE000\u0F00".Select(c => (int)c)).Select(c => (char)c));
    }
}
