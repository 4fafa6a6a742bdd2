/*
 * Draws each picture from plain shapes in code, with no image files. Pictures lists the names with
 * a delegate for each, and nothing is drawn until a caller runs one. A drawing method makes its
 * own Raster, fills it from back to front, so the order of the fills is the stacking order, and
 * returns the finished image. Outlines come from filling a shape in Ink and then a slightly
 * smaller one over it. The one cache that outlives a call is BannerLayers, which keeps the
 * banner's fixed layers for each scale.
 */
using System.Collections.Concurrent;
using System.Numerics;
using Catbox.Host.Imaging;

namespace Catbox.Art;

/// <summary>
/// Pictures of the board and the interface: the box, grounds, the over-line and its marker,
/// hearts, coins, paw prints, buttons, panels, icons, the title in English and Korean, merge
/// particles, a glow and the new-level banner. Buttons and panels have 24 px corners and flat
/// middles, so the game may stretch them as nine-slices (<see cref="SliceBorder"/>).
/// </summary>
public static class UIArt
{
    /// <summary>Border of the stretchable pictures (buttons, panels), in pixels.</summary>
    public const int SliceBorder = 28;

    /// <summary>
    /// Shared by the outlines, the icons and the title's rim, so changing it shifts the contrast of
    /// all of them together.
    /// </summary>
    public static readonly Color Ink = Color.Hex("#5b3a2c");
    static readonly Color Cream = Color.Hex("#fff6e6");
    static readonly Color Peach = Color.Hex("#ffdcc6");
    static readonly Color Mint = Color.Hex("#d4f1e0");
    static readonly Color Pink = Color.Hex("#ff7f96");
    static readonly Color Gold = Color.Hex("#f7c23e");

    /// <summary>
    /// Each name becomes part of two picture names, such as ui/button/pink and
    /// ui/button/pink_pressed, so renaming a colour renames its pictures.
    /// </summary>
    public static readonly (string name, Color colour)[] ButtonColours =
    [
        ("pink", Color.Hex("#ff8fa3")), ("mint", Color.Hex("#7fd6a8")), ("yellow", Color.Hex("#ffd166")), ("blue", Color.Hex("#8ec5ff")), ("cream", Color.Hex("#fff1d6")),
    ];

    /// <summary>
    /// Each name needs a matching case in Icon. A name without one is still listed by Pictures and
    /// throws only when its delegate is run.
    /// </summary>
    public static readonly string[] IconNames =
        ["pause", "play", "home", "retry", "gear", "trophy", "cat", "upgrade", "close", "sound_on", "sound_off", "ad"];

    /// <summary>
    /// An iterator, so the list can be walked for names alone at little cost. The names also steer
    /// packing: PackGroups reads the ui/ and fx/ prefixes to choose an atlas group, and ui/bg/ and
    /// ui/box/ mark what the first frame needs. Moving a picture to another prefix therefore
    /// changes more than its label.
    /// </summary>
    public static IEnumerable<(string category, string name, Func<ImageData> draw)> Pictures()
    {
        yield return ("board", "ui/box/wall", Wall);
        yield return ("board", "ui/box/floor", Floor);
        yield return ("board", "ui/overline", OverLine);
        yield return ("board", "ui/warning", Warning);
        yield return ("board", "ui/bg/ground", Ground);
        yield return ("board", "ui/bg/sky", Sky);
        yield return ("board", "ui/bg/bottom", BottomStrip);
        yield return ("board", "ui/glow", Glow);
        yield return ("tokens", "ui/heart", () => Heart(true));
        yield return ("tokens", "ui/heart_empty", () => Heart(false));
        yield return ("tokens", "ui/coin", Coin);
        yield return ("tokens", "ui/paw", () => Paw(true));
        yield return ("tokens", "ui/paw_empty", () => Paw(false));
        yield return ("tokens", "fx/star", FxStar);
        yield return ("tokens", "fx/circle", FxCircle);
        foreach (var (name, colour) in ButtonColours)
        {
            var col = colour;
            yield return ("buttons", $"ui/button/{name}", () => Button(col, false));
            yield return ("buttons", $"ui/button/{name}_pressed", () => Button(col, true));
        }
        yield return ("buttons", "ui/panel/cream", () => Panel(Cream));
        yield return ("buttons", "ui/panel/peach", () => Panel(Peach));
        yield return ("buttons", "ui/panel/mint", () => Panel(Mint));
        foreach (var icon in IconNames)
        {
            var n = icon;
            yield return ("icons", $"ui/icon/{n}", () => Icon(n));
        }
        yield return ("title", "ui/title/en", () => Title(TitleFont.English));
        yield return ("title", "ui/title/ko", () => Title(TitleFont.Korean));
        yield return ("title", "ui/banner", () => NewLevelBanner(null));
        yield return ("title", "ui/rays", Rays);
    }

