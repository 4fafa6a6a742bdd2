/*
 * Checks text measuring, line wrapping and the shrinking of labels to fit. TextLayoutTests starts
 * with the static TextMetrics functions, then shows that a Text label applies them to its own
 * rectangle and follows a changed measurer. BestFitTests checks the size a label settles on, using
 * the same estimate to work out independently whether a larger size would have fitted. Expected
 * widths therefore all rest on the estimate's em widths, and changing those means reworking the
 * numbers here.
 */
using System.Numerics;

namespace Catbox.Host.Tests.UI;

public class TextLayoutTests
{
    /// <summary>
    /// A Latin letter counts 0.55 em, a space 0.3 em and a Hangul syllable 1 em. So "a b" at size
    /// 10 is 5.5 + 3 + 5.5 = 14.
    /// </summary>
    [Theory]
    [InlineData("abc", 10f, 16.5f)]
    [InlineData("a b", 10f, 14f)]
    [InlineData("고양이", 10f, 30f)]
    [InlineData("Hi 고양이", 20f, 20f * (0.55f * 2 + 0.3f + 3f))]
    [InlineData("", 10f, 0f)]
    public void The_headless_estimate_counts_latin_and_hangul_widths(string text, float size, float width)
    {
        var m = TextMetrics.Estimate(text, size);
        Assert.Equal(width, m.X, 3);
        // The height is the font size whatever the text, even for an empty string.
        Assert.Equal(size, m.Y);
    }

    /// <summary>
    /// Width 0 means no limit, so only newlines break. In "aaa bbb ccc" at 50, two words take 36
    /// and three take 55.5, so the third goes to the next line; the space at the break is dropped.
    /// </summary>
    public static TheoryData<string, float, string[]> WrapCases => new()
    {
        // Width in "a" units of 5.5 at size 10.
        { "one\ntwo", 0f, ["one", "two"] },
        { "one\n\ntwo", 0f, ["one", "", "two"] },
        { "aaa bbb ccc", 100f, ["aaa bbb ccc"] },
        { "aaa bbb ccc", 50f, ["aaa bbb", "ccc"] },
        { "aaa bbb ccc", 20f, ["aaa", "bbb", "ccc"] },
        { "aaaaaaaa", 20f, ["aaa", "aaa", "aa"] },
        { "ab\r\ncd", 0f, ["ab", "cd"] },
        { "고양이 상자", 35f, ["고양이", "상자"] },
    };

    [Theory]
    [MemberData(nameof(WrapCases))]
    public void Wrapping_breaks_at_newlines_then_between_words_then_inside_long_words(string text, float width, string[] expected)
    {
        var lines = new List<string>();
        TextMetrics.Wrap(text, 10f, width, TextMetrics.Estimate, lines);
        Assert.Equal(expected, lines);
        // A single character may be wider than the limit, since it cannot be split any further.
        if (width > 0)
            Assert.All(lines, l => Assert.True(TextMetrics.Estimate(l, 10f).X <= width || l.Length == 1, l));
    }

    [Fact]
    public void A_label_wraps_to_its_rect_and_lays_out_again_when_the_measurer_changes()
    {
        using var f = new UIFixture(s =>
        {
            var t = UIFixture.AddCanvas(s).AddChild("T").Add<Text>();
            t.Value = "aaa bbb ccc";
            t.Size = 10;
            t.Wrap = true;
            t.Rect.Size = new Vector2(50, 100);
        });
        var text = f.Find("Canvas/T").Require<Text>();
        Assert.Equal(["aaa bbb", "ccc"], text.Lines);
        // A narrower real font fits everything on one line.
        f.UI.TextMeasurer = (s, size) => new Vector2(s.Length * size * 0.3f, size);
        // Nothing on the label was set in between, so replacing the measurer alone must discard
        // the old lines. Eleven characters at 3 each make 33, within 50.
        Assert.Equal(["aaa bbb ccc"], text.Lines);
        Assert.Equal(new Vector2(33f, 10f), f.UI.MeasureText("aaa bbb ccc", 10f));
        text.Value = "aaa bbb ccc ddd eee";
        // Fifteen characters take 45 and all nineteen would take 57, so the last word wraps.
        Assert.Equal(["aaa bbb ccc ddd", "eee"], text.Lines);
    }
}

public class BestFitTests
{
    // Estimate widths: 0.55 em a letter, 0.3 em a space; a line is 1 em high, 1.2 em apart.
    [Theory]
    [InlineData("Short", 40f, 300f, 60f, false, 40f)]            // fits: the asked size
    [InlineData("Продолжить игру", 40f, 300f, 60f, false, 0f)]   // too wide: shrunk until it fits
    [InlineData("aaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaa", 40f, 100f, 60f, false, 18f)] // cannot fit: stops at MinSize
    [InlineData("aaaa bbbb cccc dddd", 30f, 200f, 40f, true, 0f)] // wrapped to three lines, too tall: smaller
    public void A_best_fit_label_shrinks_until_its_text_fits_its_rect(string text, float size, float width, float height, bool wrap, float expected)
    {
        using var f = new UIFixture(s =>
        {
            var t = UIFixture.AddCanvas(s).AddChild("T").Add<Text>();
            t.Value = text;
            t.Size = size;
            t.Wrap = wrap;
            t.BestFit = true;
            t.MinSize = 18f;
            t.Rect.Size = new Vector2(width, height);
        });
        var label = f.Find("Canvas/T").Require<Text>();
        float fitted = label.FittedSize;
        if (expected > 0) Assert.Equal(expected, fitted, 3);
        else
        {
            // Strictly below the asked size, as these rows do not fit at it, and not below
            // MinSize.
            Assert.True(fitted < size && fitted >= 18f, $"fitted {fitted}");
            Assert.True(label.PreferredSize.X <= width + 0.5f && label.PreferredSize.Y <= height + 0.5f, $"{label.PreferredSize} in {width}x{height}");
            // As big as it can be: one step up would not fit.
            var up = fitted / 0.96f;
            var lines = new List<string>();
            // A label that does not wrap is measured with width 0, so it stays on one line.
            TextMetrics.Wrap(text, up, wrap ? width : 0, TextMetrics.Estimate, lines);
            bool upFits = lines.All(l => TextMetrics.Estimate(l, up).X <= width + 0.5f) && up * (1 + (lines.Count - 1) * 1.2f) <= height + 0.5f;
            Assert.False(upFits);
        }
        // Without best-fit the same label keeps its size.
        label.BestFit = false;
        // Switching BestFit off takes effect at once, with no frame run in between.
        Assert.Equal(size, label.FittedSize);
    }
}
