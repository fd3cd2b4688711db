using Novaro.EventTypes;

namespace Novaro;

/// <summary>Makes zone scenes and answers an entity's domain scene and zone. Main thread only.</summary>
public static class SceneFactory
{
    /// <summary>The zone of the entity's domain scene; 0 without a domain (or one that is not a scene).</summary>
    public static int DomainZone(this Entity entity) => (entity.Domain as Scene)?.Zone ?? 0;

    /// <summary>The entity's domain as a scene; null without one.</summary>
    public static Scene? DomainScene(this Entity entity) => entity.Domain as Scene;

    /// <summary>
    /// Makes a scene of type "Zone" with a fresh instance id (also its key) under <paramref name="parent"/>
    /// (its own parent when null), flags it with a <see cref="ZoneSceneFlagComponent"/> (which files it with
    /// the zone manager), publishes <see cref="AfterCreateZoneScene"/> and ends, with the scene, once every
    /// handler has finished. A failure ends the task with it; what was made before stays.
    /// </summary>
    public static async Task<Scene> CreateZoneScene(int zone, string name, Entity? parent)
    {
        var id = IdGenerater.Instance.GenerateInstanceId();
        var scene = EntitySceneFactory.CreateScene(id, zone, "Zone", name, parent);
        scene.AddComponent<ZoneSceneFlagComponent>();
        await EventSystem.Instance.Publish(new AfterCreateZoneScene(scene));
        return scene;
    }
}
