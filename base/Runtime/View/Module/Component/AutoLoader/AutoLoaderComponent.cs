namespace Novaro;

/// <summary>
/// Loads and instantiates on behalf of the entity that carries it, under its own hash code as the load
/// group; when the entity is disposed, this component's destroy system gives the whole group back.
/// </summary>
/// <remarks>The hash code is a process-unique number kept for the object's life, so a loader taken from
/// the pool again by another entity keeps it; loads of the earlier owner are refused by their load numbers.</remarks>
public sealed class AutoLoaderComponent : Entity
{
    private readonly int _hash = GroupHash.Next();

    public override int GetHashCode() => _hash;
}

public sealed class AutoLoaderComponentAwakeSystem : AwakeSystem<AutoLoaderComponent>
{
    protected override void Awake(AutoLoaderComponent self)
    {
    }
}

public sealed class AutoLoaderComponentDestroySystem : DestroySystem<AutoLoaderComponent>
{
    protected override void Destroy(AutoLoaderComponent self) => AutoLoaderComponentSystem.Destroy(self);
}
