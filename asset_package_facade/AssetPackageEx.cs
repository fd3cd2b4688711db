using Novaro.Engine.Assets;
using Novaro.Engine.Assets.Templates;
using Novaro.Engine.Scene;

namespace Novaro;

/// <summary>
/// The static facade over the asset-package system: package creation and initialisation, version and
/// manifest updates, downloaders, loads counted by reference per (location, asset type), instances that
/// give their template back when destroyed, scenes and raw files.
/// </summary>
/// <remarks>
/// <para>A <c>packageIndex</c> below 0 or not below the package count chooses the default package (index 0).
/// Before any package exists, operations that need one fail with an out-of-range error.</para>
/// <para>Every await checks the status afterwards: an operation or handle that failed makes the call fail with
/// its error text (a false or empty answer comes only from one that had ended without success before the
/// await began).</para>
/// <para>Reference counting: key = location + "|" + the requested type's full name. Every load of a key shares
/// the first handle and adds one reference; <see cref="Release"/> gives one back and releases the handle with
/// the last. An object loaded under several keys (one location as two types that give the same object)
/// keeps every key, and each release takes a reference from the key registered last that still holds one.</para>
/// <para>Main thread only; awaited work resumes at the update stage.</para>
/// </remarks>
public static class AssetPackageEx
{
    private const string Tag = "[AssetPackageEx]";

    private static readonly List<AssetPackage> _PACKAGES = [];
    private static readonly HashSet<string> _INITIALIZED = new(StringComparer.Ordinal);
    private static readonly Dictionary<string, RefEntry> _KEY_2_REF = new(StringComparer.Ordinal);
    private static readonly Dictionary<object, List<string>> _OBJ_2_KEY = new(ReferenceEqualityComparer.Instance);
    private static readonly Dictionary<SceneObject, object> _GO_2_OBJ = new(ReferenceEqualityComparer.Instance);
    private static readonly Dictionary<string, SceneHandle> _PATH_2_SCENE = new(StringComparer.Ordinal);

    /// <summary>The package at index 0. Throws before any package exists.</summary>
    public static AssetPackage DEFAULT_PACKAGE => _PACKAGES[0];

    // ---------------------------------------------------------------- packages

    /// <summary>
    /// Creates the packages of <paramref name="packages"/> (default: "DefaultPackage") that do not exist yet and
    /// initialises the default package for <paramref name="playMode"/>, unless it is initialising or initialised
    /// already. Fails with the package's error text when the initialisation fails.
    /// </summary>
    public static async Task InitializeAsync(IAssetLogger? logger, PlayMode playMode, string? cdnURL,
        List<string>? packages = null, IDecryptionServices? decryptionServices = null)
    {
        AssetSystem.Initialize(logger);
        packages ??= ["DefaultPackage"];
        foreach (var name in packages)
            _CreatePackage(name);
        var package = _GetPackage(0);
        if (package.InitializeStatus is OperationStatus.Processing or OperationStatus.Succeeded)
            return;
        var parameters = GetInitParam(playMode, cdnURL ?? "", decryptionServices);
        var operation = package.InitializeAsync(parameters);
        await operation.ToAsyncTask();
        if (operation.Status != OperationStatus.Succeeded)
            throw new AssetOperationException(operation.Error.Length > 0 ? operation.Error : $"{Tag} package {package.PackageName} did not initialise");
    }

    /// <summary>The newest version on the content servers, or "" when the request had ended without success before the await.</summary>
    public static async Task<string> UpdatePackageVersion(bool appendTimeTicks = true, int timeout = 60, int packageIndex = 0)
    {
        var operation = _GetPackage(packageIndex).RequestPackageVersionAsync(appendTimeTicks, timeout);
        await operation.ToAsyncTask();
        return operation.Status == OperationStatus.Succeeded ? operation.PackageVersion : "";
    }

    /// <summary>The version the package runs now. Throws while it is not initialised or has no manifest.</summary>
    public static string GetLocalVersion(int packageIndex = 0) => _GetPackage(packageIndex).GetPackageVersion();

