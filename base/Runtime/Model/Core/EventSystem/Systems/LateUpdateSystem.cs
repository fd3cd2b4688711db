namespace Novaro;

/// <summary>Kind interface of lateupdate systems.</summary>
public interface ILateUpdateSystem : ISystemType
{
    void Run(Entity o);
}

/// <summary>Base of a system that runs <see cref="LateUpdate"/> for entities of exactly class <typeparamref name="T"/>.</summary>
[ObjectSystem]
public abstract class LateUpdateSystem<T> : ILateUpdateSystem where T : Entity
{
    public virtual void Run(Entity o) => LateUpdate((T)o);

    public virtual SystemType system_type => Novaro.SystemType.LateUpdate;

    public virtual Type Type() => typeof(T);

    public virtual Type SystemType() => typeof(ILateUpdateSystem);

    protected abstract void LateUpdate(T self);
}
