using System.Globalization;
using Novaro.Engine.Assets.Cache;
using Novaro.Engine.Assets.Download;
using Novaro.Engine.Assets.Format;
using Novaro.Engine.Assets.Loading;
using Novaro.Engine.Assets.Templates;
using Novaro.Engine.Graphics;
using Novaro.Engine.Hosting;

namespace Novaro.Engine.Assets;

/// <summary>
/// One versioned content package: its active manifest, where its bundles are on the device, and its loads.
/// Made by <see cref="AssetSystem.CreatePackage"/>; usable once <see cref="InitializeAsync"/> has succeeded.
/// </summary>
/// <remarks>
/// <para>Locations: an asset is found by its address, else by its path with extension, else by its path
/// without extension ("Assets/Res/UI/login"). Loads of one asset as one type share one load and one object,
/// whichever spelling of the location they used.</para>
/// <para>Verification chain: a manifest is used only after its Ed25519 signature verified with the configured
/// key and every name in it passed <see cref="NameRules"/>; a bundle is read only after its length and SHA-256
/// matched the manifest (downloads before they enter the cache, stored files once per process); an asset is
/// read only as an entry of such a bundle.</para>
/// <para>Main thread only.</para>
/// </remarks>
public sealed class AssetPackage
{
    private const long MaxManifestBytes = 64L << 20;
    private const long MaxVersionBytes = 1024;

    private readonly Dictionary<(string Path, Type Type), AssetProvider> _providers = [];
    private readonly Dictionary<string, OpenBundle> _openBundles = new(StringComparer.Ordinal);
    private readonly object _bundleGate = new();
    private readonly Dictionary<string, Task> _onDemand = new(StringComparer.Ordinal);
    private readonly List<LoadedScene> _scenes = [];
    private Dictionary<string, ManifestAsset> _byAddress = new(StringComparer.Ordinal);
    private Dictionary<string, ManifestAsset> _byPath = new(StringComparer.Ordinal);
    private Dictionary<string, ManifestAsset> _byPathWithoutExtension = new(StringComparer.Ordinal);
    private Dictionary<string, ManifestBundle> _bundles = new(StringComparer.Ordinal);
    private byte[] _publicKey = [];
    private IRemoteServices? _remote;
    private IDecryptionServices? _decryption;
    private PackageStorage? _storage;

    internal AssetPackage(string name)
    {
        PackageName = name;
    }

    public string PackageName { get; }

    /// <summary>None before <see cref="InitializeAsync"/>, then processing, then succeeded or failed.</summary>
    public OperationStatus InitializeStatus { get; private set; }

    public PlayMode PlayMode { get; private set; }

    /// <summary>The manifest in use; null until one is activated.</summary>
    public PackageManifest? ActiveManifest { get; private set; }

    internal PackageStorage Storage => _storage ?? throw new InvalidOperationException($"package {PackageName} is not initialised");

    // ---------------------------------------------------------------- initialisation

    /// <summary>
    /// Initialises the package for <paramref name="parameters"/>' play mode and activates its manifest:
    /// offline, the built-in one (which must exist); host, the one saved in the cache, else the built-in one,
    /// else none until <see cref="UpdatePackageManifestAsync"/>; web, the built-in one if any. Editor
    /// simulation fails. A package that is initialising or initialised answers an operation that fails;
    /// after a failure it may be initialised again.
    /// </summary>
    public InitializationOperation InitializeAsync(InitializeParameters parameters)
    {
        ArgumentNullException.ThrowIfNull(parameters);
        if (InitializeStatus is OperationStatus.Processing or OperationStatus.Succeeded)
            return new InitializationOperation(() => throw new InvalidOperationException($"package {PackageName} is initialised already"));
        InitializeStatus = OperationStatus.Processing;
        return new InitializationOperation(async () =>
        {
            try
            {
                await InitializeCore(parameters);
                InitializeStatus = OperationStatus.Succeeded;
            }
            catch
            {
                InitializeStatus = OperationStatus.Failed;
                throw;
            }
        });
    }

