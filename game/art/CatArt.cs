/*
 * Paints a cat of a given level and pose and returns it as an image. Draw picks the size, makes a
 * canvas with room for the ears and hands it to a CatPainter, whose constructor turns the diameter
 * into a centre, a radius and an outline width that the drawing methods share. Render then paints
 * back to front: outlined silhouette, clipped markings and shading, accessories, face. It must
 * store the silhouette first, because the fills, the clip, the collar and the sash reuse it.
 * Outlines mostly come from filling a slightly larger shape in the outline colour and then the
 * shape itself on top.
 */
using System.Numerics;
using Catbox.Host.Imaging;

namespace Catbox.Art;

/// <summary>
/// Draws the sixteen cats. A picture is <see cref="Diameter"/> wide; the body circle (the
/// collider) fills that width and sits at the bottom, and the ears rise above it into a strip
/// <see cref="EarRise"/> × diameter high. Everything, outline included, stays inside the picture,
/// so a tinted copy is a clean silhouette.
/// </summary>
public static class CatArt
{
    /// <summary>
    /// Diameter and Look clamp to this count, so Diameters and CatLooks.All must both hold at least
    /// this many entries; raising it alone makes the new top level index past the end of the table.
    /// </summary>
    public const int Levels = 16;

    /// <summary>Frames of the last cat's sparkle loop.</summary>
    public const int LastFrames = 4;

    /// <summary>Height of the ear strip above the body circle, as a fraction of the diameter.</summary>
    public const float EarRise = 0.15f;

    /// <summary>
    /// Body diameters in design pixels for a 720-wide box: 96 + 264 × (t + t²) / 2, t = level / 15,
    /// so small cats differ by less than big ones. Chosen with the bot (README): seven or eight of the
    /// first cats cover the floor, a game with a few upgrades piles up near the line, two of the
    /// second-to-last cats still fit side by side, and the last cat stays within reach.
    /// </summary>
    static readonly int[] Diameters = [96, 105, 116, 128, 141, 155, 170, 186, 204, 223, 243, 264, 286, 310, 334, 360];

    /// <summary>
    /// Levels out of range are clamped instead of throwing: −1 gives 96 and 20 gives 360.
    /// </summary>
    public static int Diameter(int level) => Diameters[Math.Clamp(level, 0, Levels - 1)];

    /// <summary>
    /// The ear strip is rounded up to whole pixels, so it is never thinner than EarRise asks for:
    /// for 96 the strip is 14.4, rounded to 15, and the picture is 111 high. The painter measures
    /// the body centre from the bottom edge, so the extra fraction goes above the ears.
    /// </summary>
    public static int PictureHeight(int diameter) => diameter + (int)MathF.Ceiling(diameter * EarRise);

    /// <summary>Pivot of a cat picture (0..1 from the bottom-left): the centre of its body circle.</summary>
    public static Vector2 Pivot(int diameter) => new(0.5f, diameter * 0.5f / PictureHeight(diameter));

    /// <summary>
    /// Clamped in the same way as Diameter, so an out-of-range level still gets a look and a size
    /// that belong together.
    /// </summary>
    public static CatLook Look(int level) => CatLooks.All[Math.Clamp(level, 0, Levels - 1)];

    /// <summary>Draws a cat at its level's size, or at <paramref name="diameter"/> pixels when given.</summary>
    public static ImageData Draw(int level, CatPose pose, int sparkleFrame = 0, int? diameter = null)
    {
        // An explicit diameter changes only the scale. The look still comes from the level, and
        // the layout is in body units, so a small copy is redrawn at its own size with the minimum
        // line widths applied, not shrunk from a larger picture.
        int d = diameter ?? Diameter(level);
        var canvas = new Raster(d, PictureHeight(d));
        // The painter keeps the canvas and draws straight into it, so Render has to finish before
        // ToImage is called.
        new CatPainter(canvas, Look(level), level, d, pose, sparkleFrame).Render();
        return canvas.ToImage();
    }
}

/// <summary>
/// One cat drawing. Positions are given in body units: (0, 0) the body centre, 1 its outer
/// radius, v pointing down, so every level shares the same face layout.
/// </summary>
sealed class CatPainter
{
    static readonly Color Outline = Color.Hex("#5b3a2c");
    static readonly Color Pupil = Color.Hex("#3a2522");
    static readonly Color Nose = Color.Hex("#f27f93");
    static readonly Color Blush = Color.Hex("#ff8fa3");

    readonly Raster c;
    readonly CatLook look;
    /// <summary>
    /// Used only in Face, where level 0 gets larger eyes; the other differences between cats come
    /// from look.
    /// </summary>
    readonly int level;
    readonly CatPose pose;
    readonly int frame;
    readonly float ro;       // outer radius of the outline, px
    readonly float w;        // outline width, px
    readonly float cx, cy;   // body centre, px
    readonly float sy;       // vertical squash
    /// <summary>
    /// Negative, since v points down and the ear strip lies above the centre. For a diameter of 96
    /// the centre is at y = 63 and the radius is 47.5, so top is −63 / 47.5, about −1.33. Ear tips,
    /// the crown and the upper sparkles are placed from it to stay inside the picture.
    /// </summary>
    readonly float top;      // top of the picture in body units