    // --- board -------------------------------------------------------------------------------

    static Paint Wood(float x0, float y0, float x1, float y1) =>
        Paint.Linear(new(x0, y0), Color.Hex("#e9b27a"), new(x1, y1), Color.Hex("#c98652"));

    /// <summary>A side wall: a wooden plank standing up (the same picture, mirrored, serves both sides).</summary>
    static ImageData Wall()
    {
        // The ink plate is inset by 1 px and the wood by 5, which leaves a 4 px rim. The gradient
        // runs across the width, so the plank looks rounded along its length.
        const int w = 44, h = 960;
        var c = new Raster(w, h);
        c.Fill(new RoundRect(w / 2f, h / 2f, w / 2f - 1, h / 2f - 1, 14), Ink);
        c.Fill(new RoundRect(w / 2f, h / 2f, w / 2f - 5, h / 2f - 5, 10), Wood(4, 0, w - 4, 0));
        // Clips to the very shape of the wood, so the grain can't run over the ink rim. It matters
        // at the bottom: the last grain line (i = 8) starts at 40 + 832 + 26 = 898 and would end
        // at 978, past the 960 px height.
        c.Clip(new RoundRect(w / 2f, h / 2f, w / 2f - 5, h / 2f - 5, 10));
        for (int i = 0; i < 9; i++)
        {
            // The i % 3 term shifts rows by 0, 13 or 26 px, so the grain doesn't repeat at an even
            // step.
            float y = 40 + i * 104 + (i % 3) * 13;
            c.Fill(new Polyline(Geometry.Quad(new(14, y), new(18, y + 40), new(14, y + 80), 8), 2.2f), Color.Hex("#b06f3f").WithAlpha(0.5f));
            c.Fill(new Ellipse(28, y + 50, 3.5f, 7), Color.Hex("#a86538").WithAlpha(0.45f));
        }
        c.Fill(new Capsule(new(11, 12), new(11, h - 12), 4), Color.White.WithAlpha(0.3f));
        c.ClearClip();
        return c.ToImage();
    }

    static ImageData Floor()
    {
        // Built like the wall, but lying down: the gradient runs from top to bottom, and five dark
        // seams at multiples of w / 6 divide the wood into six boards.
        const int w = 800, h = 52;
        var c = new Raster(w, h);
        c.Fill(new RoundRect(w / 2f, h / 2f, w / 2f - 1, h / 2f - 1, 16), Ink);
        c.Fill(new RoundRect(w / 2f, h / 2f, w / 2f - 5, h / 2f - 5, 12), Wood(0, 4, 0, h - 4));
        c.Clip(new RoundRect(w / 2f, h / 2f, w / 2f - 5, h / 2f - 5, 12));
        for (int i = 1; i < 6; i++) c.Fill(new Capsule(new(i * w / 6f, 6), new(i * w / 6f, h - 6), 3), Color.Hex("#a86538").WithAlpha(0.55f));
        for (int i = 0; i < 12; i++)
        {
            // The last grain line (i = 11) starts at 30 + 726 + 27 = 783 and reaches 825, so here
            // too the clip trims it at the wood's edge.
            float x = 30 + i * 66 + (i % 4) * 9;
            c.Fill(new Polyline(Geometry.Quad(new(x, 30), new(x + 20, 26), new(x + 42, 31), 8), 2), Color.Hex("#b06f3f").WithAlpha(0.45f));
        }
        c.Fill(new Capsule(new(14, 11), new(w - 14, 11), 4), Color.White.WithAlpha(0.3f));
        c.ClearClip();
        return c.ToImage();
    }

    /// <summary>The over-line: a dashed red-pink line, 720 wide.</summary>
    static ImageData OverLine()
    {
        const int w = 720, h = 10;
        var c = new Raster(w, h);
        // Dashes of 20 px start every 36 px. The last one starts at 692 and ends at 712; the clamp
        // at w - 5 keeps the end inside the picture if the width or the step changes.
        for (float x = 8; x < w; x += 36) c.Fill(new Capsule(new(x, h / 2f), new(MathF.Min(x + 20, w - 5), h / 2f), 6), Pink);
        return c.ToImage();
    }