    private async Task InitializeCore(InitializeParameters parameters)
    {
        if (parameters.Mode == PlayMode.EditorSimulation)
            throw new NotSupportedException("editor simulation mode is not supported: this engine has no editor; use offline, host or web mode");
        if (parameters.ManifestPublicKey is not { Length: 32 } key)
            throw new InvalidOperationException($"package {PackageName} cannot start: no 32-byte manifest public key was given, so no manifest could be trusted");
        var engine = EngineContext.Current;
        var builtinRoot = parameters.BuiltinRoot ?? Path.Combine(engine.Application.Resources.Folder, PackageFileNames.BuiltinPackagesFolder);
        string? cacheRoot = null;
        IBuildinQueryServices? buildin = null;
        IDeliveryQueryServices? delivery = null;
        _remote = null;
        _decryption = null;
        switch (parameters)
        {
            case OfflineParameters offline:
                _decryption = offline.DecryptionServices;
                break;
            case HostParameters host:
                cacheRoot = host.CacheRoot ?? Path.Combine(engine.Application.DataFolder, "AssetCache");
                buildin = host.BuildinQueryServices;
                delivery = host.DeliveryQueryServices;
                _remote = host.RemoteServices;
                _decryption = host.DecryptionServices;
                break;
            case WebParameters web:
                buildin = web.BuildinQueryServices;
                _remote = web.RemoteServices;
                break;
            default:
                throw new NotSupportedException($"play mode {parameters.Mode} is not supported");
        }
        PlayMode = parameters.Mode;
        _publicKey = key.ToArray();
        CloseBundles();
        var storage = new PackageStorage(PackageName, PlayMode, builtinRoot, cacheRoot, buildin, delivery);
        var manifest = await Task.Run(() => FindStartManifest(storage));
        _storage = storage;
        ActiveManifest = null;
        if (manifest is not null)
            Activate(manifest);
    }

    private PackageManifest? FindStartManifest(PackageStorage storage)
    {
        if (PlayMode == PlayMode.Host && ReadCachedVersion(storage) is { } cached)
        {
            try
            {
                if (storage.ReadCachedManifest(cached) is { } file)
                    return OpenManifest(file, cached, "in the cache");
            }
            catch (InvalidDataException e)
            {
                // A damaged or altered cached manifest is dropped; the built-in one (or an update) takes over.
                AssetSystem.Warning($"[Assets] {e.Message}; it was removed from the cache");
                storage.DeleteCachedManifest(cached);
            }
        }
        var builtin = storage.ReadBuiltinVersion();
        if (builtin is not null && storage.ReadBuiltinManifest(builtin) is { } builtinFile)
            return OpenManifest(builtinFile, builtin, "built in");
        if (PlayMode == PlayMode.Offline)
            throw new InvalidOperationException($"offline package {PackageName} has no built-in version and manifest in {storage.BuiltinFolder}");
        return null;
    }

    /// <summary>
    /// The version saved as active in the cache, or null. A damaged version file is set aside as ".bad" (for a person
    /// to look at) and dropped, as a damaged cached manifest is, so the start goes on from the built-in manifest and
    /// the next update saves a good one; left in place it would fail every later start.
    /// </summary>
    private static string? ReadCachedVersion(PackageStorage storage)
    {
        try
        {
            return storage.ReadCachedVersion();
        }
        catch (InvalidDataException e)
        {
            var keptAs = storage.SetAsideCachedVersion();
            AssetSystem.Warning($"[Assets] {e.Message}; it was set aside as {keptAs} and the version will be fetched again");
            return null;
        }
    }

    /// <summary>Verifies and reads a stored manifest, and makes sure it is the one it claims to be.</summary>
    private PackageManifest OpenManifest(byte[] file, string version, string where)
    {
        var source = $"{PackageFileNames.Manifest(PackageName, version)} ({where})";
        var manifest = SignedManifest.Open(file, _publicKey, source);
        if (manifest.PackageName != PackageName || manifest.PackageVersion != version)
            throw new InvalidDataException($"manifest {source} is refused: it belongs to package {manifest.PackageName} version {manifest.PackageVersion}");
        return manifest;
    }

