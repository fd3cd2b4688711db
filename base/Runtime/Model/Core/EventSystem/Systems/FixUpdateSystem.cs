namespace Novaro;

/// <summary>Kind interface of fixupdate systems.</summary>
public interface IFixUpdateSystem : ISystemType
{
    void Run(Entity o);
}

/// <summary>Base of a system that runs <see cref="FixUpdate"/> for entities of exactly class <typeparamref name="T"/>.</summary>
[ObjectSystem]
public abstract class FixUpdateSystem<T> : IFixUpdateSystem where T : Entity
{
    public virtual void Run(Entity o) => FixUpdate((T)o);

    public virtual SystemType system_type => Novaro.SystemType.FixUpdate;

    public virtual Type Type() => typeof(T);

    public virtual Type SystemType() => typeof(IFixUpdateSystem);

    protected abstract void FixUpdate(T self);
}
