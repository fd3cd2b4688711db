using System.Numerics;
using Novaro.Engine.Diagnostics;
using Novaro.Engine.Hosting;
using Novaro.Engine.Tasks;

namespace Novaro.Engine.Scene;

/// <summary>
/// A node of the scene: a name, an activity flag, an ordered list of children, a <see cref="Scene.Transform"/>
/// and any number of further components. Creating one needs a running engine (<see cref="EngineContext.Current"/>);
/// it joins that engine's <see cref="SceneWorld"/> as a root or as the last child of its parent.
/// </summary>
/// <remarks>
/// <para>Every member is main-thread only; tree mutations assert it in debug builds.</para>
/// <para>Activity: <see cref="ActiveInHierarchy"/> is <see cref="ActiveSelf"/> of the object and of every
/// ancestor. <see cref="SetActive"/> and <see cref="SetParent"/> run the awake, enable and disable callbacks
/// of the affected behaviours synchronously before they return, parent before children.</para>
/// <para>Destruction: <see cref="Destroy"/> only queues the object; it stays alive, findable and updated until
/// <see cref="Loop.FrameStage.EndOfFrame"/>. <see cref="DestroyNow"/> destroys at once. Either way the whole
/// subtree is disabled (parent first), then children are destroyed before their parent, and each awoken
/// behaviour gets its destroy callback; afterwards <see cref="IsAlive"/> is false and mutations throw.</para>
/// <para>Async work an object owns passes the object's <see cref="Lifetime"/> to its waits, so that it ends
/// (cancelled) when the object is destroyed instead of resuming on a dead object.</para>
/// </remarks>
public sealed class SceneObject
{
    private static int s_nextInstanceId;

    private static readonly List<SceneObject> NoChildren = [];

    // Made with the first child (most objects are leaves); read through Kids, written through ChildList.
    private List<SceneObject>? _children;
    private readonly ComponentList _components = new();
    private SceneObject? _parent;
    private IReadOnlyList<SceneObject>? _childrenView;
    private string _name;
    private bool _activeSelf = true;
    private bool _activeInHierarchy;
    private bool _dying;
    private LifetimeSource _lifetime;
    // Components of this object that are subtree-change listeners; the walk up skips objects without any.
    private int _subtreeListeners;

    /// <summary>Makes an active object under <paramref name="parent"/>, or a root when it is null.</summary>
    public SceneObject(string name = "SceneObject", SceneObject? parent = null)
    {
        ThreadSafety.EnsureMainThread();
        ArgumentNullException.ThrowIfNull(name);
        World = EngineContext.Current.Scenes;
        if (parent is not null)
        {
            parent.EnsureAlive();
            EnsureSameWorld(parent);
        }
        InstanceId = NextInstanceId();
        _name = name;
        Transform = new Transform();
        Transform.Attach(this);
        _components.Add(Transform);
        _parent = parent;
        if (parent is null)
            World.AddRoot(this);
        else
            parent.ChildList.Add(this);
        _activeInHierarchy = parent?._activeInHierarchy ?? true;
        parent?.NotifySubtreeChanged();
        parent?.Transform.OnChildrenChanged();
    }

    /// <summary>The world this object lives in.</summary>
    public SceneWorld World { get; }

    /// <summary>Process-unique, never reused, never 0 (shared counter with components).</summary>
    public int InstanceId { get; }

    public string Name
    {
        get => _name;
        set
        {
            ThreadSafety.EnsureMainThread();
            ArgumentNullException.ThrowIfNull(value);
            _name = value;
        }
    }

    /// <summary>This object's placement. Replaced only when a derived transform type is added.</summary>
    public Transform Transform { get; private set; }

    public SceneObject? Parent => _parent;

    /// <summary>The topmost ancestor, or this object when it is a root.</summary>
    public SceneObject Root
    {
        get
        {
            var o = this;
            while (o._parent is not null)
                o = o._parent;
            return o;
        }
    }

