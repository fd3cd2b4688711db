/*
 * Runs one load from start to unload by two routes that share the same state. Start queues the
 * asynchronous route, where the asset step leads to RunAsync and BuildAsync; CompleteSync runs
 * BuildSync inside the call and may overtake a queued run. Both routes call Prepare first, then
 * decode bytes or, for sprites and templates, load other assets through the package and keep their
 * handles in _dependencies. A route that finds the load already ended destroys its own copy.
 * Reference counting only records use; Unload is a separate call that destroys the object and
 * releases the dependencies.
 */
using Novaro.Engine.Assets.Format;
using Novaro.Engine.Assets.Templates;
using Novaro.Engine.Graphics;

namespace Novaro.Engine.Assets.Loading;

/// <summary>
/// The one load of an (asset, type) pair inside a package, shared by every handle of it, with the package's
/// own reference count. Owns the object it made and the handles of the assets that object depends on (a
/// sprite's texture, a template's referenced assets); unloading gives all of them back.
/// </summary>
internal sealed class AssetProvider : AssetOperation
{
    private readonly AssetPackage _package;
    /// <summary>
    /// Paths of the templates whose loading led to this one; LoadReference checks it to stop
    /// reference cycles.
    /// </summary>
    private readonly IReadOnlySet<string> _chain;
    private readonly List<AssetHandle> _dependencies = [];

    /// <summary>A provider for <paramref name="asset"/>, or, when it is null, one that fails with <paramref name="failure"/>.</summary>
    public AssetProvider(AssetPackage package, string location, ManifestAsset? asset, Type type, IReadOnlySet<string> chain, string? failure)
    {
        _package = package;
        Location = location;
        Info = asset;
        Type = type;
        _chain = chain;
        Failure = failure;
    }

    public string Location { get; }

    public ManifestAsset? Info { get; }

    public Type Type { get; }

    /// <summary>Set for a load that can only fail (unknown location, package not ready, type not loadable).</summary>
    public string? Failure { get; }

    public int ReferenceCount { get; private set; }

    public object? Asset { get; private set; }

    public bool IsUnloaded { get; private set; }

    public void AddReference() => ReferenceCount++;

    public void RemoveReference()
    {
        if (ReferenceCount > 0)
            ReferenceCount--;
    }

    public void Start() => Begin();

    /// <summary>Loads now, on the calling (main) thread. Needs the bundle on the device.</summary>
    public void CompleteSync()
    {
        if (IsDone)
            return;
        try
        {
            var asset = BuildSync();
            if (IsDone)
            {
                AssetObjects.Destroy(asset);
                return;
            }
            // Asset is set before Finish, because Finish runs the completion handlers at once and
            // they may read it through a handle.
            Asset = asset;
            Finish(OperationStatus.Succeeded);
        }
        catch (Exception e)
        {
            // Whatever went wrong, the load fails with its text; a programming error is reported as well.
            if (!IsContentFailure(e))
                AssetSystem.ReportException(e);
            Finish(OperationStatus.Failed, MessageOf(e));
        }
        if (Status == OperationStatus.Failed)
            _package.ForgetFailed(this);
    }

    /// <summary>Destroys the object and gives back what it depended on.</summary>
    public void Unload()
    {
        if (IsUnloaded)
            return;
        // Set first, so handles already report themselves invalid while the object is being
        // destroyed, and a second call releases nothing twice.
        IsUnloaded = true;
        AssetObjects.Destroy(Asset);
        foreach (var dependency in _dependencies)
            dependency.Release();
        _dependencies.Clear();
    }

    private protected override async Task RunAsync()
    {
        try
        {
            var asset = await BuildAsync();
            if (IsDone || IsUnloaded)
            {
                // A synchronous load finished first, or the package let go meanwhile.
                AssetObjects.Destroy(asset);
                return;
            }
            // Status is still Processing here; a later Poll sees the finished task and marks
            // success, and until then handles return null.
            Asset = asset;
        }
        catch (Exception e)
        {
            // A failed load is forgotten, so that the next load of the same asset tries again.
            _package.ForgetFailed(this);
            if (!IsContentFailure(e))
                AssetSystem.ReportException(e);
            // Rethrown so that the worker task faults and Poll turns the message into Error.
            throw;
        }
    }

    /// <summary>
    /// Exceptions that fail the load quietly; any other type fails it too but is also reported
    /// through AssetSystem.
    /// </summary>
    private static bool IsContentFailure(Exception e) =>
        e is InvalidDataException or IOException or InvalidOperationException or AssetOperationException or NotSupportedException or UnauthorizedAccessException or TimeoutException;

    /// <summary>
    /// Throws a preset failure inside the build, so it ends the load like any other error; past
    /// this check Info is expected to be non-null.
    /// </summary>
    private ManifestBundle Prepare()
    {
        if (Failure is not null)
            throw new InvalidOperationException(Failure);
        return _package.BundleOf(Info!);
    }

