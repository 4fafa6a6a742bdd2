using System.Numerics;
using Catbox.Host;

namespace Catbox.Host.Tests.UI;

public class TextLayoutTests
{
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
        Assert.Equal(size, m.Y);
    }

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
        if (width > 0)
            Assert.All(lines, l => Assert.True(TextMetrics.Estimate(l, 10f).X <= width || l.Length == 1, l));
    }

    [Fact]
    public void A_label_wraps_to_its_rect_and_lays_out_again_when_the_measurer_changes()
    {
        using var f = new UiFixture(s =>
        {
            var t = UiFixture.AddCanvas(s).AddChild("T").Add<Text>();
            t.Value = "aaa bbb ccc";
            t.Size = 10;
            t.Wrap = true;
            t.Rect.Size = new Vector2(50, 100);
        });
        var text = f.Find("Canvas/T").Require<Text>();
        Assert.Equal(["aaa bbb", "ccc"], text.Lines);
        // A narrower real font fits everything on one line.
        f.Ui.TextMeasurer = (s, size) => new Vector2(s.Length * size * 0.3f, size);
        Assert.Equal(["aaa bbb ccc"], text.Lines);
        Assert.Equal(new Vector2(33f, 10f), f.Ui.MeasureText("aaa bbb ccc", 10f));
        text.Value = "aaa bbb ccc ddd eee";
        Assert.Equal(["aaa bbb ccc ddd", "eee"], text.Lines);
    }
}