    static ImageData Warning()
    {
        var c = new Raster(64, 64);
        c.Fill(new Circle(32, 32, 30), Color.Hex("#c9405a"));
        c.Fill(new Circle(32, 32, 26), Paint.Linear(new(0, 6), Color.Hex("#ff9aad"), new(0, 58), Pink));
        c.Fill(new Capsule(new(32, 17), new(32, 36), 8), Color.White);
        c.Fill(new Circle(32, 47, 4.5f), Color.White);
        return c.ToImage();
    }

    /// <summary>A tile of the cream ground with soft paw prints and dots; seamless when repeated.</summary>
    static ImageData Ground()
    {
        // Side of the tile and also the wrap distance of the copies below, so the two can't drift
        // apart.
        const int s = 256;
        var c = new Raster(s, s);
        c.Clear(Color.Hex("#fdf3e1"));
        // A soft pink, a shade apart from every fur colour, so the ground never reads as a cat.
        var mark = Color.Hex("#f7dcd0");
        // Draws each mark nine times, shifted by a whole tile each way, so that whatever leaves
        // one edge enters at the opposite one. A dot of radius 5 at x = 254 would spill to 259,
        // and its copy at x = -2 would fill 0 to 3 on the left. Marks can thus be moved anywhere
        // without breaking the seam.
        foreach (var (x, y, turn) in new[] { (60f, 70f, -0.3f), (190f, 190f, 0.35f) })
            for (int ox = -1; ox <= 1; ox++)
                for (int oy = -1; oy <= 1; oy++)
                    PawShape(c, new Vector2(x + ox * s, y + oy * s), 22, turn, mark);
        foreach (var (x, y) in new[] { (190f, 60f), (64f, 196f), (128f, 128f), (240f, 110f), (10f, 140f) })
            for (int ox = -1; ox <= 1; ox++)
                for (int oy = -1; oy <= 1; oy++)
                    c.Fill(new Circle(x + ox * s, y + oy * s, 5), mark);
        return c.ToImage();
    }

    static ImageData Sky()
    {
        const int w = 720, h = 360;
        var c = new Raster(w, h);
        // A corner radius of 0 makes this a plain rectangle over the whole picture. The gradient
        // ends in #fdf3e1, the colour Ground clears to, so the sky runs into the ground without an
        // edge; change the two together.
        c.Fill(new RoundRect(w / 2f, h / 2f, w / 2f, h / 2f, 0), Paint.Linear(new(0, 0), Color.Hex("#ffd9c7"), new(0, h), Color.Hex("#fdf3e1")));
        // Each cloud is four overlapping shapes around (x, y), with k scaling both offsets and
        // radii so the outline keeps its proportions.
        foreach (var (x, y, k) in new[] { (120f, 110f, 1f), (520f, 70f, 0.8f), (640f, 200f, 0.6f) })
        {
            var cloud = Color.White.WithAlpha(0.75f);
            c.Fill(new Circle(x, y, 34 * k), cloud, 3);
            c.Fill(new Circle(x + 38 * k, y + 8 * k, 26 * k), cloud, 3);
            c.Fill(new Circle(x - 38 * k, y + 10 * k, 24 * k), cloud, 3);
            c.Fill(new RoundRect(x, y + 22 * k, 62 * k, 14 * k, 14 * k), cloud, 3);
        }
        return c.ToImage();
    }

    static ImageData BottomStrip()
    {
        const int w = 720, h = 200;
        var c = new Raster(w, h);
        // The factor makes the angle pass through three full turns over the width, one wave per
        // 240 px, so the left and right edges meet at the same height.
        c.Fill(new Wave(40, 12, MathF.Tau * 3 / w, w, h), Paint.Linear(new(0, 30), Color.Hex("#bfe8cf"), new(0, h), Color.Hex("#9fd9b8")));
        for (int i = 0; i < 9; i++) c.Fill(new Circle(40 + i * 82, 110 + (i % 3) * 22, 7), Color.White.WithAlpha(0.35f));
        return c.ToImage();
    }

    /// <summary>A soft round glow (white, to be tinted) for behind the box and the banner.</summary>
    static ImageData Glow()
    {
        var c = new Raster(256, 256);
        // The alpha reaches zero at radius 127, just inside the 256 px square, so no hard edge
        // shows when the glow is scaled up.
        c.Fill(new Circle(128, 128, 127), Paint.Radial(new(128, 128), 0, Color.White.WithAlpha(0.85f), 127, Color.White.WithAlpha(0)));
        return c.ToImage();
    }

