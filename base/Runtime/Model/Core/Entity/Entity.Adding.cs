using System.Runtime.CompilerServices;

namespace Novaro;

/// <summary>Making entities: the add calls that create, attach and awake a child or a component in one step.</summary>
public partial class Entity
{
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public T AddChild<T>(bool isFromPool = false) where T : Entity, new()
    {
        var child = NewChild<T>(IdGenerater.Instance.GenerateId(), isFromPool);
        EventSystem.Instance.Awake(child);
        return child;
    }

    public T AddChild<T, A>(A a, bool isFromPool = false) where T : Entity, new()
    {
        var child = NewChild<T>(IdGenerater.Instance.GenerateId(), isFromPool);
        EventSystem.Instance.Awake(child, a);
        return child;
    }

    public T AddChild<T, A, B>(A a, B b, bool isFromPool = false) where T : Entity, new()
    {
        var child = NewChild<T>(IdGenerater.Instance.GenerateId(), isFromPool);
        EventSystem.Instance.Awake(child, a, b);
        return child;
    }

    public T AddChild<T, A, B, C>(A a, B b, C c, bool isFromPool = false) where T : Entity, new()
    {
        var child = NewChild<T>(IdGenerater.Instance.GenerateId(), isFromPool);
        EventSystem.Instance.Awake(child, a, b, c);
        return child;
    }

    public T AddChild<T, A, B, C, D>(A a, B b, C c, D d, bool isFromPool = false) where T : Entity, new()
    {
        var child = NewChild<T>(IdGenerater.Instance.GenerateId(), isFromPool);
        EventSystem.Instance.Awake(child, a, b, c, d);
        return child;
    }

    /// <summary>Creates a child of the run-time class <paramref name="type"/> and awakes it without arguments.</summary>
    public Entity AddChild(Type type, bool isFromPool = false)
    {
        var child = Create(type, isFromPool);
        child.ChildKeyId = IdGenerater.Instance.GenerateId();
        if (child.parent is null)
            AttachDetached(child, child is ISerializeToEntity);
        else
            child.Parent = this; // an init callback attached it already
        EventSystem.Instance.Awake(child);
        return child;
    }

    public T AddChildWithId<T>(long id, bool isFromPool = false) where T : Entity, new()
    {
        var child = NewChild<T>(id, isFromPool);
        EventSystem.Instance.Awake(child);
        return child;
    }

    public T AddChildWithId<T, A>(long id, A a, bool isFromPool = false) where T : Entity, new()
    {
        var child = NewChild<T>(id, isFromPool);
        EventSystem.Instance.Awake(child, a);
        return child;
    }

    public T AddChildWithId<T, A, B>(long id, A a, B b, bool isFromPool = false) where T : Entity, new()
    {
        var child = NewChild<T>(id, isFromPool);
        EventSystem.Instance.Awake(child, a, b);
        return child;
    }

    public T AddChildWithId<T, A, B, C>(long id, A a, B b, C c, bool isFromPool = false) where T : Entity, new()
    {
        var child = NewChild<T>(id, isFromPool);
        EventSystem.Instance.Awake(child, a, b, c);
        return child;
    }

    /// <summary>Creates the component of class <typeparamref name="K"/>, attaches it and awakes it; it enters the table after its awake systems ran.</summary>
    /// <exception cref="InvalidOperationException">A component of class K is present ("entity already has component: "), or this entity has no domain ("domain cant set null: "). Nothing is created then.</exception>
    public K AddComponent<K>(bool isFromPool = false) where K : Entity, new()
    {
        var info = EntityClass.Of<K>();
        var component = NewComponent<K>(info, isFromPool);
        EventSystem.Instance.Awake(component);
        StoreComponent(info.Type, component, info.Serialized);
        return component;
    }

    public K AddComponent<K, P1>(P1 p1, bool isFromPool = false) where K : Entity, new()
    {
        var info = EntityClass.Of<K>();
        var component = NewComponent<K>(info, isFromPool);
        EventSystem.Instance.Awake(component, p1);
        StoreComponent(info.Type, component, info.Serialized);
        return component;
    }