    public static async Task<bool> UpdateManifest(string packageVersion, bool autoSaveVersion = true, int timeOut = 30, int packageIndex = 0)
    {
        var operation = _GetPackage(packageIndex).UpdatePackageManifestAsync(packageVersion, autoSaveVersion, timeOut);
        await operation.ToAsyncTask();
        return operation.Status == OperationStatus.Succeeded;
    }

    public static ResourceDownloaderOperation CreateDownloader(string tag, int maxParallel = 10, int retries = 3, int timeout = 60, int package_index = 0) =>
        _GetPackage(package_index).CreateResourceDownloader(tag, maxParallel, retries, timeout);

    public static ResourceDownloaderOperation CreateDownloader(string[] tags, int maxParallel = 10, int retries = 3, int timeout = 60, int package_index = 0) =>
        _GetPackage(package_index).CreateResourceDownloader(tags, maxParallel, retries, timeout);

    /// <summary>Total bytes to download; 0 when there is no file to download.</summary>
    public static long GetDownloadSize(ResourceDownloaderOperation downloader) =>
        downloader.TotalDownloadCount == 0 ? 0 : downloader.TotalDownloadBytes;

    /// <summary>Begins (or, after a failure, resumes) the download and awaits it.</summary>
    public static async Task<bool> Download(ResourceDownloaderOperation downloader, IProgress<float>? progress = null)
    {
        ArgumentNullException.ThrowIfNull(downloader);
        downloader.BeginDownload();
        await downloader.ToAsyncTask(progress);
        return downloader.Status == OperationStatus.Succeeded;
    }

    // ---------------------------------------------------------------- counted loads

    /// <summary>Loads <paramref name="location"/> as <typeparamref name="T"/> and adds one reference to its key; null when the load gave nothing.</summary>
    public static async Task<T?> LoadAssetAsync<T>(string location, IProgress<float>? progress = null, int packageIndex = 0) where T : class
    {
        var handle = _GetPackage(packageIndex).LoadAssetAsync(location, typeof(T));
        await handle.ToAsyncTask(progress);
        ThrowIfFailed(handle);
        if (!handle.IsValid)
            return null;
        var asset = handle.AssetObject;
        _RegisterOrIncrement(location, typeof(T), handle);
        return AssetObjects.IsNullOrDestroyed(asset) ? null : asset as T;
    }

    /// <summary>As <see cref="LoadAssetAsync{T}(string, IProgress{float}?, int)"/>; the asset is also released when <paramref name="scope"/> is destroyed.</summary>
    public static async Task<T?> LoadAssetAsync<T>(SceneObject? scope, string location, IProgress<float>? progress = null, int packageIndex = 0) where T : class
    {
        var asset = await LoadAssetAsync<T>(location, progress, packageIndex);
        if (asset is not null && scope is { IsAlive: true })
            (scope.GetComponent<AssetAutoReleaser>() ?? scope.AddComponent<AssetAutoReleaser>()).Track(asset);
        return asset;
    }

    /// <summary>Gives one reference of <paramref name="asset"/> back; unknown assets and surplus releases do nothing.</summary>
    public static void Release(object? asset)
    {
        if (asset is null || !_OBJ_2_KEY.TryGetValue(asset, out var keys))
            return;
        for (var i = keys.Count - 1; i >= 0; i--)
        {
            var key = keys[i];
            if (!_KEY_2_REF.TryGetValue(key, out var entry))
            {
                keys.RemoveAt(i);
                continue;
            }
            entry.RefCount--;
            AssetLeakTracker.OnRelease(asset);
            if (entry.RefCount <= 0)
            {
                _KEY_2_REF.Remove(key);
                keys.RemoveAt(i);
                entry.Handle?.Release();
            }
            break;
        }
        if (keys.Count == 0)
            _OBJ_2_KEY.Remove(asset);
    }

    // ---------------------------------------------------------------- instances

