namespace Catbox.Host.Core;

/// <summary>
/// The last lines a log keeps in memory, oldest first, at most <see cref="Limit"/>: a ring kept in
/// blocks of <see cref="BlockLines"/> lines, each made when the ring first reaches it and never
/// copied, so a log that goes on writing (a line or two at every scene load) never stops to copy
/// everything it holds into an array twice as large. Not safe from several threads: the log locks.
/// </summary>
internal sealed class LogCapture
{
    /// <summary>Lines a block holds (4 KB).</summary>
    internal const int BlockLines = 256;

    readonly List<LogLine[]> blocks;
    readonly int ring;
    long first, end; // the oldest line held and the one after the newest, counted from the first ever

    public LogCapture(int limit)
    {
        Limit = limit;
        ring = (limit + BlockLines - 1) / BlockLines * BlockLines;
        blocks = new List<LogLine[]>(ring / BlockLines);
    }

    /// <summary>The most lines kept; the oldest go first.</summary>
    public int Limit { get; }

    public int Count => (int)(end - first);

    /// <summary>The line <paramref name="i"/> places after the oldest kept.</summary>
    public LogLine this[int i] => Slot(first + i);

    public void Add(in LogLine line)
    {
        // The oldest goes first when full (its text now, not when the ring comes round to it): with
        // a limit of whole blocks its place is the one the new line takes.
        if (end - first == Limit) Slot(first++) = default;
        int at = (int)(end % ring);
        if (at / BlockLines == blocks.Count) blocks.Add(new LogLine[BlockLines]);
        blocks[at / BlockLines][at % BlockLines] = line;
        end++;
    }

    public LogLine[] ToArray()
    {
        var lines = new LogLine[Count];
        for (int i = 0; i < lines.Length; i++) lines[i] = this[i];
        return lines;
    }

    /// <summary>Forgets every line (their texts too); the blocks stay for the lines to come.</summary>
    public void Clear()
    {
        foreach (var block in blocks) Array.Clear(block);
        first = end = 0;
    }

    ref LogLine Slot(long index)
    {
        int at = (int)(index % ring);
        return ref blocks[at / BlockLines][at % BlockLines];
    }
}
