using System.Numerics;
using Catbox.Host.Core;

namespace Catbox.Host.Drawing;

/// <summary>
/// A tiny state machine driving the <see cref="SpriteRenderer"/> of its node: states made in
/// code, trigger and boolean parameters by name. Each frame it takes the first transition
/// that holds (those from any state first, then the current state's, then the end of a timed
/// state). A trigger stays set until a transition uses it. Only the renderer's sprite and pose
/// change, never the node's transform.
/// </summary>
public sealed class Animator : Component
{
    AnimatorGraph? graph;
    // Parameters are flags, one bit each as the graph numbers their names (shared by the animators
    // of a graph), so telling one makes nothing; by name only past the graph's 64 or before it has one.
    ulong boolBits, triggerBits;
    Dictionary<string, bool>? bools;
    HashSet<string>? triggers;
    AnimatorState? current;

    /// <summary>
    /// The states it plays. Made on the first <see cref="AddState"/> unless a graph is given, which
    /// may be shared with other animators (set it before adding states or playing).
    /// </summary>
    public AnimatorGraph Graph
    {
        get => graph ??= new AnimatorGraph();
        set
        {
            ArgumentNullException.ThrowIfNull(value);
            if (graph is not null && graph != value && (boolBits | triggerBits) != 0)
            {
                // Flags told under the old graph's numbering go on by name under the new one.
                for (int bit = 0; bit < 64; bit++)
                {
                    if ((boolBits & (1UL << bit)) != 0) (bools ??= new Dictionary<string, bool>(StringComparer.Ordinal))[graph.NameOf(bit)] = true;
                    if ((triggerBits & (1UL << bit)) != 0) (triggers ??= new HashSet<string>(StringComparer.Ordinal)).Add(graph.NameOf(bit));
                }
                boolBits = triggerBits = 0;
            }
            graph = value;
        }
    }

    /// <summary>The renderer it drives: the node's own unless set.</summary>
    public SpriteRenderer? Target { get; set; }

    /// <summary>
    /// A second renderer that shows, for every picture the target shows, its partner from
    /// <see cref="FollowerFrames"/>, with the target's pose and colour: one picture split into two
    /// layers drawn at different depths (a picture the target shows without a partner hides it).
    /// </summary>
    public SpriteRenderer? Follower { get; set; }

    /// <summary>The graph's follower partners.</summary>
    public Dictionary<Sprite, Sprite> FollowerFrames => Graph.FollowerFrames;

    public string? CurrentState => current?.Name;

    /// <summary>Seconds of scaled time in the current state.</summary>
    public float StateTime { get; private set; }

    /// <summary>Adds a state to the graph; the first one added is where the animator starts.</summary>
    public AnimatorState AddState(string name) => Graph.AddState(name);

    public AnimatorState? GetState(string name) => graph?.GetState(name);

    /// <summary>A transition taken from whatever state is current. A trigger may restart the state it leads to.</summary>
    public void AddAnyStateTransition(string to, string parameter, AnimatorCondition condition) =>
        Graph.AddAnyStateTransition(to, parameter, condition);

    public void SetTrigger(string name)
    {
        int bit = graph?.Bit(name) ?? -1;
        if (bit >= 0) triggerBits |= 1UL << bit;
        else (triggers ??= new HashSet<string>(StringComparer.Ordinal)).Add(name);
    }

    public void ResetTrigger(string name)
    {
        int bit = graph?.FindBit(name) ?? -1;
        if (bit >= 0) triggerBits &= ~(1UL << bit);
        triggers?.Remove(name);
    }

    public bool IsTriggerSet(string name)
    {
        if (triggerBits != 0 && graph!.FindBit(name) is >= 0 and var bit && (triggerBits & (1UL << bit)) != 0) return true;
        return triggers is not null && triggers.Contains(name);
    }

    public void SetBool(string name, bool value)
    {
        int bit = graph?.Bit(name) ?? -1;
        if (bit >= 0)
        {
            if (value) boolBits |= 1UL << bit;
            else boolBits &= ~(1UL << bit);
            bools?.Remove(name); // told by name before the graph came
        }
        else (bools ??= new Dictionary<string, bool>(StringComparer.Ordinal))[name] = value;
    }

