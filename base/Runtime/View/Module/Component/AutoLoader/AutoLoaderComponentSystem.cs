using Novaro.Engine.Assets.Templates;
using Novaro.Engine.Scene;

namespace Novaro;

/// <summary>Loads for any entity through its <see cref="AutoLoaderComponent"/>, added from the pool on first use.</summary>
public static class AutoLoaderComponentSystem
{
    private static AssetPackageComponent Service =>
        AssetPackageComponent.Instance ?? throw new InvalidOperationException(AssetPackageComponent.Tag + " no asset service has been woken");

    public static AutoLoaderComponent _GetOrAdd(Entity entity)
    {
        ArgumentNullException.ThrowIfNull(entity);
        return entity.GetComponent<AutoLoaderComponent>() ?? entity.AddComponent<AutoLoaderComponent>(true);
    }

    public static Task<T?> InternalLoadAsset<T>(this Entity entity, string path, IProgress<float>? progress = null, int package_index = 0)
        where T : class =>
        _DoLoadAsset<T>(_GetOrAdd(entity), path, progress, package_index);

    public static Task<SceneObjectTemplate?> InternalPreloadSceneObject(this Entity entity, string path, IProgress<float>? progress = null, int package_index = 0) =>
        Service.PreloadSceneObjectAsset(_GetOrAdd(entity).GetHashCode(), path, progress, package_index);

    public static Task<T?> _DoLoadAsset<T>(AutoLoaderComponent loader, string path, IProgress<float>? progress = null, int package_index = 0)
        where T : class
    {
        ArgumentNullException.ThrowIfNull(loader);
        return Service.LoadAsset<T>(loader.GetHashCode(), path, progress, package_index);
    }

    public static Task<SceneObject?> InternalInstantiate(this Entity entity, string path, Transform? parent = null, bool stay_world_space = false,
        bool position_to_zero = false, IProgress<float>? progress = null, string? lru_group = null, int package_index = 0) =>
        _DoInstantiate(_GetOrAdd(entity), path, parent, stay_world_space, position_to_zero, progress, lru_group, package_index);

    /// <summary>
    /// Instantiates under the loader's group. Null when the loader was disposed while waiting: its group
    /// was given back by its disposal, and the late instance by the service; a loader reused meanwhile by
    /// another entity is left alone.
    /// </summary>
    public static async Task<SceneObject?> _DoInstantiate(AutoLoaderComponent loader, string path, Transform? parent = null, bool stay_world_space = false,
        bool position_to_zero = false, IProgress<float>? progress = null, string? lru_group = null, int package_index = 0)
    {
        ArgumentNullException.ThrowIfNull(loader);
        var instanceId = loader.InstanceId;
        var instance = await Service.Instantiate(loader.GetHashCode(), path, lru_group, parent, stay_world_space, position_to_zero, progress, package_index);
        // Disposed meanwhile, and perhaps reused: its disposal gave the group back (so the service refused
        // the late instance), and the group now belongs to whoever holds the loader.
        return loader.InstanceId == instanceId ? instance : null;
    }

    /// <summary>Gives back every instance (parked or destroyed) and every asset of the loader's group, and cancels its loads in flight.</summary>
    public static void Destroy(AutoLoaderComponent loader)
    {
        ArgumentNullException.ThrowIfNull(loader);
        if (AssetPackageComponent.Instance is not { } service)
            return;
        service.ReleaseInstance(loader.GetHashCode());
        service.ReleaseAsset(loader.GetHashCode());
    }
}
