using System.Numerics;

namespace Catbox.Host.Core;

/// <summary>
/// An object of the scene tree: a 2D transform (y grows upwards, rotation in degrees
/// counter-clockwise), shown or hidden, a name, a tag and components.
/// A node built outside a live scene fires no moments; it comes alive when it is
/// attached under a live parent (see <see cref="Scene"/>).
/// </summary>
public sealed class Node
{
    public const string Untagged = "Untagged";

    // Children and components: arrays of the node's own and their counts (see NodeItems), the
    // counts beside the other numbers so that nothing is padded.
    Node[] children = [];
    Component[] components = [];
    int childCount, componentCount;
    Vector2 localPosition;
    float localRotation;
    Vector2 localScale = Vector2.One;
    bool shownSelf = true;
    /// <summary>Components on this node and below that follow the tree (physics bodies and colliders).</summary>
    int followersBelow;
    /// <summary>Components on this node and below with an every-frame moment (the frame walk skips subtrees with none).</summary>
    internal int FrameListenersBelow { get; private set; }

    public Node(string name = "Node") => Name = name;

    public string Name { get; set; }
    public string Tag { get; set; } = Untagged;

    /// <summary>Free for the game's own use (the scene may hang a reference here).</summary>
    public object? UserData
    {
        get => extras?.UserData;
        set
        {
            if (value is null && extras is null) return;
            (extras ??= new()).UserData = value;
        }
    }

    /// <summary>What few nodes use, made on first use: running routines, the game's own data, a build waiting for the first showing.</summary>
    sealed class Extras
    {
        public List<Routine>? Routines;
        public object? UserData;
        public Action<Node>? PendingBuild;
    }

    Extras? extras;

    Action<Node>? PendingBuild => extras?.PendingBuild;

    public Node? Parent { get; private set; }
    /// <summary>The children (of a part built when first shown too: asking builds it).</summary>
    public NodeList<Node> Children
    {
        get
        {
            BuildIfWaiting();
            return new(this, components: false);
        }
    }

    /// <summary>The components (of a part built when first shown too: asking builds it).</summary>
    public NodeList<Component> Components
    {
        get
        {
            BuildIfWaiting();
            return new(this, components: true);
        }
    }

    // For the host's walks of every frame (the frame walk, hit tests, the painter): a count and an
    // item the compiler inlines. The count is read anew at each step, so a walk sees what a moment adds.
    internal int ChildCount => childCount;
    internal Node ChildAt(int index) => (uint)index < (uint)childCount ? children[index] : throw new ArgumentOutOfRangeException(nameof(index));
    internal int ComponentCount => componentCount;
    internal Component ComponentAt(int index) => (uint)index < (uint)componentCount ? components[index] : throw new ArgumentOutOfRangeException(nameof(index));

    /// <summary>
    /// The interface's own note of what it looked up among this node's components (see UI.NodeParts).
    /// Components are only ever added, so a note is good while the count is the same.
    /// </summary>
    internal object? InterfaceNote;

    /// <summary>The live scene the node belongs to; null while it is being built or after it was destroyed.</summary>
    public Scene? Scene { get; private set; }

    public GameHost Host => Scene?.Host ?? throw new InvalidOperationException($"Node '{Name}' is not in a live scene.");

    /// <summary>Bumped whenever the local transform changes, so physics can tell code moves from its own.</summary>
    public int TransformVersion { get; private set; }

    public bool IsDestroyed { get; private set; }
    public bool IsDestroyPending { get; internal set; }

    // ---------------------------------------------------------------- shown / hidden

    /// <summary>Shown in itself (whatever its parents are).</summary>
    public bool IsShownSelf => shownSelf;

    /// <summary>Shown in its hierarchy: itself and every ancestor shown, in a live scene.</summary>
    public bool IsShown { get; private set; }

    public void Show() => SetShown(true);
    public void Hide() => SetShown(false);