    public K AddComponent<K, P1, P2>(P1 p1, P2 p2, bool isFromPool = false) where K : Entity, new()
    {
        var info = EntityClass.Of<K>();
        var component = NewComponent<K>(info, isFromPool);
        EventSystem.Instance.Awake(component, p1, p2);
        StoreComponent(info.Type, component, info.Serialized);
        return component;
    }

    public K AddComponent<K, P1, P2, P3>(P1 p1, P2 p2, P3 p3, bool isFromPool = false) where K : Entity, new()
    {
        var info = EntityClass.Of<K>();
        var component = NewComponent<K>(info, isFromPool);
        EventSystem.Instance.Awake(component, p1, p2, p3);
        StoreComponent(info.Type, component, info.Serialized);
        return component;
    }

    /// <summary>Creates a component of the run-time class <paramref name="type"/>; as <see cref="AddComponent{K}(bool)"/>.</summary>
    public Entity AddComponent(Type type, bool isFromPool = false)
    {
        CheckComponentSlot(type);
        var component = Create(type, isFromPool);
        component.ChildKeyId = ChildKeyId;
        component.ComponentParent = this;
        EventSystem.Instance.Awake(component);
        StoreComponent(type, component, component is ISerializeToEntity);
        return component;
    }

    /// <summary>Attaches an existing, detached entity as a component under its own class. No awake system runs.</summary>
    /// <exception cref="InvalidOperationException">The class is present, the component has a parent, or this entity has no domain; nothing changes.</exception>
    public Entity AddComponent(Entity component)
    {
        ArgumentNullException.ThrowIfNull(component);
        var type = component.GetType();
        CheckComponentSlot(type);
        if (component.parent is not null)
            throw new InvalidOperationException("Component parent is not null: " + type.Name);
        component.ComponentParent = this;
        StoreComponent(type, component, component is ISerializeToEntity);
        return component;
    }

    private static Entity Create(Type type, bool isFromPool)
    {
        ArgumentNullException.ThrowIfNull(type);
        if (!typeof(Entity).IsAssignableFrom(type))
            throw new ArgumentException("not an entity class: " + type.FullName, nameof(type));
        var entity = isFromPool
            ? (Entity)ObjectPool.Instance.Fetch(type)
            : (Entity)Activator.CreateInstance(type)!;
        entity.Init(EntityClass.Of(type), isFromPool);
        return entity;
    }

    private static T Create<T>(EntityClass info, bool isFromPool) where T : Entity, new()
    {
        T entity;
        if (!isFromPool)
            entity = new T();
        else if (info.TryFetchPooled() is { } pooled)
            entity = Unsafe.As<T>(pooled); // the queue of exactly T holds only objects of class T
        else
            entity = (T)ObjectPool.Instance.Fetch(typeof(T));
        entity.Init(info, isFromPool);
        return entity;
    }

    private void Init(EntityClass info, bool isFromPool)
    {
        _InitCallback();
        classIndex = info.Index;
        Init(info.Flags, isFromPool);
    }

    private void Init(SystemType flags, bool isFromPool)
    {
        // Always overwritten: a pooled entity must not keep the flags of a registry that has since been
        // rebuilt without some of its class's systems.
        systemType = flags;
        ChildKeyId = 0;
        status = (status & ~EntityStatus.IsFromPool) | (isFromPool ? EntityStatus.IsFromPool : 0) | EntityStatus.IsCreate;
    }

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private T NewChild<T>(long id, bool isFromPool) where T : Entity, new()
    {
        var info = EntityClass.Of<T>();
        var child = Create<T>(info, isFromPool);
        child.ChildKeyId = id;
        if (child.parent is null)
            AttachDetached(child, info.Serialized);
        else
            child.Parent = this; // an init callback attached it already
        return child;
    }

    private K NewComponent<K>(EntityClass info, bool isFromPool) where K : Entity, new()
    {
        CheckComponentSlot(info.Type);
        var component = Create<K>(info, isFromPool);
        component.ChildKeyId = ChildKeyId;
        component.ComponentParent = this;
        return component;
    }
}