    // --- tokens ------------------------------------------------------------------------------

    static Vector2[] HeartPoints(Vector2 centre, float size)
    {
        // Samples a closed heart curve at 64 even steps. The step i / 64 stops short of a full
        // turn, so the first point isn't repeated at the end.
        var pts = new Vector2[64];
        for (int i = 0; i < pts.Length; i++)
        {
            float t = i / (float)pts.Length * MathF.Tau;
            float x = 16 * MathF.Pow(MathF.Sin(t), 3);
            float y = 13 * MathF.Cos(t) - 5 * MathF.Cos(2 * t) - 2 * MathF.Cos(3 * t) - MathF.Cos(4 * t);
            // The curve is 32 units wide and points up, hence the -y for a raster whose y grows
            // downwards. Dividing by 34 leaves a small margin: a size of 56 gives a heart about 53
            // px wide.
            pts[i] = centre + new Vector2(x, -y) * (size / 34f);
        }
        return pts;
    }

    static ImageData Heart(bool full)
    {
        var c = new Raster(64, 58);
        var pts = HeartPoints(new(32, 28), 56);
        // Both fills use the same points and differ only in how far the edge is grown, 3.5 against
        // 0.5, which leaves a 3 px ink rim that follows the curve. Full and empty hearts share
        // this outline, so one can replace the other in place.
        c.Fill(new Polygon(pts, 3.5f), Ink);
        c.Fill(new Polygon(pts, 0.5f), full ? Paint.Linear(new(0, 4), Color.Hex("#ff9aae"), new(0, 54), Color.Hex("#f2556f")) : (Paint)Color.Hex("#eadccb"));
        if (full) c.Fill(new Ellipse(21, 17, 7, 4.5f, -0.6f), Color.White.WithAlpha(0.75f), 2);
        return c.ToImage();
    }

    static ImageData Coin()
    {
        var c = new Raster(64, 64);
        c.Fill(new Circle(32, 32, 31), Ink);
        c.Fill(new Circle(32, 32, 27.5f), Paint.Linear(new(0, 6), Color.Hex("#ffe58a"), new(0, 60), Color.Hex("#f0a526")));
        c.Fill(new Ring(32, 32, 20, 3), Color.Hex("#d98a12").WithAlpha(0.7f));
        PawShape(c, new(32, 33), 15, 0, Color.Hex("#d98a12"));
        c.Fill(new Ellipse(22, 18, 7, 4, -0.7f), Color.White.WithAlpha(0.8f), 2);
        return c.ToImage();
    }

    /// <summary>A paw print: a big pad and four toes, <paramref name="size"/> pixels across.</summary>
    static void PawShape(Raster c, Vector2 at, float size, float turn, Paint paint, float grow = 0)
    {
        // Offsets and radii below are in units of half the size, so one set of numbers serves the
        // 15 px paw on the coin and the 46 px token.
        float k = size / 2f;
        var rot = Matrix3x2.CreateRotation(turn);
        Vector2 T(float x, float y) => at + Vector2.Transform(new Vector2(x, y) * k, rot);
        var pad = T(0, 0.28f);
        // The growth is added after scaling, so it is a rim in pixels whatever the size of the
        // paw.
        c.Fill(new Ellipse(pad.X, pad.Y, 0.52f * k + grow, 0.42f * k + grow, turn), paint);
        foreach (var (x, y, r) in new[] { (-0.62f, -0.22f, 0.2f), (-0.24f, -0.58f, 0.22f), (0.24f, -0.58f, 0.22f), (0.62f, -0.22f, 0.2f) })
        {
            var p = T(x, y);
            // Toes lean outwards in proportion to their distance from the middle: the outer ones
            // at 0.62 turn by 0.31 radians more, the mirrored ones by as much the other way.
            c.Fill(new Ellipse(p.X, p.Y, r * k + grow, r * 1.2f * k + grow, turn + x * 0.5f), paint);
        }
    }

    static ImageData Paw(bool full)
    {
        var c = new Raster(56, 56);
        // The same paw twice at one centre, first grown by 3 px in ink, which becomes the rim once
        // the coloured paw covers the rest.
        PawShape(c, new(28, 29), 46, 0, Ink, 3);
        PawShape(c, new(28, 29), 46, 0, full ? Color.Hex("#ff9aae") : Color.Hex("#f6ecdf"));
        return c.ToImage();
    }

