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

    /// <summary>A transition taken from whatever state is current. A trigger may restart the state it leads to.</summary>
    public void AddAnyStateTransition(string to, string parameter, AnimatorCondition condition) =>
        AnyState.Add(new AnimatorTransition(to, parameter, condition));
}
