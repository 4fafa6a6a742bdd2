using System.Numerics;
using Catbox.Host.Core;

namespace Catbox.Host.Tweens;

/// <summary>
/// Runs the host's tweens at step 6 of the frame, in the order they were made. A tween made
/// during frame N is first advanced in frame N+1. Scaled tweens stand still at time scale 0;
/// unscaled ones go on. Advancing allocates nothing: one list, dead entries compacted in place.
/// </summary>
public sealed class TweenRunner
{
    readonly GameHost host;
    // A tween played again leaves an empty slot behind and goes to the end, as a new one would.
    readonly List<Tween?> tweens = new(64);
    bool dirty;

    internal TweenRunner(GameHost host) => this.host = host;

    internal Log Log => host.Log;

    /// <summary>
    /// Tweens the runner drives, playing or paused (sequence members not counted). Killed ones are
    /// not counted, nor finished ones kept to be played again (<c>AutoKill(false)</c>): those wait
    /// idle, as many as the things that keep them, and cost nothing a frame.
    /// </summary>
    public int Count
    {
        get
        {
            int n = 0;
            for (int i = 0; i < tweens.Count; i++)
                if (tweens[i] is { killed: false, complete: false, parent: null }) n++;
            return n;
        }
    }

    /// <summary>Finished tweens kept to be played again (see <see cref="Count"/>).</summary>
    public int KeptCount
    {
        get
        {
            int n = 0;
            for (int i = 0; i < tweens.Count; i++)
                if (tweens[i] is { killed: false, complete: true, parent: null }) n++;
            return n;
        }
    }

    internal void Add(Tween tween) => tweens.Add(tween);

    /// <summary>A kept tween played again takes its turn after every tween made before now.</summary>
    internal void MoveToEnd(Tween tween)
    {
        int at = tweens.LastIndexOf(tween);
        if (at == tweens.Count - 1) return;
        if (at >= 0)
        {
            tweens[at] = null;
            dirty = true;
        }
        tweens.Add(tween);
    }

    internal void MarkDirty() => dirty = true;

    // ---------------------------------------------------------------- makers owned by the scene

    /// <summary>A number tween owned by the scene's root (it dies with the scene).</summary>
    public Tween<float> Number(float from, float to, float seconds, Action<float> onUpdate) =>
        Tween.Number(Root, from, to, seconds, onUpdate);

    public Tween<float> To(Func<float> get, Action<float> set, float to, float seconds) => Tween.To(Root, get, set, to, seconds);

    public Tween<Vector2> To(Func<Vector2> get, Action<Vector2> set, Vector2 to, float seconds) => Tween.To(Root, get, set, to, seconds);

    public Tween<Color> To(Func<Color> get, Action<Color> set, Color to, float seconds) => Tween.To(Root, get, set, to, seconds);

    public Sequence Sequence() => Tween.Sequence(Root);

    Node Root => host.Scene?.Root ?? throw new InvalidOperationException("Tweens need a loaded scene.");

    // ---------------------------------------------------------------- by tag

    /// <summary>Kills every tween with the tag; returns how many.</summary>
    public int Kill(string tag, bool complete = false)
    {
        int n = 0;
        for (int i = 0; i < tweens.Count; i++)
        {
            var t = tweens[i];
            if (t is null || t.killed || t.parent is not null || !t.HasTag(tag)) continue;
            n++;
            try { t.Kill(complete); }
            catch (Exception e) { Report(t, e); }
        }
        return n;
    }

    /// <summary>Halts every tween with the tag where it stands (see <see cref="Tween.Halt"/>); returns how many.</summary>
    public int Halt(string tag) => ForTag(tag, static t => t.Halt());

    public int Pause(string tag) => ForTag(tag, static t => t.Pause());

    public int Play(string tag) => ForTag(tag, static t => t.Play());

    public int Restart(string tag) => ForTag(tag, static t => t.Restart());

    int ForTag(string tag, Action<Tween> action)
    {
        int n = 0;
        for (int i = 0; i < tweens.Count; i++)
        {
            var t = tweens[i];
            if (t is null || t.killed || t.parent is not null || !t.HasTag(tag)) continue;
            n++;
            try { action(t); }
            catch (Exception e) { Report(t, e); }
        }
        return n;
    }

    // ---------------------------------------------------------------- frame

    /// <summary>Advances every playing tween made before this frame (step 6).</summary>
    internal void Advance(float scaledSeconds, float unscaledSeconds)
    {
        long frame = host.Time.FrameCount;
        int count = tweens.Count; // tweens made by callbacks wait for the next frame
        for (int i = 0; i < count; i++)
        {
            var t = tweens[i];
            if (t is null || t.killed || t.paused || t.complete || t.parent is not null || t.createdFrame >= frame) continue;
            float dt = t.unscaled ? unscaledSeconds : scaledSeconds;
            if (!(dt > 0f)) continue;
            try
            {
                t.Advance(dt);
            }
            catch (Exception e)
            {
                Report(t, e);
                continue;
            }
            if (t.complete && t.autoKill) t.KillQuietly();
        }
        if (dirty) Compact();
    }

    void Report(Tween t, Exception e)
    {
        host.Log.Error($"Tween on '{t.Owner.Name}' threw: {e.Message}", e);
        t.KillQuietly();
    }

    void Compact()
    {
        int write = 0;
        for (int read = 0; read < tweens.Count; read++)
        {
            var t = tweens[read];
            if (t is null || t.killed || t.parent is not null) continue;
            tweens[write++] = t;
        }
        tweens.RemoveRange(write, tweens.Count - write);
        dirty = false;
    }

    /// <summary>Kills the tweens of a destroyed node, sequence members included.</summary>
    internal void KillOwnedBy(Node node)
    {
        // While a scene unloads, KillAll follows and takes everything at once.
        if (node.Scene is { IsLive: false }) return;
        for (int i = 0; i < tweens.Count; i++)
        {
            var t = tweens[i];
            if (t is null || t.killed) continue;
            if (t.Owner == node) t.KillQuietly();
            else if (t is Sequence s) s.KillMembersOwnedBy(node);
        }
    }

    /// <summary>Kills every tween, or only those whose owner node matches.</summary>
    internal void KillAll(Predicate<Node>? owners = null)
    {
        if (owners is null)
        {
            for (int i = 0; i < tweens.Count; i++) tweens[i]?.KillQuietly();
            tweens.Clear();
            dirty = false;
            return;
        }
        for (int i = 0; i < tweens.Count; i++)
            if (tweens[i] is { } t && owners(t.Owner)) t.KillQuietly();
        tweens.RemoveAll(t => t is null || owners(t.Owner));
    }
}
