using System.Diagnostics;
using System.Runtime.CompilerServices;
using Novaro.Engine.Diagnostics;
using Novaro.Engine.Tasks;

namespace Novaro;

/// <summary>
/// A node of the entity tree: any number of children, each under a 64-bit key, and at most one component
/// per exact class. Components are entities too. Every attached entity belongs to a domain, which is
/// always a <see cref="Scene"/>.
/// </summary>
/// <remarks>
/// <para>An entity gets its <see cref="InstanceId"/> and registers with <see cref="EventSystem"/> when it
/// first joins a domain. <see cref="AddChild{T}(bool)"/>, <see cref="AddChildWithId{T}(long, bool)"/> and
/// <see cref="AddComponent{K}(bool)"/> create, attach and awake in one call; <see cref="Dispose"/> disposes
/// components, then children, then runs the entity's destroy systems, and gives a pooled entity back
/// to <see cref="ObjectPool"/>.</para>
/// <para>Main thread only. Every rule breach throws before anything changes: an entity is never left
/// half attached, out of every table or in two tables at once.</para>
/// <para>Async work an entity owns passes the entity's <see cref="Lifetime"/> to its waits, so that it ends
/// when the entity is disposed; a pooled entity lives again under a new <see cref="InstanceId"/> and a new token.</para>
/// </remarks>
[DebuggerDisplay("{debugerDisplay,nq}")]
public partial class Entity : Object
{
    private static readonly Pool<HashSet<Entity>> hashSetPool = new();
    private static readonly Pool<Dictionary<Type, Entity>> dictPool = new();
    private static readonly Pool<Dictionary<long, Entity>> childrenPool = new();

    private EntityStatus status;
    private protected Entity? parent;
    private protected Entity? domain;
    private protected Entity? sepDomain;
    private Dictionary<long, Entity>? children;
    private Dictionary<Type, Entity>? components;
    private LifetimeSource lifetime;

    /// <summary>An entity's disposal is running (main thread only), so the lives it ends are held back already.</summary>
    private static bool s_disposing;

    /// <summary>
    /// The marked children and components (classes carrying <see cref="ISerializeToEntity"/>): kept aside,
    /// made the first time an entity has one, so the many entities that never do carry one field for both.
    /// </summary>
    private SerializedSets? serialized;

    /// <summary>
    /// The stamp of the registry that has this entity filed right now (0: none); its queues test it instead
    /// of looking the id up. A byte, so it fits in the padding after <see cref="status"/>.
    /// </summary>
    internal byte registeredWith;

    /// <summary>
    /// The <see cref="EntityClass.Index"/> of the class, written whenever the framework hands the entity out
    /// (0 for an entity it never made). Two bytes, so it fits beside the other small fields.
    /// </summary>
    private ushort classIndex;

    /// <summary>Live id: 0 before the entity first joins a domain and again once it is disposed.</summary>
    public long InstanceId { get; protected set; }

    /// <summary>Key under which a child is stored in its parent; a component carries its owner's key.</summary>
    public long ChildKeyId { get; internal set; }

    /// <summary>The kinds of systems registered for this class when it was made by the framework; 0 otherwise.</summary>
    internal SystemType systemType { get; private set; }

    /// <summary>
    /// Cancelled when this entity is disposed (once the whole dispose, its components and children
    /// included, has run); already cancelled while <see cref="IsDisposed"/>. Pass it to every wait of async
    /// work the entity owns (see <see cref="LifetimeSource"/>).
    /// </summary>
    public CancellationToken Lifetime => IsDisposed ? LifetimeSource.Ended : lifetime.Token;

    /// <summary>True once <see cref="InstanceId"/> is 0: disposed, or not yet attached.</summary>
    public bool IsDisposed => InstanceId == 0;

    internal bool IsFromPool
    {
        get => (status & EntityStatus.IsFromPool) != 0;
        private set => SetFlag(EntityStatus.IsFromPool, value);
    }

    /// <summary>Turning the flag on registers the entity with the registry; turning it off unregisters it.</summary>
    protected bool IsRegister
    {
        get => (status & EntityStatus.IsRegister) != 0;
        set
        {
            if (IsRegister == value)
                return;
            SetFlag(EntityStatus.IsRegister, value);
            RegisterSystem(value);
        }
    }

    internal bool IsComponent
    {
        get => (status & EntityStatus.IsComponent) != 0;
        set => SetFlag(EntityStatus.IsComponent, value);
    }

