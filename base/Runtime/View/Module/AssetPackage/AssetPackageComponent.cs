using System.Numerics;
using Novaro.Engine.Assets;
using Novaro.Engine.Assets.Templates;
using Novaro.Engine.Scene;

namespace Novaro;

/// <summary>
/// The asset service: loads assets and makes scene-object instances on behalf of owners, each filed under
/// a load group (the owner's hash code, a process-unique number), and gives a whole group back at once.
/// </summary>
/// <remarks>
/// <para>Released instances of an LRU group that has a pool are parked under a hidden, inactive pool root
/// kept across scene loads, for reuse by the next instantiation of the same location; an LRU group may also
/// cap how many of its instances are active at once.</para>
/// <para>Every load and fresh instantiation takes a load number, kept in <c>_loadingFlag</c> under its
/// group while it is in flight; releasing the group drops the numbers, so a result that arrives after its
/// group was released is given back and answers null. Main thread only.</para>
/// </remarks>
public sealed partial class AssetPackageComponent : Entity
{
    /// <summary>The tag in front of the service's own error messages.</summary>
    public const string Tag = "[AssetPackage]";

    internal readonly DicSet<int, int> _loadingFlag = new();
    internal readonly LoadedAssetDictionary _loadedAssetsGroup = new();
    internal readonly LoadedAssetDictionary _loadedGoGroup = new();
    internal int _loadIdx;
    internal Transform? _poolRoot;
    internal AssetPackageComponentConfig? _config;
    internal readonly Dictionary<string, LeastRecentlyUsed> _goLru = [];
    internal readonly Dictionary<string, ActiveInstanceCount> _activeCounts = [];

    /// <summary>The component whose awake ran last; never cleared.</summary>
    public static AssetPackageComponent? Instance { get; private set; }

    /// <summary>The hidden parent of parked instances.</summary>
    public Transform? pool_root => _poolRoot;

    public void Awake(AssetPackageComponentConfig config)
    {
        ArgumentNullException.ThrowIfNull(config);
        _config = config;
        if (_poolRoot is null || !_poolRoot.SceneObject.IsAlive)
        {
            var root = new SceneObject("AssetPackagePool");
            root.SetActive(false);
            root.KeepAcrossSceneLoads = true;
            _poolRoot = root.Transform;
        }
        _activeCounts.Clear();
        foreach (var (name, max) in config.groupMaxActive)
            _activeCounts[name] = new ActiveInstanceCount(max, name);
        Instance = this;
    }

    /// <summary>Destroys the pool root and with it every parked instance (their templates are given back).</summary>
    public void Destroy()
    {
        if (_poolRoot is { } root && root.SceneObject.IsAlive)
            root.SceneObject.DestroyNow();
        _poolRoot = null;
    }

    private string Redirect(string path)
    {
        if (_config?.redirectPath is { } redirect && redirect(path) is { Length: > 0 } redirected)
            return redirected;
        return path;
    }

    /// <summary>
    /// Loads the asset at <paramref name="path"/> under <paramref name="groupID"/>. Null for an empty
    /// location, or when the group was released while the load was in flight (the asset is then given back).
    /// </summary>
    /// <exception cref="Exception">The facade's failure when the load fails; nothing is filed then.</exception>
    public async Task<T?> LoadAsset<T>(int groupID, string path, IProgress<float>? progress = null, int packageIndex = 0)
        where T : class
    {
        path = Redirect(path ?? string.Empty);
        if (path.Length == 0)
            return null;
        var record = new LoadedAssetInfo(path, null, string.Empty);
        var number = ++_loadIdx;
        _loadingFlag.Add(groupID, number);
        var asset = await AssetPackageEx.LoadAssetAsync<T>(path, progress, packageIndex);
        record.asset = asset;
        if (_loadingFlag.Remove(groupID, number))
        {
            _loadedAssetsGroup.Add(groupID, path, record);
            return asset;
        }
        if (asset is not null)
            AssetPackageEx.Release(asset);
        return null;
    }

    /// <summary>Loads a scene-object template under the group, filed among its assets.</summary>
    public Task<SceneObjectTemplate?> PreloadSceneObjectAsset(int groupID, string path, IProgress<float>? progress = null, int packageIndex = 0) =>
        LoadAsset<SceneObjectTemplate>(groupID, path, progress, packageIndex);

