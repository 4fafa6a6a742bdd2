/*
 * Tests three independent helpers for text and window layout: GlyphSet, which collects the
 * characters to be drawn, FontLocator, which orders font files by preference, and Letterbox, which
 * fits a fixed surface into a window. They are called directly on values in memory, so no host,
 * window or installed font is needed.
 */
using System.Numerics;

namespace Catbox.Host.Tests.Drawing;

public sealed class GlyphSetTests
{
    [Fact]
    public void Ascii_is_preloaded_and_only_new_characters_bump_the_version()
    {
        var g = new GlyphSet();
        // The printable ASCII characters, from space (32) to tilde (126), make 95.
        Assert.Equal(95, g.Count);
        Assert.False(g.Add("Score 1234!"));
        Assert.Equal(0, g.Version);
        Assert.True(g.Add("최고 점수"));
        int v = g.Version;
        Assert.Equal(95 + 4, g.Count); // 최 고 점 수; the space is ASCII
        Assert.False(g.Add("점수 최고"));
        Assert.Equal(v, g.Version);
        Assert.True(g.Add("🐱\n")); // a character outside the basic plane counts once; the newline not at all
        // The cat is two UTF-16 units in the string but must be stored as one code point.
        Assert.Contains(0x1F431, g.ToArray());
        Assert.DoesNotContain('\n', g.ToArray());
    }
}

public sealed class FontLocatorTests
{
    [Fact]
    public void Rank_prefers_rounded_bold_faces_and_skips_collections()
    {
        // Each line holds a path, comma-separated family names and styles, split by tabs. The .ttc
        // line is the collection that must drop out.
        const string list =
            "/f/NanumGothic.ttf\tNanumGothic,나눔고딕\tRegular\n" +
            "/f/NanumGothicCoding.ttf\tNanumGothicCoding\tRegular\n" +
            "/f/NotoSansCJK.ttc\tNoto Sans CJK KR\tRegular\n" +
            "/f/NanumSquareRoundR.ttf\tNanumSquareRound,나눔스퀘어라운드\tRegular\n" +
            "/f/NanumSquareRoundB.ttf\tNanumSquareRound\tBold,Regular\n" +
            "/f/DroidSansFallbackFull.ttf\tDroid Sans Fallback\tRegular\n";
        // The second argument is a single matched path; it is not in the list, so it ranks last.
        var ranked = FontLocator.Rank(list, "/f/Other.ttf\n");
        Assert.Equal(["/f/NanumSquareRoundB.ttf", "/f/NanumSquareRoundR.ttf", "/f/NanumGothic.ttf",
            "/f/NanumGothicCoding.ttf", "/f/DroidSansFallbackFull.ttf", "/f/Other.ttf"], ranked);
    }

    [Fact]
    public void Rank_without_fontconfig_output_is_empty_or_the_match_alone()
    {
        Assert.Empty(FontLocator.Rank(null, null));
        // The spaces around the match are trimmed, and an empty list counts as no list.
        Assert.Equal(["/f/A.ttf"], FontLocator.Rank("", " /f/A.ttf "));
    }
}

public sealed class LetterboxTests
{
    [Theory]
    // window, surface -> scale, offset; the window centre always maps to the surface centre
    [InlineData(540, 960, 720, 1280, 0.75f, 0f, 0f)]
    [InlineData(900, 800, 720, 1280, 0.625f, 225f, 0f)]
    [InlineData(720, 2000, 720, 1280, 1f, 0f, 360f)]
    public void Fit_centres_the_frame_and_maps_the_pointer_back(int ww, int wh, int sw, int sh, float scale, float x, float y)
    {
        // The smaller ratio wins. For 900 x 800 that is min(900 / 720, 800 / 1280) = 0.625, so the
        // frame is 450 wide and (900 - 450) / 2 = 225 is left on each side.
        var box = Letterbox.Fit(ww, wh, sw, sh);
        Assert.Equal(scale, box.Scale, 4);
        Assert.Equal(x, box.X, 3);
        Assert.Equal(y, box.Y, 3);
        var centre = box.WindowToSurface(new Vector2(ww / 2f, wh / 2f));
        Assert.Equal(sw / 2f, centre.X, 2);
        Assert.Equal(sh / 2f, centre.Y, 2);
        Assert.Equal(new Vector2(10, 20), box.WindowToSurface(box.SurfaceToWindow(new Vector2(10, 20))));
    }

    [Fact]
    public void A_click_on_the_bar_lands_outside_the_surface()
    {
        var box = Letterbox.Fit(900, 800, 720, 1280);
        // The frame starts at x = 225, so a click at 100 maps to (100 - 225) / 0.625 = -200.
        Assert.True(box.WindowToSurface(new Vector2(100, 400)).X < 0);
    }
}