    protected bool IsCreate
    {
        get => (status & EntityStatus.IsCreate) != 0;
        set => SetFlag(EntityStatus.IsCreate, value);
    }

    /// <summary>A summary for debugging tools; empty unless a subclass says more.</summary>
    protected virtual string debugerDisplay => string.Empty;

    /// <summary>
    /// The parent of a child, the owner of a component; null while detached. Setting it attaches this
    /// entity as a child of the value (moving it if it had a parent), which gives it the parent's domain.
    /// </summary>
    /// <exception cref="InvalidOperationException">The value is null, this entity, one of this entity's
    /// descendants, or has no domain.</exception>
    /// <exception cref="ArgumentException">The value already holds a child under this entity's key.</exception>
    public Entity? Parent
    {
        get => parent;
        set
        {
            ThreadSafety.EnsureMainThread();
            if (value is null)
                throw new InvalidOperationException("cant set parent null: " + GetType().Name);
            if (ReferenceEquals(value, this))
                throw new InvalidOperationException("cant set parent self: " + GetType().Name);
            if (value.domain is null)
                throw new InvalidOperationException("cant set parent because parent domain is null: " + GetType().Name + " " + value.GetType().Name);
            if (ReferenceEquals(parent, value))
            {
                Log.Error("重复设置了Parent: " + GetType().Name + " parent: " + parent.GetType().Name);
                return;
            }
            if (parent is not null)
            {
                EnsureNotAncestorOf(value);
                // The key test comes before the old parent lets go, so a clash leaves the entity where it was.
                if (value.children is not null && value.children.ContainsKey(ChildKeyId))
                    throw DuplicateKey(ChildKeyId);
                if (IsComponent)
                    parent.RemoveFromComponent(GetType(), this);
                else
                    parent.RemoveChild(this);
            }
            // For a detached entity storing it is the first change, so the table's own key test suffices.
            value.StoreChild(this, this is ISerializeToEntity);
            JoinAsChild(value);
        }
    }

    /// <summary>
    /// The parent setter for a child that has no parent (with this entity as the value): the same tests,
    /// in the same order, less those that cannot fail for it.
    /// </summary>
    private void AttachDetached(Entity child, bool marked)
    {
        ThreadSafety.EnsureMainThread();
        if (ReferenceEquals(child, this))
            throw new InvalidOperationException("cant set parent self: " + child.GetType().Name);
        if (domain is null)
            throw new InvalidOperationException("cant set parent because parent domain is null: " + child.GetType().Name + " " + GetType().Name);
        StoreChild(child, marked);
        child.parent = this;
        child.status &= ~EntityStatus.IsComponent;
        child.JoinDomainOf(this);
    }

    /// <summary>The links of a child stored in <paramref name="value"/>'s table: parent, flag, domain and sep domain.</summary>
    private void JoinAsChild(Entity value)
    {
        parent = value;
        status &= ~EntityStatus.IsComponent;
        JoinDomainOf(value);
    }

    /// <summary>
    /// The domain and sep-domain assignments of an attachment to <paramref name="owner"/>, whose domain is
    /// set. An entity that never had a domain and owns nothing yet (every entity the framework has just
    /// made) takes the steps that can apply to it inline; any other goes through the full assignments.
    /// </summary>
    private void JoinDomainOf(Entity owner)
    {
        var value = owner.domain!;
        if (domain is not null || serialized is not null || children is not null || components is not null)
        {
            Domain = value;
            SepDomain = owner.SepDomain;
            return;
        }
        domain = value;
        JoinFirstDomain();
        var sep = owner.SepDomain!;
        if (ReferenceEquals(sepDomain, sep))
            return;
        sepDomain = sep;
        // Set by an override of the registration, the only code that has run on this entity meanwhile.
        if (children is not null || components is not null)
            PassSepDomainDown(sep);
    }

    /// <summary>The scene this entity belongs to; its parent's domain. A scene is its own domain.</summary>
    public Entity? Domain
    {
        get => domain;
        private set
        {
            if (value is null)
                throw new InvalidOperationException("domain cant set null: " + GetType().Name);
            if (ReferenceEquals(domain, value))
                return;
            var preDomain = domain;
            domain = value;
            if (preDomain is null)
                JoinFirstDomain();
            else
                FinishDomain();
        }
    }