    /// <summary>
    /// Loads the template at <paramref name="location"/> and makes an instance under
    /// <paramref name="parentTransform"/>; the instance holds one reference of the template until it is destroyed.
    /// </summary>
    public static async Task<SceneObject?> InstantiateAsync(string location, Transform? parentTransform = null, bool stayWorldSpace = false,
        IProgress<float>? progress = null, int packageIndex = 0)
    {
        var handle = _GetPackage(packageIndex).LoadAssetAsync(location, typeof(SceneObjectTemplate));
        await handle.ToAsyncTask(progress);
        ThrowIfFailed(handle);
        if (!handle.IsValid)
            return null;
        if (handle.GetAssetObject<SceneObjectTemplate>() is not { IsDestroyed: false } template)
        {
            handle.Release();
            return null;
        }
        _RegisterOrIncrement(location, typeof(SceneObjectTemplate), handle);
        SceneObject? instance;
        try
        {
            instance = template.Instantiate(parentTransform?.SceneObject, stayWorldSpace);
        }
        catch (Exception e) when (e is InvalidOperationException or ArgumentException or System.Text.Json.JsonException)
        {
            Release(template);
            throw new InvalidOperationException($"{Tag} Failed to instantiate asset: {location}", e);
        }
        _GO_2_OBJ.TryAdd(instance, template);
        if (instance.GetComponent<InstanceAutoReleaser>() is null)
            instance.AddComponent<InstanceAutoReleaser>();
        return instance;
    }

    /// <summary>Destroys <paramref name="instance"/>; its template reference is given back by its releaser.</summary>
    public static void ReleaseInstance(SceneObject? instance)
    {
        if (instance is null || !instance.IsAlive)
            return;
        instance.DestroyNow();
    }

    internal static void _ReleaseInstanceTracking(SceneObject? instance)
    {
        if (instance is null)
            return;
        if (_GO_2_OBJ.Remove(instance, out var template))
            Release(template);
    }

    // ---------------------------------------------------------------- scenes and raw files

    /// <summary>Loads a scene; single mode forgets every scene loaded before. Fails with the load's error text.</summary>
    public static async Task<LoadedScene> LoadSceneAsync(string location, LoadSceneMode sceneMode = LoadSceneMode.Single, bool suspendLoad = false,
        int priority = 100, IProgress<float>? progress = null, int packageIndex = 0)
    {
        var handle = _GetPackage(packageIndex).LoadSceneAsync(location, sceneMode, suspendLoad, priority);
        await handle.ToAsyncTask(progress);
        ThrowIfFailed(handle);
        if (handle.Status != OperationStatus.Succeeded || handle.Scene is null)
            throw new AssetOperationException($"{Tag} scene {location} did not load");
        if (sceneMode == LoadSceneMode.Single)
            _PATH_2_SCENE.Clear();
        _PATH_2_SCENE[location] = handle;
        AssetLeakTracker.OnLoadScene(location);
        return handle.Scene;
    }

    /// <summary>Unloads a scene loaded through the facade; false when none of that location is known.</summary>
    public static async Task<bool> UnloadScene(string location)
    {
        if (!_PATH_2_SCENE.Remove(location, out var handle))
            return false;
        var operation = handle.UnloadAsync();
        await operation.ToAsyncTask();
        if (operation.Status == OperationStatus.Failed)
            throw new AssetOperationException(operation.Error);
        AssetLeakTracker.OnReleaseScene(location);
        return true;
    }

    /// <summary>Loads a raw file; the caller releases the handle.</summary>
    public static async Task<RawFileHandle> LoadRawFile(string location, IProgress<float>? progress = null, int packageIndex = 0)
    {
        var handle = _GetPackage(packageIndex).LoadRawFileAsync(location);
        await handle.ToAsyncTask(progress);
        ThrowIfFailed(handle);
        return handle;
    }

    /// <summary>Loads a raw file at once and writes its bytes to <paramref name="copyPath"/>, replacing a file there.</summary>
    public static async Task<RawFileHandle> CopyRawFile(string location, string copyPath, IProgress<float>? progress = null, int packageIndex = 0)
    {
        ArgumentException.ThrowIfNullOrEmpty(copyPath);
        var handle = _GetPackage(packageIndex).LoadRawFileSync(location);
        await handle.ToAsyncTask(progress);
        ThrowIfFailed(handle);
        if (handle.GetRawFileData() is { } bytes)
        {
            var folder = Path.GetDirectoryName(Path.GetFullPath(copyPath));
            if (!string.IsNullOrEmpty(folder))
                Directory.CreateDirectory(folder);
            File.WriteAllBytes(copyPath, bytes);
        }
        return handle;
    }

    public static void UnloadUnusedAssets(int package_index = 0) => _GetPackage(package_index).UnloadUnusedAssets();

