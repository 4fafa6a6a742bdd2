/*
 * Calls Program.ParseSize directly, so no window opens and the cases run even where window tests
 * are skipped.
 */
namespace Catbox.Tests.Window;

public sealed class WindowSizeTests
{
    /// <summary>
    /// A null width means the text is refused, and height is then never read. 359 and 639 each fall
    /// one short of the 360x640 minimum.
    /// </summary>
    [Theory]
    [InlineData("540x960", 540, 960)]
    [InlineData("1920X1080", 1920, 1080)]
    [InlineData("360x640", 360, 640)]      // the smallest window
    [InlineData("359x640", null, null)]
    [InlineData("1280x639", null, null)]
    [InlineData("540", null, null)]
    [InlineData("540x960x2", null, null)]
    [InlineData("-540x960", null, null)]
    [InlineData(" 540x960", null, null)]
    [InlineData("wide x tall", null, null)]
    [InlineData("99999x960", null, null)]
    public void Window_size_is_width_x_height_no_smaller_than_the_window_may_be(string text, int? width, int? height) =>
        Assert.Equal(width is null ? null : (width.Value, height!.Value), Program.ParseSize(text));
}
