using Catbox.Host.Core;

namespace Catbox.Host.Tweens;

/// <summary>
/// Tweens and callbacks laid out on one timeline and played as one tween: Append puts an
/// item after everything so far, Join runs it alongside the last appended one, Insert puts
/// it at a time. Members are driven by the sequence (never by the runner on their own),
/// start when the timeline reaches them and read their start value then. Loops, delay,
/// pause, restart and kill work as for any tween; a sequence's ease shapes its whole
/// timeline and is linear unless set. Callbacks fire when the timeline passes them forwards.
/// Items can be added only before the sequence starts.
/// </summary>
public sealed class Sequence : Tween
{
    sealed class Item(Tween? tween, Action? callback, double at)
    {
        public readonly Tween? Tween = tween;
        public readonly Action? Callback = callback;
        public double At = at;
        /// <summary>Where the member was last shown, in its own time; -1 while it sits at its start.</summary>
        public double LastLocal = -1;
        public bool Fired;
    }

    readonly List<Item> items = [];
    double timeline;
    double lastAppendAt;

    internal Sequence(Node owner) : base(owner, 0f) => ease = Ease.Linear;

    public int ItemCount => items.Count;

    // ---------------------------------------------------------------- building

    /// <summary>Adds a tween after everything so far.</summary>
    public Sequence Append(Tween tween)
    {
        if (!Adopt(tween, out double length)) return this;
        lastAppendAt = duration;
        Place(new Item(tween, null, duration), length);
        return this;
    }

    /// <summary>Adds a tween that starts with the last appended one.</summary>
    public Sequence Join(Tween tween)
    {
        if (!Adopt(tween, out double length)) return this;
        Place(new Item(tween, null, lastAppendAt), length);
        return this;
    }

    /// <summary>Adds a tween at <paramref name="atSeconds"/> into the sequence.</summary>
    public Sequence Insert(float atSeconds, Tween tween)
    {
        if (!Adopt(tween, out double length)) return this;
        Place(new Item(tween, null, CheckTime(atSeconds)), length);
        return this;
    }

    /// <summary>Adds a pause after everything so far.</summary>
    public Sequence AppendInterval(float seconds)
    {
        if (!CanBuild()) return this;
        duration += CheckTime(seconds);
        return this;
    }

    /// <summary>Pushes everything so far later by <paramref name="seconds"/>.</summary>
    public Sequence PrependInterval(float seconds)
    {
        if (!CanBuild()) return this;
        float shift = CheckTime(seconds);
        foreach (var item in items) item.At += shift;
        duration += shift;
        lastAppendAt += shift;
        return this;
    }

    /// <summary>Calls <paramref name="callback"/> when the timeline reaches the end of everything so far.</summary>
    public Sequence AppendCallback(Action callback)
    {
        ArgumentNullException.ThrowIfNull(callback);
        if (!CanBuild()) return this;
        items.Add(new Item(null, callback, duration));
        return this;
    }

    /// <summary>Calls <paramref name="callback"/> when the timeline reaches <paramref name="atSeconds"/>.</summary>
    public Sequence InsertCallback(float atSeconds, Action callback)
    {
        ArgumentNullException.ThrowIfNull(callback);
        if (!CanBuild()) return this;
        float at = CheckTime(atSeconds);
        items.Add(new Item(null, callback, at));
        duration = Math.Max(duration, at);
        return this;
    }

    void Place(Item item, double length)
    {
        items.Add(item);
        duration = (float)Math.Max(duration, item.At + length);
    }

    bool CanBuild()
    {
        if (!started && !killed) return true;
        runner?.Log.Warning($"Sequence on '{Owner.Name}' already started or ended; the item was not added.");
        return false;
    }

    float CheckTime(float seconds)
    {
        if (float.IsFinite(seconds) && seconds >= 0f) return seconds;
        runner?.Log.Warning($"Sequence on '{Owner.Name}' got a time of {seconds} s; 0 is used.");
        return 0f;
    }

