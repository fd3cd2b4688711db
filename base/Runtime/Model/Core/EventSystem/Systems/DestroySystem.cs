namespace Novaro;

/// <summary>Kind interface of destroy systems.</summary>
public interface IDestroySystem : ISystemType
{
    void Run(Entity o);
}

/// <summary>Base of a system that runs <see cref="Destroy"/> for entities of exactly class <typeparamref name="T"/>.</summary>
[ObjectSystem]
public abstract class DestroySystem<T> : IDestroySystem where T : Entity
{
    public virtual void Run(Entity o) => Destroy((T)o);

    public virtual SystemType system_type => Novaro.SystemType.Destroy;

    public virtual Type Type() => typeof(T);

    public virtual Type SystemType() => typeof(IDestroySystem);

    protected abstract void Destroy(T self);
}