    static ImageData FxStar()
    {
        var c = new Raster(32, 32);
        c.Fill(new Circle(16, 16, 12), Color.White.WithAlpha(0.45f), 10);
        c.Fill(new Polygon(Geometry.Star(new(16, 16.5f), 5, 13, 6.2f), 1.5f), Color.White);
        return c.ToImage();
    }

    static ImageData FxCircle()
    {
        var c = new Raster(32, 32);
        // Solid white up to radius 4, then fading to 0.15 and not to zero, so the disc keeps a
        // faint visible edge.
        c.Fill(new Circle(16, 16, 13), Paint.Radial(new(16, 16), 4, Color.White, 13, Color.White.WithAlpha(0.15f)), 2.5f);
        return c.ToImage();
    }

    // --- buttons and panels -------------------------------------------------------------------

    /// <summary>A rounded button with a darker bottom edge; pressed, the edge shrinks and the face sinks.</summary>
    static ImageData Button(Color face, bool pressed)
    {
        const int w = 240, h = 100, r = 24;
        // Thickness of the dark lip under the face. The face moves down by what the lip loses: at
        // rest it spans 4 to 85, pressed 11 to 92, so it stays 81 px high and only appears to
        // sink.
        float edge = pressed ? 4 : 11;
        var c = new Raster(w, h);
        var dark = Color.Lerp(face, Color.Hex("#7a3f2a"), 0.32f);
        // The outline is inset by 1 px with a radius of 26, so its corner ends at 27; the face,
        // inset by 4 with radius 24, ends at 28. Both fit in SliceBorder, and a larger radius
        // would put part of the curve in the stretched middle.
        c.Fill(new RoundRect(w / 2f, h / 2f, w / 2f - 1, h / 2f - 1, r + 2), Ink);
        float top = 4 + (11 - edge);
        c.Fill(new RoundRect(w / 2f, (top + h - 4) / 2f, w / 2f - 4, (h - 4 - top) / 2f, r), dark);
        float faceBottom = h - 4 - edge;
        c.Fill(new RoundRect(w / 2f, (top + faceBottom) / 2f, w / 2f - 4, (faceBottom - top) / 2f, r), Paint.Linear(new(0, top), Color.Lerp(face, Color.White, 0.25f), new(0, faceBottom), face));
        c.Fill(new Capsule(new(r + 6, top + 9), new(w - r - 6, top + 9), 6), Color.White.WithAlpha(0.4f));
        return c.ToImage();
    }

    static ImageData Panel(Color fill)
    {
        // Keeps the corners inside SliceBorder as Button does: the rim is inset by 3 with radius
        // 24 and the fill by 6 with radius 21, so both curves end at 27. The equal sums also make
        // the two corners concentric, for an even 3 px rim.
        const int s = 200, r = 24;
        var c = new Raster(s, s);
        c.Fill(new RoundRect(s / 2f, s / 2f + 3, s / 2f - 2, s / 2f - 5, r), Color.Hex("#7a3f2a").WithAlpha(0.18f), 4);
        c.Fill(new RoundRect(s / 2f, s / 2f - 1, s / 2f - 3, s / 2f - 4, r), Color.Lerp(fill, Ink, 0.3f));
        c.Fill(new RoundRect(s / 2f, s / 2f - 1, s / 2f - 6, s / 2f - 7, r - 3), fill);
        return c.ToImage();
    }

    // --- icons ---------------------------------------------------------------------------------