    private void Activate(PackageManifest manifest)
    {
        var bundles = manifest.Bundles.ToDictionary(b => b.Name, StringComparer.Ordinal);
        var byAddress = new Dictionary<string, ManifestAsset>(StringComparer.Ordinal);
        var byPath = new Dictionary<string, ManifestAsset>(StringComparer.Ordinal);
        var byStem = new Dictionary<string, ManifestAsset>(StringComparer.Ordinal);
        foreach (var asset in manifest.Assets)
        {
            byPath[asset.Path] = asset;
            if (asset.Address.Length > 0)
                byAddress.TryAdd(asset.Address, asset);
            var dot = asset.Path.LastIndexOf('.');
            if (dot > asset.Path.LastIndexOf('/') + 1)
                byStem.TryAdd(asset.Path[..dot], asset);
        }
        _bundles = bundles;
        _byAddress = byAddress;
        _byPath = byPath;
        _byPathWithoutExtension = byStem;
        ActiveManifest = manifest;
    }

    // ---------------------------------------------------------------- versions and manifests

    /// <summary>The version of the active manifest.</summary>
    /// <exception cref="InvalidOperationException">The package is not initialised, or has no manifest yet.</exception>
    public string GetPackageVersion()
    {
        if (InitializeStatus != OperationStatus.Succeeded)
            throw new InvalidOperationException($"package {PackageName} is not initialised");
        return ActiveManifest?.PackageVersion ?? throw new InvalidOperationException($"package {PackageName} has no active manifest yet");
    }

    /// <summary>
    /// Asks for the newest version: the text of "PackageManifest_{package}.version" at the remote main
    /// address, then at the fallback address, with "?{ticks}" appended when <paramref name="appendTimeTicks"/>
    /// (so no cache between answers an old text). Offline packages answer their built-in version.
    /// </summary>
    public RequestPackageVersionOperation RequestPackageVersionAsync(bool appendTimeTicks = true, int timeout = 60) =>
        new(async token =>
        {
            RequireInitialised();
            if (PlayMode == PlayMode.Offline)
                return GetPackageVersion();
            var fileName = PackageFileNames.Version(PackageName);
            var suffix = appendTimeTicks ? DateTime.UtcNow.Ticks.ToString(CultureInfo.InvariantCulture) : null;
            var bytes = await FetchSmallFileAsync(fileName, suffix, MaxVersionBytes, token);
            var version = TextAsset.DecodeText(bytes).Trim();
            if (!NameRules.IsFileName(version))
                throw new InvalidDataException($"{fileName} holds \"{NameRules.Shorten(version)}\", which is not a version");
            return version;
        }, timeout);

    /// <summary>
    /// Makes <paramref name="packageVersion"/>'s manifest the active one: taken from the cache or the built-in
    /// folder when it is there, else fetched from the remote addresses; verified; saved in the cache (host
    /// mode); and, with <paramref name="autoSaveVersion"/>, recorded as the version to start with next time.
    /// A manifest that fails verification is never activated nor saved.
    /// </summary>
    public UpdatePackageManifestOperation UpdatePackageManifestAsync(string packageVersion, bool autoSaveVersion = true, int timeout = 60) =>
        new(packageVersion, async token =>
        {
            RequireInitialised();
            NameRules.RequireFileName(packageVersion, "package version");
            var storage = Storage;
            if (ActiveManifest?.PackageVersion != packageVersion)
            {
                if (PlayMode == PlayMode.Offline)
                    throw new InvalidOperationException($"offline package {PackageName} has only version {ActiveManifest?.PackageVersion}, not {packageVersion}");
                var manifest = await LoadManifestVersion(storage, packageVersion, token);
                Activate(manifest);
            }
            if (autoSaveVersion && PlayMode == PlayMode.Host)
                storage.SaveCachedVersion(packageVersion);
            return true;
        }, timeout);