    /// <summary>
    /// Derives the pixel geometry from the diameter. The canvas must be PictureHeight(diameter)
    /// high, because cy is counted up from its bottom edge and top is worked out from cy.
    /// </summary>
    public CatPainter(Raster canvas, CatLook look, int level, int diameter, CatPose pose, int frame)
    {
        c = canvas;
        this.look = look;
        this.level = level;
        this.pose = pose;
        this.frame = frame;
        // Half a pixel is left free on either side, so the soft edge of the outline is not cut off
        // by the picture's border.
        ro = diameter * 0.5f - 0.5f;
        // The outline thickens more slowly than the body: about 3.75 px on a 96 px cat (3.9% of
        // its width) and 6.92 px on a 360 px one (1.9%), so small cats keep a clear contour.
        w = MathF.Max(2.4f, 2.6f + diameter * 0.012f);
        // No squash: the body always fills its collider exactly (the twitch is in ears and whiskers;
        // the landing squash is the animator's, and brief).
        sy = 1f;
        cx = diameter * 0.5f;
        // The squash keeps the centre, so the squashed body stays inside the collider circle.
        cy = canvas.Height - diameter * 0.5f;
        top = -(cy) / (ro * sy);
    }

    /// <summary>
    /// Turns body units into canvas pixels. With a diameter of 96, P(0, 1) is (48, 110.5), the
    /// lowest point of the outline. Only v is scaled by sy.
    /// </summary>
    Vector2 P(float u, float v) => new(cx + u * ro, cy + v * ro * sy);
    /// <summary>
    /// Scales a length, not a position: no centre is added and sy is not applied, so circles stay
    /// round.
    /// </summary>
    float S(float k) => k * ro;
    /// <summary>
    /// Like S, but never below 1.3 px, so fine lines do not fade away on small cats. A whisker's
    /// 0.022 comes to 1.05 px on a 96 px cat and is raised to 1.3; from 128 px up the scaled value
    /// is used.
    /// </summary>
    float Line(float k) => MathF.Max(1.3f, k * ro);

    /// <summary>
    /// Switches the shading to black, weakens the highlights and lightens the brows, mouth lines
    /// and whiskers, which would hardly show in dark brown on dark fur.
    /// </summary>
    bool Dark => look.DarkFur;

    /// <summary>
    /// The order of the steps is the layering. Markings come before Shade so that the shading tints
    /// them too; accessories and face come after the clip is cleared, as parts such as the curl and
    /// the crown rise above the head. The sweat drop goes last, on top of everything.
    /// </summary>
    public void Render()
    {
        // Sets the field as well as the local: CollarAndBell and Sash read it later through
        // Silhouette(), so this line must stay ahead of Accessories.
        var fill = silhouette = SampleSilhouette();
        c.Fill(new Offset<SampledShape>(fill, w), Outline);
        c.Fill(fill, look.Fur);

        // From here to ClearClip, paint lands only on the fur. Markings may therefore start
        // outside the body, as the side stripes at u = ±1.05 do, and end neatly at the outline.
        c.Clip(fill);
        Pattern();
        EarInners();
        Shade();
        c.ClearClip();

        Accessories();
        Face();
        if (pose == CatPose.Worried) SweatDrop();
    }

    // --- body ----------------------------------------------------------------------------

    SampledShape silhouette;

    /// <summary>
    /// Holds the sampled shape only once Render has assigned it; nothing may call this earlier.
    /// </summary>
    SampledShape Silhouette() => silhouette;

    /// <summary>
    /// Joins the body and both ears into one shape, so a single outline runs round all of them with
    /// no line where ear meets head. The body radius is ro − w: the outline grows the shape by w
    /// and so ends exactly at ro.
    /// </summary>
    SampledShape SampleSilhouette()
    {
        float rf = ro - w;
        var body = sy == 1f ? c.Sample(new Circle(cx, cy, rf)) : c.Sample(new Ellipse(cx, cy, rf, rf * sy));
        body = c.SampleUnion(body, new Polygon(Ear(-1), S(0.07f)));
        return c.SampleUnion(body, new Polygon(Ear(1), S(0.07f)));
    }

    /// <summary>The ear's triangle (before rounding), side −1 left, +1 right.</summary>
    Vector2[] Ear(int side)
    {
        float round = S(0.07f);
        // The tip sits just under the top edge once rounding and outline are added.
        float tipV = top + (round + w + 1f) / (ro * sy);
        // In the Alt pose only the left ear moves: its tip goes 0.07 outwards and 0.06 down.
        float twitch = pose == CatPose.Alt && side < 0 ? 1f : 0f;
        if (look.FoldedEars)
        {
            // The same height as an upright tip, lowered by 0.12, with the corners moved to make a
            // wider, flatter ear.
            float fv = top + (round + w + 1f) / (ro * sy) + 0.12f;
            return [P(side * 0.88f, -0.42f), P(side * 0.6f, fv), P(side * 0.2f, -0.9f)];
        }
        // The outer edge meets the head at a visible corner, so the head still reads round.
        return
        [
            P(side * 0.77f, -0.54f),
            P(side * (0.7f + 0.07f * twitch), tipV + 0.06f * twitch),
            P(side * 0.3f, -0.9f),
        ];
    }

