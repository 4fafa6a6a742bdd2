using System.Numerics;
using Catbox.Host.Core;

namespace Catbox.Host.Drawing;

/// <summary>
/// Draws a sprite at its node: the sprite's pivot sits on the node's position and follows its
/// rotation and world scale.
/// </summary>
public sealed class SpriteRenderer : Component, IWorldDrawable
{
    Vector2? size;

    public Sprite? Sprite { get; set; }

    /// <summary>Tint multiplied into the sprite's pixels; its alpha fades the sprite.</summary>
    public Color Color { get; set; } = Color.White;

    public int SortOrder { get; set; }

    /// <summary>Mirrors the picture left to right around the pivot.</summary>
    public bool FlipX { get; set; }

    /// <summary>Drawn size in the node's units; the sprite's own size unless set.</summary>
    public Vector2 Size
    {
        get => size ?? Sprite?.Size ?? Vector2.Zero;
        set => size = value;
    }

    /// <summary>Goes back to the sprite's own size.</summary>
    public void ResetSize() => size = null;

    /// <summary>
    /// A scale and a rotation (degrees) on top of the node's transform, for animation only
    /// (squash and wobble): they change the picture, never the node, so colliders and
    /// <see cref="Bounds"/> stay as the game set them.
    /// </summary>
    public Vector2 PoseScale { get; set; } = Vector2.One;
    public float PoseRotation { get; set; }

    /// <summary>
    /// The world-space box around the drawn sprite under the node's transform (pose excluded):
    /// half its width is the distance from the centre to the sprite's side.
    /// </summary>
    public RectF Bounds
    {
        get
        {
            if (Sprite is null) return new RectF(Node.Position.X, Node.Position.Y, 0, 0);
            var m = SizeMatrix() * Node.WorldMatrix;
            var b = Sprite.LocalBounds;
            var p0 = Vector2.Transform(new Vector2(b.X, b.Y), m);
            var p1 = Vector2.Transform(new Vector2(b.XMax, b.Y), m);
            var p2 = Vector2.Transform(new Vector2(b.X, b.YMax), m);
            var p3 = Vector2.Transform(new Vector2(b.XMax, b.YMax), m);
            var min = Vector2.Min(Vector2.Min(p0, p1), Vector2.Min(p2, p3));
            var max = Vector2.Max(Vector2.Max(p0, p1), Vector2.Max(p2, p3));
            return new RectF(min.X, min.Y, max.X - min.X, max.Y - min.Y);
        }
    }

    Matrix3x2 SizeMatrix()
    {
        var s = Sprite!;
        var k = new Vector2(s.Width > 0 ? Size.X / s.Width : 0, s.Height > 0 ? Size.Y / s.Height : 0);
        if (FlipX) k.X = -k.X;
        return Matrix3x2.CreateScale(k);
    }

    /// <summary>Sprite-local to world, with the animation pose.</summary>
    public Matrix3x2 DrawMatrix
    {
        get
        {
            if (Sprite is null) return Node.WorldMatrix;
            var m = SizeMatrix();
            if (PoseScale != Vector2.One) m *= Matrix3x2.CreateScale(PoseScale);
            if (PoseRotation != 0) m *= Matrix3x2.CreateRotation(PoseRotation * (MathF.PI / 180f));
            return m * Node.WorldMatrix;
        }
    }

    public void Draw(IRenderer renderer)
    {
        if (Sprite is null || Color.A <= 0) return;
        renderer.DrawSprite(Sprite, DrawMatrix, Color);
    }
}
