namespace Novaro;

/// <summary>Makes scenes; each is registered and, given a parent, stored among its children.</summary>
public static class EntitySceneFactory
{
    public static Scene CreateScene(long childKeyId, long instanceId, int zone, string sceneType, string name, Entity? parent = null) =>
        new(childKeyId, instanceId, zone, sceneType, name, parent);

    /// <summary>A scene whose child key is its <paramref name="instanceId"/>.</summary>
    public static Scene CreateScene(long instanceId, int zone, string sceneType, string name, Entity? parent = null) =>
        new(instanceId, zone, sceneType, name, parent);

    /// <summary>A scene with a freshly generated instance id.</summary>
    public static Scene CreateScene(int zone, string sceneType, string name, Entity? parent = null) =>
        new(IdGenerater.Instance.GenerateInstanceId(), zone, sceneType, name, parent);
}