    /// <summary>The children in sibling order. A live view: copy it before changing the tree while iterating.</summary>
    public IReadOnlyList<SceneObject> Children => _childrenView ??= ChildList.AsReadOnly();

    public int ChildCount => _children?.Count ?? 0;

    public SceneObject GetChild(int index) => Kids[index];

    /// <summary>The children, for reading: an empty list, never written, for an object that never had one.</summary>
    private List<SceneObject> Kids => _children ?? NoChildren;

    private List<SceneObject> ChildList => _children ??= [];

    /// <summary>The number of components, the transform included; with <see cref="GetComponentAt"/> a
    /// hot path reads every component in one pass instead of one search per type.</summary>
    public int ComponentCount => _components.Count;

    /// <summary>The component at <paramref name="index"/> in attachment order.</summary>
    public Component GetComponentAt(int index) => _components[index];

    /// <summary>The object's own activity flag.</summary>
    public bool ActiveSelf => _activeSelf;

    /// <summary>True when this object and all its ancestors are active (and it is not being destroyed).</summary>
    public bool ActiveInHierarchy => _activeInHierarchy;

    /// <summary>False once destroyed. Stays true while a <see cref="Destroy"/> is pending.</summary>
    public bool IsAlive { get; private set; } = true;

    /// <summary>
    /// Cancelled when this object is destroyed (once the whole destruction has run); already cancelled once
    /// it is gone. Pass it to every wait of async work this object owns (see <see cref="LifetimeSource"/>).
    /// A pending <see cref="Destroy"/> does not cancel it: the object lives until the end of the frame.
    /// </summary>
    public CancellationToken Lifetime => IsAlive ? _lifetime.Token : LifetimeSource.Ended;

    /// <summary>True between <see cref="Destroy"/> and the end of the frame that carries it out.</summary>
    public bool IsDestroyPending { get; internal set; }

    /// <summary>
    /// When set on a root, <see cref="SceneWorld.LoadScene"/> keeps the object (and its subtree) instead of
    /// destroying it. Read only on roots: a kept child under a root that is not kept goes with its root.
    /// </summary>
    public bool KeepAcrossSceneLoads { get; set; }

    /// <summary>Position among its siblings (roots: among the world's roots). Setting clamps to the valid range.</summary>
    public int SiblingIndex
    {
        get => Siblings.IndexOf(this);
        set
        {
            ThreadSafety.EnsureMainThread();
            EnsureAlive();
            var siblings = Siblings;
            siblings.Remove(this);
            siblings.Insert(Math.Clamp(value, 0, siblings.Count), this);
            NotifySubtreeChanged();
            NotifyParent(_parent);
        }
    }

    private List<SceneObject> Siblings => _parent?.ChildList ?? World.RootList;

    public void SetAsFirstSibling() => SiblingIndex = 0;

    public void SetAsLastSibling() => SiblingIndex = int.MaxValue;

    /// <summary>Sets <see cref="ActiveSelf"/>; awake, enable and disable callbacks of the subtree run before this returns.</summary>
    public void SetActive(bool active)
    {
        ThreadSafety.EnsureMainThread();
        EnsureAlive();
        if (_activeSelf == active)
            return;
        _activeSelf = active;
        RefreshActivity();
        NotifySubtreeChanged();
        NotifyParent(_parent);
    }

