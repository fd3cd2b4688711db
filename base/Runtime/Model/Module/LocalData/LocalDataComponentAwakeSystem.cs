namespace Novaro;

/// <summary>Wakes the local data store with its file: loads it before anyone reads.</summary>
public sealed class LocalDataComponentAwakeSystem : AwakeSystem<LocalDataComponent, LocalDataComponentConfig>
{
    protected override void Awake(LocalDataComponent self, LocalDataComponentConfig config) => self.Awake(config);
}
