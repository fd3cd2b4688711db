namespace Novaro;

/// <summary>
/// Files the flagged scene with <see cref="ZoneSceneManagerComponent.Instance"/>, the manager that woke last
/// (destroyed or not). Before any manager has woken there is nowhere to file it, so nothing happens.
/// </summary>
public sealed class ZoneSceneFlagComponentAwakeSystem : AwakeSystem<ZoneSceneFlagComponent>
{
    protected override void Awake(ZoneSceneFlagComponent self)
    {
        if (ZoneSceneManagerComponent.Instance is { } manager && self.Parent is Scene scene)
            manager.Add(scene);
    }
}

/// <summary>
/// Drops the flag's zone from <see cref="ZoneSceneManagerComponent.Instance"/>; runs while the flag still has
/// its domain. Only the entry of this very scene goes: a scene filed with an earlier manager must not take
/// a newer scene of its zone out of the current one.
/// </summary>
public sealed class ZoneSceneFlagComponentDestroySystem : DestroySystem<ZoneSceneFlagComponent>
{
    protected override void Destroy(ZoneSceneFlagComponent self)
    {
        if (ZoneSceneManagerComponent.Instance is { } manager
            && self.Domain is Scene scene && manager.Get(scene.Zone) is { } stored && ReferenceEquals(stored, scene))
            manager.Remove(scene.Zone);
    }
}

public sealed class ZoneSceneManagerComponentAwakeSystem : AwakeSystem<ZoneSceneManagerComponent>
{
    protected override void Awake(ZoneSceneManagerComponent self) => self.Awake();
}

/// <summary>Empties the manager's table; the scenes themselves are not disposed.</summary>
public sealed class ZoneSceneManagerComponentDestroySystem : DestroySystem<ZoneSceneManagerComponent>
{
    protected override void Destroy(ZoneSceneManagerComponent self) => self.zone_scenes.Clear();
}