    private async Task<PackageManifest> LoadManifestVersion(PackageStorage storage, string version, CancellationToken token)
    {
        if (storage.ReadCachedManifest(version) is { } cached)
        {
            try
            {
                return OpenManifest(cached, version, "in the cache");
            }
            catch (InvalidDataException e)
            {
                AssetSystem.Warning($"[Assets] {e.Message}; fetching it again");
                storage.DeleteCachedManifest(version);
            }
        }
        if (storage.ReadBuiltinVersion() == version && storage.ReadBuiltinManifest(version) is { } builtin)
            return OpenManifest(builtin, version, "built in");
        var fileName = PackageFileNames.Manifest(PackageName, version);
        var file = await FetchSmallFileAsync(fileName, null, MaxManifestBytes, token);
        var manifest = OpenManifest(file, version, "downloaded");
        storage.SaveCachedManifest(version, file);
        return manifest;
    }

    /// <summary>GETs a small package file from the main address, then from the fallback address.</summary>
    private async Task<byte[]> FetchSmallFileAsync(string fileName, string? suffix, long maxBytes, CancellationToken token)
    {
        var remote = _remote ?? throw new InvalidOperationException($"package {PackageName} has no remote service");
        var main = WithSuffix(remote.GetRemoteMainURL(fileName), suffix);
        var fallback = WithSuffix(remote.GetRemoteFallbackURL(fileName), suffix);
        try
        {
            return await Task.Run(() => Http.GetBytesAsync(main, maxBytes, token), token);
        }
        catch (IOException first) when (fallback != main)
        {
            try
            {
                return await Task.Run(() => Http.GetBytesAsync(fallback, maxBytes, token), token);
            }
            catch (IOException second)
            {
                throw new IOException($"{fileName} could not be fetched: {first.Message}; then {second.Message}", second);
            }
        }
    }

    private static string WithSuffix(string url, string? suffix) =>
        suffix is null ? url : url + (url.Contains('?') ? '&' : '?') + suffix;

    // ---------------------------------------------------------------- downloads

    /// <inheritdoc cref="CreateResourceDownloader(string[], int, int, int)"/>
    public ResourceDownloaderOperation CreateResourceDownloader(string tag, int downloadingMaxNumber, int failedTryAgain, int timeout) =>
        CreateResourceDownloader([tag], downloadingMaxNumber, failedTryAgain, timeout);

    /// <summary>
    /// A downloader for the bundles of the active manifest that carry any of <paramref name="tags"/> and are
    /// on the device neither cached (verified) nor built in. Offline packages get an empty downloader.
    /// </summary>
    /// <exception cref="InvalidOperationException">The package is not initialised or has no manifest.</exception>
    public ResourceDownloaderOperation CreateResourceDownloader(string[] tags, int downloadingMaxNumber, int failedTryAgain, int timeout)
    {
        ArgumentNullException.ThrowIfNull(tags);
        RequireInitialised();
        var manifest = ActiveManifest ?? throw new InvalidOperationException($"package {PackageName} has no active manifest yet");
        var wanted = new HashSet<string>(tags, StringComparer.Ordinal);
        var storage = Storage;
        var bundles = PlayMode == PlayMode.Offline
            ? []
            : manifest.Bundles.Where(b => b.Tags.Any(wanted.Contains) && storage.NeedsDownload(b)).ToList();
        return new ResourceDownloaderOperation(this, bundles, downloadingMaxNumber, failedTryAgain, timeout);
    }

    internal string RemoteUrl(string fileName, bool fallback)
    {
        var remote = _remote ?? throw new IOException($"package {PackageName} has no remote service to download \"{fileName}\" from");
        return fallback ? remote.GetRemoteFallbackURL(fileName) : remote.GetRemoteMainURL(fileName);
    }

