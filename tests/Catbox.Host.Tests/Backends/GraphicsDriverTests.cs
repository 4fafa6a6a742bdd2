namespace Catbox.Host.Tests.Backends;

public sealed class GraphicsDriverTests
{
    [Theory]
    // The environment's folders come first, in their order, blanks and spaces ignored.
    [InlineData("/opt/mesa/dri: /custom/dri", "/opt/mesa/dri,/custom/dri,/usr/lib64/dri", "/opt/mesa/dri/swrast_dri.so")]
    [InlineData(" :/custom/dri", "/custom/dri,/usr/lib64/dri", "/custom/dri/swrast_dri.so")]
    // A folder named by the environment without the driver falls through to the usual folders.
    [InlineData("/custom/dri", "/usr/lib64/dri", "/usr/lib64/dri/swrast_dri.so")]
    [InlineData(null, "/usr/lib/dri,/usr/lib64/dri", "/usr/lib64/dri/swrast_dri.so")]
    // No driver anywhere: nothing to load.
    [InlineData(null, "", null)]
    [InlineData("/custom/dri", "/elsewhere/dri", null)]
    public void FindsTheDriverInTheFirstFolderHoldingIt(string? driversPath, string foldersWithDriver, string? expected)
    {
        var present = foldersWithDriver.Split(',', StringSplitOptions.RemoveEmptyEntries).Select(f => f + "/swrast_dri.so").ToHashSet();
        Assert.Equal(expected, GraphicsDriver.Find(driversPath, present.Contains));
    }
}