    private async Task<object> BuildAsync()
    {
        var bundle = Prepare();
        await _package.EnsureLocalAsync(bundle);
        var info = Info!;
        if (Type == typeof(Sprite))
        {
            // The texture is loaded from the sprite's own path as a second, Texture-typed load, so
            // it can be shared with direct texture handles.
            var texture = Depend(_package.LoadInternal(info.Path, typeof(Texture), _chain, sync: false));
            await AwaitDependency(texture);
            return Sprite.Whole((Texture)texture.AssetObject!, NameOf(info));
        }
        if (Type == typeof(SceneObjectTemplate))
        {
            // Only reading and parsing leave the main thread; references are then loaded and bound
            // back on it, one after another.
            var template = await Task.Run(() => SceneObjectTemplate.Parse(NameOf(info), _package.ReadAssetBytes(info)));
            foreach (var (location, type) in template.AssetReferences)
            {
                var handle = Depend(LoadReference(template, location, type, sync: false));
                await AwaitDependency(handle);
                template.BindAsset(location, type, handle.AssetObject);
            }
            return template;
        }
        return await Task.Run(() => Decode(info, _package.ReadAssetBytes(info)));
    }

    private object BuildSync()
    {
        var bundle = Prepare();
        if (_package.Storage.NeedsDownload(bundle))
            throw new InvalidOperationException($"asset \"{Location}\" cannot load at once: its bundle \"{bundle.Name}\" is not downloaded");
        var info = Info!;
        if (Type == typeof(Sprite))
        {
            var texture = Depend(_package.LoadInternal(info.Path, typeof(Texture), _chain, sync: true));
            CheckDependency(texture);
            return Sprite.Whole((Texture)texture.AssetObject!, NameOf(info));
        }
        if (Type == typeof(SceneObjectTemplate))
        {
            var template = SceneObjectTemplate.Parse(NameOf(info), _package.ReadAssetBytes(info));
            foreach (var (location, type) in template.AssetReferences)
            {
                var handle = Depend(LoadReference(template, location, type, sync: true));
                CheckDependency(handle);
                template.BindAsset(location, type, handle.AssetObject);
            }
            return template;
        }
        return Decode(info, _package.ReadAssetBytes(info));
    }

    /// <summary>
    /// Refuses a reference to this template or to one further up the chain, since each load would
    /// otherwise wait for the other. If A refers to B and B to A, B is loaded with the chain {A},
    /// so its reference back to A throws. An unresolved location passes this check and is left to
    /// LoadInternal.
    /// </summary>
    private AssetHandle LoadReference(SceneObjectTemplate template, string location, Type type, bool sync)
    {
        var target = _package.Resolve(location);
        if (target is not null && (target.Path == Info!.Path || _chain.Contains(target.Path)))
            throw new InvalidDataException($"template {template.Name}: asset reference \"{location}\" leads back to a template that is being loaded (a reference cycle)");
        var chain = new HashSet<string>(_chain, StringComparer.Ordinal) { Info!.Path };
        return _package.LoadInternal(location, type, chain, sync);
    }

    /// <summary>
    /// Recorded before the outcome is known, so Unload also releases the handle of a dependency
    /// that failed.
    /// </summary>
    private AssetHandle Depend(AssetHandle handle)
    {
        _dependencies.Add(handle);
        return handle;
    }

    private async Task AwaitDependency(AssetHandle handle)
    {
        try
        {
            await handle.Task;
        }
        catch (AssetOperationException e)
        {
            throw new InvalidDataException($"asset \"{Location}\" needs \"{handle.Provider.Location}\", which failed: {e.Message}", e);
        }
        // Checked again because the task resumes after the load ended, and the asset may have been
        // unloaded in between.
        CheckDependency(handle);
    }

    private void CheckDependency(AssetHandle handle)
    {
        if (handle.Status != OperationStatus.Succeeded || handle.AssetObject is null)
            throw new InvalidDataException($"asset \"{Location}\" needs \"{handle.Provider.Location}\", which failed: {handle.LastError}");
    }

    internal static string NameOf(ManifestAsset info) => AssetNames.Stem(info.Path);

    private object Decode(ManifestAsset info, byte[] bytes)
    {
        var name = NameOf(info);
        if (Type == typeof(TextAsset))
            return new TextAsset(name, bytes);
        if (Type == typeof(RawFileData))
            return new RawFileData(name, bytes);
        if (Type == typeof(JsonAsset))
            return JsonAsset.Parse(name, bytes);
        if (Type == typeof(Texture))
        {
            try
            {
                return Texture.FromEncoded(bytes, name);
            }
            catch (FormatException e)
            {
                // FormatException is not among the content failures, so it is converted to keep a
                // bad image from being reported as a programming error.
                throw new InvalidDataException($"image \"{Location}\" cannot be read: {e.Message}", e);
            }
        }
        if (Type == typeof(AudioClip))
            return AudioClip.FromEncoded(name, bytes);
        throw new NotSupportedException($"asset \"{Location}\" cannot be loaded as {Type.Name}");
    }
}
