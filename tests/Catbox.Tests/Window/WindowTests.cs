using System.Globalization;
using Catbox.Art;
using Xunit.Abstractions;

namespace Catbox.Tests.Window;

/// <summary>The window tests start real game processes, each with its own window; one at a time.</summary>
[CollectionDefinition(Name)]
public sealed class WindowCollection
{
    public const string Name = "Real window";
}

/// <summary>
/// The game run as a player runs it: a real window (under Xvfb here), screenshots decoded and
/// looked at for what a blank, black or half-drawn frame would lack.
/// </summary>
[Collection(WindowCollection.Name)]
public sealed class WindowTests(ITestOutputHelper output)
{
    // The frame is drawn at the window's own pixels and screenshots keep the window's size: a
    // 540 x 960 window shows the 720 x 1280 design at three quarters.
    const int DesignWidth = 720, DesignHeight = 1280;
    const int WindowWidth = 540, WindowHeight = 960;
    const float Scale = WindowWidth / (float)DesignWidth;

    static readonly Rgb Cream = Rgb.Of(Layout.Cream);

    /// <summary>Inside the box above its floor, in screenshot pixels (y down; the camera shows world y ±640).</summary>
    static readonly (int X0, int Y0, int X1, int Y1) BoxLow =
        ((int)(16 * Scale), (int)(700 * Scale), (int)((DesignWidth - 16) * Scale), (int)((DesignHeight / 2 - Layout.FloorTop - 4) * Scale));

    /// <summary>A pixel count measured on the design-sized frame, for the window's smaller one.</summary>
    static int Pixels(int designPixels) => (int)(designPixels * Scale * Scale);

    [WindowFact]
    public void Main_screen_draws_a_full_frame()
    {
        using var game = new GameProcess();
        var (exit, shot) = Screenshot(game, "Main", 1.5f);
        Assert.Equal((WindowWidth, WindowHeight), (shot.Width, shot.Height));

        var stats = Stats(shot, 0, 0, shot.Width, shot.Height);
        output.WriteLine($"main: {stats}");
        Assert.True(stats.Distinct >= 50, $"only {stats.Distinct} distinct colours: the frame looks blank");
        Assert.True(stats.Opaque, "the screenshot has see-through pixels");
        Assert.True(stats.CreamShare is > 0.25 and < 0.95,
            $"cream background covers {stats.CreamShare:P0} of the frame (expected it to dominate without being everything)");
        // The menu is drawn, not only its background: the PLAY button's pink and the ink of text and outlines.
        Assert.True(Count(shot, 0, 0, shot.Width, shot.Height, Rgb.Of(Layout.Pink), 10) > Pixels(5_000), "no PLAY button pink on the main screen");
        Assert.True(Count(shot, 0, 0, shot.Width, shot.Height, Rgb.Of(Layout.Ink), 24) > Pixels(2_000), "almost no ink (text, outlines) on the main screen");
        AssertCleanRun(exit);
    }

    [WindowFact]
    public void The_banner_takes_a_strip_under_the_game_and_with_ads_off_there_is_none()
    {
        int strip = (int)MathF.Round(WindowHeight * Catbox.Host.Ads.AdNetwork.StripShare), top = WindowHeight - strip;
        var accent = Rgb.Of(Layout.MintButton);
        using (var game = new GameProcess())
        {
            // The banner shows a second after the main screen, which comes a second after the start.
            var (exit, shot) = Screenshot(game, "Main", 3.5f);
            Assert.Equal((WindowWidth, WindowHeight), (shot.Width, shot.Height));
            Assert.True(Count(shot, 0, top, shot.Width, top + 3, accent, 12) > shot.Width, "no accent line along the strip's top");
            Assert.True(Count(shot, 0, top + 3, shot.Width, WindowHeight, Rgb.Of(Layout.Ink), 40) > 150, "no message in the banner");
            // The game's own bottom (the menu bar's cream and its ink icons) sits above the strip.
            Assert.True(Count(shot, 0, top - 120, shot.Width, top, Rgb.Of(Layout.Ink), 24) > 300, "no menu icons above the strip");
            AssertCleanRun(exit);
        }
        using (var game = new GameProcess())
        {
            var (exit, shot) = Screenshot(game, "Main", 3.5f, environment: new Dictionary<string, string?> { ["CATBOX_ADS_ENABLED"] = "false" });
            Assert.True(Count(shot, 0, top, shot.Width, top + 3, accent, 12) < shot.Width / 2, "a strip with ads off");
            AssertCleanRun(exit);
        }
    }