    public bool GetBool(string name)
    {
        if (boolBits != 0 && graph!.FindBit(name) is >= 0 and var bit && (boolBits & (1UL << bit)) != 0) return true;
        return bools is not null && bools.TryGetValue(name, out var v) && v;
    }

    /// <summary>Jumps to a state now, from its start.</summary>
    public void Play(string state)
    {
        if (graph is null || !graph.States.TryGetValue(state, out var s))
        {
            Host.Log.Warning($"Animator on '{Node.Name}' has no state '{state}'.");
            return;
        }
        Enter(s);
    }

    protected override void OnCreated() => Target ??= Node.Get<SpriteRenderer>();

    protected internal override void OnFrame() => Advance(Host.Time.FrameTime);

    internal void Advance(float seconds)
    {
        if (graph is null) return;
        if (current is null)
        {
            if (graph.Initial is null) return;
            Enter(graph.Initial);
        }
        if (!TryTransitions(graph.AnyState, fromAnyState: true) && !TryTransitions(current!.Transitions, fromAnyState: false))
        {
            StateTime += Math.Max(0, seconds);
            if (current.Duration > 0 && StateTime >= current.Duration && current.Next is not null)
            {
                if (graph.States.TryGetValue(current.Next, out var next)) Enter(next);
                else
                {
                    Host.Log.Warning($"Animator on '{Node.Name}': state '{current.Name}' goes on to unknown '{current.Next}'.");
                    current.Next = null;
                }
            }
        }
        Apply();
    }

    bool TryTransitions(List<AnimatorTransition> list, bool fromAnyState)
    {
        foreach (var t in list)
        {
            bool holds = t.Condition switch
            {
                AnimatorCondition.Trigger => IsTriggerSet(t.Parameter),
                AnimatorCondition.IsTrue => GetBool(t.Parameter),
                _ => !GetBool(t.Parameter),
            };
            if (!holds) continue;
            // A boolean that keeps holding must not restart the state it already led to.
            if (t.Condition != AnimatorCondition.Trigger && current?.Name == t.To) continue;
            if (!graph!.States.TryGetValue(t.To, out var to))
            {
                Host.Log.Warning($"Animator on '{Node.Name}': transition to unknown state '{t.To}'.");
                continue;
            }
            if (t.Condition == AnimatorCondition.Trigger) ResetTrigger(t.Parameter);
            Enter(to);
            return true;
        }
        return false;
    }

    void Enter(AnimatorState s)
    {
        current = s;
        StateTime = 0;
    }

    void Apply()
    {
        ApplyTarget();
        if (Follower is not { } f || Target is not { } r) return;
        f.Sprite = r.Sprite is { } shown && graph!.FollowerFrames.TryGetValue(shown, out var partner) ? partner : null;
        f.PoseScale = r.PoseScale;
        f.PoseRotation = r.PoseRotation;
        f.Color = r.Color;
        f.FlipX = r.FlipX;
    }

    void ApplyTarget()
    {
        var r = Target;
        var s = current;
        if (r is null || s is null) return;
        if (s.Frames.Count > 0)
        {
            int frame = (int)(StateTime * s.Fps);
            frame = s.Loop ? frame % s.Frames.Count : Math.Min(frame, s.Frames.Count - 1);
            r.Sprite = s.Frames[frame];
        }
        if (s.WobbleScale == Vector2.Zero && s.WobbleRotation == 0)
        {
            r.PoseScale = Vector2.One;
            r.PoseRotation = 0;
            return;
        }
        float fade = s.Duration > 0 && s.WobbleFades ? Math.Clamp(1 - StateTime / s.Duration, 0, 1) : 1;
        float wave = MathF.Sin(2 * MathF.PI * s.WobbleFrequency * StateTime) * fade;
        r.PoseScale = Vector2.One + s.WobbleScale * wave;
        r.PoseRotation = s.WobbleRotation * wave;
    }
}