    /// <summary>
    /// Moves this object to the end of <paramref name="parent"/>'s children (null: to the end of the roots).
    /// With <paramref name="keepWorldPlacement"/> the world position, rotation and scale stay as they were and
    /// the local values change; without it the local values stay. Throws when the new parent is this object,
    /// one of its descendants, destroyed, or of another world, and (keeping world placement) when the new
    /// parent's scale is zero; the tree is unchanged when it throws.
    /// </summary>
    public void SetParent(SceneObject? parent, bool keepWorldPlacement = true)
    {
        ThreadSafety.EnsureMainThread();
        EnsureAlive();
        if (parent is not null)
        {
            parent.EnsureAlive();
            EnsureSameWorld(parent);
            if (parent == this || parent.IsDescendantOf(this))
                throw new InvalidOperationException($"cannot parent '{Name}' under itself or its own descendant '{parent.Name}'");
        }
        if (parent == _parent)
            return;
        // Checked before anything moves: keeping the world placement under a zero-scale parent is impossible.
        if (keepWorldPlacement && parent is not null && !Matrix4x4.Invert(parent.Transform.LocalToWorld, out _))
            throw new InvalidOperationException($"cannot keep the world placement of '{Name}' under '{parent.Name}', whose scale is zero");
        var position = Transform.Position;
        var rotation = Transform.Rotation;
        var scale = Transform.LossyScale;
        var oldParent = _parent;
        Siblings.Remove(this);
        _parent = parent;
        Siblings.Add(this);
        if (keepWorldPlacement)
            Transform.SetWorldPlacement(position, rotation, scale);
        Transform.OnParentChanged();
        RefreshActivity();
        oldParent?.NotifySubtreeChanged();
        NotifySubtreeChanged();
        NotifyParent(oldParent);
        NotifyParent(parent);
    }

    /// <summary>True when <paramref name="ancestor"/> is this object's parent, grandparent, and so on.</summary>
    public bool IsDescendantOf(SceneObject ancestor)
    {
        for (var o = _parent; o is not null; o = o._parent)
            if (o == ancestor)
                return true;
        return false;
    }

    /// <summary>The first direct child called <paramref name="name"/>, active or not; null when none.</summary>
    public SceneObject? FindChild(string name)
    {
        foreach (var child in Kids)
            if (child.IsAlive && child._name == name)
                return child;
        return null;
    }

    /// <summary>
    /// Follows a slash-separated path of child names from this object ("a/b/c"), active or not, taking the
    /// first match at each step; empty segments are skipped. Null when a step has no match.
    /// </summary>
    public SceneObject? Find(string path)
    {
        ArgumentNullException.ThrowIfNull(path);
        var current = this;
        foreach (var segment in path.Split('/', StringSplitOptions.RemoveEmptyEntries))
        {
            current = current.FindChild(segment);
            if (current is null)
                return null;
        }
        return current;
    }

    /// <summary>Attaches a new <typeparamref name="T"/>. A behaviour on an active object awakes (and enables) before this returns.</summary>
    public T AddComponent<T>() where T : Component, new() => (T)Attach(typeof(T), new T());

    /// <summary>Attaches a new component of <paramref name="type"/>, which must be a concrete <see cref="Component"/> with a public parameterless constructor.</summary>
    public Component AddComponent(Type type)
    {
        ArgumentNullException.ThrowIfNull(type);
        if (!typeof(Component).IsAssignableFrom(type) || type.IsAbstract || type.GetConstructor(Type.EmptyTypes) is null)
            throw new ArgumentException($"{type.FullName} is not a concrete component type with a public parameterless constructor", nameof(type));
        return Attach(type, (Component)Activator.CreateInstance(type)!);
    }

    /// <summary>The first component assignable to <typeparamref name="T"/> (a class or an interface), or null.</summary>
    public T? GetComponent<T>() where T : class
    {
        foreach (var component in _components)
            if (component is T match)
                return match;
        return null;
    }

    public bool TryGetComponent<T>(out T? component) where T : class => (component = GetComponent<T>()) is not null;

    /// <summary>Every component assignable to <typeparamref name="T"/>, in attachment order.</summary>
    public List<T> GetComponents<T>() where T : class
    {
        var results = new List<T>();
        GetComponents(results);
        return results;
    }

    /// <summary>Appends every component assignable to <typeparamref name="T"/> to <paramref name="results"/>.</summary>
    public void GetComponents<T>(List<T> results) where T : class
    {
        foreach (var component in _components)
            if (component is T match)
                results.Add(match);
    }

