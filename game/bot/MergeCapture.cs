namespace Catbox.Bot;

/// <summary>
/// Watches a game in the window and saves short frame sequences of what a merge looks like: the
/// first merge, the first merge of a combo of four or more, and the first cat reached for the
/// first time (each once, as NAME-00.png, NAME-01.png, … into the folder), and the first result
/// screen once its count-up is over (result.png).
/// </summary>
public sealed class MergeCapture(string folder)
{
    /// <summary>Frames after the merge at which a picture is saved: the flash, the pop, the settle.</summary>
    public static readonly int[] Offsets = [1, 4, 7, 10, 14, 19, 26, 36];

    readonly Dictionary<Bubble, int> levels = [];
    readonly HashSet<string> done = [];
    (string name, long frame)? running;

    /// <summary>Frames after the result screen comes that its picture is taken: the score and gold have counted up.</summary>
    public const int ResultFrames = 140;
    long resultAt = -1;

    public bool Done => done.Count == 4;

    /// <summary>Call after every drawn frame; <paramref name="save"/> writes the frame to a path.</summary>
    public void AfterFrame(GameHost host, Func<string, bool> save)
    {
        if (running is { } r)
        {
            long since = host.Time.FrameCount - r.frame;
            int k = Array.IndexOf(Offsets, (int)since);
            if (k >= 0) save(Path.Combine(folder, $"{r.name}-{k:00}.png"));
            if (since >= Offsets[^1]) running = null;
        }
        if (!done.Contains("result") && UIOver.instance is { IsShown: true })
        {
            if (resultAt < 0) resultAt = host.Time.FrameCount;
            else if (host.Time.FrameCount - resultAt >= ResultFrames)
            {
                Directory.CreateDirectory(folder);
                save(Path.Combine(folder, "result.png"));
                done.Add("result");
            }
        }
        if (GameManager.instance is not { } game || game.isOver) { levels.Clear(); return; }
        foreach (var p in game.bubblePool)
        {
            if (!p.Node.IsShown) { levels.Remove(p); continue; }
            bool rose = levels.TryGetValue(p, out int was) && p.level > was;
            levels[p] = p.level;
            if (!rose || running is not null) continue;
            int chain = UIPlay.instance?.comboCount ?? 0;
            string? name = p.level > (PlayData.instance?.maxLevel ?? 0) && !done.Contains("newlevel") ? "newlevel"
                : chain >= 3 && !done.Contains("combo") ? "combo"
                : !done.Contains("merge") ? "merge" : null;
            if (name is null) continue;
            done.Add(name);
            Directory.CreateDirectory(folder);
            running = (name, host.Time.FrameCount);
        }
    }
}