    public static bool IsNeedDownloadFromRemote(string location, int package_index = 0) => _GetPackage(package_index).IsNeedDownloadFromRemote(location);

    public static bool LocationValid(string location, int package_index = 0) => _GetPackage(package_index).CheckLocationValid(location);

    // ---------------------------------------------------------------- internals

    internal static AssetPackage _CreatePackage(string name)
    {
        if (_INITIALIZED.Contains(name))
            return _PACKAGES.First(p => p.PackageName == name);
        var package = AssetSystem.TryGetPackage(name) ?? AssetSystem.CreatePackage(name);
        _PACKAGES.Add(package);
        _INITIALIZED.Add(name);
        return package;
    }

    internal static AssetPackage _GetPackage(int index)
    {
        if (index < 0 || index >= _PACKAGES.Count)
            index = 0;
        return _PACKAGES[index];
    }

    /// <summary>
    /// The play-mode parameters: host and web fetch from <paramref name="cdnBase"/> (as main and as fallback).
    /// Host and offline get the decryption service (built-in bundles are scrambled like downloaded ones, so an
    /// offline package without it could read none of them); web gets none.
    /// </summary>
    internal static InitializeParameters GetInitParam(PlayMode play_mode, string cdnBase, IDecryptionServices? decryption = null)
    {
        InitializeParameters parameters = play_mode switch
        {
            PlayMode.Offline => new OfflineParameters { DecryptionServices = decryption },
            PlayMode.Host => new HostParameters
            {
                DecryptionServices = decryption,
                BuildinQueryServices = new DefualtQueryServices(),
                DeliveryQueryServices = new DefaultDeliveryQueryServices(),
                RemoteServices = new RemoteServices(cdnBase, cdnBase),
            },
            PlayMode.Web => new WebParameters
            {
                BuildinQueryServices = new DefualtQueryServices(),
                RemoteServices = new RemoteServices(cdnBase, cdnBase),
            },
            _ => throw new ArgumentOutOfRangeException(nameof(play_mode), play_mode, $"{Tag} play mode {play_mode} is not supported"),
        };
        parameters.ManifestPublicKey = AppConfig.contentManifestKey;
        return parameters;
    }

    internal static string _CacheKey(string location, Type type) => location + "|" + type.FullName;

    internal static void _RegisterOrIncrement(string path, Type type, AssetHandle? handle)
    {
        if (handle is null)
            return;
        var asset = handle.AssetObject;
        if (AssetObjects.IsNullOrDestroyed(asset))
        {
            handle.Release();
            return;
        }
        var key = _CacheKey(path, type);
        if (_KEY_2_REF.TryGetValue(key, out var entry))
        {
            entry.RefCount++;
            handle.Release();
        }
        else
        {
            _KEY_2_REF[key] = new RefEntry { Path = path, Handle = handle, RefCount = 1 };
            if (!_OBJ_2_KEY.TryGetValue(asset!, out var keys))
                _OBJ_2_KEY[asset!] = keys = [];
            keys.Remove(key);
            keys.Add(key);
        }
        AssetLeakTracker.OnLoad(path, asset);
    }

    private static void ThrowIfFailed(HandleBase handle)
    {
        if (handle.Status == OperationStatus.Failed)
        {
            handle.Release();
            throw new AssetOperationException(handle.LastError);
        }
    }

    /// <summary>The reference count of a key, for tests and diagnostics; 0 when unknown.</summary>
    internal static int RefCountOf(string location, Type type) => _KEY_2_REF.TryGetValue(_CacheKey(location, type), out var e) ? e.RefCount : 0;

    internal static int KeyCount => _KEY_2_REF.Count;

    internal static int InstanceCount => _GO_2_OBJ.Count;

    /// <summary>Forgets all facade state (tests only: it is process-wide, like the asset system, which tests reset apart).</summary>
    internal static void ResetForTests()
    {
        _PACKAGES.Clear();
        _INITIALIZED.Clear();
        _KEY_2_REF.Clear();
        _OBJ_2_KEY.Clear();
        _GO_2_OBJ.Clear();
        _PATH_2_SCENE.Clear();
        AwaitSources.ResetForTests();
        StreamingAssetsHelper.ResetForTests();
    }
}
