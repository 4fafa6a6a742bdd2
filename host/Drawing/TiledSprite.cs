using System.Numerics;
using Catbox.Host.Core;

namespace Catbox.Host.Drawing;

/// <summary>
/// One picture repeated on a grid under its node: column by column, each column bottom row first,
/// every copy <see cref="Step"/> apart from the one at (<see cref="FirstColumn"/>, <see cref="FirstRow"/>).
/// It draws exactly what a child node per copy, each with a <see cref="SpriteRenderer"/> of the same
/// size, colour and sort order, would draw (the same matrices, in the same order), without the
/// nodes: a ground of a hundred tiles was a hundred nodes built at every scene load.
/// </summary>
public sealed class TiledSprite : Component, IWorldDrawable
{
    public Sprite? Sprite { get; set; }

    public Color Color { get; set; } = Color.White;

    public int SortOrder { get; set; }

    /// <summary>Size of one copy in world units.</summary>
    public Vector2 Size { get; set; }

    /// <summary>Distance between neighbouring copies, in the node's units.</summary>
    public Vector2 Step { get; set; }

    public int FirstColumn { get; set; }
    public int Columns { get; set; }
    public int FirstRow { get; set; }
    public int Rows { get; set; }

    /// <summary>Where copy (column, row) sits in the node's units.</summary>
    public Vector2 PositionOf(int column, int row) => new(column * Step.X, row * Step.Y);

    public void Draw(IRenderer renderer)
    {
        var s = Sprite;
        if (s is null || Color.A <= 0) return;
        var size = Matrix3x2.CreateScale(new Vector2(s.Width > 0 ? Size.X / s.Width : 0, s.Height > 0 ? Size.Y / s.Height : 0));
        var parent = Node.WorldMatrix;
        for (int c = FirstColumn; c < FirstColumn + Columns; c++)
            for (int r = FirstRow; r < FirstRow + Rows; r++)
            {
                // The products a child node's matrices and its renderer would form, in their order,
                // so each copy lands on the very same pixels.
                var local = Matrix3x2.CreateScale(Vector2.One) * Matrix3x2.CreateRotation(0f * (MathF.PI / 180f)) * Matrix3x2.CreateTranslation(PositionOf(c, r));
                renderer.DrawSprite(s, size * (local * parent), Color);
            }
    }
}