    public void SetShown(bool shown)
    {
        if (shownSelf == shown) return;
        shownSelf = shown;
        bool should = shown && ParentAllowsShown;
        if (should != IsShown) ApplyShown(should);
    }

    bool ParentAllowsShown => Parent is null ? Scene is not null && Scene.Root == this : Parent.IsShown;

    void ApplyShown(bool shown)
    {
        if (IsDestroyed) return;
        if (shown) BuildIfWaiting();
        if (followersBelow != 0) TouchOwnFollowers();
        if (shown)
        {
            IsShown = true;
            Scene?.Host.NoteShown();
            for (int i = 0; i < componentCount && IsShown; i++)
            {
                var c = components[i];
                if (c.State == ComponentState.New) c.RaiseCreated();
                if (IsShown && c.State == ComponentState.Created) c.RaiseShown();
            }
            for (int i = 0; i < childCount && IsShown; i++)
            {
                var child = children[i];
                if (child.shownSelf && !child.IsShown) child.ApplyShown(true);
            }
        }
        else
        {
            IsShown = false;
            StopRoutines();
            for (int i = 0; i < componentCount && !IsShown; i++)
            {
                var c = components[i];
                if (c.State == ComponentState.Created) c.RaiseHidden();
            }
            for (int i = 0; i < childCount && !IsShown; i++)
            {
                var child = children[i];
                if (child.IsShown) child.ApplyShown(false);
            }
        }
    }

    // ---------------------------------------------------------------- tree

    /// <summary>Creates a child node (alive at once if this node is).</summary>
    public Node AddChild(string name)
    {
        var child = new Node(name);
        child.SetParent(this);
        return child;
    }

    /// <summary>Moves this node under a new parent, keeping its local transform (or its world one).</summary>
    public void SetParent(Node? parent, bool keepWorld = false)
    {
        if (parent == Parent) return;
        if (IsDestroyed) throw new InvalidOperationException($"Node '{Name}' was destroyed.");
        for (var p = parent; p is not null; p = p.Parent)
            if (p == this) throw new InvalidOperationException($"Node '{Name}' cannot be its own ancestor.");
        Vector2 worldPos = Position;
        float worldRot = Rotation;
        Parent?.Count(-followersBelow, -FrameListenersBelow);
        parent?.BuildIfWaiting();
        if (Parent is { } old) NodeItems.Remove(old.children, ref old.childCount, this);
        Parent = parent;
        if (parent is not null) NodeItems.Add(ref parent.children, ref parent.childCount, this);
        parent?.Count(followersBelow, FrameListenersBelow);
        if (keepWorld)
        {
            Position = worldPos;
            Rotation = worldRot;
        }
        Attach(parent?.Scene);
        bool should = shownSelf && ParentAllowsShown;
        if (should != IsShown) ApplyShown(should);
        TransformVersion++;
        TouchFollowers();
    }

    void Count(int followers, int frameListeners)
    {
        if (followers == 0 && frameListeners == 0) return;
        for (var n = this; n is not null; n = n.Parent)
        {
            n.followersBelow += followers;
            n.FrameListenersBelow += frameListeners;
        }
    }

    /// <summary>
    /// Tells the followers on this node and below (physics bodies and colliders) that their place in
    /// the tree may have changed: moved, re-parented, shown, hidden or destroyed. A subtree without
    /// followers costs one comparison, so moving interface nodes costs the physics nothing.
    /// </summary>
    /// <remarks>
    /// A hidden subtree is left out unless asked: its followers are out of the world until it is
    /// shown again, and showing a node tells its followers anyway. A destroyed one is not: its
    /// bodies leave the engine at the next step.
    /// </remarks>
    internal void TouchFollowers(bool evenHidden = false)
    {
        if (followersBelow == 0 || (!IsShown && !evenHidden)) return;
        TouchOwnFollowers();
        for (int i = 0; i < childCount; i++) children[i].TouchFollowers(evenHidden);
    }

    void TouchOwnFollowers()
    {
        for (int i = 0; i < componentCount; i++)
            if (components[i].FollowsTree) components[i].TreeChanged();
    }

