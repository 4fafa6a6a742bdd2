/*
 * Checks that Color.Hex reads two hex digits per channel, with or without leading # signs, and
 * throws on a bad digit or a length it cannot use.
 */
namespace Catbox.Host.Tests.Core;

public class ColorTests
{
    /// <summary>
    /// Alpha comes last and is 255 when absent; hex 40 is 4 * 16 = 64.
    /// </summary>
    [Theory]
    [InlineData("#ff8000", 255, 128, 0, 255)]
    [InlineData("#FF800040", 255, 128, 0, 64)]
    [InlineData("0a0B0c", 10, 11, 12, 255)]
    [InlineData("##000000", 0, 0, 0, 255)]
    public void Hex_reads_each_channel(string hex, int r, int g, int b, int a) =>
        Assert.Equal(Color.Rgb(r, g, b, a), Color.Hex(hex));

    [Theory]
    [InlineData("#ff80zz", typeof(FormatException))]
    [InlineData("#ff80", typeof(ArgumentOutOfRangeException))]
    public void Hex_refuses_what_is_not_a_colour(string hex, Type error) =>
        Assert.Throws(error, () => Color.Hex(hex));
}
