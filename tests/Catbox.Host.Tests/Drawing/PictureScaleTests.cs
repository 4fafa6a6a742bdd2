/*
 * Covers how drawing adapts to the size of the screen, plus the capture of native error output.
 * PictureScale.For picks a whole redraw step, and FollowScreen, called repeatedly with a pixel
 * ratio and a clock value, has the Redrawer supply pictures at that step and packs them again. The
 * tests pass their own clock to FollowScreen but poll in real time, so they do not depend on when
 * or on which thread a redraw finishes. The font ladder and stderr tests stand alone and need no
 * host.
 */
using Microsoft.Win32.SafeHandles;

namespace Catbox.Host.Tests.Drawing;

public sealed class PictureScaleTests
{
    [Theory]
    // window pixels per design pixel, current step -> step
    [InlineData(0.5f, 1f, 1f)]      // a small window shrinks the design-size pictures
    [InlineData(1.04f, 1f, 1f)]     // a few percent of enlarging is not worth a redraw
    [InlineData(1.1f, 1f, 2f)]
    [InlineData(1.5f, 1f, 2f)]      // a 1080 x 1920 screen
    [InlineData(4f, 1f, 2f)]        // beyond the last step the pictures are enlarged
    [InlineData(1.0f, 2f, 2f)]      // just under a step: kept, so a window at the edge does not flip
    [InlineData(0.96f, 2f, 2f)]
    [InlineData(0.9f, 2f, 1f)]
    [InlineData(0.5f, 2f, 1f)]
    [InlineData(float.NaN, 2f, 2f)]
    public void Steps_up_at_once_and_down_with_a_margin(float pixelsPerUnit, float current, float expected) =>
        Assert.Equal(expected, PictureScale.For(pixelsPerUnit, current));

    /// <summary>
    /// The pixel size grows with the scale while Scale records the ratio, so 10 x 6 at 2 holds 20 x
    /// 12 pixels and still counts as 10 x 6 design units.
    /// </summary>
    static ImageData Picture(int w, int h, float scale) => new((int)(w * scale), (int)(h * scale)) { Scale = scale };

    [Fact]
    public void A_redrawn_sprite_keeps_its_design_size_and_only_whole_pictures_redraw()
    {
        var sprite = new Sprite("s", Picture(10, 6, 1f), new System.Numerics.Vector2(0.5f, 0.25f));
        sprite.Redraw(Picture(10, 6, 2f));
        Assert.Equal((10f, 6f, 20, 12, -1), (sprite.Width, sprite.Height, sprite.Image.Width, sprite.Image.Height, sprite.Page));
        Assert.Equal(new System.Numerics.Vector2(0.5f, 0.25f), sprite.Pivot);
        // 12 x 6 at scale 1 is a different design size from 10 x 6, and Redraw refuses to change
        // the size of a sprite.
        Assert.Throws<ArgumentException>(() => sprite.Redraw(Picture(12, 6, 1f)));
        var frame = new Sprite("frame", Picture(20, 6, 1f), new RectI(0, 0, 10, 6));
        // The new picture matches the frame's own 10 x 6, so it is being cut from a larger sheet
        // that makes Redraw refuse it.
        Assert.Throws<InvalidOperationException>(() => frame.Redraw(Picture(10, 6, 2f)));
    }

    [Fact]
    public void A_screen_that_needs_finer_pictures_gets_them_once_it_settles()
    {
        using var t = new TestHost(_ => { });
        var drawing = t.Host.Drawing;
        var sprite = new Sprite("dot", Picture(10, 6, 1f));
        drawing.PackSprites([sprite]);
        int calls = 0;
        drawing.Redrawer = scale =>
        {
            // Counted with Interlocked because the callback need not run on the test's thread.
            Interlocked.Increment(ref calls);
            return [(sprite, Picture(10, 6, scale))];
        };
        double now = 0;
        // Each poll moves the passed clock on by 0.05 s and looks at the screen again, until the
        // wanted step is in place. The 10,000 is a limit in real milliseconds, so a redraw that
        // never arrives fails the test instead of hanging it.
        bool Settle(float ppu, float scale) =>
            SpinWait.SpinUntil(() => { drawing.FollowScreen(ppu, now += 0.05); return drawing.PictureScale == scale; }, 10_000);

        // A window that opens at the design size, then is dragged: the step wanted changes every
        // frame, so nothing is redrawn yet.
        drawing.FollowScreen(0.8f, now);
        // The look at 0.8 just before this matters: a first look at a large screen redraws at
        // once. From step 1 these ratios then ask for 2, 1, 2, 1, 2, so no step is wanted for two
        // looks in a row.
        foreach (var ppu in new[] { 1.2f, 0.8f, 1.3f, 0.9f, 1.4f })
        {
            drawing.FollowScreen(ppu, now);
            now += 0.1;
        }
        Assert.Equal(0, calls);

        // Taken before settling, so that a later version proves the atlas was packed again.
        int version = drawing.AtlasVersion;
        Assert.True(Settle(1.9f, 2f), "never redrawn at 2x");
        // Settle may look many times while the redraw is pending, and those looks must not start a
        // second one.
        Assert.Equal(1, calls);
        Assert.Equal((20, 12, 10f, 6f), (sprite.Image.Width, sprite.Image.Height, sprite.Width, sprite.Height));
        Assert.True(drawing.Atlas!.Contains(sprite) && drawing.AtlasVersion > version, "the redrawn picture was not packed");
        Assert.Contains(t.Headless.Log.Lines, l => l.Message.Contains("pictures redrawn at 2x", StringComparison.Ordinal));

        Assert.True(Settle(0.8f, 1f), "never back to 1x");
        Assert.Equal((10, 6), (sprite.Image.Width, sprite.Image.Height));
        Assert.Equal(2, calls);
    }