    /// <summary>
    /// Stores <paramref name="value"/> as this entity's domain by plain assignment, for the UI framework (a UI
    /// container is its own domain, a template's is the container that owns it): children and components keep
    /// the domain they have, nothing is registered and no id is made; entities attached afterwards join the new
    /// domain as usual. A null leaves the stored domain as it is. Main thread only.
    /// </summary>
    internal void SetDomainField(Entity? value)
    {
        ThreadSafety.EnsureMainThread();
        if (value is not null)
            domain = value;
    }

    /// <summary>The steps of a first domain assignment once the domain is stored: id, registration, stored members, then the rest.</summary>
    private void JoinFirstDomain()
    {
        InstanceId = IdGenerater.Instance.GenerateInstanceId();
        if ((status & EntityStatus.IsRegister) == 0)
        {
            status |= EntityStatus.IsRegister;
            RegisterSystem(true);
        }
        if (serialized is not null)
            LinkStoredMembers();
        FinishDomain();
    }

    /// <summary>Links the members of the marked sets, as a rebuilt entity carries them, into the tables.</summary>
    private void LinkStoredMembers()
    {
        if (serialized?.Components is { } componentsDB)
        {
            foreach (var component in componentsDB)
            {
                component.IsComponent = true;
                Components.Add(component.GetType(), component);
                component.parent = this;
            }
        }
        if (serialized?.Children is { } childrenDB)
        {
            foreach (var child in childrenDB)
            {
                child.IsComponent = false;
                Children.Add(child.ChildKeyId, child);
                child.parent = this;
            }
        }
    }

    /// <summary>Passes the domain to every child, then every component, then runs the deserialize systems of an entity not made by the framework.</summary>
    /// <remarks>Only the test is inlined: a new entity made by the framework has no members yet and nothing to do.</remarks>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private void FinishDomain()
    {
        if (children is not null || components is not null || (status & EntityStatus.IsCreate) == 0)
            PassDomainDown();
    }

    private void PassDomainDown()
    {
        if (children is not null)
        {
            foreach (var child in children.Values)
                child.Domain = domain;
        }
        if (components is not null)
        {
            foreach (var component in components.Values)
                component.Domain = domain;
        }
        if ((status & EntityStatus.IsCreate) == 0)
        {
            status |= EntityStatus.IsCreate;
            EventSystem.Instance.Deserialize(this);
        }
    }

    /// <summary>A second domain link inherited from the parent; reading it while unset stores and answers <see cref="Domain"/>.</summary>
    public Entity? SepDomain
    {
        get => sepDomain ??= domain;
        private set
        {
            if (value is null)
                throw new InvalidOperationException("domain cant set null: " + GetType().Name);
            if (ReferenceEquals(sepDomain, value))
                return;
            sepDomain = value;
            PassSepDomainDown(value);
        }
    }

    private void PassSepDomainDown(Entity value)
    {
        if (children is not null)
        {
            foreach (var child in children.Values)
                child.SepDomain = value;
        }
        if (components is not null)
        {
            foreach (var component in components.Values)
                component.SepDomain = value;
        }
    }

    /// <summary>All children by key; made from the shared pool on first read, so never null.</summary>
    public Dictionary<long, Entity> Children => children ??= childrenPool.Fetch();

    /// <summary>All components by the exact class they were added under; made on first read, so never null.</summary>
    public Dictionary<Type, Entity> Components => components ??= dictPool.Fetch();

    /// <summary>Attaches this entity as a component of the value (its entry in the table is the caller's job).</summary>
    private Entity ComponentParent
    {
        set
        {
            if (parent is not null)
                throw new InvalidOperationException("Component parent is not null: " + GetType().Name);
            parent = value;
            IsComponent = true;
            if (value.domain is null)
                Domain = null; // fails with the entity's own message
            JoinDomainOf(value);
        }
    }

    /// <summary>Called on every entity the framework hands out, new or reused, before anything else touches it.</summary>
    protected virtual void _InitCallback()
    {
    }

    /// <summary>Registers (true) or unregisters (false) this entity with <see cref="EventSystem"/>.</summary>
    protected virtual void RegisterSystem(bool value) => EventSystem.Instance.RegisterSystem(this, value);

    /// <summary>The component stored under exactly class <typeparamref name="K"/>, or null. Goes through <see cref="GetComponent(Type)"/>.</summary>
    public K? GetComponent<K>() where K : Entity => GetComponent(typeof(K)) as K;

