/*
 * Builds each title once as a list of open polylines, which UIArt.Title scales, pads and strokes.
 * Letters are made at their own origin and then moved right, by a running pen for English and by
 * fixed offsets for Korean. Title measures only the largest x and y, so points should stay at or
 * above zero.
 */
using System.Numerics;

namespace Catbox.Art;

/// <summary>Stroke paths of the two titles in em units (y down, cap height 1).</summary>
static class TitleGlyphs
{
    static Vector2 V(float x, float y) => new(x, y);

    /// <summary>
    /// Samples n + 1 points, both ends included, so a full turn ends where it began and the stroked
    /// ring closes. With y down, a positive sweep runs clockwise on screen.
    /// </summary>
    static Vector2[] ArcPath(float cx, float cy, float r, float start, float sweep, int n = 16)
    {
        var pts = new Vector2[n + 1];
        for (int i = 0; i <= n; i++)
        {
            float a = start + sweep * i / n;
            pts[i] = V(cx + MathF.Cos(a) * r, cy + MathF.Sin(a) * r);
        }
        return pts;
    }

    static Vector2[][] Shift(float dx, params Vector2[][] s) => s.Select(p => p.Select(q => q + V(dx, 0)).ToArray()).ToArray();

    /// <summary>"Catbox", with a bounce: every other letter sits a little higher.</summary>
    public static readonly Vector2[][] Catbox = BuildCatbox();

    static Vector2[][] BuildCatbox()
    {
        var list = new List<Vector2[]>();
        float x = 0;
        // Places a letter at the pen, then advances it: C sits at 0, a at 0.95, t at 1.73. A lift
        // of 0.06 gives a y offset of 0.04 instead of 0.1.
        void Add(float advance, float lift, params Vector2[][] s)
        {
            list.AddRange(s.Select(p => p.Select(q => q + V(x, -lift + 0.1f)).ToArray()));
            x += advance;
        }
        // The arc runs from 0.28 pi to 1.72 pi, leaving a gap centred on the right: the mouth of
        // the C.
        Add(0.95f, 0, ArcPath(0.45f, 0.5f, 0.45f, MathF.PI * 0.28f, MathF.PI * 1.44f));
        Add(0.78f, 0.06f, ArcPath(0.28f, 0.7f, 0.28f, 0, MathF.Tau, 16), [V(0.56f, 0.42f), V(0.56f, 1.0f)]);
        Add(0.6f, 0, [V(0.18f, 0.1f), V(0.18f, 0.8f), V(0.24f, 0.94f), V(0.42f, 0.98f)], [V(0.0f, 0.42f), V(0.4f, 0.42f)]);
        Add(0.78f, 0.06f, [V(0.0f, 0.0f), V(0.0f, 1.0f)], ArcPath(0.28f, 0.7f, 0.28f, 0, MathF.Tau, 16));
        Add(0.74f, 0, ArcPath(0.28f, 0.7f, 0.28f, 0, MathF.Tau, 16));
        Add(0.6f, 0.06f, [V(0.0f, 0.42f), V(0.54f, 1.0f)], [V(0.54f, 0.42f), V(0.0f, 1.0f)]);
        return list.ToArray();
    }

    /// <summary>"캣박스" as jamo strokes in three syllable boxes.</summary>
    public static readonly Vector2[][] Katbakseu =
    [
        .. Shift(0.05f,
            [V(0.02f, 0.1f), V(0.42f, 0.1f), V(0.38f, 0.4f), V(0.16f, 0.58f)],
            [V(0.04f, 0.32f), V(0.38f, 0.32f)],
            [V(0.64f, 0.02f), V(0.64f, 0.62f)],
            [V(0.64f, 0.3f), V(0.84f, 0.3f)],
            [V(0.86f, 0.0f), V(0.86f, 0.66f)],
            [V(0.2f, 1.0f), V(0.48f, 0.74f), V(0.76f, 1.0f)]),
        .. Shift(1.15f,
            [V(0.06f, 0.04f), V(0.06f, 0.56f), V(0.44f, 0.56f), V(0.44f, 0.04f)],
            [V(0.06f, 0.3f), V(0.44f, 0.3f)],
            [V(0.7f, 0.0f), V(0.7f, 0.64f)],
            [V(0.7f, 0.3f), V(0.9f, 0.3f)],
            [V(0.12f, 0.76f), V(0.82f, 0.76f), V(0.82f, 1.02f)]),
        .. Shift(2.25f,
            [V(0.12f, 0.6f), V(0.48f, 0.1f), V(0.84f, 0.6f)],
            [V(0.0f, 0.86f), V(0.96f, 0.86f)]),
    ];
}
