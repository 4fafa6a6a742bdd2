using CsCheck;

namespace Catbox.Host.Tests.Backends;

public sealed class DrawQueueTests
{
    // Each command is tagged with its place in the given order (in Size), so the drawn order can be read back.
    static (List<int> Order, int Switches) Draw(IReadOnlyList<(uint Texture, float X0, float Y0, float X1, float Y1)> boxes)
    {
        var queue = new DrawQueue();
        for (int i = 0; i < boxes.Count; i++)
        {
            var (t, x0, y0, x1, y1) = boxes[i];
            queue.Add(new DrawCommand { Kind = DrawKind.Rect, Texture = t, X0 = x0, Y0 = y0, X1 = x1, Y1 = y1, Size = i });
        }
        var order = new List<int>();
        queue.ResetCount();
        queue.Flush((ref DrawCommand c) => order.Add((int)c.Size));
        return (order, queue.TextureSwitches);
    }

    static List<(uint, float, float, float, float)> Parse(string text) =>
        [.. text.Split(' ').Select(part =>
        {
            var (name, box) = (part[0], part[2..].Split(',').Select(float.Parse).ToArray());
            return ((uint)(name - 'A' + 1), box[0], box[1], box[2], box[3]);
        })];

    [Theory]
    // Apart from each other: the two A's are drawn together.
    [InlineData("A:0,0,10,10 B:20,0,30,10 A:40,0,50,10", "0 2 1", 2)]
    // The second A lies on B: it must stay after it.
    [InlineData("A:0,0,10,10 B:5,5,15,15 A:8,8,12,12", "0 1 2", 3)]
    // Overlapping only its own texture's group, an A still joins it.
    [InlineData("A:0,0,10,10 B:20,0,30,10 A:5,5,12,12", "0 2 1", 2)]
    // The last A lies on C, so it cannot go back past it; the second B joins the first.
    [InlineData("A:0,0,10,10 B:20,0,30,10 C:40,0,50,10 B:60,0,70,10 A:25,0,45,10", "0 1 3 2 4", 4)]
    // Boxes that only share an edge do not overlap.
    [InlineData("A:0,0,10,10 B:10,0,20,10 A:20,0,30,10", "0 2 1", 2)]
    public void Commands_are_grouped_by_texture_where_nothing_between_overlaps(string commands, string drawn, int switches)
    {
        var (order, count) = Draw(Parse(commands));
        Assert.Equal(drawn, string.Join(' ', order));
        Assert.Equal(switches, count);
    }

    [Fact]
    public void Overlapping_commands_keep_their_order_and_switches_never_grow()
    {
        var box = Gen.Select(Gen.UInt[1, 3], Gen.Int[0, 40], Gen.Int[0, 40], Gen.Int[1, 15], Gen.Int[1, 15])
            .Select((t, x, y, w, h) => (t, (float)x, (float)y, (float)(x + w), (float)(y + h)));
        box.Array[1, 60].Sample(boxes =>
        {
            var (order, switches) = Draw(boxes);
            Assert.Equal(Enumerable.Range(0, boxes.Length), order.Order());
            var at = new int[boxes.Length];
            for (int k = 0; k < order.Count; k++) at[order[k]] = k;
            for (int i = 0; i < boxes.Length; i++)
                for (int j = i + 1; j < boxes.Length; j++)
                {
                    var (_, ax0, ay0, ax1, ay1) = boxes[i];
                    var (_, bx0, by0, bx1, by1) = boxes[j];
                    bool overlap = ax0 < bx1 && bx0 < ax1 && ay0 < by1 && by0 < ay1;
                    if (overlap) Assert.True(at[i] < at[j], $"{i} and {j} overlap but were drawn the other way round");
                }
            int given = boxes.Select((b, i) => i == 0 || b.Item1 != boxes[i - 1].Item1 ? 1 : 0).Sum();
            Assert.True(switches <= given, $"{switches} switches against {given} in the given order");
        }, iter: 500);
    }

    [Fact]
    public void Rows_hidden_by_what_comes_next_follow_the_earlier_commands_wherever_they_are_drawn()
    {
        var queue = new DrawQueue();
        queue.Add(new DrawCommand { Kind = DrawKind.Rect, Texture = 1, X0 = 0, Y0 = 0, X1 = 10, Y1 = 10, Size = 0 });
        queue.Add(new DrawCommand { Kind = DrawKind.Rect, Texture = 2, X0 = 20, Y0 = 0, X1 = 30, Y1 = 10, Size = 1 });
        queue.HideAbove(50);
        // Apart from the others: joins the first group, so it is drawn between them.
        queue.Add(new DrawCommand { Kind = DrawKind.Rect, Texture = 1, X0 = 40, Y0 = 0, X1 = 50, Y1 = 10, Size = 2 });
        var drawn = new List<(int, int)>();
        var told = new List<int>();
        queue.Flush((ref DrawCommand c) => drawn.Add(((int)c.Size, c.HiddenAbove)), told.Add);
        Assert.Equal([(0, 50), (2, 0), (1, 50)], drawn);
        Assert.Equal([50, 0, 50, 0], told);
    }
}