    /// <summary>The component stored under exactly <paramref name="type"/>, or null; a base class finds nothing.</summary>
    public virtual Entity? GetComponent(Type type)
    {
        if (components is null)
            return null;
        components.TryGetValue(type, out var component);
        return component;
    }

    /// <summary>The child stored under <paramref name="id"/> when it is a <typeparamref name="K"/>; otherwise null.</summary>
    public K? GetChild<K>(long id) where K : Entity
    {
        if (children is null)
            return null;
        children.TryGetValue(id, out var child);
        return child as K;
    }

    public T? GetParent<T>() where T : Entity => parent as T;

    public void RemoveComponent<K>() where K : Entity => RemoveComponent(typeof(K));

    /// <summary>Takes the component stored under <paramref name="type"/> out of the table and disposes it.</summary>
    public void RemoveComponent(Type type)
    {
        if (IsDisposed || components is null)
            return;
        var component = GetComponent(type);
        if (component is null)
            return;
        RemoveFromComponent(type, component);
        component.Dispose();
    }

    /// <summary>Removes and disposes <paramref name="component"/> when it is the entry stored under its own class.</summary>
    public void RemoveComponent(Entity component)
    {
        ArgumentNullException.ThrowIfNull(component);
        if (IsDisposed || components is null)
            return;
        var type = component.GetType();
        if (!components.TryGetValue(type, out var entry) || entry.InstanceId != component.InstanceId)
            return;
        RemoveFromComponent(type, entry);
        entry.Dispose();
    }

    /// <summary>
    /// Moves this entity's component of class <typeparamref name="T"/> to <paramref name="target"/>.
    /// Nothing happens when there is none.
    /// </summary>
    /// <exception cref="InvalidOperationException">The target already holds a T, has no domain, or lies
    /// inside the component's own subtree; the component then stays where it is.</exception>
    public void AddToComponent<T>(Entity target) where T : Entity
    {
        ArgumentNullException.ThrowIfNull(target);
        var type = typeof(T);
        if (components is null || !components.TryGetValue(type, out var component))
            return;
        target.CheckComponentSlot(type);
        component.EnsureNotAncestorOf(target);
        RemoveFromComponent(type, component);
        component.parent = null;
        component.ComponentParent = target;
        target.StoreComponent(type, component, component is ISerializeToEntity);
    }

    /// <summary>
    /// Moves this entity's child stored under <paramref name="id"/> to <paramref name="target"/>, as setting
    /// the child's <see cref="Parent"/> would: same key, same <see cref="InstanceId"/>, the target's domain.
    /// Nothing happens when there is no such child.
    /// </summary>
    public void AddToChild(long id, Entity target)
    {
        ArgumentNullException.ThrowIfNull(target);
        if (children is null || !children.TryGetValue(id, out var child))
            return;
        child.Parent = target;
    }

    /// <summary>
    /// Disposes components, then children, then runs this entity's destroy systems (while its parent and
    /// domain are still set), detaches it and gives it back to the pool when it came from there. A second
    /// call, or a call on an entity that never joined a domain, does nothing.
    /// </summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public override void Dispose()
    {
        if (InstanceId == 0)
            return;
        ThreadSafety.EnsureMainThread();
        // One batch for a whole subtree: the entities disposed inside this one are in it already.
        if (s_disposing)
            DisposeNow();
        else
            DisposeInBatch();
    }

    // Out of line, so the test above stays small enough to inline where a subtree disposes its members.
    [MethodImpl(MethodImplOptions.NoInlining)]
    private void DisposeInBatch()
    {
        s_disposing = true;
        var batch = LifetimeSource.Batch();
        try
        {
            DisposeNow();
        }
        finally
        {
            s_disposing = false;
            batch.Dispose();
        }
    }

