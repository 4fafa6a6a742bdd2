using System.Numerics;
using Catbox.Host.Core;

namespace Catbox.Host.Drawing;

/// <summary>
/// What drawing code may ask of the backend. Coordinates are those of the current space:
/// world units under the play camera, or canvas units under a UI canvas; y grows upwards.
/// The headless backend has no renderer at all; drawing code never runs there.
/// </summary>
public interface IRenderer
{
    /// <summary>Draws a sprite with a local-to-space transform (the pivot sits at the origin).</summary>
    void DrawSprite(Sprite sprite, in Matrix3x2 transform, Color tint);

    /// <summary>Draws a sprite stretched over a rectangle.</summary>
    void DrawSprite(Sprite sprite, RectF rect, Color tint);

    void FillRect(RectF rect, Color color, float cornerRadius = 0f);

    /// <summary>
    /// Draws one line of text (or several, split at '\n'). <paramref name="position"/> is the top of
    /// the first line: its left end, centre or right end by <paramref name="align"/>; the text hangs
    /// below it (y-up), one line being <paramref name="size"/> space units tall.
    /// </summary>
    void DrawText(string text, Vector2 position, float size, Color color, TextAlign align = TextAlign.Left);

    /// <summary>
    /// <see cref="DrawText(string, Vector2, float, Color, TextAlign)"/> from characters (a label's
    /// number, kept in its own buffer). The window's renderer makes no string of them.
    /// </summary>
    void DrawText(ReadOnlySpan<char> text, Vector2 position, float size, Color color, TextAlign align = TextAlign.Left) =>
        DrawText(text.ToString(), position, size, color, align);

    /// <summary>Size of a text line in space units at that size.</summary>
    Vector2 MeasureText(string text, float size);

    /// <summary>
    /// Makes <paramref name="view"/> (a rectangle of the new space, y-up) fill the whole drawing
    /// surface. The world is drawn under the play camera's view; a UI canvas sets its own.
    /// </summary>
    void SetSpace(RectF view) { }

    /// <summary>The frame's size in the pixels it is drawn at (in the window: the window's own, inside the letterbox).</summary>
    Vector2 SurfaceSize { get; }

    /// <summary>Clips later drawing to a rectangle of the current space (intersected with any outer clip).</summary>
    void PushClip(RectF rect) { }

    void PopClip() { }
}