    void EarInners()
    {
        for (int side = -1; side <= 1; side += 2)
        {
            var e = Ear(side);
            // The ear's centroid, nudged down a little. Moving the corners halfway towards it
            // gives a half-size triangle that leaves a rim of fur all round and sits low in the
            // ear.
            var centre = (e[0] + e[1] + e[2]) / 3 + new Vector2(0, S(0.05f));
            var inner = e.Select(p => Vector2.Lerp(p, centre, 0.5f)).ToArray();
            // Folded ears show the flap instead of an inside, so the continue also skips the inner
            // colour and the tufts.
            if (look.FoldedEars)
            {
                // The folded flap: a darker fold pointing down over the ear's base.
                var flap = new[] { e[1] + new Vector2(-side * S(0.02f), S(0.02f)), e[2] + new Vector2(side * S(0.02f), S(0.04f)), Vector2.Lerp(e[0], e[2], 0.5f) + new Vector2(0, S(0.02f)) };
                c.Fill(new Polygon(flap, S(0.05f) + w * 0.5f), Outline);
                c.Fill(new Polygon(flap, S(0.05f)), look.Mark);
                continue;
            }
            var earColour = look.Pattern == CatPattern.Points ? Color.Lerp(look.EarInner, look.Mark, 0.3f) : look.EarInner;
            c.Fill(new Polygon(inner, S(0.04f)), earColour);
            if (look.EarTufts)
            {
                // Three curved hairs fan out from the middle of the inner ear's lower edge and
                // reach 85% of the way to the real ear tip. The side term bends them outwards,
                // mirrored between the two ears.
                var b = Vector2.Lerp(inner[0], inner[2], 0.5f);
                for (int k = -1; k <= 1; k++)
                {
                    var tip = Vector2.Lerp(b, e[1], 0.85f) + new Vector2(k * S(0.06f), 0);
                    var mid = Vector2.Lerp(b, tip, 0.5f) + new Vector2(side * S(0.05f), 0);
                    c.Fill(new Polyline(Geometry.Quad(b + new Vector2(k * S(0.05f), 0), mid, tip, 6), Line(0.035f)), look.Light);
                }
            }
        }
    }

    /// <summary>
    /// Works as light from the upper left. The shadow's centre is 0.39 from the body centre, so the
    /// upper-left rim is 0.61 away, inside the clear 0.62 zone, while the lower-right rim is 1.39
    /// away, past the 1.3 where the shadow is full. The circle is larger than the body so that it
    /// covers the ears too; the active clip trims it.
    /// </summary>
    void Shade()
    {
        var dark = Dark ? new Color(0, 0, 0, 0.4f) : Color.Hex("#7a3f2a").WithAlpha(0.3f);
        // Comes after the Dark choice and replaces it, so a golden cat gets the warm shadow
        // whatever its fur flag says.
        if (look.Pattern == CatPattern.Golden) dark = Color.Hex("#c0621a").WithAlpha(0.45f);
        c.Fill(new Circle(cx, cy, ro * 1.4f), Paint.Radial(P(-0.25f, -0.3f), S(0.62f), dark.WithAlpha(0), S(1.3f), dark));
        var hi = Color.White.WithAlpha(Dark ? 0.22f : 0.6f);
        c.Fill(new Ellipse(P(-0.48f, -0.5f).X, P(-0.48f, -0.5f).Y, S(0.26f), S(0.15f), -0.7f), hi, S(0.14f));
        c.Fill(new Circle(P(-0.72f, -0.22f).X, P(-0.72f, -0.22f).Y, S(0.05f)), hi, S(0.04f));
    }

    // --- markings --------------------------------------------------------------------------

    void Dot(float u, float v, float r, Color col, float feather = 1f)
    {
        var p = P(u, v);
        c.Fill(new Circle(p.X, p.Y, S(r)), col, feather);
    }

    void Stroke(float u0, float v0, float u1, float v1, float thick, Color col) =>
        c.Fill(new Capsule(P(u0, v0), P(u1, v1), S(thick)), col);

    /// <summary>
    /// Three overlapping discs, two cheeks and a chin, that merge into one patch from u = −0.36 to
    /// 0.36. The colour should be opaque, or the overlaps would show.
    /// </summary>
    void Muzzle(Color col)
    {
        Dot(-0.16f, 0.3f, 0.2f, col);
        Dot(0.16f, 0.3f, 0.2f, col);
        Dot(0f, 0.4f, 0.16f, col);
    }

    /// <summary>
    /// A stripe that widens from topV down to v = 0.2. That end lies under the light area of the
    /// lower face (the muzzle starts at 0.1, the WhiteFace ellipse at 0.12), so the two join
    /// without a gap.
    /// </summary>
    void Blaze(Color col, float topV)
    {
        c.Fill(new Polygon([P(-0.05f, topV), P(0.05f, topV), P(0.17f, 0.2f), P(-0.17f, 0.2f)], S(0.04f)), col);
    }

