/*
 * Checks that a window's saved place survives a restart and still lands on a monitor that exists.
 * The layout cases call FitTo directly on two fixed monitor rectangles and read no saved file. The
 * other tests go through Save and Load in a temp folder; xUnit builds the class anew for each case
 * and Dispose removes the folder, so no case sees another's file.
 */
namespace Catbox.Host.Tests.Storage;

public sealed class WindowPlacementTests : IDisposable
{
    readonly TempFolder folder = new("window");

    public void Dispose() => folder.Dispose();

    static readonly RectI Primary = new(0, 0, 1920, 1080), Right = new(1920, 0, 1280, 1024);

    /// <summary>
    /// Centring gives x = (1920 - 540) / 2 = 690 and y = (1080 - 960) / 2 = 60. The window at y
    /// -900 still has its lowest 60 rows on the primary, yet it is centred: a strip of its bottom
    /// is not enough to keep a place.
    /// </summary>
    public static TheoryData<string, int[], int[]> Layouts => new()
    {
        // why, kept (x, y, w, h), expected (x, y, w, h); monitors: the primary and one to its right
        { "on the primary: as it was", [100, 50, 540, 960], [100, 50, 540, 960] },
        { "on the second monitor: stays there", [2200, 30, 540, 960], [2200, 30, 540, 960] },
        { "across both monitors: stays", [1700, 40, 540, 960], [1700, 40, 540, 960] },
        { "its monitor was unplugged: centred on the primary", [3500, 100, 540, 960], [690, 60, 540, 960] },
        { "only its bottom still shows: centred", [100, -900, 540, 960], [690, 60, 540, 960] },
        { "taller than its monitor now: as tall as it", [2000, 0, 900, 1600], [2000, 0, 900, 1024] },
        { "smaller than the window may be: the smallest", [10, 10, 200, 300], [10, 10, 360, 640] },
    };

    [Theory]
    [MemberData(nameof(Layouts))]
    public void A_kept_place_is_moved_onto_the_monitors_there_are_now(string why, int[] kept, int[] expected)
    {
        var p = new WindowPlacement(kept[0], kept[1], kept[2], kept[3], false).FitTo([Primary, Right], 360, 640);
        Assert.True(new[] { p.X, p.Y, p.Width, p.Height }.SequenceEqual(expected), $"{why}: got {p}");
    }

    [Fact]
    public void It_is_kept_whole_and_read_back()
    {
        using var log = new Log();
        Assert.Null(WindowPlacement.Load(folder.Path, log));             // a first start
        var p = new WindowPlacement(-1200, 40, 720, 1100, true);
        p.Save(folder.Path, log);
        Assert.Equal(p, WindowPlacement.Load(folder.Path, log));
        Assert.False(File.Exists(Path.Combine(folder.Path, WindowPlacement.FileName + ".new")));
        Assert.Empty(log.Lines);
    }

    /// <summary>
    /// Empty text, missing or mistyped fields, a zero width, an x far off and a root that is no
    /// object must end alike: null instead of an exception, and a single warning that names the
    /// file.
    /// </summary>
    [Theory]
    [InlineData("")]
    [InlineData("{\"x\":1}")]
    [InlineData("{\"x\":1,\"y\":2,\"width\":\"wide\",\"height\":900,\"fullscreen\":false}")]
    [InlineData("{\"x\":1,\"y\":2,\"width\":0,\"height\":900,\"fullscreen\":false}")]
    [InlineData("{\"x\":99999999,\"y\":2,\"width\":500,\"height\":900,\"fullscreen\":false}")]
    [InlineData("[1,2,3]")]
    public void A_damaged_file_is_one_warning_and_the_first_start_place(string text)
    {
        using var log = new Log();
        File.WriteAllText(Path.Combine(folder.Path, WindowPlacement.FileName), text);
        Assert.Null(WindowPlacement.Load(folder.Path, log));
        var line = Assert.Single(log.Lines);
        Assert.Equal(LogLevel.Warning, line.Level);
        Assert.Contains(WindowPlacement.FileName, line.Message, StringComparison.Ordinal);
    }
}