    /// <summary>One attempt to bring a bundle onto the device (pool thread).</summary>
    internal async Task FetchBundleAsync(ManifestBundle bundle, string url, TransferProgress progress)
    {
        var storage = Storage;
        if (storage.Mode == PlayMode.Web)
            storage.PutInMemory(bundle, await BundleFetcher.FetchToMemoryAsync(bundle, url, progress).ConfigureAwait(false));
        else
            await BundleFetcher.FetchToCacheAsync(storage, bundle, url, progress).ConfigureAwait(false);
    }

    /// <summary>Fetches a bundle a load needs and nobody downloaded (main address, then fallback); one fetch per bundle at a time.</summary>
    internal Task EnsureLocalAsync(ManifestBundle bundle)
    {
        if (!Storage.NeedsDownload(bundle))
            return Task.CompletedTask;
        if (_onDemand.TryGetValue(bundle.Name, out var running))
            return running;
        var task = FetchOnDemand(bundle);
        _onDemand[bundle.Name] = task;
        return task;
    }

    private async Task FetchOnDemand(ManifestBundle bundle)
    {
        try
        {
            IOException? failure = null;
            foreach (var fallback in new[] { false, true })
            {
                // A downloader may have brought the bundle meanwhile.
                if (!Storage.NeedsDownload(bundle))
                    return;
                var progress = new TransferProgress(CancellationToken.None);
                try
                {
                    var url = RemoteUrl(bundle.Name, fallback);
                    await Task.Run(() => FetchBundleAsync(bundle, url, progress));
                    return;
                }
                catch (IOException e)
                {
                    failure = e;
                }
                finally
                {
                    progress.Dispose();
                }
            }
            throw failure!;
        }
        finally
        {
            _onDemand.Remove(bundle.Name);
        }
    }

    // ---------------------------------------------------------------- loads

    /// <summary>Starts loading the asset at <paramref name="location"/> as <typeparamref name="T"/>.</summary>
    public AssetHandle LoadAssetAsync<T>(string location) where T : class => LoadAssetAsync(location, typeof(T));

    /// <summary>
    /// Starts loading the asset at <paramref name="location"/> as <paramref name="type"/> (<see cref="TextAsset"/>,
    /// <see cref="JsonAsset"/>, <see cref="Texture"/>, <see cref="Sprite"/>, <see cref="AudioClip"/>,
    /// <see cref="SceneObjectTemplate"/>, or <see cref="AssetObject"/> for the asset's own kind). A location that
    /// is not in the package, or a type the asset cannot be read as, gives a handle whose load fails.
    /// </summary>
    public AssetHandle LoadAssetAsync(string location, Type type) => LoadInternal(location, type, EmptyChain, sync: false);

    /// <summary>Loads at once; the bundle must be on the device. The handle has ended when this returns.</summary>
    public AssetHandle LoadAssetSync<T>(string location) where T : class => LoadAssetSync(location, typeof(T));

    /// <inheritdoc cref="LoadAssetSync{T}(string)"/>
    public AssetHandle LoadAssetSync(string location, Type type) => LoadInternal(location, type, EmptyChain, sync: true);

    /// <summary>Starts loading the raw bytes of the file at <paramref name="location"/>.</summary>
    public RawFileHandle LoadRawFileAsync(string location) => new(GetProvider(location, typeof(RawFileData), EmptyChain, sync: false));

    /// <summary>Loads a raw file at once; the bundle must be on the device.</summary>
    public RawFileHandle LoadRawFileSync(string location) => new(GetProvider(location, typeof(RawFileData), EmptyChain, sync: true));

    /// <summary>
    /// Loads the scene file at <paramref name="location"/> and makes its objects. Single mode first destroys
    /// every root not kept across scene loads and marks the package's earlier scenes unloaded. With
    /// <paramref name="suspendLoad"/> the load stops at 90 % until <see cref="SceneHandle.UnSuspend"/>.
    /// <paramref name="priority"/> is kept for callers; loads run in the order they start.
    /// </summary>
    public SceneHandle LoadSceneAsync(string location, LoadSceneMode sceneMode = LoadSceneMode.Single, bool suspendLoad = false, int priority = 100) =>
        new(new SceneLoadOperation(this, location, sceneMode, suspendLoad, priority));