    /// <summary>
    /// Expects Render's clip to be active, since many marks run over the edge. Within a case, later
    /// fills cover earlier ones. A pattern without a case here leaves the fur plain.
    /// </summary>
    void Pattern()
    {
        switch (look.Pattern)
        {
            case CatPattern.Curl:
                Muzzle(look.Light);
                break;
            case CatPattern.Muzzle:
                Muzzle(look.Light);
                break;
            case CatPattern.Stripes:
                Muzzle(look.Light);
                Stroke(0, -0.95f, 0, -0.6f, 0.1f, look.Mark);
                Stroke(-0.25f, -0.92f, -0.2f, -0.64f, 0.08f, look.Mark);
                Stroke(0.25f, -0.92f, 0.2f, -0.64f, 0.08f, look.Mark);
                foreach (int s in new[] { -1, 1 })
                {
                    Stroke(s * 1.05f, -0.02f, s * 0.76f, 0.02f, 0.08f, look.Mark);
                    Stroke(s * 1.05f, 0.2f, s * 0.8f, 0.2f, 0.08f, look.Mark);
                }
                break;
            case CatPattern.Patches:
                Dot(-0.6f, -0.62f, 0.48f, look.Mark);
                Dot(0.66f, -0.5f, 0.4f, look.Light);
                Dot(0.78f, 0.62f, 0.32f, look.Mark);
                Dot(-0.82f, 0.5f, 0.24f, look.Light);
                break;
            case CatPattern.Points:
                {
                    // A mask centred just above the nose that fades from 90% at 0.12 to nothing at
                    // 0.52, so the circle's own edge at 0.8 is never seen.
                    var n = P(0, 0.18f);
                    c.Fill(new Circle(n.X, n.Y, S(0.8f)), Paint.Radial(n, S(0.12f), look.Mark.WithAlpha(0.9f), S(0.52f), look.Mark.WithAlpha(0)));
                    for (int s = -1; s <= 1; s += 2)
                    {
                        var e = Ear(s);
                        var ctr = (e[0] + e[1] + e[2]) / 3;
                        c.Fill(new Circle(ctr.X, ctr.Y, S(0.42f)), Paint.Radial(ctr, S(0.2f), look.Mark, S(0.45f), look.Mark.WithAlpha(0)));
                    }
                    break;
                }
            case CatPattern.Tuxedo:
                {
                    Muzzle(look.Light);
                    var ch = P(0, 0.92f);
                    c.Fill(new Ellipse(ch.X, ch.Y, S(0.5f), S(0.34f)), look.Light);
                    Blaze(look.Light, -0.55f);
                    break;
                }
            case CatPattern.SilverStripes:
                {
                    Muzzle(look.Light);
                    // Bold marks, so the tabby reads as striped even at the size of a ranking row.
                    c.Fill(new Polyline([P(-0.3f, -0.64f), P(-0.16f, -0.92f), P(0, -0.7f), P(0.16f, -0.92f), P(0.3f, -0.64f)], S(0.09f)), look.Mark);
                    Stroke(0, -0.98f, 0, -0.8f, 0.09f, look.Mark);
                    for (int s = -1; s <= 1; s += 2)
                    {
                        // Angles grow clockwise, because v points down. The left side starts at π
                        // and steps the opposite way, so the stripes mirror: for k = 0 the right
                        // one is centred at −0.34 and the left one at π + 0.34, both above the
                        // middle.
                        float a0 = s < 0 ? MathF.PI : 0f;
                        for (int k = 0; k < 3; k++)
                        {
                            float r = 0.95f - k * 0.02f;
                            float at = a0 + (k - 1) * 0.34f * (s < 0 ? -1 : 1);
                            var ctr = P(0, 0);
                            c.Fill(new Arc(ctr.X + s * S(0.12f), ctr.Y, S(r), at - 0.13f, 0.26f, S(0.12f)), look.Mark);
                        }
                    }
                    break;
                }
            case CatPattern.WhiteFace:
                {
                    var f = P(0, 0.62f);
                    c.Fill(new Ellipse(f.X, f.Y, S(0.78f), S(0.5f)), look.Light);
                    Blaze(look.Light, -0.7f);
                    Stroke(-0.42f, -0.85f, -0.34f, -0.62f, 0.08f, look.Mark);
                    Stroke(0.42f, -0.85f, 0.34f, -0.62f, 0.08f, look.Mark);
                    break;
                }
            case CatPattern.Lucky:
                {
                    var e = Ear(-1);
                    var ctr = (e[0] + e[1] + e[2]) / 3;
                    c.Fill(new Circle(ctr.X, ctr.Y + S(0.08f), S(0.36f)), look.Mark);
                    var e2 = Ear(1);
                    var ctr2 = (e2[0] + e2[1] + e2[2]) / 3;
                    c.Fill(new Circle(ctr2.X + S(0.05f), ctr2.Y + S(0.05f), S(0.22f)), Color.Hex("#4a3e46"));
                    break;
                }
            case CatPattern.LongHair:
                {
                    // Forehead marks and a scalloped cream ruff around the chin.
                    c.Fill(new Polyline(Geometry.Quad(P(-0.28f, -0.6f), P(-0.2f, -0.9f), P(-0.08f, -0.96f), 8), S(0.07f)), look.Mark);
                    c.Fill(new Polyline(Geometry.Quad(P(0.28f, -0.6f), P(0.2f, -0.9f), P(0.08f, -0.96f), 8), S(0.07f)), look.Mark);
                    Stroke(0, -0.96f, 0, -0.66f, 0.08f, look.Mark);
                    for (int s = -1; s <= 1; s += 2)
                    {
                        Stroke(s * 1.02f, -0.1f, s * 0.78f, -0.04f, 0.07f, look.Mark);
                        Stroke(s * 1.02f, 0.1f, s * 0.8f, 0.12f, 0.07f, look.Mark);
                    }
                    var ch = P(0, 1.0f);
                    c.Fill(new Ellipse(ch.X, ch.Y, S(0.62f), S(0.38f)), look.Light);
                    for (int k = 0; k <= 8; k++)
                    {
                        // Nine discs along an arc from 0.18π to 0.82π make the scalloped upper
                        // edge of the ruff: k = 0 is at about (0.61, 0.45), k = 4 at (0, 0.74),
                        // and k = 8 mirrors the first.
                        float a = MathF.PI * (0.18f + 0.64f * k / 8f);
                        Dot(MathF.Cos(a) * 0.72f, 0.12f + MathF.Sin(a) * 0.62f, 0.15f, look.Light);
                    }
                    // Fluffy cheeks: tufts poking out at the sides of the face.
                    for (int s = -1; s <= 1; s += 2)
                        for (int k = 0; k < 3; k++)
                            c.Fill(new Polygon([P(s * 0.72f, 0.2f + k * 0.16f), P(s * 1.0f, 0.26f + k * 0.16f), P(s * 0.78f, 0.36f + k * 0.16f)], S(0.02f)), look.Light);
                    Muzzle(look.Light);
                    break;
                }
            case CatPattern.Spots:
                {
                    Muzzle(look.Light);
                    var spots = new (float u, float v, float r)[]
                    {
                    (-0.55f, -0.72f, 0.09f), (-0.2f, -0.82f, 0.07f), (0.18f, -0.86f, 0.08f), (0.5f, -0.74f, 0.09f), (0f, -0.6f, 0.06f),
                    (-0.8f, -0.35f, 0.08f), (0.8f, -0.35f, 0.08f), (-0.85f, 0.1f, 0.07f), (0.86f, 0.08f, 0.07f),
                    (-0.72f, 0.55f, 0.09f), (0.72f, 0.55f, 0.09f), (-0.42f, 0.82f, 0.08f), (0.42f, 0.82f, 0.08f), (0f, 0.9f, 0.06f),
                    (-0.9f, 0.35f, 0.05f), (0.9f, 0.35f, 0.05f),
                    };
                    foreach (var (u, v, r) in spots)
                    {
                        var p = P(u, v);
                        c.Fill(new Circle(p.X, p.Y, S(r)), Color.Lerp(look.Fur, look.Mark, 0.35f));
                        // An open ring: 4.6 of the full 6.28 radians are drawn. The start angle
                        // depends on u, so the gap faces a different way across the body: it
                        // starts at −0.2 for u = −0.55 and at 1.9 for u = 0.5.
                        c.Fill(new Arc(p.X, p.Y, S(r), 0.9f + u * 2, 4.6f, S(0.045f)), look.Mark);
                    }
                    break;
                }
            case CatPattern.Folded:
                Muzzle(look.Light);
                c.Fill(new Polyline([P(-0.2f, -0.9f), P(-0.14f, -0.7f)], S(0.06f)), look.Mark);
                c.Fill(new Polyline([P(0, -0.94f), P(0, -0.7f)], S(0.06f)), look.Mark);
                c.Fill(new Polyline([P(0.2f, -0.9f), P(0.14f, -0.7f)], S(0.06f)), look.Mark);
                break;
            case CatPattern.Royal:
                // Uses plain white instead of look.Light, which on this cat colours the sash trim
                // and the medal.
                Muzzle(Color.White);
                break;
            case CatPattern.Golden:
                Muzzle(look.Light);
                break;
        }
    }