    [Fact]
    public void A_window_that_opens_large_gets_finer_pictures_without_settling()
    {
        using var t = new TestHost(_ => { });
        var drawing = t.Host.Drawing;
        var sprite = new Sprite("dot", Picture(10, 6, 1f));
        drawing.PackSprites([sprite]);
        drawing.Redrawer = scale => [(sprite, Picture(10, 6, scale))];
        // The clock stands still: any settling wait would never end.
        Assert.True(SpinWait.SpinUntil(() => { drawing.FollowScreen(1.6f, 0); return drawing.PictureScale == 2f; }, 10_000),
            "the first look at a large screen did not redraw at once");
        Assert.Equal((20, 12), (sprite.Image.Width, sprite.Image.Height));
    }

    [Fact]
    public void A_failed_redraw_keeps_the_old_pictures_and_is_not_tried_again()
    {
        using var t = new TestHost(_ => { });
        var drawing = t.Host.Drawing;
        var sprite = new Sprite("dot", Picture(10, 6, 1f));
        drawing.PackSprites([sprite]);
        int calls = 0;
        drawing.Redrawer = _ =>
        {
            Interlocked.Increment(ref calls);
            throw new InvalidOperationException("out of memory, say");
        };
        double now = 0;
        // The failure surfaces as an error in the log, not as an exception from FollowScreen, so
        // the log is what the loop waits for.
        Assert.True(SpinWait.SpinUntil(() =>
        {
            drawing.FollowScreen(2f, now += 0.05);
            return t.Headless.Log.Lines.Any(l => l.Level == LogLevel.Error && l.Message.Contains("could not be redrawn", StringComparison.Ordinal));
        }, 10_000));
        // Forty more looks move the clock on by 2 s at a ratio that still wants step 2, giving a
        // retry every chance to show up in the count.
        for (int i = 0; i < 40; i++) drawing.FollowScreen(2f, now += 0.05);
        Assert.Equal(1, calls);
        Assert.Equal((10, 6), (sprite.Image.Width, sprite.Image.Height));
    }
}

public sealed class FontLadderTests
{
    [Fact]
    public void Text_is_drawn_from_a_size_at_least_as_tall_and_at_most_a_sixth_taller()
    {
        int top = RaylibFonts.Ladder[^1];
        // Steps of 0.25 are exact in binary, so the loop visits the same sizes without drift.
        for (float px = 6; px < 260; px += 0.25f)
        {
            int size = RaylibFonts.Ladder[RaylibFonts.LadderIndex(px)];
            // Past the largest size there is nothing taller to choose, so the top of the ladder is
            // used and the text is enlarged.
            if (px * 0.98f > top)
            {
                Assert.Equal(top, size);
                continue;
            }
            // Two percent of enlarging is allowed: 100 px text may come from 98 px glyphs, and
            // from 116 px at the most. Text smaller than the first rung is exempt from the upper
            // limit, as no smaller glyphs exist.
            Assert.True(size >= px * 0.98f, $"{px} px text drawn from {size} px glyphs: enlarged");
            if (px >= RaylibFonts.Ladder[0]) Assert.True(size <= px * 1.16f, $"{px} px text drawn from {size} px glyphs: shrunk too far");
        }
    }
}

public sealed class StderrCaptureTests
{
    [Fact]
    public void What_native_code_writes_to_the_error_stream_is_caught_and_the_stream_restored()
    {
        // The check reads /proc, which Linux provides; elsewhere the test passes without testing
        // anything.
        if (!OperatingSystem.IsLinux()) return;
        static void Native(string text)
        {
            // Straight to file descriptor 2, as a C library's fprintf(stderr, ...) would.
            using var fd2 = new FileStream(new SafeFileHandle(2, ownsHandle: false), FileAccess.Write, 1);
            fd2.Write(System.Text.Encoding.UTF8.GetBytes(text));
        }
        static string? ErrorTarget() => new FileInfo("/proc/self/fd/2").LinkTarget;
        // The link names the file, pipe or terminal behind descriptor 2, so comparing it before
        // and after shows whether the capture put the stream back.
        var before = ErrorTarget();
        var first = StderrCapture.Run(() => Native("ALSA lib one\nALSA lib two\n"));
        Assert.Equal(["ALSA lib one", "ALSA lib two"], first);
        // Restored: the error stream points where it did, and a second capture sees only its own lines.
        Assert.Equal(before, ErrorTarget());
        var second = StderrCapture.Run(() => Native("three\n"));
        Assert.Equal(["three"], second);
    }
}