    /// <summary>
    /// Unloads every asset that no handle holds (and, through them, what they depended on), and closes
    /// the opened bundles. The objects count as destroyed afterwards.
    /// </summary>
    public void UnloadUnusedAssets()
    {
        bool again;
        do
        {
            again = false;
            foreach (var (key, provider) in _providers.ToArray())
            {
                if (provider.ReferenceCount > 0 || !provider.IsDone)
                    continue;
                _providers.Remove(key);
                provider.Unload();
                again = true;
            }
        }
        while (again);
        CloseBundles();
    }

    /// <summary>True when the asset's bundle must be downloaded before the asset can load. False for unknown locations and offline packages.</summary>
    public bool IsNeedDownloadFromRemote(string location) =>
        _storage is not null && Resolve(location) is { } asset && _bundles.TryGetValue(asset.Bundle, out var bundle) && _storage.NeedsDownload(bundle);

    /// <summary>True when the active manifest has an asset at <paramref name="location"/>.</summary>
    public bool CheckLocationValid(string location) => Resolve(location) is not null;

    /// <summary>Loaded (not yet unloaded) asset objects, for diagnostics.</summary>
    public int LoadedAssetCount => _providers.Count(p => p.Value.Asset is not null && !p.Value.IsUnloaded);

    // ---------------------------------------------------------------- internals

    private static readonly IReadOnlySet<string> EmptyChain = new HashSet<string>();

    internal ManifestAsset? Resolve(string? location)
    {
        if (string.IsNullOrEmpty(location) || ActiveManifest is null)
            return null;
        return _byAddress.GetValueOrDefault(location) ?? _byPath.GetValueOrDefault(location) ?? _byPathWithoutExtension.GetValueOrDefault(location);
    }

    internal ManifestBundle BundleOf(ManifestAsset asset) => _bundles[asset.Bundle];

    internal AssetHandle LoadInternal(string location, Type type, IReadOnlySet<string> chain, bool sync) =>
        new(GetProvider(location, type, chain, sync));

    private AssetProvider GetProvider(string location, Type type, IReadOnlySet<string> chain, bool sync)
    {
        ArgumentNullException.ThrowIfNull(location);
        ArgumentNullException.ThrowIfNull(type);
        var asset = InitializeStatus == OperationStatus.Succeeded ? Resolve(location) : null;
        if (asset is not null && (type == typeof(AssetObject) || type == typeof(object)))
            type = NaturalType(asset.Kind);
        var failure = InitializeStatus != OperationStatus.Succeeded ? $"package {PackageName} is not initialised"
            : asset is null ? $"location \"{NameRules.Shorten(location)}\" is not in package {PackageName} version {ActiveManifest?.PackageVersion ?? "(none)"}"
            : CannotLoadAs(asset, type);
        AssetProvider provider;
        if (failure is not null)
            provider = new AssetProvider(this, location, asset, type, chain, failure);
        else if (!_providers.TryGetValue((asset!.Path, type), out provider!))
        {
            provider = new AssetProvider(this, location, asset, type, chain, null);
            _providers[(asset.Path, type)] = provider;
        }
        if (sync)
            provider.CompleteSync();
        else if (provider.Status == OperationStatus.None)
            provider.Start();
        return provider;
    }

    private static Type NaturalType(string kind) => kind switch
    {
        AssetKind.Json => typeof(JsonAsset),
        AssetKind.Texture => typeof(Texture),
        AssetKind.Sprite => typeof(Sprite),
        AssetKind.Audio => typeof(AudioClip),
        AssetKind.Template or AssetKind.Scene => typeof(SceneObjectTemplate),
        _ => typeof(TextAsset),
    };