    // --- accessories -----------------------------------------------------------------------

    void Accessories()
    {
        if (look.Pattern == CatPattern.Curl)
        {
            var p = P(0.02f, -0.98f);
            c.Fill(new Arc(p.X, p.Y - S(0.06f), S(0.075f), MathF.PI * 0.5f, MathF.PI * 1.5f, Line(0.05f)), Outline);
        }
        if (look.Pattern == CatPattern.Lucky) CollarAndBell();
        if (look.Pattern == CatPattern.Royal) Sash();
        if (look.Pattern == CatPattern.Golden) { Crown(); Sparkles(); }
    }

    void CollarAndBell()
    {
        var fill = Silhouette();
        // The collar is the lower part of a large circle centred above the face: −0.72 + 1.36 puts
        // its lowest point at v = 0.64. The arc is longer than needed, and the clip ends it at the
        // fur's edge.
        var ctr = P(0, -0.72f);
        c.Clip(fill);
        c.Fill(new Arc(ctr.X, ctr.Y, S(1.36f), 0.3f, MathF.PI - 0.6f, S(0.15f) + w * 1.4f), Outline);
        c.Fill(new Arc(ctr.X, ctr.Y, S(1.36f), 0.3f, MathF.PI - 0.6f, S(0.15f)), look.Light);
        c.Fill(new Arc(ctr.X, ctr.Y, S(1.33f), 0.5f, MathF.PI - 1.0f, S(0.03f)), Color.White.WithAlpha(0.35f));
        // The bell needs the clip off: on a 96 px cat its outline reaches v = 0.945, while the fur
        // ends at 0.921.
        c.ClearClip();
        var b = P(0, 0.76f);
        float br = S(0.13f);
        c.Fill(new Circle(b.X, b.Y, br + w * 0.7f), Outline);
        c.Fill(new Circle(b.X, b.Y, br), Paint.Radial(b - new Vector2(br * 0.4f, br * 0.4f), 0, Color.Hex("#fff2a8"), br * 1.3f, Color.Hex("#e8a52a")));
        c.Fill(new Capsule(b + new Vector2(-br * 0.6f, br * 0.1f), b + new Vector2(br * 0.6f, br * 0.1f), MathF.Max(1.2f, br * 0.18f)), Outline);
        c.Fill(new Circle(b.X, b.Y + br * 0.5f, MathF.Max(1f, br * 0.18f)), Outline);
    }

    void Sash()
    {
        var fill = Silhouette();
        c.Clip(fill);
        var m = P(0.05f, 0.6f);
        const float angle = -0.55f;
        c.Fill(new RoundRect(m.X, m.Y, S(1.4f), S(0.14f) + w * 0.7f, 0, angle), Outline);
        c.Fill(new RoundRect(m.X, m.Y, S(1.4f), S(0.14f), 0, angle), look.Mark);
        // t runs along the sash and n across it. The trim lines lie 0.1 either side of the middle,
        // inside the band's half-width of 0.14, and must use the same angle as the band to stay
        // parallel. With a half-length of 1.4 the band passes both sides of the body and is cut by
        // the clip.
        var n = new Vector2(-MathF.Sin(angle), MathF.Cos(angle));
        var t = new Vector2(MathF.Cos(angle), MathF.Sin(angle));
        for (int s = -1; s <= 1; s += 2)
            c.Fill(new Capsule(m + n * (s * S(0.1f)) - t * S(1.4f), m + n * (s * S(0.1f)) + t * S(1.4f), S(0.025f)), look.Light);
        c.ClearClip();
        // A medal where the sash crosses the chest.
        var md = P(-0.38f, 0.74f);
        var star = Geometry.Star(md, 5, S(0.13f), S(0.06f));
        c.Fill(new Polygon(star, w * 0.6f + S(0.01f)), Outline);
        c.Fill(new Polygon(star, S(0.01f)), look.Light);
        c.Fill(new Circle(md.X, md.Y, S(0.035f)), Color.Hex("#e2413f"));
    }

