namespace Novaro;

/// <summary>
/// A weak reference to an attached entity: it does not keep the entity alive and answers null once the
/// entity is collected or its <see cref="Entity.InstanceId"/> changes. Taken from an entity that has not
/// joined a domain yet (id 0), it always answers null.
/// </summary>
public struct EntityWeakRef<T> where T : Entity
{
    private long instanceId;
    private readonly WeakReference<T>? weakRef;

    public EntityWeakRef(T? t)
    {
        instanceId = t?.InstanceId ?? 0;
        weakRef = t is null ? null : new WeakReference<T>(t);
    }

    /// <summary>The entity while it lives under the id taken; otherwise null, and the reference is cleared.</summary>
    public T? UnWrap
    {
        get
        {
            if (instanceId == 0)
                return null;
            if (weakRef is not null && weakRef.TryGetTarget(out var t) && t.InstanceId == instanceId)
                return t;
            instanceId = 0;
            return null;
        }
    }

    public static implicit operator EntityWeakRef<T>(T? t) => new(t);

    /// <summary>The same answer as <see cref="UnWrap"/>, worked out on a copy so this reference stays as it is.</summary>
    public static implicit operator T?(EntityWeakRef<T> v) => v.UnWrap;
}
