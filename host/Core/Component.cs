using System.Collections;
using System.Collections.Concurrent;
using System.Diagnostics.CodeAnalysis;
using System.Reflection;

namespace Catbox.Host.Core;

/// <summary>
/// A behaviour attached to a node. The host calls its moments:
/// created (once, when its node is first shown in a live scene), shown and hidden
/// (whenever its node becomes so in its hierarchy), first frame (once, at the top of the
/// frame after it was created), every frame, the physics moments, focus and quit, and
/// destroyed. A hidden node's components get no frame, contact or zone moments.
/// An exception thrown by a moment is logged with its stack and the frame goes on.
/// </summary>
public abstract class Component
{
    internal bool firstFrameDone;

    /// <summary><see cref="HasFrameMoment"/>, noted when the component joins its node: the frame walk calls no empty OnFrame.</summary>
    internal bool framed;

    public Node Node { get; internal set; } = null!;

    public GameHost Host => Node.Host;

    public ComponentState State { get; private set; }

    /// <summary>Alive: created or still to be, neither destroyed nor about to be.</summary>
    public bool IsAlive => State != ComponentState.Destroyed && Node is not null && !Node.IsDestroyed && !Node.IsDestroyPending;

    public bool IsShown => Node is not null && Node.IsShown;

    public bool HasStarted => firstFrameDone;

    /// <summary>
    /// Follows its node's place in the tree (a physics body or collider): the node calls
    /// <see cref="TreeChanged"/> whenever it or a node above it moves, is re-parented, shown,
    /// hidden or destroyed. Fixed for the type.
    /// </summary>
    internal virtual bool FollowsTree => false;

    internal virtual void TreeChanged() { }

    /// <summary>Whether this type has an every-frame moment of its own (the frame walk skips subtrees with none).</summary>
    internal bool HasFrameMoment => FrameMoments.GetOrAdd(GetType(), DeclaresOnFrame);

    // The release trims only the framework's own assemblies; the host and the game, whose components
    // declare OnFrame, are kept whole, so the method looked for is always there.
    [UnconditionalSuppressMessage("Trimming", "IL2070", Justification = "Component types live in assemblies the release keeps whole.")]
    static bool DeclaresOnFrame(Type t) =>
        t.GetMethod(nameof(OnFrame), BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic, Type.EmptyTypes)?.DeclaringType != typeof(Component);

    static readonly ConcurrentDictionary<Type, bool> FrameMoments = new();

    protected virtual void OnCreated() { }
    protected virtual void OnShown() { }
    protected virtual void OnFirstFrame() { }
    protected internal virtual void OnFrame() { }
    protected virtual void OnHidden() { }
    protected virtual void OnDestroyed() { }
    protected internal virtual void OnAppFocus(bool focused) { }
    protected internal virtual void OnAppQuit() { }
    protected internal virtual void OnContactBegin(Contact contact) { }
    protected internal virtual void OnZoneOverlap(Contact zone) { }
    protected internal virtual void OnZoneLeft(Contact zone) { }

    internal void RaiseCreated()
    {
        State = ComponentState.Created;
        var host = Node.Host;
        host.QueueFirstFrame(this);
        host.Guard(this, static c => c.OnCreated());
    }

    internal void RaiseShown() => Node.Host.Guard(this, static c => c.OnShown());
    internal void RaiseHidden() => Node.Host.Guard(this, static c => c.OnHidden());
    internal void RaiseFirstFrame()
    {
        firstFrameDone = true;
        Node.Host.Guard(this, static c => c.OnFirstFrame());
    }

    internal void RaiseDestroyed()
    {
        State = ComponentState.Destroyed;
        Node.Host.Guard(this, static c => c.OnDestroyed());
    }

    internal void MarkDestroyed() => State = ComponentState.Destroyed;

    // ---------------------------------------------------------------- routines

    /// <summary>
    /// Starts a timed routine on this component's node: its first step runs at once; it
    /// stops without its remaining steps when the node is hidden or destroyed.
    /// </summary>
    public Routine StartRoutine(IEnumerator body) => Node.Host.Routines.Start(Node, body);

    /// <summary>
    /// Starts a routine as <see cref="StartRoutine"/> does, for a caller that keeps no handle of it
    /// (it cannot be stopped but by hiding or destroying its node): the host starts it on a Routine
    /// of one that has ended, so routines run over and over make no new Routine each time.
    /// </summary>
    public void RunRoutine(IEnumerator body) => Node.Host.Routines.Run(Node, body);

    /// <summary>
    /// Runs kept steps as <see cref="RunRoutine"/> runs a routine (see <see cref="RoutineSteps"/>):
    /// made into <paramref name="kept"/> on the first run, then run again, so a routine the
    /// component runs over and over makes nothing new. Pass a static lambda as
    /// <paramref name="steps"/> (it is kept only on the first run).
    /// </summary>
    public void RunSteps<T>(ref RoutineSteps? kept, T owner, RoutineStep<T> steps)
    {
        kept ??= new RoutineSteps<T>(owner, steps);
        RunRoutine(kept.Free().Begin());
    }

    /// <summary>
    /// Kept steps for <see cref="RunSteps"/> on this component's node, made ahead of their first run
    /// with the node's room for running routines (a pooled piece makes its own while its pool is
    /// made, so its first run in play makes nothing).
    /// </summary>
    public RoutineSteps KeepSteps<T>(T owner, RoutineStep<T> steps)
    {
        Node.ReserveRoutines();
        return new RoutineSteps<T>(owner, steps);
    }

    /// <summary>Calls an action after a number of scaled seconds, on this node's schedule.</summary>
    public Routine Call(float seconds, Action action) => StartRoutine(DelayedCall(seconds, action));

    /// <summary>
    /// Calls an action after a number of scaled seconds, as <see cref="Call"/> does, with no handle:
    /// its routine and its countdown are ones used before (with a kept action, nothing is made).
    /// </summary>
    public void After(float seconds, Action action) => RunRoutine(Core.DelayedCall.Take(seconds, action));

    static IEnumerator DelayedCall(float seconds, Action action)
    {
        yield return Wait.Seconds(seconds);
        action();
    }

    /// <summary>
    /// The static-instance rule: the first live copy claims the slot; a later copy destroys
    /// its own node. A destroyed holder counts as absent. Returns whether this one holds it.
    /// </summary>
    protected bool ClaimInstance<T>(ref T? slot) where T : Component
    {
        if (slot is null || !slot.IsAlive || slot == this)
        {
            slot = (T)this;
            return true;
        }
        Node.Destroy();
        return false;
    }

    /// <summary>
    /// Lets go of a static instance that still names this component. Call it when destroyed, so
    /// that after a scene load nobody reaches the old scene's copy through the slot: it names the
    /// live one of the current scene, or none until that one claims it.
    /// </summary>
    protected void ReleaseInstance<T>(ref T? slot) where T : Component
    {
        if (ReferenceEquals(slot, this)) slot = null;
    }

    public override string ToString() => $"{GetType().Name}({Node?.Name})";
}