    void Crown()
    {
        // Keeps the crown's outline inside the picture. At 360 px the middle point is 8.42 px
        // below the top edge, and rounding plus outline take 1.80 + 6.23 = 8.03 px of that. A
        // thicker outline here needs a larger gap.
        float tipV = top + (w + 1.5f) / (ro * sy);
        float baseV = -0.7f, bandV = -0.86f, valleyV = tipV + 0.16f;
        var pts = new[]
        {
            P(-0.32f, baseV), P(-0.34f, tipV + 0.04f), P(-0.16f, valleyV), P(0, tipV), P(0.16f, valleyV), P(0.34f, tipV + 0.04f), P(0.32f, baseV),
        };
        var gold = Paint.Linear(P(0, tipV), Color.Hex("#fff09a"), P(0, baseV), Color.Hex("#f0a51e"));
        c.Fill(new Polygon(pts, w * 0.9f + S(0.01f)), Outline);
        c.Fill(new Polygon(pts, S(0.01f)), gold);
        c.Fill(new Capsule(P(-0.3f, bandV + 0.05f), P(0.3f, bandV + 0.05f), S(0.025f)), Color.Hex("#d98a12"));
        Dot(0, (bandV + baseV) * 0.5f + 0.02f, 0.055f, Color.Hex("#e2413f"));
        Dot(-0.2f, (bandV + baseV) * 0.5f + 0.03f, 0.04f, Color.Hex("#4f8ae8"));
        Dot(0.2f, (bandV + baseV) * 0.5f + 0.03f, 0.04f, Color.Hex("#4f8ae8"));
        Dot(0, tipV + 0.03f, 0.035f, Color.White.WithAlpha(0.9f));
    }

    void Sparkles()
    {
        // Four sparkles in the picture's corners, outside the body circle, twinkling in turn.
        var spots = new (float u, float v, float size)[] { (-0.86f, top + 0.16f, 0.12f), (0.88f, 0.86f, 0.12f), (-0.9f, 0.88f, 0.09f), (0.9f, top + 0.2f, 0.09f) };
        // Size factors, one per sparkle. Adding the frame shifts them along: frame 0 gives 1, 0.6,
        // 0.3, 0.6 and frame 1 gives 0.6, 0.3, 0.6, 1. The sizes repeat after four frames, which
        // is why the length matches LastFrames. The frame must not be negative, or the index would
        // be too.
        float[] phase = [1f, 0.6f, 0.3f, 0.6f];
        for (int i = 0; i < spots.Length; i++)
        {
            var (u, v, size) = spots[i];
            float k = phase[(i + frame) % phase.Length];
            var p = P(u, v);
            float r = S(size) * k;
            c.Fill(new Circle(p.X, p.Y, r * 0.9f), Color.Hex("#fff3a0").WithAlpha(0.55f * k), r * 0.9f);
            var star = Geometry.Star(p, 4, r, r * 0.3f, -MathF.PI / 2 + frame * 0.2f);
            c.Fill(new Polygon(star), Color.White);
        }
        // Two little glints on the fur.
        var g = P(0.5f, -0.58f);
        // Runs one step ahead of the first corner sparkle, so the glint does not peak with it. The
        // 4 has to equal phase.Length.
        float gr = S(0.07f) * phase[(frame + 1) % 4];
        c.Fill(new Polygon(Geometry.Star(g, 4, gr, gr * 0.3f)), Color.White.WithAlpha(0.95f));
    }

    void SweatDrop()
    {
        var tip = P(0.7f, -0.62f);
        float r = S(0.09f);
        var ctr = tip + new Vector2(0, r * 1.6f);
        // A circle with a triangle for the point, joined so that one outline goes round both. The
        // triangle's lower corners are 0.994 r from the circle's centre, just inside it, so they
        // do not stick out.
        var drop = new Union<Circle, Polygon>(new Circle(ctr.X, ctr.Y, r), new Polygon([tip, ctr + new Vector2(-r * 0.93f, -r * 0.35f), ctr + new Vector2(r * 0.93f, -r * 0.35f)]));
        c.Fill(new Offset<Union<Circle, Polygon>>(drop, MathF.Max(1.2f, w * 0.5f)), Outline);
        c.Fill(drop, Color.Hex("#8fd6ff"));
        c.Fill(new Circle(ctr.X - r * 0.35f, ctr.Y - r * 0.1f, r * 0.3f), Color.White.WithAlpha(0.85f));
    }

    // --- face --------------------------------------------------------------------------------

    void Face()
    {
        float eyeR = look.Eyes switch { EyeStyle.Huge => 0.25f, EyeStyle.Sparkle => 0.22f, _ => 0.2f };
        // Overrides the eye style's size. The centres move out to 0.39 as well, so the inner edges
        // stay 0.12 from the middle (0.39 − 0.27), the same as for Huge eyes (0.37 − 0.25).
        if (level == 0) eyeR = 0.27f;
        float eyeU = level == 0 ? 0.39f : 0.37f, eyeV = 0.0f;

        // Drawn before the eyes, so an eye that overlaps the soft blush stays clean.
        Blushes();
        for (int s = -1; s <= 1; s += 2)
        {
            var e = P(s * eyeU, eyeV);
            // The pose decides before the cat's own eye style does: Blink and Hit ignore
            // look.Eyes, while Worried keeps the style at 88% size. Alt has no case and gets the
            // normal eye.
            switch (pose)
            {
                case CatPose.Blink: ClosedEye(e, eyeR); break;
                case CatPose.Hit: SquintEye(e, eyeR, s); break;
                case CatPose.Worried: OpenEye(e, eyeR * 0.88f, s); Brow(s, eyeU, eyeR); break;
                default: OpenEye(e, eyeR, s); break;
            }
        }
        NoseAndMouth();
        Whiskers();
    }