    [WindowFact]
    public void Demo_cats_land_in_the_box()
    {
        using var game = new GameProcess();
        var (exit, shot) = Screenshot(game, "Demo", 4f);
        Assert.Equal((WindowWidth, WindowHeight), (shot.Width, shot.Height));
        var (x0, y0, x1, y1) = BoxLow;
        int area = (x1 - x0) * (y1 - y0);

        // Look for each cat's own fur colour low in the box: several kinds of cat must be lying there.
        var looks = CatLooks.All.Take(6).Select(l => (l.Name, Pixels: Count(shot, x0, y0, x1, y1, Rgb.Of(l.Fur), 6))).ToList();
        output.WriteLine("demo, box low: " + string.Join(", ", looks.Select(l => $"{l.Name} {l.Pixels}")));
        var present = looks.Where(l => l.Pixels >= Pixels(300)).ToList();
        Assert.True(present.Count >= 3, $"only {present.Count} kinds of cat visible low in the box: {string.Join(", ", looks)}");
        int furTotal = looks.Sum(l => l.Pixels);
        Assert.True(furTotal > area / 20, $"cat fur covers {furTotal} of {area} pixels low in the box");
        var box = Stats(shot, x0, y0, x1, y1);
        output.WriteLine($"demo, box low: {box}");
        Assert.True(box.CreamShare < 0.85, $"the box is still {box.CreamShare:P0} background after 4 s of rain");
        AssertCleanRun(exit);
    }

    [WindowFact]
    public void Main_screen_box_is_empty_of_cat_fur()
    {
        // The control for the demo test: the fur colours are not simply part of the box or the menu.
        using var game = new GameProcess();
        var (_, shot) = Screenshot(game, "Main", 1.5f);
        var (x0, y0, x1, y1) = BoxLow;
        var looks = CatLooks.All.Take(6).Select(l => (l.Name, Pixels: Count(shot, x0, y0, x1, y1, Rgb.Of(l.Fur), 6))).ToList();
        output.WriteLine("main, box low: " + string.Join(", ", looks.Select(l => $"{l.Name} {l.Pixels}")));
        Assert.True(looks.Count(l => l.Pixels >= Pixels(300)) == 0, $"cat fur colours low in the empty box: {string.Join(", ", looks)}");
    }

    // No window opens for these two, so they run even where window tests are skipped.
    [Fact]
    public void Art_sheet_is_a_png_of_every_generated_picture()
    {
        using var game = new GameProcess();
        var path = game.PathInData("sheet.png");
        var exit = game.Run(["--art-sheet", path]);
        Assert.True(exit.ExitCode == 0, exit.ToString());
        Assert.Contains("art sheet:", exit.Output, StringComparison.Ordinal);
        var sheet = Png.Read(path);
        // The sheet is composed from the same deterministic pictures in this process: pixel for pixel the same.
        var expected = ArtSheet.Compose(ArtLibrary.Shared);
        Assert.Equal((expected.Width, expected.Height), (sheet.Width, sheet.Height));
        int differing = 0;
        for (int i = 0; i < sheet.Rgba.Length; i++)
            if (sheet.Rgba[i] != expected.Pixels[i]) differing++;
        Assert.True(differing == 0, $"{differing} bytes of the decoded sheet differ from the composed one");
        Assert.True(Stats(sheet, 0, 0, sheet.Width, sheet.Height).Distinct > 1_000, "the art sheet has few colours");
    }

    [Fact]
    public void Screenshot_time_that_is_not_seconds_is_refused_before_a_window_opens()
    {
        using var game = new GameProcess();
        foreach (var bad in new[] { "soon", "-1" })
        {
            var path = game.PathInData($"bad-{bad}.png");
            var exit = game.Run(["--data-dir", game.DataDir, "--seed", "1", "--screenshot-after", bad, path], TimeSpan.FromSeconds(30));
            Assert.True(exit.ExitCode == 2, exit.ToString());
            Assert.Contains($"'{bad}' is not a number of seconds", exit.Errors, StringComparison.Ordinal);
            Assert.False(File.Exists(path));
        }
    }

    [WindowTheory]
    // portrait at the design's shape, landscape, and a shape between whose frame does not fill whole pixels
    [InlineData(540, 960)]
    [InlineData(1280, 800)]
    [InlineData(901, 777)]
    public void Screenshots_have_the_window_size_and_the_frame_fills_it(int width, int height)
    {
        using var game = new GameProcess();
        var (exit, shot) = Screenshot(game, "Main", 1.5f, $"{width}x{height}");
        Assert.Equal((width, height), (shot.Width, shot.Height));
        // The frame keeps the window's shape, so no black bars: every edge row and column is the game's.
        int black = 0;
        for (int x = 0; x < width; x++) black += IsBlack(shot, x, 0) + IsBlack(shot, x, height - 1);
        for (int y = 0; y < height; y++) black += IsBlack(shot, 0, y) + IsBlack(shot, width - 1, y);
        Assert.True(black == 0, $"{black} black pixels on the screenshot's edges: the frame does not fill the {width}x{height} window");
        Assert.True(Stats(shot, 0, 0, width, height).Opaque, "the screenshot has see-through pixels");
        Assert.Contains("Screenshot saved", exit.LogText, StringComparison.Ordinal);
        AssertCleanRun(exit);
    }

