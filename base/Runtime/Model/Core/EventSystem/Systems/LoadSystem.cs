namespace Novaro;

/// <summary>Kind interface of load systems.</summary>
public interface ILoadSystem : ISystemType
{
    void Run(Entity o);
}

/// <summary>Base of a system that runs <see cref="Load"/> for entities of exactly class <typeparamref name="T"/>.</summary>
[ObjectSystem]
public abstract class LoadSystem<T> : ILoadSystem where T : Entity
{
    public virtual void Run(Entity o) => Load((T)o);

    public virtual SystemType system_type => Novaro.SystemType.Load;

    public virtual Type Type() => typeof(T);

    public virtual Type SystemType() => typeof(ILoadSystem);

    protected abstract void Load(T self);
}
