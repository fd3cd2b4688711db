namespace Novaro;

/// <summary>Kind interface of update systems.</summary>
public interface IUpdateSystem : ISystemType
{
    void Run(Entity o);
}

/// <summary>Base of a system that runs <see cref="Update"/> for entities of exactly class <typeparamref name="T"/>.</summary>
[ObjectSystem]
public abstract class UpdateSystem<T> : IUpdateSystem where T : Entity
{
    public virtual void Run(Entity o) => Update((T)o);

    public virtual SystemType system_type => Novaro.SystemType.Update;

    public virtual Type Type() => typeof(T);

    public virtual Type SystemType() => typeof(IUpdateSystem);

    protected abstract void Update(T self);
}