    internal void Attach(Scene? scene)
    {
        if (Scene == scene) return;
        Scene = scene;
        for (int i = 0; i < childCount; i++) children[i].Attach(scene);
    }

    /// <summary>Marks the scene root of a live scene.</summary>
    internal void GoLiveAsRoot(Scene scene)
    {
        Attach(scene);
        if (shownSelf && !IsShown) ApplyShown(true);
    }

    /// <summary>First direct child with that name, or a path of names separated by '/'.</summary>
    public Node? Find(string path)
    {
        // Walked segment by segment over the path itself: finding makes no strings.
        Node at = this;
        var rest = path.AsSpan();
        while (true)
        {
            int slash = rest.IndexOf('/');
            var part = slash < 0 ? rest : rest[..slash];
            at.BuildIfWaiting();
            Node? next = null;
            for (int i = 0; i < at.childCount; i++)
                if (part.SequenceEqual(at.children[i].Name)) { next = at.children[i]; break; }
            if (next is null) return null;
            if (slash < 0) return next;
            at = next;
            rest = rest[(slash + 1)..];
        }
    }

    public Node? FindInChildren(string name)
    {
        BuildIfWaiting();
        for (int i = 0; i < childCount; i++)
        {
            var c = children[i];
            if (c.Name == name) return c;
            var deep = c.FindInChildren(name);
            if (deep is not null) return deep;
        }
        return null;
    }

    // ---------------------------------------------------------------- parts built when first shown

    /// <summary>Whether the children are still to be built (see <see cref="BuildWhenShown"/>).</summary>
    public bool IsBuildPending => PendingBuild is not null;

    /// <summary>
    /// Runs <paramref name="build"/> on this node only when its result is first needed, as if it ran
    /// now: right before the node is first shown in its hierarchy, or before anything looks into the
    /// node or adds to it (its children, components, find, the look-ups, adding a component or a
    /// child), whichever comes first. A part of the scene that may never be shown (a popup, a menu)
    /// then costs nothing until it is. Until then the node is hidden in its hierarchy, so none of its
    /// moments could have come yet: they come in the same order as for a part built at once. The
    /// build must only build (it may run at any later moment); the host's own walks of shown nodes
    /// skip the waiting part. A node shown now builds at once; a destroyed one never.
    /// </summary>
    public void BuildWhenShown(Action<Node> build)
    {
        ArgumentNullException.ThrowIfNull(build);
        if (IsDestroyed) throw new InvalidOperationException($"Node '{Name}' was destroyed.");
        if (PendingBuild is not null) throw new InvalidOperationException($"Node '{Name}' already has a build waiting.");
        (extras ??= new()).PendingBuild = build;
        if (IsShown) BuildNow();
    }

    /// <summary>Runs a waiting build now (for code that writes into a part before it first shows it).</summary>
    public void BuildIfWaiting()
    {
        if (PendingBuild is not null) BuildNow();
    }

    void BuildNow()
    {
        var build = extras!.PendingBuild!;
        extras.PendingBuild = null;
        build(this);
    }

    // ---------------------------------------------------------------- components

    /// <summary>Adds a component. On a shown node of a live scene it is created (and shown) at once.</summary>
    public T Add<T>() where T : Component, new() => Add(new T());

    public T Add<T>(T component) where T : Component
    {
        if (component.Node is not null) throw new InvalidOperationException("A component belongs to one node.");
        if (IsDestroyed) throw new InvalidOperationException($"Node '{Name}' was destroyed.");
        BuildIfWaiting();
        component.Node = this;
        NodeItems.Add(ref components, ref componentCount, component);
        component.framed = component.HasFrameMoment;
        Count(component.FollowsTree ? 1 : 0, component.framed ? 1 : 0);
        if (IsShown)
        {
            component.RaiseCreated();
            if (IsShown && component.State == ComponentState.Created) component.RaiseShown();
        }
        return component;
    }