    /// <summary>A 64 px icon in the ink colour (contrast well above 4.5:1 on every pastel button).</summary>
    static ImageData Icon(string name)
    {
        var c = new Raster(64, 64);
        var ink = (Paint)Ink;
        // Stroke width shared by the retry arc and, one pixel thicker, the close cross.
        const float t = 7;
        Vector2 V(float x, float y) => new(x, y);
        switch (name)
        {
            case "pause":
                c.Fill(new RoundRect(22, 32, 5.5f, 19, 4), ink);
                c.Fill(new RoundRect(42, 32, 5.5f, 19, 4), ink);
                break;
            case "play":
                c.Fill(new Polygon([V(22, 13), V(50, 32), V(22, 51)], 4), ink);
                break;
            case "home":
                c.Fill(new Polygon([V(32, 9), V(56, 30), V(8, 30)], 3), ink);
                c.Fill(new RoundRect(32, 41, 16, 14, 4), ink);
                c.Fill(new RoundRect(32, 46, 5, 9, 2), Color.White);
                break;
            case "retry":
                // Sweeps 1.6 pi clockwise from the upper right, which leaves a gap of 0.4 pi at
                // the top. The arrowhead is placed by hand over the start of the arc, so a change
                // to the start angle must move it too.
                c.Fill(new Arc(32, 33, 18, -MathF.PI * 0.35f, MathF.PI * 1.6f, t), ink);
                c.Fill(new Polygon([V(40, 6), V(52, 20), V(35, 23)], 2), ink);
                break;
            case "gear":
                {
                    var teeth = new Vector2[32];
                    for (int i = 0; i < teeth.Length; i++)
                    {
                        float a = i * MathF.Tau / teeth.Length;
                        // Points alternate in pairs, two at radius 26 and two at 19. Four points
                        // make one tooth and gap, so the 32 points give eight teeth with flat
                        // tops.
                        float r = (i / 2) % 2 == 0 ? 26 : 19;
                        teeth[i] = V(32 + MathF.Cos(a) * r, 32 + MathF.Sin(a) * r);
                    }
                    // The hub is cut out of the shape and not painted white, so the button's own
                    // colour shows through it.
                    c.Fill(new Subtract<Polygon, Circle>(new Polygon(teeth, 1.5f), new Circle(32, 32, 8)), ink);
                    break;
                }
            case "trophy":
                c.Fill(new Polygon([V(16, 10), V(48, 10), V(44, 32), V(32, 40), V(20, 32)], 3), ink);
                // Half circles on the two sides: this one goes from the bottom through the left to
                // the top, the next from the top through the right to the bottom.
                c.Fill(new Arc(16, 20, 8, MathF.PI * 0.5f, MathF.PI, 5), ink);
                c.Fill(new Arc(48, 20, 8, -MathF.PI * 0.5f, MathF.PI, 5), ink);
                c.Fill(new RoundRect(32, 44, 4, 6, 1), ink);
                c.Fill(new RoundRect(32, 53, 14, 5, 3), ink);
                break;
            case "cat":
                {
                    // Joins head and ears into one shape, so they are filled in a single pass as
                    // one silhouette.
                    var head = new Union<Circle, Union<Polygon, Polygon>>(new Circle(32, 36, 21),
                        new(new Polygon([V(11, 34), V(14, 8), V(30, 18)], 2), new Polygon([V(53, 34), V(50, 8), V(34, 18)], 2)));
                    c.Fill(head, ink);
                    c.Fill(new Circle(24, 35, 3.5f), Color.White);
                    c.Fill(new Circle(40, 35, 3.5f), Color.White);
                    c.Fill(new Polygon([V(29, 42), V(35, 42), V(32, 45)], 1), Color.White);
                    break;
                }
            case "upgrade":
                c.Fill(new Polygon([V(32, 7), V(54, 31), V(41, 31), V(41, 55), V(23, 55), V(23, 31), V(10, 31)], 3), ink);
                break;
            case "close":
                c.Fill(new Capsule(V(16, 16), V(48, 48), t + 1), ink);
                c.Fill(new Capsule(V(48, 16), V(16, 48), t + 1), ink);
                break;
            case "sound_on":
            case "sound_off":
                c.Fill(new Polygon([V(8, 24), V(18, 24), V(32, 11), V(32, 53), V(18, 40), V(8, 40)], 2), ink);
                // The speaker is common to both names; only the right side differs, with two arcs
                // 0.9 radians either side of horizontal for on, and a cross for off.
                if (name == "sound_on")
                {
                    c.Fill(new Arc(32, 32, 10, -0.9f, 1.8f, 5), ink);
                    c.Fill(new Arc(32, 32, 20, -0.9f, 1.8f, 5), ink);
                }
                else
                {
                    c.Fill(new Capsule(V(40, 22), V(56, 42), 6), ink);
                    c.Fill(new Capsule(V(56, 22), V(40, 42), 6), ink);
                }
                break;
            case "ad":
                c.Fill(new RoundRect(32, 32, 26, 19, 6), ink);
                for (int i = 0; i < 4; i++)
                {
                    c.Fill(new RoundRect(13 + i * 12.5f, 17, 3, 2.2f, 1), Color.White);
                    c.Fill(new RoundRect(13 + i * 12.5f, 47, 3, 2.2f, 1), Color.White);
                }
                c.Fill(new Polygon([V(27, 24), V(40, 32), V(27, 40)], 1.5f), Color.White);
                break;
            default:
                // Fails loudly when IconNames and the cases above get out of step, instead of
                // returning an empty picture.
                throw new ArgumentException($"No icon named '{name}'.", nameof(name));
        }
        return c.ToImage();
    }

