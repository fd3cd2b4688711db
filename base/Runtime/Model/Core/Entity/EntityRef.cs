namespace Novaro;

/// <summary>
/// A strong reference to an entity that answers null once the entity's <see cref="Entity.InstanceId"/>
/// changes (disposed, or reused from the pool).
/// </summary>
public struct EntityRef<T> where T : Entity
{
    private readonly long instanceId;
    private T? entity;

    public EntityRef(T? t)
    {
        instanceId = t?.InstanceId ?? 0;
        entity = t;
    }

    /// <summary>The entity while its id is the one taken; otherwise null, and the reference lets go of it.</summary>
    public T? UnWrap
    {
        get
        {
            if (entity is null)
                return null;
            if (entity.InstanceId != instanceId)
            {
                entity = null;
                return null;
            }
            return entity;
        }
    }

    public static implicit operator EntityRef<T>(T? t) => new(t);

    /// <summary>The same answer as <see cref="UnWrap"/>, without letting go of anything.</summary>
    public static implicit operator T?(EntityRef<T> v) => v.entity is not null && v.entity.InstanceId == v.instanceId ? v.entity : null;
}
