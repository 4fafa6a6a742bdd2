using System.Text;
using Raylib_cs;

namespace Catbox.Host.Backends.Raylib;

// Inside this namespace "Raylib" would name the namespace itself; the library's class is meant.
using Raylib = Raylib_cs.Raylib;

/// <summary>
/// Holds a stretch of drawing (until the clip changes or the frame ends) and draws it grouped
/// by texture, so each texture change, which ends one of raylib's batches, happens as seldom as
/// the picture allows. A command joins the latest group of its texture if nothing in the groups
/// after that one touches its box: only things that do not overlap trade places, so every pixel
/// comes out as if drawn in the order given.
/// </summary>
internal sealed unsafe class DrawQueue
{
    const int Quads = 0x0007;     // RL_QUADS
    const float TextSpacing = 0f; // the TTF's own advances
    // How many groups back a command may look for its texture: enough for a screen's layers, few
    // enough that a long frame of mixed drawing stays cheap.
    const int LookBack = 12;

    struct Group
    {
        public uint Texture;
        public int Head, Tail;
        public float X0, Y0, X1, Y1;
    }

    DrawCommand[] commands = new DrawCommand[256];
    Group[] groups = new Group[32];
    int commandCount, groupCount;
    uint lastTexture;
    // The held texts as raylib reads them (UTF-8, each ended by a zero byte), copied in as they
    // are queued: a label's characters need not be a string, and none is made for raylib.
    byte[] text = new byte[4096];
    int textUsed;
    readonly Drawer withRaylib;

    public DrawQueue() => withRaylib = Draw;

    /// <summary>Times the texture drawn from changed since <see cref="ResetCount"/> (the first one counted).</summary>
    public int TextureSwitches { get; private set; }

    public void ResetCount()
    {
        TextureSwitches = 0;
        lastTexture = 0;
    }

    /// <summary>
    /// Says that the rows of the clip above <paramref name="row"/> are painted over exactly by what
    /// is added next (a wholly opaque picture across the clip): every command held so far is drawn
    /// below them only. Things added later are not affected.
    /// </summary>
    public void HideAbove(int row)
    {
        for (int i = 0; i < commandCount; i++) commands[i].HiddenAbove = Math.Max(commands[i].HiddenAbove, row);
    }

    /// <summary>Copies a text in for a command about to be added and says where it starts (<see cref="DrawCommand.TextAt"/>).</summary>
    public int AddText(ReadOnlySpan<char> chars)
    {
        int most = Encoding.UTF8.GetMaxByteCount(chars.Length) + 1;
        if (textUsed + most > text.Length) Array.Resize(ref text, Math.Max(text.Length * 2, textUsed + most));
        int at = textUsed;
        int n = Encoding.UTF8.GetBytes(chars, text.AsSpan(at));
        text[at + n] = 0;
        textUsed = at + n + 1;
        return at;
    }

    /// <summary>The bytes of a text copied in by <see cref="AddText"/>, from its start (its zero byte ends it).</summary>
    public ReadOnlySpan<byte> TextBytes(int at) => text.AsSpan(at, textUsed - at);

    public void Add(in DrawCommand command)
    {
        if (commandCount == commands.Length) Array.Resize(ref commands, commands.Length * 2);
        int index = commandCount++;
        commands[index] = command;
        commands[index].Next = -1;
        for (int g = groupCount - 1; g >= 0 && g >= groupCount - LookBack; g--)
        {
            ref var group = ref groups[g];
            if (group.Texture == command.Texture)
            {
                commands[group.Tail].Next = index;
                group.Tail = index;
                Grow(ref group, command);
                return;
            }
            if (Touches(group, command)) break;
        }
        if (groupCount == groups.Length) Array.Resize(ref groups, groups.Length * 2);
        groups[groupCount++] = new Group { Texture = command.Texture, Head = index, Tail = index, X0 = command.X0, Y0 = command.Y0, X1 = command.X1, Y1 = command.Y1 };
    }