    /// <summary>
    /// The first match on this object or below it, depth first in sibling order. Objects that are not active
    /// in the hierarchy are skipped unless <paramref name="includeInactive"/>; a disabled behaviour still counts.
    /// </summary>
    public T? GetComponentInChildren<T>(bool includeInactive = false) where T : class
    {
        if (!includeInactive && !_activeInHierarchy)
            return null;
        if (GetComponent<T>() is { } own)
            return own;
        foreach (var child in Kids)
            if (child.GetComponentInChildren<T>(includeInactive) is { } found)
                return found;
        return null;
    }

    /// <summary>Every match on this object and below, depth first; see <see cref="GetComponentInChildren{T}"/> for <paramref name="includeInactive"/>.</summary>
    public List<T> GetComponentsInChildren<T>(bool includeInactive = false) where T : class
    {
        var results = new List<T>();
        GetComponentsInChildren(results, includeInactive);
        return results;
    }

    public void GetComponentsInChildren<T>(List<T> results, bool includeInactive = false) where T : class
    {
        if (!includeInactive && !_activeInHierarchy)
            return;
        GetComponents(results);
        foreach (var child in Kids)
            child.GetComponentsInChildren(results, includeInactive);
    }

    /// <summary>The first match on this object or its ancestors, nearest first.</summary>
    public T? GetComponentInParent<T>(bool includeInactive = false) where T : class
    {
        for (var o = this; o is not null; o = o._parent)
            if ((includeInactive || o._activeInHierarchy) && o.GetComponent<T>() is { } found)
                return found;
        return null;
    }

    /// <summary>Destroys this object and its subtree at <see cref="Loop.FrameStage.EndOfFrame"/> of this frame. Repeated calls are harmless.</summary>
    public void Destroy()
    {
        ThreadSafety.EnsureMainThread();
        World.QueueDestroy(this);
    }

    /// <summary>Destroys this object and its subtree now; every callback has run when this returns.</summary>
    public void DestroyNow()
    {
        ThreadSafety.EnsureMainThread();
        if (!IsAlive || _dying)
            return;
        using var batch = LifetimeSource.Batch();
        _dying = true;
        RefreshActivity();
        DestroyTree();
        World.RemoveFromSiblings(this, _parent, Siblings);
        if (_parent is { IsAlive: true, _dying: false })
            _parent.NotifySubtreeChanged();
        NotifyParent(_parent);
    }

    /// <summary>
    /// Tells every <see cref="ISubtreeChangeListener"/> on this object and its ancestors that something here
    /// changed what the tree draws (see the listener's contract). The engine calls it for the changes it makes
    /// itself; components call it (through <see cref="Component.NotifySubtreeChanged"/>) for their own.
    /// </summary>
    public void NotifySubtreeChanged()
    {
        for (var o = this; o is not null; o = o._parent)
        {
            if (o._subtreeListeners == 0)
                continue;
            var components = o._components;
            for (var i = 0; i < components.Count; i++)
                if (components[i] is ISubtreeChangeListener listener)
                    listener.OnSubtreeChanged();
        }
    }

    /// <summary>Tells a parent's transform that its list of children or their activity changed (layout listens).</summary>
    private static void NotifyParent(SceneObject? parent)
    {
        if (parent is { IsAlive: true, _dying: false })
            parent.Transform.OnChildrenChanged();
    }

    public override string ToString() => _name;

    internal static int NextInstanceId() => Interlocked.Increment(ref s_nextInstanceId);

    internal IReadOnlyList<Component> Components => _components;

    /// <summary>Immediate removal of one component: disable and destroy callbacks, then detach.</summary>
    internal void RemoveComponent(Component component)
    {
        if (!_components.Contains(component))
            return;
        using var batch = LifetimeSource.Batch();
        if (component is Behaviour behaviour)
            World.DestroyBehaviour(behaviour);
        if (_components.Remove(component) && component is ISubtreeChangeListener)
            _subtreeListeners--;
        component.MarkDead();
        NotifySubtreeChanged();
    }

