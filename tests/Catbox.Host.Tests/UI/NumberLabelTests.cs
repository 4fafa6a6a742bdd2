/*
 * Checks that a Text label given a number through ShowNumber behaves just as one given the same
 * characters through Value. Pair builds both labels with equal settings in one fixture, and the
 * tests compare their layout and drawing, switch one label between number and text, and measure
 * what counting allocates. Pair hands the fixture over undisposed, so each test wraps it in a
 * using block.
 */
using System.Numerics;

namespace Catbox.Host.Tests.UI;

public class NumberLabelTests
{
    // Two labels over each other: one shows the number from its own characters, the other the
    // number's text set as a string. Widths in estimate units (0.55 em a digit).
    static (Text Number, Text Spelled, UIFixture Fixture) Pair(int n, bool wrap, bool bestFit, float width, bool plus = false)
    {
        var f = new UIFixture(s =>
        {
            var canvas = UIFixture.AddCanvas(s);
            // The order matters to the drawing comparison: N is added first, so its texts come
            // first in the recorded list.
            foreach (var name in (string[])["N", "S"])
            {
                var t = canvas.AddChild(name).Add<Text>();
                t.Size = 20;
                t.Wrap = wrap;
                t.BestFit = bestFit;
                t.MinSize = 14;
                t.Bold = true;
                t.Rect.Size = new Vector2(width, 30);
            }
        });
        var number = f.Find("Canvas/N").Require<Text>();
        var spelled = f.Find("Canvas/S").Require<Text>();
        number.ShowNumber(n, plus);
        // Uses the same plus switch as the number label, so both are meant to show identical
        // characters.
        spelled.Value = plus ? NumberText.Plus(n) : NumberText.Of(n);
        return (number, spelled, f);
    }

    /// <summary>
    /// At size 20 a digit is 11 wide, so 123456 in a width of 25 breaks into pairs. The ten digits
    /// of int.MaxValue still need 77 at the least size of 14, more than the 60 given. int.MinValue
    /// is included because its negation does not fit in an int.
    /// </summary>
    [Theory]
    [InlineData(0, false, false, 200f, false)]
    [InlineData(9_999, false, true, 200f, false)]
    [InlineData(123_456, true, false, 25f, false)]          // too wide: broken between digits
    [InlineData(int.MaxValue, false, true, 60f, false)]    // shrunk to fit, down to the least size
    [InlineData(int.MinValue, true, true, 40f, false)]
    [InlineData(-7, true, false, 200f, false)]
    [InlineData(42, false, false, 200f, true)]             // points gained: "+42"
    [InlineData(12_345, true, true, 40f, true)]
    public void A_number_shown_from_its_characters_lays_out_and_draws_as_its_text_would(int n, bool wrap, bool bestFit, float width, bool plus)
    {
        var (number, spelled, f) = Pair(n, wrap, bestFit, width, plus);
        using (f)
        {
            Assert.Equal(spelled.Value, number.Value);
            Assert.Equal(spelled.Lines, number.Lines);
            Assert.Equal(spelled.FittedSize, number.FittedSize);
            Assert.Equal(spelled.PreferredSize, number.PreferredSize);
            var r = new RecordingRenderer();
            f.UI.Draw(r);
            int half = r.Texts.Count / 2;
            // Without this check two empty halves would compare as equal and the test would pass
            // with nothing drawn.
            Assert.True(half > 0);
            Assert.Equal(r.Texts.Skip(half), r.Texts.Take(half));
        }
    }

    [Fact]
    public void A_label_lays_out_again_when_it_goes_from_a_number_to_a_text_and_back()
    {
        var (number, _, f) = Pair(123_456, false, false, 200f);
        using (f)
        {
            Assert.Equal(["123456"], number.Lines);
            number.Value = "abc";
            Assert.Equal(["abc"], number.Lines);
            // The same number as before the text, so the label must not skip the layout just
            // because the number has not changed.
            number.ShowNumber(123_456);
            Assert.Equal(["123456"], number.Lines);
            Assert.Equal("123456", number.Value);
            number.ShowNumber(-12);
            Assert.Equal(["-12"], number.Lines);
            number.ShowNumber(-12, plus: true);
            // The plus is put in front whatever the sign of the number.
            Assert.Equal(["+-12"], number.Lines);
        }
    }

    [Fact]
    public void A_counting_number_is_laid_out_without_garbage()
    {
        var (number, _, f) = Pair(10_000, true, true, 60f);
        using (f)
        {
            // Lays out once before measuring, so that first-time allocations are not counted.
            _ = number.PreferredSize;
            long before = GC.GetAllocatedBytesForCurrentThread();
            // All these numbers have five digits like the first one, so the text keeps its length
            // throughout.
            for (int n = 10_001; n < 10_500; n++)
            {
                number.ShowNumber(n);
                // Reading the size forces the layout inside the loop; ShowNumber alone might leave
                // that work undone and unmeasured.
                _ = number.PreferredSize;
            }
            Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
        }
    }
}