    /// <summary>
    /// An instance of the template at <paramref name="path"/> under <paramref name="groupID"/>: the object of
    /// that location parked last in the LRU group <paramref name="groupName"/> when there is one, else a new
    /// instance. Null when the group's active cap is reached, when the load group was released while the
    /// instance was loading (the late instance is parked or destroyed), or when nothing came back.
    /// </summary>
    /// <remarks>A reused object without <paramref name="parentTransform"/> stays under the inactive pool root.</remarks>
    public async Task<SceneObject?> Instantiate(int groupID, string path, string? groupName, Transform? parentTransform = null,
        bool stayWorldSpace = false, bool positionToZero = false, IProgress<float>? progress = null, int packageIndex = 0)
    {
        path = Redirect(path ?? string.Empty);
        groupName ??= string.Empty;
        ActiveInstanceCount? cap = null;
        if (groupName.Length != 0 && _activeCounts.TryGetValue(groupName, out cap) && cap.is_full)
            return null;
        var record = new LoadedAssetInfo(path, null, groupName);

        LeastRecentlyUsed? pool = null;
        if (groupName.Length != 0 && !_goLru.TryGetValue(groupName, out pool) && _config is not null
            && _config.lruNameAndSize.TryGetValue(groupName, out var size))
        {
            pool = new LeastRecentlyUsed(size, groupName, _config.enableLruLog);
            _goLru.Add(groupName, pool);
        }

        SceneObject? instance = null;
        if (pool is not null && pool.TryGet(path, out var parked) && parked is not null)
        {
            instance = parked;
            if (parentTransform is not null)
                instance.SetParent(parentTransform.SceneObject, stayWorldSpace);
            if (positionToZero)
                instance.Transform.LocalPosition = Vector3.Zero;
            progress?.Report(1);
        }
        else
        {
            var number = ++_loadIdx;
            _loadingFlag.Add(groupID, number);
            instance = await AssetPackageEx.InstantiateAsync(path, parentTransform, stayWorldSpace, progress, packageIndex);
            if (instance is not null && positionToZero)
                instance.Transform.LocalPosition = Vector3.Zero;
            if (!_loadingFlag.Remove(groupID, number))
            {
                if (instance is not null)
                    Park(record.path, groupName, instance);
                return null;
            }
            if (instance is null)
                return null;
        }
        record.asset = instance;
        cap?.AddOne();
        _loadedGoGroup.Add(groupID, path, record);
        return instance;
    }

    /// <summary>Gives back every asset of the group and cancels its loads and instantiations in flight. The group's key stays, empty.</summary>
    public void ReleaseAsset(int groupID)
    {
        _loadingFlag.Remove(groupID);
        if (!_loadedAssetsGroup.TryGetValue(groupID, out var byPath))
            return;
        foreach (var list in byPath.Values)
        {
            foreach (var record in list)
            {
                if (record.asset is { } asset && !AssetObjects.IsNullOrDestroyed(asset))
                    AssetPackageEx.Release(asset);
            }
            list.Clear();
        }
        byPath.Clear();
    }

    /// <summary>
    /// Gives back every instance of the group (parked when its LRU group has a pool, else destroyed) and
    /// cancels its loads in flight. An instance destroyed from outside is skipped and its cap count stays.
    /// </summary>
    public void ReleaseInstance(int group_id)
    {
        _loadingFlag.Remove(group_id);
        if (!_loadedGoGroup.TryGetValue(group_id, out var byPath))
            return;
        foreach (var list in byPath.Values)
        {
            foreach (var record in list)
            {
                if (record.asset is SceneObject { IsAlive: true })
                    _DoReleaseInstance(record);
            }
            list.Clear();
        }
        byPath.Clear();
    }

    internal void _DoReleaseInstance(LoadedAssetInfo record)
    {
        if (record.asset is not SceneObject instance)
            return;
        if (record.group_name.Length != 0 && _activeCounts.TryGetValue(record.group_name, out var cap))
            cap.ReduceOne();
        Park(record.path, record.group_name, instance);
    }

    /// <summary>Parks the instance in its LRU group's pool when there is one; otherwise destroys it.</summary>
    private void Park(string path, string groupName, SceneObject instance)
    {
        if (groupName.Length != 0 && _goLru.TryGetValue(groupName, out var pool) && _poolRoot is not null)
        {
            pool.AddToLru(path, instance);
            if (instance.IsAlive)
                instance.SetParent(_poolRoot.SceneObject, false);
            return;
        }
        AssetPackageEx.ReleaseInstance(instance);
    }

    /// <summary>Destroys every object parked in the LRU group and forgets its pool; the next instantiation with the name makes a new one.</summary>
    public void ReleaseByLruGroup(string? groupName)
    {
        if (string.IsNullOrWhiteSpace(groupName) || !_goLru.TryGetValue(groupName, out var pool))
            return;
        if (pool is null)
            Log.Error(Tag + " LRU group '" + groupName + "' is null in dictionary");
        else
            pool.Clear();
        _goLru.Remove(groupName);
    }

    /// <summary>Sets the location rewrite hook; null switches redirection off.</summary>
    public void ChangeRedirect(RedirectPath? r)
    {
        if (_config is not null)
            _config.redirectPath = r;
    }
}