    // --- title and banner ----------------------------------------------------------------------

    public enum TitleFont { English, Korean }

    /// <summary>The title drawn as chunky rounded strokes, so it needs no font.</summary>
    static ImageData Title(TitleFont font)
    {
        var strokes = font == TitleFont.English ? TitleGlyphs.Catbox : TitleGlyphs.Katbakseu;
        // All sizes follow from the em: strokes are 24 px thick, and the outline adds 7 px on each
        // side, for a 38 px stroke.
        const float em = 120, thick = 0.2f * em, outline = 7, shadow = 6;
        var all = strokes.SelectMany(s => s).ToArray();
        float maxX = all.Max(p => p.X), maxY = all.Max(p => p.Y);
        // Room around the stroke centres for half a stroke and the outline, plus 6 px to spare: 12
        // + 7 + 6 = 25.
        float pad = thick / 2 + outline + 6;
        // Measured from the points, so a changed glyph resizes the picture by itself. The English
        // title reaches x = 4.39 em, which gives 526.8 + 50, rounded up to 577 px. The extra
        // height is for the shadow, which falls downwards only.
        int w = (int)MathF.Ceiling(maxX * em + pad * 2), h = (int)MathF.Ceiling(maxY * em + pad * 2 + shadow);
        var c = new Raster(w, h);
        Vector2[] Map(Vector2[] s) => s.Select(p => p * em + new Vector2(pad, pad)).ToArray();
        var mapped = strokes.Select(Map).ToArray();
        // Every pass covers all strokes before the next pass starts: shadow, outline, fill, shine.
        // Finishing one letter at a time would let the wide outline of a letter, or of a crossing
        // stroke, cut into a fill already drawn.
        foreach (var s in mapped) c.Fill(new Polyline(s.Select(p => p + new Vector2(0, shadow)).ToArray(), thick + outline * 2), Color.Hex("#7a3f2a").WithAlpha(0.35f));
        foreach (var s in mapped) c.Fill(new Polyline(s, thick + outline * 2), Ink);
        var fill = Paint.Linear(new(0, pad), Color.Hex("#ffc07a"), new(0, h - pad), Color.Hex("#ff7f96"));
        foreach (var s in mapped) c.Fill(new Polyline(s, thick), fill);
        // A thin copy, moved up and left by a fraction of the stroke width, so the shine stays
        // within the fill.
        foreach (var s in mapped) c.Fill(new Polyline(s.Select(p => p + new Vector2(-thick * 0.12f, -thick * 0.16f)).ToArray(), thick * 0.22f), Color.White.WithAlpha(0.45f));
        return c.ToImage();
    }

    /// <summary>
    /// Both cached layers and the final banner use this size, so they can be drawn over each other
    /// at 0, 0.
    /// </summary>
    const int BannerW = 320, BannerH = 260;

    // The rays and the ribbon are the same on every banner: drawn once per picture scale, shared by the sixteen.
    static readonly ConcurrentDictionary<float, Lazy<(Raster back, Raster front)>> BannerLayers = new();

    /// <summary>The new-level banner: soft rays and a ribbon; with a cat, the cat sits on the ribbon.</summary>
    public static ImageData NewLevelBanner(ImageData? cat)
    {
        // The scale in force on the calling thread is the cache key, so a banner is composed from
        // layers drawn at its own scale.
        float scale = Raster.ThreadScale;
        // Under a race GetOrAdd may create two Lazy objects but stores one, and callers read Value
        // from the stored one, so the layers are drawn once per scale. The two rasters are then
        // shared between banners: copy from them, never draw on them. Lazy also keeps an
        // exception, so a failed first drawing would fail again for that scale.
        var (back, front) = BannerLayers.GetOrAdd(scale, s => new(() => Raster.DrawingAt(s, () => (BannerBack(), BannerFront())))).Value;
        var c = new Raster(BannerW, BannerH);
        c.Draw(back, 0, 0);
        // Puts the bottom of the cat's picture at y = 216 whatever its height. The middle of the
        // ribbon starts at 206 and is drawn afterwards, so it covers the last 10 px and the cat
        // seems to sit behind it.
        if (cat is not null) c.Draw(Raster.FromImage(cat), (BannerW - cat.DesignWidth) / 2, 196 - cat.DesignHeight + 20);
        c.Draw(front, 0, 0);
        return c.ToImage();
    }