    void Blushes()
    {
        float a = look.Pattern == CatPattern.Patches ? 0.6f : 0.45f;
        // Comes after the pattern's choice, so a hit gives the same strong blush on any cat.
        if (pose == CatPose.Hit) a = 0.65f;
        for (int s = -1; s <= 1; s += 2)
        {
            var b = P(s * 0.58f, 0.3f);
            c.Fill(new Ellipse(b.X, b.Y, S(0.13f), S(0.075f)), Blush.WithAlpha(a), S(0.09f));
        }
    }

    void OpenEye(Vector2 e, float r, int side)
    {
        float rr = S(r);
        // Happy, Slit and Almond are complete eyes and return. Other styles fall through to the
        // round eye below, which Sparkle, Sleepy and Lashes then add to; a new style without a
        // case gets the plain round eye.
        switch (look.Eyes)
        {
            case EyeStyle.Happy:
                c.Fill(new Arc(e.X, e.Y + rr * 0.3f, rr * 0.7f, MathF.PI * 1.08f, MathF.PI * 0.84f, Line(0.06f)), Outline);
                return;
            case EyeStyle.Slit:
                c.Fill(new Circle(e.X, e.Y, rr + Line(0.03f)), Color.Hex("#1e1820"));
                c.Fill(new Circle(e.X, e.Y, rr), Paint.Linear(e - new Vector2(0, rr), Color.Hex("#fff0a0"), e + new Vector2(0, rr), look.Iris));
                c.Fill(new Ellipse(e.X, e.Y, rr * 0.26f, rr * 0.78f), Pupil);
                Glints(e, rr);
                return;
            case EyeStyle.Almond:
                {
                    float tilt = side * -0.3f;
                    c.Fill(new Ellipse(e.X, e.Y, rr * 1.18f + Line(0.03f), rr * 0.82f + Line(0.03f), tilt), Outline);
                    c.Fill(new Ellipse(e.X, e.Y, rr * 1.18f, rr * 0.82f, tilt), Paint.Linear(e - new Vector2(0, rr), Color.Lerp(look.Iris, Color.White, 0.4f), e + new Vector2(0, rr), look.Iris));
                    c.Fill(new Ellipse(e.X, e.Y, rr * 0.36f, rr * 0.62f), Pupil);
                    Glints(e, rr);
                    return;
                }
        }
        // Round family: a big dark eye with the iris colour glowing in its lower half.
        c.Fill(new Circle(e.X, e.Y, rr), Paint.Linear(e - new Vector2(0, rr * 0.2f), Pupil, e + new Vector2(0, rr * 1.1f), look.Iris));
        Glints(e, rr);
        if (look.Eyes == EyeStyle.Sparkle)
        {
            var sp = e + new Vector2(rr * 0.28f, rr * 0.38f);
            c.Fill(new Polygon(Geometry.Star(sp, 4, rr * 0.32f, rr * 0.1f)), Color.White);
        }
        if (look.Eyes == EyeStyle.Sleepy)
        {
            // Heavy lids: fur over the top half, with the lid line.
            var lid = new Intersect<Circle, RoundRect>(new Circle(e.X, e.Y, rr + 1.5f), new RoundRect(e.X, e.Y - rr * 0.8f, rr * 1.6f, rr * 0.75f, 0));
            c.Fill(lid, look.Fur);
            c.Fill(new Capsule(e + new Vector2(-rr * 1.05f, -rr * 0.05f - 0.5f), e + new Vector2(rr * 1.05f, -rr * 0.05f - 0.5f), Line(0.05f)), Outline);
        }
        if (look.Eyes == EyeStyle.Lashes)
        {
            for (int k = 0; k < 2; k++)
            {
                // Measured from straight up (−π/2) and turned outwards by side: 0.75 and 1.17
                // radians. The lashes start at 0.92 rr, inside the eye, so no gap shows at the
                // rim.
                float a = -MathF.PI / 2 + side * (0.75f + k * 0.42f);
                var p0 = e + new Vector2(MathF.Cos(a), MathF.Sin(a)) * rr * 0.92f;
                var p1 = e + new Vector2(MathF.Cos(a), MathF.Sin(a)) * rr * 1.38f;
                c.Fill(new Capsule(p0, p1, Line(0.035f)), Outline);
            }
        }
    }

    /// <summary>
    /// Not mirrored between the eyes: the large glint is at the upper left in both, matching the
    /// light in Shade.
    /// </summary>
    void Glints(Vector2 e, float rr)
    {
        c.Fill(new Circle(e.X - rr * 0.32f, e.Y - rr * 0.36f, rr * 0.36f), Color.White);
        c.Fill(new Circle(e.X + rr * 0.38f, e.Y + rr * 0.22f, rr * 0.16f), Color.White.WithAlpha(0.9f));
    }

    void ClosedEye(Vector2 e, float r)
    {
        float rr = S(r) * 0.72f;
        // A smile-shaped shut eye, the same for every cat, so a blink is easy to read.
        c.Fill(new Arc(e.X, e.Y - rr * 0.35f, rr, MathF.PI * 0.12f, MathF.PI * 0.76f, Line(0.055f)), Outline);
    }

    void SquintEye(Vector2 e, float r, int side)
    {
        float rr = S(r) * 0.75f;
        // Points towards the nose: > on the left, < on the right.
        var pts = new[] { e + new Vector2(-side * rr, -rr * 0.75f), e + new Vector2(side * rr * 0.7f, 0), e + new Vector2(-side * rr, rr * 0.75f) };
        c.Fill(new Polyline(pts, Line(0.06f)), Outline);
    }

    void Brow(int side, float eyeU, float eyeR)
    {
        // Inner ends raised: worry.
        var inner = P(side * (eyeU - eyeR * 0.7f), -eyeR - 0.16f);
        var outer = P(side * (eyeU + eyeR * 0.9f), -eyeR - 0.06f);
        c.Fill(new Capsule(inner, outer, Line(0.045f)), Dark ? Color.Hex("#f3e6e6") : Outline);
    }