    private void DisposeNow()
    {
        if ((status & EntityStatus.IsRegister) != 0)
        {
            status &= ~EntityStatus.IsRegister;
            RegisterSystem(false);
        }
        InstanceId = 0;
        lifetime.End();

        if (components is not null)
        {
            foreach (var component in components.Values)
                component.Dispose();
            components.Clear();
            dictPool.Recycle(components);
            components = null;
        }
        if (serialized?.Components is { } componentsDB)
        {
            componentsDB.Clear();
            if (IsFromPool)
            {
                hashSetPool.Recycle(componentsDB);
                serialized.Components = null;
            }
        }
        if (children is not null)
        {
            foreach (var child in children.Values)
                child.Dispose();
            children.Clear();
            childrenPool.Recycle(children);
            children = null;
        }
        if (serialized?.Children is { } childrenDB)
        {
            childrenDB.Clear();
            if (IsFromPool)
            {
                hashSetPool.Recycle(childrenDB);
                serialized.Children = null;
            }
        }

        EventSystem.Instance.Destroy(this);

        domain = null;
        if (parent is not null && !parent.IsDisposed)
        {
            if (IsComponent)
                parent.RemoveComponent(this);
            else
                parent.RemoveChild(this);
        }
        parent = null;
        var fromPool = IsFromPool;
        status = EntityStatus.None;
        if (!fromPool)
            return;
        // Only the framework sets the flag, and it numbers the class when it does.
        if (EntityClass.At(classIndex) is { } info)
            info.Recycle(this);
        else
            ObjectPool.Instance.Recycle(this);
    }

    /// <summary>The report line for failures that would otherwise come from a table's own duplicate-key test.</summary>
    private static ArgumentException DuplicateKey(object key) =>
        new($"An item with the same key has already been added. Key: {key}");

    /// <summary>Everything a component attachment to this entity can fail on, tested before anything is made or moved.</summary>
    private void CheckComponentSlot(Type type)
    {
        ThreadSafety.EnsureMainThread();
        if (components is not null && components.ContainsKey(type))
            throw new InvalidOperationException("entity already has component: " + type.FullName);
        if (domain is null)
            throw new InvalidOperationException("domain cant set null: " + type.Name);
    }

    /// <summary>Refuses to hang this entity below <paramref name="target"/> when the target sits in its own subtree.</summary>
    private void EnsureNotAncestorOf(Entity target)
    {
        for (var p = target; p is not null; p = ReferenceEquals(p.parent, p) ? null : p.parent)
        {
            if (ReferenceEquals(p, this))
                throw new InvalidOperationException("cant set parent to own descendant: " + GetType().Name + " " + target.GetType().Name);
        }
    }

    private void StoreComponent(Type type, Entity component, bool marked)
    {
        Components.Add(type, component);
        if (marked)
            ComponentsDB.Add(component);
    }

    private void StoreChild(Entity child, bool marked)
    {
        Children.Add(child.ChildKeyId, child);
        if (marked)
            ChildrenDB.Add(child);
    }

    private void RemoveChild(Entity child)
    {
        if (children is null)
            return;
        // One lookup: another entry under the key (the child was never stored here) goes straight back.
        if (children.Remove(child.ChildKeyId, out var entry) && !ReferenceEquals(entry, child))
            children.Add(child.ChildKeyId, entry);
        if (children.Count == 0)
        {
            childrenPool.Recycle(children);
            children = null;
        }
        if (serialized?.Children is { } childrenDB && child is ISerializeToEntity)
        {
            childrenDB.Remove(child);
            if (childrenDB.Count == 0 && IsFromPool)
            {
                hashSetPool.Recycle(childrenDB);
                serialized.Children = null;
            }
        }
    }

    private void RemoveFromComponent(Type type, Entity component)
    {
        if (components is null)
            return;
        if (components.TryGetValue(type, out var entry) && ReferenceEquals(entry, component))
            components.Remove(type);
        if (components.Count == 0 && IsFromPool)
        {
            dictPool.Recycle(components);
            components = null;
        }
        if (serialized?.Components is { } componentsDB)
        {
            componentsDB.Remove(component);
            if (componentsDB.Count == 0 && IsFromPool)
            {
                hashSetPool.Recycle(componentsDB);
                serialized.Components = null;
            }
        }
    }

    private void SetFlag(EntityStatus flag, bool value)
    {
        if (value)
            status |= flag;
        else
            status &= ~flag;
    }

    /// <summary>The marked children in their stored form; a deserialiser fills it before the first domain links them.</summary>
    internal HashSet<Entity> ChildrenDB => (serialized ??= new()).Children ??= hashSetPool.Fetch();

    /// <summary>The marked components in their stored form.</summary>
    internal HashSet<Entity> ComponentsDB => (serialized ??= new()).Components ??= hashSetPool.Fetch();

    internal EntityStatus Status => status;

    /// <summary>An entity's marked children and components; either set is made when first needed.</summary>
    private sealed class SerializedSets
    {
        public HashSet<Entity>? Children;
        public HashSet<Entity>? Components;
    }
}