    public T? Get<T>() where T : class
    {
        for (int i = 0; i < componentCount; i++)
            if (components[i] is T t) return t;
        // The components a waiting build adds come after these, so one found above is the first
        // either way; only a miss needs the build.
        if (PendingBuild is null) return null;
        BuildNow();
        return Get<T>();
    }

    public T Require<T>() where T : class =>
        Get<T>() ?? throw new InvalidOperationException($"Node '{Name}' has no {typeof(T).Name}.");

    /// <summary>First component of the type on this node or below (shown ones only unless asked).</summary>
    public T? GetInChildren<T>(bool includeHidden = false) where T : class
    {
        if (!includeHidden && !IsShown && Scene is not null) return null;
        var own = Get<T>();
        if (own is not null) return own;
        for (int i = 0; i < childCount; i++)
        {
            var found = children[i].GetInChildren<T>(includeHidden);
            if (found is not null) return found;
        }
        return null;
    }

    /// <summary>Adds every component of the type on this node and below to a list.</summary>
    public void GetAllInChildren<T>(List<T> into, bool includeHidden = false) where T : class
    {
        if (!includeHidden && !IsShown && Scene is not null) return;
        BuildIfWaiting();
        for (int i = 0; i < componentCount; i++)
            if (components[i] is T t) into.Add(t);
        for (int i = 0; i < childCount; i++) children[i].GetAllInChildren(into, includeHidden);
    }

    public T? GetInParent<T>() where T : class
    {
        for (var n = this; n is not null; n = n.Parent)
        {
            var c = n.Get<T>();
            if (c is not null) return c;
        }
        return null;
    }

    // ---------------------------------------------------------------- transform

    public Vector2 LocalPosition
    {
        get => localPosition;
        set { localPosition = value; TransformVersion++; if (followersBelow != 0) TouchFollowers(); }
    }

    /// <summary>Degrees, counter-clockwise.</summary>
    public float LocalRotation
    {
        get => localRotation;
        set { localRotation = value; TransformVersion++; if (followersBelow != 0) TouchFollowers(); }
    }

    public Vector2 LocalScale
    {
        get => localScale;
        set { localScale = value; TransformVersion++; if (followersBelow != 0) TouchFollowers(); }
    }

    /// <summary>Local to world: scale, then rotate, then translate, then the parent's.</summary>
    /// <remarks>
    /// Kept until this node's transform, its parent or the parent's world matrix changes: a frame asks
    /// for the matrices of cats and interface nodes many times (physics, hit tests, the bot), and
    /// most of them did not move since the last time. A kept matrix is the very one the same
    /// products would give again, so nothing downstream can tell.
    /// </remarks>
    public Matrix3x2 WorldMatrix
    {
        get
        {
            var parent = Parent;
            if (parent is null)
            {
                if (worldForVersion != TransformVersion || worldForParent is not null)
                {
                    world = LocalMatrix;
                    worldForVersion = TransformVersion;
                    worldForParent = null;
                    worldStamp++;
                }
                return world;
            }
            var parentWorld = parent.WorldMatrix;
            if (worldForVersion != TransformVersion || worldForParent != parent || worldForParentStamp != parent.worldStamp)
            {
                world = LocalMatrix * parentWorld;
                worldForVersion = TransformVersion;
                worldForParent = parent;
                worldForParentStamp = parent.worldStamp;
                worldStamp++;
            }
            return world;
        }
    }

    public Matrix3x2 LocalMatrix
    {
        get
        {
            if (localForVersion != TransformVersion)
            {
                local = Matrix3x2.CreateScale(localScale) * Matrix3x2.CreateRotation(localRotation * (MathF.PI / 180f)) * Matrix3x2.CreateTranslation(localPosition);
                localForVersion = TransformVersion;
            }
            return local;
        }
    }