    private static string? CannotLoadAs(ManifestAsset asset, Type type)
    {
        var ok = type == typeof(TextAsset) || type == typeof(JsonAsset) || type == typeof(RawFileData)
            || (type == typeof(Texture) || type == typeof(Sprite)) && asset.Kind is AssetKind.Texture or AssetKind.Sprite
            || type == typeof(AudioClip) && asset.Kind == AssetKind.Audio
            || type == typeof(SceneObjectTemplate) && asset.Kind is AssetKind.Template or AssetKind.Scene;
        return ok ? null : $"asset \"{asset.Path}\" (kind {asset.Kind}) cannot be loaded as {type.Name}";
    }

    internal void ForgetFailed(AssetProvider provider)
    {
        if (provider.Info is { } info && _providers.TryGetValue((info.Path, provider.Type), out var known) && ReferenceEquals(known, provider))
            _providers.Remove((info.Path, provider.Type));
    }

    /// <summary>The bytes of an asset's entry in its bundle. Thread-safe.</summary>
    internal byte[] ReadAssetBytes(ManifestAsset asset) => Open(BundleOf(asset)).Read(asset.Path);

    private OpenBundle Open(ManifestBundle bundle)
    {
        lock (_bundleGate)
        {
            if (_openBundles.TryGetValue(bundle.Name, out var open) && open.Sha256 == bundle.Sha256)
                return open;
            open?.Dispose();
            _openBundles.Remove(bundle.Name);
            var storage = Storage;
            var source = storage.Locate(bundle, out var path);
            Stream stream;
            switch (source)
            {
                case BundleSource.Missing:
                    throw new InvalidOperationException($"bundle \"{bundle.Name}\" of package {PackageName} is not on the device");
                case BundleSource.Memory:
                    if (bundle.Scrambled)
                        throw new InvalidOperationException($"bundle \"{bundle.Name}\" is scrambled, and a web package has no decryption service");
                    stream = new MemoryStream(storage.MemoryBytes(bundle), writable: false);
                    break;
                default:
                    storage.VerifyStored(bundle, path!, source);
                    stream = OpenFile(bundle, path!);
                    break;
            }
            open = new OpenBundle(bundle.Name, bundle.Sha256, stream);
            _openBundles[bundle.Name] = open;
            return open;
        }
    }

    private Stream OpenFile(ManifestBundle bundle, string path)
    {
        if (!bundle.Scrambled)
            return new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.Read, 1 << 15);
        var decryption = _decryption ?? throw new InvalidOperationException($"bundle \"{bundle.Name}\" is scrambled, and package {PackageName} has no decryption service");
        var info = new DecryptFileInfo(bundle.Name, path);
        var offset = decryption.LoadFromFileOffset(info);
        var stream = decryption.LoadFromStream(info);
        if (offset == 0)
            return stream;
        if (offset < 0 || offset > stream.Length)
        {
            stream.Dispose();
            throw new InvalidDataException($"bundle \"{bundle.Name}\": the decryption service answers a data offset of {offset} bytes, outside the file");
        }
        // The bundle starts that many bytes into the file; the archive reads it as if it started at 0.
        stream.Position = offset;
        return new OffsetStream(stream, offset);
    }

    private void CloseBundles()
    {
        lock (_bundleGate)
        {
            foreach (var open in _openBundles.Values)
                open.Dispose();
            _openBundles.Clear();
        }
    }

    internal void MarkScenesReplaced()
    {
        foreach (var scene in _scenes)
            scene.IsLoaded = false;
        _scenes.Clear();
    }

    internal void AddScene(LoadedScene scene) => _scenes.Add(scene);

    internal void DisposeStorage()
    {
        CloseBundles();
        _storage?.ForgetMemory();
    }

    private void RequireInitialised()
    {
        if (InitializeStatus != OperationStatus.Succeeded)
            throw new InvalidOperationException($"package {PackageName} is not initialised");
    }
}
