namespace Novaro;

/// <summary>Kind interface of drawgizmos systems.</summary>
public interface IDrawGizmosSystem : ISystemType
{
    void Run(Entity o);
}

/// <summary>Base of a system that runs <see cref="DrawGizmos"/> for entities of exactly class <typeparamref name="T"/>.</summary>
[ObjectSystem]
public abstract class DrawGizmosSystem<T> : IDrawGizmosSystem where T : Entity
{
    public virtual void Run(Entity o) => DrawGizmos((T)o);

    public virtual SystemType system_type => Novaro.SystemType.DrawGizmos;

    public virtual Type Type() => typeof(T);

    public virtual Type SystemType() => typeof(IDrawGizmosSystem);

    protected abstract void DrawGizmos(T self);
}
