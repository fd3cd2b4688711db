namespace Novaro;

/// <summary>Kind interface of deserialize systems.</summary>
public interface IDeserializeSystem : ISystemType
{
    void Run(Entity o);
}

/// <summary>Base of a system that runs <see cref="Deserialize"/> for entities of exactly class <typeparamref name="T"/>.</summary>
[ObjectSystem]
public abstract class DeserializeSystem<T> : IDeserializeSystem where T : Entity
{
    public virtual void Run(Entity o) => Deserialize((T)o);

    public virtual SystemType system_type => Novaro.SystemType.Deserialize;

    public virtual Type Type() => typeof(T);

    public virtual Type SystemType() => typeof(IDeserializeSystem);

    protected abstract void Deserialize(T self);
}
