using System.Numerics;

namespace Catbox.Host;

public enum TextAlign { Left, Center, Right }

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

    void DrawText(string text, Vector2 position, float size, Color color, TextAlign align = TextAlign.Left);

    /// <summary>Size of a text line in space units at that size.</summary>
    Vector2 MeasureText(string text, float size);
}
