namespace Catbox.Host.Drawing;

/// <summary>
/// What an <see cref="Animator"/> plays: its states, the transitions taken from any state and the
/// follower's picture partners. A graph holds no running state, so one graph can serve every
/// animator that plays the same moods (a box of cats of one level shares one); each animator
/// keeps its own current state, time and parameters.
/// </summary>
public sealed class AnimatorGraph
{
    internal readonly Dictionary<string, AnimatorState> States = new(StringComparer.Ordinal);
    internal readonly List<AnimatorTransition> AnyState = [];

    /// <summary>Where an animator starts: the first state added.</summary>
    internal AnimatorState? Initial { get; private set; }

    /// <summary>For every picture the target shows, the follower's partner picture (see <see cref="Animator.Follower"/>).</summary>
    public Dictionary<Sprite, Sprite> FollowerFrames { get; } = new(ReferenceEqualityComparer.Instance);

    /// <summary>Adds a state; the first one added is where an animator starts.</summary>
    public AnimatorState AddState(string name)
    {
        if (States.ContainsKey(name)) throw new ArgumentException($"Animator state '{name}' exists already.", nameof(name));
        var s = new AnimatorState(name);
        States[name] = s;
        Initial ??= s;
        return s;
    }

    public AnimatorState? GetState(string name) => States.GetValueOrDefault(name);

    /// <summary>Parameters told to its animators, each with its bit in their flags (the first 64 names).</summary>
    readonly Dictionary<string, int> parameterBits = new(StringComparer.Ordinal);

    /// <summary>
    /// Gives every parameter the transitions name its bit now (a graph built with its scene), so
    /// the first animator to tell one, in play, makes nothing. Names are numbered as they come.
    /// </summary>
    public void NumberParameters()
    {
        foreach (var state in States.Values)
            foreach (var t in state.Transitions) Bit(t.Parameter);
        foreach (var t in AnyState) Bit(t.Parameter);
    }

    /// <summary>The parameter's bit, given it if it is new; -1 past 64 names (animators then keep it by name).</summary>
    internal int Bit(string name)
    {
        if (parameterBits.TryGetValue(name, out int bit)) return bit;
        if (parameterBits.Count >= 64) return -1;
        bit = parameterBits.Count;
        parameterBits[name] = bit;
        parameterNames.Add(name);
        return bit;
    }

    readonly List<string> parameterNames = [];

    /// <summary>The name of a parameter's bit.</summary>
    internal string NameOf(int bit) => parameterNames[bit];

    /// <summary>The parameter's bit, or -1 if it has none.</summary>
    internal int FindBit(string name) => parameterBits.TryGetValue(name, out int bit) ? bit : -1;

    /// <summary>A transition taken from whatever state is current. A trigger may restart the state it leads to.</summary>
    public void AddAnyStateTransition(string to, string parameter, AnimatorCondition condition) =>
        AnyState.Add(new AnimatorTransition(to, parameter, condition));
}