    // The kept matrices. A new node's TransformVersion is 0 and only goes up, so a kept version of -1
    // makes it work its matrices out on the first ask. worldStamp changes whenever `world` is worked out again,
    // which tells the children theirs is out of date.
    Matrix3x2 local, world;
    int localForVersion = -1, worldForVersion = -1;
    Node? worldForParent;
    int worldForParentStamp, worldStamp;

    /// <summary>World position.</summary>
    public Vector2 Position
    {
        get => Parent is null ? localPosition : Vector2.Transform(localPosition, Parent.WorldMatrix);
        set
        {
            if (Parent is null) { LocalPosition = value; return; }
            LocalPosition = Matrix3x2.Invert(Parent.WorldMatrix, out var inv) ? Vector2.Transform(value, inv) : value;
        }
    }

    /// <summary>World rotation in degrees (the sum of the local rotations up the tree).</summary>
    public float Rotation
    {
        get => Parent is null ? localRotation : localRotation + Parent.Rotation;
        set => LocalRotation = Parent is null ? value : value - Parent.Rotation;
    }

    /// <summary>World scale, as the product of the local scales up the tree (rotation ignored).</summary>
    public Vector2 WorldScale => Parent is null ? localScale : localScale * Parent.WorldScale;

    /// <summary>Sets the world position and rotation at once, as the two setters would, telling the followers once.</summary>
    internal void SetWorldPose(Vector2 position, float rotation)
    {
        if (Parent is null)
        {
            localPosition = position;
            localRotation = rotation;
        }
        else
        {
            localPosition = Matrix3x2.Invert(Parent.WorldMatrix, out var inv) ? Vector2.Transform(position, inv) : position;
            localRotation = rotation - Parent.Rotation;
        }
        TransformVersion += 2;
        if (followersBelow != 0) TouchFollowers();
    }

    public void SetPositionX(float x) { var p = Position; Position = new Vector2(x, p.Y); }
    public void SetPositionY(float y) { var p = Position; Position = new Vector2(p.X, y); }

    // ---------------------------------------------------------------- routines

    internal void AddRoutine(Routine r) => ((extras ??= new()).Routines ??= []).Add(r);

    /// <summary>Makes the node's list of running routines now rather than at its first routine.</summary>
    internal void ReserveRoutines() => (extras ??= new()).Routines ??= new List<Routine>(4);

    internal void RemoveRoutine(Routine r) => extras?.Routines?.Remove(r);

    void StopRoutines()
    {
        if (extras?.Routines is not { } routines) return;
        for (int i = routines.Count - 1; i >= 0; i--) routines[i].StopQuietly();
        routines.Clear();
    }

    // ---------------------------------------------------------------- destroy

    /// <summary>Destroys the node and everything under it at the end of the frame.</summary>
    public void Destroy()
    {
        if (IsDestroyed || IsDestroyPending) return;
        IsDestroyPending = true;
        TouchFollowers(evenHidden: true);
        if (Scene is not null) Scene.Host.QueueDestroy(this);
        else DestroyNow();
    }

    /// <summary>Runs the hidden and destroyed moments of the subtree and detaches it.</summary>
    internal void DestroyNow()
    {
        if (IsDestroyed) return;
        if (IsShown) ApplyShown(false);
        DestroySubtree();
        Parent?.Count(-followersBelow, -FrameListenersBelow);
        if (Parent is { } old) NodeItems.Remove(old.children, ref old.childCount, this);
        Parent = null;
        Attach(null);
    }

    void DestroySubtree()
    {
        IsDestroyed = true;
        if (extras is not null) extras.PendingBuild = null;
        StopRoutines();
        for (int i = 0; i < componentCount; i++)
        {
            var c = components[i];
            if (c.State == ComponentState.Created) c.RaiseDestroyed();
            else c.MarkDestroyed();
        }
        if (followersBelow != 0) TouchOwnFollowers();
        var host = Scene?.Host;
        host?.NotifyDestroyed(this);
        for (int i = 0; i < childCount; i++) children[i].DestroySubtree();
    }

    public override string ToString() => Parent is null ? Name : $"{Parent}/{Name}";
}
