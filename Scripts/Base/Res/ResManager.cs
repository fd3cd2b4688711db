using Novaro.Engine.Assets;
using Novaro.Engine.Assets.Templates;
using Novaro.Engine.Scene;

namespace Corvane;

/// <summary>
/// Loads assets and scenes for the older layer from one package of the asset-package system, "DefaultPackage",
/// bound when the singleton is made. It never releases what it loads. Load failures are the package's: they surface
/// as null or as the package's own failures.
/// </summary>
public sealed class ResManager : Singleton<ResManager>
{
    private readonly string m_DefaultPackageName = "DefaultPackage";
    private AssetPackage? m_ResourcePackage;
    private InitializationOperation? m_InitializationOperation;

    /// <summary>Nothing in the layer reads or writes it.</summary>
    public bool RunCheckUpdate;

    public string DefaultPackageName => m_DefaultPackageName;

    public AssetPackage ResourcePackage => m_ResourcePackage!;

    /// <summary>The package's initialisation, kept only by the variants that store it; null otherwise.</summary>
    public InitializationOperation? InitializationOperation => m_InitializationOperation;

    protected override void OnInitSingleton()
    {
        AssetSystem.Initialize();
        var package = AssetSystem.TryGetPackage(m_DefaultPackageName);
        if (package is null)
        {
            Log.Warning("ResManager.OnUseSingleton " + m_DefaultPackageName + " Not Exist.");
            package = AssetSystem.CreatePackage(m_DefaultPackageName);
        }
        m_ResourcePackage = package;
        AssetSystem.SetDefaultPackage(package);
    }

    /// <summary>Initialises the package; this layer's initialisation answers no operation.</summary>
    public async Task<InitializationOperation?> InitResPackage() => await InitializeAssetPackage();

    /// <summary>Answers no operation at once: the package is initialised by whoever owns the content.</summary>
    public Task<InitializationOperation?> InitializeAssetPackage() =>
        Task.FromResult(s_InitializeOverride?.Invoke(ResourcePackage));

    /// <summary>Lets tests hand the launcher a real initialisation of the package.</summary>
    internal static Func<AssetPackage, InitializationOperation?>? s_InitializeOverride;

    /// <summary>The editor's simulated package; stores and answers its initialisation (which fails outside the editor).</summary>
    public async Task<InitializationOperation> InitializeAssetPackageForEditor()
    {
        m_InitializationOperation = ResourcePackage.InitializeAsync(new EditorSimulationParameters());
        await m_InitializationOperation.Task;
        return m_InitializationOperation;
    }

    /// <summary>Initialises the package offline from <paramref name="parameters"/>, without keeping the operation.</summary>
    public async Task InitializeAssetPackageForOffline(OfflineParameters parameters) =>
        await ResourcePackage.InitializeAsync(parameters).Task;

    /// <summary>A scene-object template, loaded synchronously; null when the location holds none.</summary>
    public SceneObjectTemplate? LoadResourceSync(string location) => LoadResourceSync<SceneObjectTemplate>(location);

    public T? LoadResourceSync<T>(string location) where T : AssetObject =>
        ResourcePackage.LoadAssetSync<T>(location).GetAssetObject<T>();

    public async Task<T?> LoadResourceAsync<T>(string location) where T : AssetObject
    {
        var handle = ResourcePackage.LoadAssetAsync<T>(location);
        await handle.Task;
        return handle.GetAssetObject<T>();
    }

    /// <summary>Unloads every asset nothing holds; the location is not looked at.</summary>
    public void UnloadResourceSync(string location) => ResourcePackage.UnloadUnusedAssets();

    public SceneObject InstantiateSync(string location) => ResourcePackage.LoadAssetSync<SceneObjectTemplate>(location).InstantiateSync();

    public SceneObject InstantiateSync(string location, Transform parent) =>
        ResourcePackage.LoadAssetSync<SceneObjectTemplate>(location).InstantiateSync(parent.SceneObject);

    public async Task<SceneObject> InstantiateAsync(string location)
    {
        var handle = ResourcePackage.LoadAssetAsync<SceneObjectTemplate>(location);
        await handle.Task;
        return handle.InstantiateSync();
    }

    public async Task<SceneHandle> LoadSceneAsync(string sceneName, LoadSceneMode mode)
    {
        var handle = ResourcePackage.LoadSceneAsync(sceneName, mode, suspendLoad: false, priority: 100);
        await handle.Task;
        return handle;
    }

    /// <summary>True at once for no handle or a scene that is not loaded; otherwise unloads it and answers whether that finished.</summary>
    public async Task<bool> UnLoadSceneAsync(SceneHandle? handle)
    {
        if (handle?.Scene is not { IsValid: true, IsLoaded: true })
            return true;
        var unload = handle.UnloadAsync();
        await unload.Task;
        return unload.IsDone && unload.Status == OperationStatus.Succeeded;
    }
}