    static Raster BannerBack()
    {
        const int w = BannerW;
        var c = new Raster(BannerW, BannerH);
        var centre = new Vector2(w / 2f, 110);
        for (int i = 0; i < 12; i++)
        {
            // Twelve rays lie 30 degrees apart and each is 0.26 radians (about 15 degrees) wide,
            // so rays and gaps are roughly equal.
            float a = i * MathF.Tau / 12;
            var tip1 = centre + new Vector2(MathF.Cos(a - 0.13f), MathF.Sin(a - 0.13f)) * 125;
            var tip2 = centre + new Vector2(MathF.Cos(a + 0.13f), MathF.Sin(a + 0.13f)) * 125;
            c.Fill(new Polygon([centre, tip1, tip2]), Paint.Radial(centre, 30, Gold.WithAlpha(0.45f), 125, Gold.WithAlpha(0)));
        }
        c.Fill(new Circle(centre.X, centre.Y, 95), Paint.Radial(centre, 0, Color.White.WithAlpha(0.8f), 95, Color.White.WithAlpha(0)));
        return c;
    }

    /// <summary>A soft golden sunburst that turns behind the new-level banner: long rays fading outwards.</summary>
    static ImageData Rays()
    {
        const int s = 440;
        var c = new Raster(s, s);
        var centre = new Vector2(s / 2f, s / 2f);
        const int rays = 14;
        for (int i = 0; i < rays; i++)
        {
            float a = i * MathF.Tau / rays;
            // The tips stay 2 px inside the half width, so the whole burst fits in a circle and
            // can turn without a corner being cut off.
            var tip1 = centre + new Vector2(MathF.Cos(a - 0.11f), MathF.Sin(a - 0.11f)) * (s / 2f - 2);
            var tip2 = centre + new Vector2(MathF.Cos(a + 0.11f), MathF.Sin(a + 0.11f)) * (s / 2f - 2);
            c.Fill(new Polygon([centre, tip1, tip2]), Paint.Radial(centre, 40, Gold.WithAlpha(0.55f), s / 2f, Gold.WithAlpha(0)));
        }
        c.Fill(new Circle(centre.X, centre.Y, 120), Paint.Radial(centre, 0, Color.Hex("#fff4c2").WithAlpha(0.7f), 120, Color.Hex("#fff4c2").WithAlpha(0)));
        return c.ToImage();
    }

    static Raster BannerFront()
    {
        const int w = BannerW;
        var c = new Raster(BannerW, BannerH);
        // Ribbon: two folded tails behind, the band in front, bowed like a smile.
        var tailColour = Color.Hex("#e25a72");
        // The sign mirrors one tail to both sides. Tails start 112 px from the middle while the
        // band reaches 125, so the band, drawn later, hides their inner ends.
        foreach (int s in new[] { -1, 1 })
        {
            float x0 = w / 2f + s * 112;
            var tail = new[] { new Vector2(x0, 200), new Vector2(x0 + s * 44, 198), new Vector2(x0 + s * 30, 218), new Vector2(x0 + s * 46, 240), new Vector2(x0, 238) };
            c.Fill(new Polygon(tail, 4), Ink);
            c.Fill(new Polygon(tail, 0.5f), tailColour);
        }
        var band = new List<Vector2>();
        // The top edge runs left to right and the bottom edge back again, so the points form one
        // outline that doesn't cross itself. The sine is zero at both ends and 1 in the middle,
        // which lowers the centre by 10 px: the top goes from 196 to 206 at x = 160.
        for (int i = 0; i <= 20; i++) band.Add(new(w / 2f - 125 + i * 12.5f, 196 + 10 * MathF.Sin(i / 20f * MathF.PI)));
        for (int i = 20; i >= 0; i--) band.Add(new(w / 2f - 125 + i * 12.5f, 232 + 10 * MathF.Sin(i / 20f * MathF.PI)));
        var bandArr = band.ToArray();
        c.Fill(new Polygon(bandArr, 4), Ink);
        c.Fill(new Polygon(bandArr, 0.5f), Paint.Linear(new(0, 196), Color.Hex("#ff9db0"), new(0, 242), Pink));
        c.Fill(new Polyline(Geometry.Quad(new(w / 2f - 110, 205), new(w / 2f, 225), new(w / 2f + 110, 205), 16), 3), Color.White.WithAlpha(0.5f));
        return c;
    }
}
