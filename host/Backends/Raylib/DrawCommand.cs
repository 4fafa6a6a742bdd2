using System.Numerics;
using Raylib_cs;
using RlColor = Raylib_cs.Color;

namespace Catbox.Host.Backends.Raylib;

internal enum DrawKind : byte { Quad, Rect, RoundedRect, Text }

/// <summary>
/// One thing to draw, in the target's pixels, held until its batch is drawn: a textured quad,
/// a rectangle (plain or rounded) or a line of text, with the box it may touch.
/// </summary>
internal struct DrawCommand
{
    public DrawKind Kind;
    public uint Texture;
    /// <summary>The pixels it may touch: left, top, right, bottom.</summary>
    public float X0, Y0, X1, Y1;
    public RlColor Color;

    // Quad: corners (top-left, bottom-left, bottom-right, top-right of the picture), its texture
    // coordinates, and which way round the corners go on the target (a mirrored transform turns them).
    public Vector2 TopLeft, BottomLeft, BottomRight, TopRight;
    public float U0, V0, U1, V1;
    public bool LeftEdgeFirst;

    // Rectangles.
    public Rectangle Rect;
    public float Roundness;

    // Text: where its UTF-8 bytes (ended by a zero byte) start in the queue's text buffer.
    public int TextAt;
    public Font Font;
    public Vector2 At;
    public float Size;

    /// <summary>
    /// Rows of the clip above this one (window pixels, y down) are painted over exactly by something
    /// drawn later (<see cref="DrawQueue.HideAbove"/>), so the command is drawn below them only; 0: none.
    /// </summary>
    public int HiddenAbove;

    /// <summary>The next command of the same batch (-1: the last).</summary>
    internal int Next;

    public readonly bool Overlaps(float x0, float y0, float x1, float y1) => x0 < X1 && X0 < x1 && y0 < Y1 && Y0 < y1;
}