    private Component Attach(Type type, Component component)
    {
        ThreadSafety.EnsureMainThread();
        EnsureAlive();
        if (component is Transform transform)
        {
            if (Transform.GetType() != typeof(Transform) || type == typeof(Transform))
                throw new InvalidOperationException($"'{Name}' already has a transform ({Transform.GetType().Name})");
            // A derived transform (a rect transform, say) takes the plain one's place and its local values.
            transform.Attach(this);
            transform.CopyLocalFrom(Transform);
            Transform.MarkDead();
            _components[0] = transform;
            Transform = transform;
            NotifySubtreeChanged();
            return transform;
        }
        component.Attach(this);
        _components.Add(component);
        if (component is ISubtreeChangeListener)
            _subtreeListeners++;
        NotifySubtreeChanged();
        if (component is Behaviour behaviour && _activeInHierarchy)
            World.ActivateBehaviour(behaviour);
        return component;
    }

    /// <summary>Recomputes <see cref="ActiveInHierarchy"/> and, on a change, runs the callbacks here and below.</summary>
    private void RefreshActivity()
    {
        var now = _activeSelf && !_dying && IsAlive && (_parent?._activeInHierarchy ?? true);
        if (now == _activeInHierarchy)
            return;
        _activeInHierarchy = now;
        // Callbacks may add or remove components and children: walk snapshots, taken on the world's stacks so
        // that switching an object on and off (a list parking and reusing its items) allocates nothing.
        var count = _components.Count;
        var components = World.ComponentSnapshots;
        _components.CopyTo(components.PushRoom(count, out var start));
        try
        {
            for (var i = 0; i < count; i++)
            {
                if (components[start + i] is not Behaviour behaviour || !behaviour.IsAlive)
                    continue;
                if (now)
                    World.ActivateBehaviour(behaviour);
                else
                    World.DisableBehaviour(behaviour);
                // A callback changed this object's activity again; that nested refresh has handled the subtree.
                if (_activeInHierarchy != now)
                    return;
            }
        }
        finally
        {
            components.Pop(start);
        }
        if (_children is not { Count: > 0 } list)
            return;
        count = list.Count;
        var children = World.ChildSnapshots;
        start = children.Push(list);
        try
        {
            for (var i = 0; i < count; i++)
            {
                var child = children[start + i];
                if (child._parent == this)
                    child.RefreshActivity();
            }
        }
        finally
        {
            children.Pop(start);
        }
    }

    private void DestroyTree()
    {
        DestroyChildren();
        // Destroy callbacks may add or remove components: walk a snapshot, on the world's stack.
        var count = _components.Count;
        var components = World.ComponentSnapshots;
        _components.CopyTo(components.PushRoom(count, out var start));
        try
        {
            for (var i = 0; i < count; i++)
            {
                var component = components[start + i];
                if (component is Behaviour behaviour)
                    World.DestroyBehaviour(behaviour);
                component.MarkDead();
            }
        }
        finally
        {
            components.Pop(start);
        }
        _components.Clear();
        _subtreeListeners = 0;
        // Children made here by this object's own destroy callbacks go with it too.
        DestroyChildren();
        IsAlive = false;
        IsDestroyPending = false;
        _lifetime.End();
    }

    /// <summary>Destroys every child, including children that destroy callbacks add meanwhile (they would
    /// otherwise stay alive under a dead parent, out of every tree).</summary>
    private void DestroyChildren()
    {
        while (_children is { Count: > 0 } list)
        {
            foreach (var child in list.ToArray())
            {
                if (child._parent != this || !child.IsAlive)
                    continue;
                child._dying = true;
                child.DestroyTree();
            }
            list.RemoveAll(c => c._parent != this || !c.IsAlive);
        }
    }

    /// <summary>Drops the children destroyed during a sweep of the world (see <see cref="SceneWorld"/>).</summary>
    internal void SweepDeadChildren() => _children?.RemoveAll(c => c._parent != this || !c.IsAlive);

    internal void EnsureAlive()
    {
        if (!IsAlive)
            throw new InvalidOperationException($"scene object '{_name}' has been destroyed");
    }

    private void EnsureSameWorld(SceneObject other)
    {
        if (other.World != World)
            throw new InvalidOperationException($"'{other.Name}' belongs to another scene world");
    }
}
