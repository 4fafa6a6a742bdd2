namespace Catbox.Host.Replays;

/// <summary>
/// The frames of a recording, kept as runs: a frame the same as the one before it (the same
/// length and the same input, as most frames are while nobody touches anything) only counts the
/// run up, so recording costs no memory on a still frame. <see cref="ToList"/> gives every frame.
/// </summary>
internal sealed class FrameLog
{
    readonly List<(ReplayFrame Frame, int Count)> runs = [];

    /// <summary>Frames held, every frame of every run.</summary>
    public int Count { get; private set; }

    public void Add(in ReplayFrame frame)
    {
        Count++;
        if (runs.Count > 0)
        {
            var span = System.Runtime.InteropServices.CollectionsMarshal.AsSpan(runs);
            ref var last = ref span[^1];
            if (last.Frame == frame)
            {
                last.Count++;
                return;
            }
        }
        runs.Add((frame, 1));
    }

    public void Clear()
    {
        runs.Clear();
        Count = 0;
    }

    public List<ReplayFrame> ToList()
    {
        var frames = new List<ReplayFrame>(Count);
        foreach (var (frame, count) in runs)
            for (int i = 0; i < count; i++) frames.Add(frame);
        return frames;
    }
}