    bool Adopt(Tween tween, out double length)
    {
        ArgumentNullException.ThrowIfNull(tween);
        length = 0;
        if (!CanBuild()) return false;
        if (tween == this || tween.parent is not null || tween.killed || tween.started || IsAncestor(tween))
        {
            runner?.Log.Warning($"Sequence on '{Owner.Name}': a tween that is running, finished or already in a sequence cannot join it.");
            return false;
        }
        if (tween.loops < 0)
            runner?.Log.Warning($"Sequence on '{Owner.Name}': an endless tween plays one loop inside a sequence.");
        tween.parent = this;
        tween.position = 0;
        tween.runner?.MarkDirty(); // the runner drops it from its own list
        length = tween.SequencedDuration;
        return true;
    }

    bool IsAncestor(Tween tween)
    {
        for (var s = parent; s is not null; s = s.parent)
            if (s == tween) return true;
        return false;
    }

    /// <summary>
    /// Plays this kept sequence (<c>AutoKill(false)</c>) again from its start, as a new sequence of
    /// the same members made now would play: from the next frame on, after the tweens made before
    /// it, every member reading its start value anew when the timeline reaches it, every callback
    /// called again. A member's end can be changed (<see cref="Tween{T}.EndAt"/>) before it starts.
    /// </summary>
    public Sequence Again()
    {
        Renew();
        RenewItems();
        return this;
    }

    /// <summary>Every member and callback back to before the start.</summary>
    internal void RenewItems()
    {
        foreach (var item in items)
        {
            item.Fired = false;
            item.LastLocal = -1;
            item.Tween?.RenewMember();
        }
        timeline = 0;
    }

    // ---------------------------------------------------------------- playing

    private protected override void CaptureStart() { }

    private protected override void ApplyAt(long loop, float frac)
    {
        double target = Shape(loop, frac) * (double)duration;
        if (loop != lastLoop)
        {
            if (loopKind == LoopKind.Restart)
            {
                // Finish the loop that ended, then start the next one from scratch.
                RenderTimeline(duration);
                RewindValues();
            }
            else
            {
                bool wasForward = (lastLoop & 1) == 0;
                RenderTimeline(wasForward ? duration : 0);
            }
        }
        RenderTimeline(target);
    }

    void RenderTimeline(double to)
    {
        bool forward = to >= timeline;
        timeline = to;
        if (forward)
            for (int i = 0; i < items.Count; i++) Visit(items[i], to, true);
        else
            for (int i = items.Count - 1; i >= 0; i--) Visit(items[i], to, false);
    }

    static void Visit(Item item, double to, bool forward)
    {
        if (item.Callback is not null)
        {
            if (forward)
            {
                if (!item.Fired && to + Margin >= item.At)
                {
                    item.Fired = true;
                    item.Callback();
                }
            }
            else if (to + Margin < item.At) item.Fired = false;
            return;
        }
        var t = item.Tween!;
        if (t.killed) return;
        double local = to - item.At;
        if (local + Margin < 0)
        {
            // The timeline went back before this member: it shows its start again.
            if (item.LastLocal >= 0)
            {
                t.ResetToStart();
                item.LastLocal = -1;
            }
            return;
        }
        local = Math.Clamp(local, 0, t.SequencedDuration);
        if (item.LastLocal >= 0 && local == item.LastLocal) return;
        item.LastLocal = local;
        t.GoTo(local);
    }

    /// <summary>Every member back to its start, the last ones first so the first ones' start values win.</summary>
    private protected override void RewindValues()
    {
        for (int i = items.Count - 1; i >= 0; i--)
        {
            var item = items[i];
            item.Fired = false;
            if (item.Tween is { killed: false } t && item.LastLocal >= 0) t.ResetToStart();
            item.LastLocal = -1;
        }
        timeline = 0;
    }

    private protected override void OnKilled()
    {
        foreach (var item in items) item.Tween?.KillQuietly();
    }

    internal void KillMembersOwnedBy(Node node)
    {
        foreach (var item in items)
        {
            if (item.Tween is not { killed: false } t) continue;
            if (t.Owner == node) t.KillQuietly();
            else if (t is Sequence s) s.KillMembersOwnedBy(node);
        }
    }

    internal bool HasMember(Tween tween)
    {
        foreach (var item in items)
            if (item.Tween == tween || (item.Tween is Sequence s && s.HasMember(tween))) return true;
        return false;
    }
}
