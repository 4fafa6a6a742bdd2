using System.Numerics;

namespace Catbox.Host.Tests.Drawing;

/// <summary>Keeps every sprite drawn, with its world-space corners, in order.</summary>
internal sealed class RecordingRenderer : IRenderer
{
    public readonly List<(Sprite Sprite, Matrix3x2 Transform, Color Tint)> Sprites = [];
    public RectF? Space;
    public Vector2 SurfaceSize => new(720, 1280);

    public void DrawSprite(Sprite sprite, in Matrix3x2 transform, Color tint) => Sprites.Add((sprite, transform, tint));
    public void DrawSprite(Sprite sprite, RectF rect, Color tint) { }
    public void FillRect(RectF rect, Color color, float cornerRadius = 0) { }
    public void DrawText(string text, Vector2 position, float size, Color color, TextAlign align = TextAlign.Left) { }
    public Vector2 MeasureText(string text, float size) => Vector2.Zero;
    public void SetSpace(RectF view) => Space ??= view;

    /// <summary>Width and height of a drawn sprite in world units (lengths of its transformed edges).</summary>
    public static Vector2 WorldSize(Sprite s, Matrix3x2 m)
    {
        var b = s.LocalBounds;
        var o = Vector2.Transform(new Vector2(b.X, b.Y), m);
        return new Vector2(
            Vector2.Distance(o, Vector2.Transform(new Vector2(b.XMax, b.Y), m)),
            Vector2.Distance(o, Vector2.Transform(new Vector2(b.X, b.YMax), m)));
    }
}