    [WindowFact]
    public void The_games_own_font_loads_without_any_system_font()
    {
        // No fontconfig tools on the PATH: the game's only way to find a system font. The game
        // takes a font only once it has drawn both 'A' and '가' with it.
        using var game = new GameProcess();
        var bare = Directory.CreateDirectory(game.PathInData("bare-path")).FullName;
        var env = new Dictionary<string, string?> { ["PATH"] = bare, [FontLocator.FontVariable] = null };
        var (exit, _) = Screenshot(game, "Main", 1.5f, environment: env);
        Assert.Contains("Font 'NanumSquareRoundB.ttf' (the game's own) loaded with", exit.LogText, StringComparison.Ordinal);
        Assert.DoesNotContain("No font with Hangul", exit.LogText, StringComparison.Ordinal);
        Assert.DoesNotContain("trying the next one", exit.LogText, StringComparison.Ordinal);
        AssertCleanRun(exit);
    }

    static int IsBlack(PngImage image, int x, int y)
    {
        int i = (y * image.Width + x) * 4;
        return image.Rgba[i] < 8 && image.Rgba[i + 1] < 8 && image.Rgba[i + 2] < 8 ? 1 : 0;
    }

    [WindowFact]
    public void A_series_of_screenshots_shows_PLAY_pulsing()
    {
        WindowFactAttribute.RequireDisplay();
        using var game = new GameProcess();
        var path = game.PathInData("pulse.png");
        var exit = game.Run(["--data-dir", game.DataDir, "--seed", "1", "--screenshot-after", "2", path, "--screenshot-series", "5", "0.1"]);
        Assert.True(exit.ExitCode == 0, exit.ToString());
        var pink = new List<int>();
        for (int i = 0; i < 5; i++)
        {
            var file = game.PathInData($"pulse-{i:00}.png");
            Assert.True(File.Exists(file), $"no {file}\n{exit}");
            var shot = Png.Read(file);
            pink.Add(Count(shot, 0, 0, shot.Width, shot.Height, Rgb.Of(Layout.Pink), 10));
        }
        output.WriteLine("PLAY pink per shot: " + string.Join(", ", pink));
        // The button's area swings between 0.95² and 1 of its size; shots a tenth of a second apart see it.
        Assert.True(pink.Max() > pink.Min() * 1.03, "PLAY looks the same size in every shot: " + string.Join(", ", pink));
        AssertCleanRun(exit);
    }

    (GameExit Exit, PngImage Shot) Screenshot(GameProcess game, string scene, float after, string size = "540x960",
        IReadOnlyDictionary<string, string?>? environment = null)
    {
        WindowFactAttribute.RequireDisplay();
        var path = game.PathInData($"{scene}.png");
        var exit = game.Run(["--data-dir", game.DataDir, "--seed", "1", "--scene", scene, "--window-size", size,
            "--screenshot-after", after.ToString(CultureInfo.InvariantCulture), path], environment: environment);
        Assert.True(exit.ExitCode == 0, exit.ToString());
        Assert.True(File.Exists(path), $"no screenshot at {path}\n{exit}");
        return (exit, Png.Read(path));
    }

    static void AssertCleanRun(GameExit exit)
    {
        Assert.Contains("First frame shown", exit.LogText, StringComparison.Ordinal);
        var errors = exit.LogText.Split('\n').Where(l => l.Length > 24 && l[24] == 'E' && l[23] == ' ').ToList();
        Assert.True(errors.Count == 0, "errors logged:\n" + string.Join("\n", errors));
    }

    readonly record struct Rgb(int R, int G, int B)
    {
        public static Rgb Of(Color c) => new((int)(c.R * 255 + 0.5f), (int)(c.G * 255 + 0.5f), (int)(c.B * 255 + 0.5f));

        public bool Near(byte[] rgba, int i, int tolerance) =>
            Math.Abs(rgba[i] - R) <= tolerance && Math.Abs(rgba[i + 1] - G) <= tolerance && Math.Abs(rgba[i + 2] - B) <= tolerance;
    }

    readonly record struct RegionStats(int Distinct, double CreamShare, bool Opaque, string Commonest)
    {
        public override string ToString() => $"{Distinct} distinct colours, cream {CreamShare:P1}, opaque {Opaque}, commonest {Commonest}";
    }

    static RegionStats Stats(PngImage image, int x0, int y0, int x1, int y1)
    {
        var colours = new Dictionary<uint, int>();
        int cream = 0, total = 0;
        bool opaque = true;
        for (int y = y0; y < y1; y++)
            for (int x = x0; x < x1; x++)
            {
                int i = (y * image.Width + x) * 4;
                var c = image.At(x, y);
                colours[c] = colours.GetValueOrDefault(c) + 1;
                if (Cream.Near(image.Rgba, i, 5)) cream++; // the box back is a shade off the page cream
                if (image.Rgba[i + 3] != 255) opaque = false;
                total++;
            }
        var commonest = string.Join(" ", colours.OrderByDescending(p => p.Value).Take(4).Select(p => $"#{p.Key >> 8:x6} {(double)p.Value / total:P1}"));
        return new RegionStats(colours.Count, (double)cream / total, opaque, commonest);
    }

    static int Count(PngImage image, int x0, int y0, int x1, int y1, Rgb colour, int tolerance)
    {
        int n = 0;
        for (int y = y0; y < y1; y++)
            for (int x = x0; x < x1; x++)
                if (colour.Near(image.Rgba, (y * image.Width + x) * 4, tolerance)) n++;
        return n;
    }
}