    void NoseAndMouth()
    {
        var n = P(0, 0.19f);
        float nw = S(0.075f), nh = S(0.05f);
        var nose = new[] { n + new Vector2(-nw, -nh), n + new Vector2(nw, -nh), n + new Vector2(0, nh) };
        c.Fill(new Polygon(nose, MathF.Max(0.8f, S(0.02f)) + Line(0.02f)), Outline);
        c.Fill(new Polygon(nose, MathF.Max(0.8f, S(0.02f))), Nose);

        float t = Line(0.035f);
        var col = Dark ? Color.Hex("#f3e6e6") : Outline;
        // The point just under the nose that all the mouth shapes are measured from.
        var m0 = n + new Vector2(0, nh + S(0.02f));
        // Worried and Hit draw a mouth of their own and return, so look.Mouth counts only in the
        // other poses.
        if (pose == CatPose.Worried)
        {
            float k = S(0.07f);
            c.Fill(new Polyline([m0 + new Vector2(-2 * k, k * 1.1f), m0 + new Vector2(-k, k * 0.6f), m0 + new Vector2(0, k * 1.1f), m0 + new Vector2(k, k * 0.6f), m0 + new Vector2(2 * k, k * 1.1f)], t), col);
            return;
        }
        if (pose == CatPose.Hit)
        {
            var o = m0 + new Vector2(0, S(0.1f));
            c.Fill(new Ellipse(o.X, o.Y, S(0.07f) + t, S(0.085f) + t), Outline);
            c.Fill(new Ellipse(o.X, o.Y, S(0.07f), S(0.085f)), Color.Hex("#a8443f"));
            return;
        }
        float k2 = look.Mouth == MouthStyle.Small ? 0.7f : 1f;
        float mw = S(0.13f) * k2, mh = S(0.09f) * k2;
        if (look.Mouth == MouthStyle.Open)
        {
            var o = m0 + new Vector2(0, mh * 0.5f);
            // The rectangle's top edge runs through the circle's centre, so the intersection is
            // the lower half of the disc: a mouth with a flat top. The tongue below is cut by the
            // same circle, which keeps it inside.
            var open = new Intersect<Circle, RoundRect>(new Circle(o.X, o.Y, mw * 0.85f), new RoundRect(o.X, o.Y + mw, mw * 2, mw, 0));
            c.Fill(new Offset<Intersect<Circle, RoundRect>>(open, t * 0.7f), Outline);
            c.Fill(open, Color.Hex("#b24a4a"));
            c.Fill(new Intersect<Circle, Circle>(new Circle(o.X, o.Y, mw * 0.85f), new Circle(o.X, o.Y + mw * 0.95f, mw * 0.55f)), Color.Hex("#ff9aa8"));
        }
        var left = Geometry.Quad(m0, m0 + new Vector2(-mw * 0.2f, mh * 1.3f), m0 + new Vector2(-mw, mh * 0.55f), 10);
        // A smirk pulls the right corner further out and up: 0.1 mh below the start instead of
        // 0.55.
        var rightEnd = look.Mouth == MouthStyle.Smirk ? m0 + new Vector2(mw * 1.15f, mh * 0.1f) : m0 + new Vector2(mw, mh * 0.55f);
        var right = Geometry.Quad(m0, m0 + new Vector2(mw * 0.2f, mh * 1.3f), rightEnd, 10);
        c.Fill(new Capsule(n + new Vector2(0, nh * 0.5f), m0, t), col);
        c.Fill(new Polyline(left, t), col);
        c.Fill(new Polyline(right, t), col);
        if (look.Mouth == MouthStyle.Fang)
        {
            var f = m0 + new Vector2(mw * 0.55f, mh * 0.85f);
            var fang = new[] { f + new Vector2(-mw * 0.2f, 0), f + new Vector2(mw * 0.2f, 0), f + new Vector2(0, mh * 0.9f) };
            c.Fill(new Polygon(fang, t * 0.5f), Outline);
            c.Fill(new Polygon(fang), Color.White);
        }
        if (look.Mouth == MouthStyle.Tongue)
        {
            var tp = m0 + new Vector2(mw * 0.15f, mh * 1.25f);
            var tongue = new Ellipse(tp.X, tp.Y, mw * 0.42f, mh * 0.75f);
            c.Fill(new Offset<Ellipse>(tongue, t * 0.6f), Outline);
            c.Fill(tongue, Color.Hex("#ff8c9e"));
            c.Fill(new Capsule(tp - new Vector2(0, mh * 0.2f), tp + new Vector2(0, mh * 0.35f), t * 0.5f), Color.Hex("#e0607a"));
            // The tongue has just covered part of the smile, so both lines are drawn again to make
            // it hang from behind them.
            c.Fill(new Polyline(left, t), col);
            c.Fill(new Polyline(right, t), col);
        }
    }

    void Whiskers()
    {
        var col = Dark ? Color.White.WithAlpha(0.9f) : Outline.WithAlpha(0.7f);
        float t = Line(0.022f);
        // In the Alt pose the right whiskers' tips rise by 0.06, on the side opposite the
        // twitching ear; their roots stay in place.
        float twitch = pose == CatPose.Alt ? 0.06f : 0f;
        for (int s = -1; s <= 1; s += 2)
        {
            float tw = s > 0 ? twitch : 0;
            c.Fill(new Capsule(P(s * 0.62f, 0.2f), P(s * 0.9f, 0.12f - tw), t), col);
            c.Fill(new Capsule(P(s * 0.62f, 0.28f), P(s * 0.88f, 0.34f - tw), t), col);
        }
    }
}