    bool Touches(in Group group, in DrawCommand command)
    {
        if (!command.Overlaps(group.X0, group.Y0, group.X1, group.Y1)) return false;
        for (int i = group.Head; i >= 0; i = commands[i].Next)
            if (command.Overlaps(commands[i].X0, commands[i].Y0, commands[i].X1, commands[i].Y1)) return true;
        return false;
    }

    static void Grow(ref Group group, in DrawCommand command)
    {
        group.X0 = MathF.Min(group.X0, command.X0);
        group.Y0 = MathF.Min(group.Y0, command.Y0);
        group.X1 = MathF.Max(group.X1, command.X1);
        group.Y1 = MathF.Max(group.Y1, command.Y1);
    }

    internal delegate void Drawer(ref DrawCommand command);


    /// <summary>
    /// Draws what is held, group by group, and empties the queue; <paramref name="hideAbove"/> is told
    /// each change of the rows hidden from the next commands (<see cref="DrawCommand.HiddenAbove"/>), and 0 at the end.
    /// </summary>
    public void Flush(Action<int>? hideAbove = null) => Flush(withRaylib, hideAbove);

    /// <summary>Hands what is held to <paramref name="draw"/> in the order it is drawn, and empties the queue.</summary>
    internal void Flush(Drawer draw, Action<int>? hideAbove = null)
    {
        int hidden = 0;
        for (int g = 0; g < groupCount; g++)
            for (int i = groups[g].Head; i >= 0; i = commands[i].Next)
            {
                if (commands[i].Texture != lastTexture)
                {
                    lastTexture = commands[i].Texture;
                    TextureSwitches++;
                }
                if (commands[i].HiddenAbove != hidden) hideAbove?.Invoke(hidden = commands[i].HiddenAbove);
                draw(ref commands[i]);
            }
        if (hidden != 0) hideAbove?.Invoke(0);
        commandCount = groupCount = 0;
        textUsed = 0;
    }

    void Draw(ref DrawCommand c)
    {
        switch (c.Kind)
        {
            case DrawKind.Quad:
                DrawQuad(ref c);
                break;
            case DrawKind.Rect:
                Raylib.DrawRectangleRec(c.Rect, c.Color);
                break;
            case DrawKind.RoundedRect:
                Raylib.DrawRectangleRounded(c.Rect, c.Roundness, 0, c.Color);
                break;
            case DrawKind.Text:
                fixed (byte* bytes = &text[c.TextAt]) Raylib.DrawTextEx(c.Font, (sbyte*)bytes, c.At, c.Size, TextSpacing, c.Color);
                break;
        }
    }

    static void DrawQuad(ref DrawCommand c)
    {
        Rlgl.CheckRenderBatchLimit(4);
        Rlgl.SetTexture(c.Texture);
        Rlgl.Begin(Quads);
        Rlgl.Color4ub(c.Color.R, c.Color.G, c.Color.B, c.Color.A);
        Rlgl.Normal3f(0, 0, 1);
        // raylib culls clockwise quads: the corners go round the way that faces the viewer.
        if (c.LeftEdgeFirst)
        {
            Vertex(c.TopLeft, c.U0, c.V0); Vertex(c.BottomLeft, c.U0, c.V1); Vertex(c.BottomRight, c.U1, c.V1); Vertex(c.TopRight, c.U1, c.V0);
        }
        else
        {
            Vertex(c.TopLeft, c.U0, c.V0); Vertex(c.TopRight, c.U1, c.V0); Vertex(c.BottomRight, c.U1, c.V1); Vertex(c.BottomLeft, c.U0, c.V1);
        }
        Rlgl.End();
        Rlgl.SetTexture(0);
    }

    static void Vertex(System.Numerics.Vector2 p, float u, float v)
    {
        Rlgl.TexCoord2f(u, v);
        Rlgl.Vertex2f(p.X, p.Y);
    }
}
