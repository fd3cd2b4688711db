using System.Collections.Concurrent;
using System.Security.Cryptography;
using System.Text;
using Novaro.Engine.Assets.Format;
using Novaro.Engine.Platform;

namespace Novaro.Engine.Assets.Cache;

/// <summary>
/// The files of one package on the device: the read-only built-in folder, the cache folder (host mode) and
/// the in-memory store (web mode).
/// </summary>
/// <remarks>
/// <para>Cache layout under <c>{cache root}/{package}/</c>: "Bundles/{bundle}" (verified bundle files),
/// "Verified/{bundle}" (the SHA-256 the file was verified against), "Temp/{sha256}.part" (downloads in
/// progress, kept for resuming, named by the content they become), "Manifests/PackageManifest_{package}_{version}.json" (signed manifests as
/// fetched) and "PackageManifest_{package}.version" (the version to activate at start).</para>
/// <para>A bundle enters "Bundles" only by a rename of a temp file whose length and SHA-256 matched the
/// manifest. Every bundle, built in or cached, is hashed again the first time a process opens it; a cached
/// file that no longer matches is deleted. Every name is checked before it becomes part of a path.</para>
/// <para>Thread-safe: downloads run on pool threads.</para>
/// </remarks>
internal sealed class PackageStorage
{
    private readonly ConcurrentDictionary<string, byte[]> _memory = new(StringComparer.Ordinal);
    private readonly ConcurrentDictionary<string, string> _verifiedThisProcess = new(StringComparer.Ordinal);

    public PackageStorage(string packageName, PlayMode mode, string builtinRoot, string? cacheRoot,
        IBuildinQueryServices? buildinQuery, IDeliveryQueryServices? deliveryQuery)
    {
        PackageName = NameRules.RequireFileName(packageName, "package name");
        Mode = mode;
        BuiltinFolder = Path.Combine(Path.GetFullPath(builtinRoot), packageName);
        if (cacheRoot is not null)
        {
            CacheFolder = Path.Combine(Path.GetFullPath(cacheRoot), packageName);
            BundlesFolder = Path.Combine(CacheFolder, "Bundles");
            VerifiedFolder = Path.Combine(CacheFolder, "Verified");
            TempFolder = Path.Combine(CacheFolder, "Temp");
            ManifestsFolder = Path.Combine(CacheFolder, "Manifests");
        }
        BuildinQuery = buildinQuery;
        DeliveryQuery = deliveryQuery;
    }

    public string PackageName { get; }

    public PlayMode Mode { get; }

    public string BuiltinFolder { get; }

    public string? CacheFolder { get; }

    public string? BundlesFolder { get; }

    public string? VerifiedFolder { get; }

    public string? TempFolder { get; }

    public string? ManifestsFolder { get; }

    public IBuildinQueryServices? BuildinQuery { get; }

    public IDeliveryQueryServices? DeliveryQuery { get; }

    public bool HasCache => CacheFolder is not null;

    // ---- manifests and versions ----

    /// <summary>The built-in version text, or null when the built-in folder has none.</summary>
    public string? ReadBuiltinVersion() => ReadVersionFile(Path.Combine(BuiltinFolder, PackageFileNames.Version(PackageName)));

    /// <summary>The version saved as active in the cache, or null.</summary>
    public string? ReadCachedVersion() =>
        CacheFolder is null ? null : ReadVersionFile(Path.Combine(CacheFolder, PackageFileNames.Version(PackageName)));

    /// <summary>Renames the cached version file to "{name}.bad" (replacing an older one); answers the new file name.
    /// A file that cannot be renamed is deleted, so it never fails another start.</summary>
    public string SetAsideCachedVersion()
    {
        var path = Path.Combine(Require(CacheFolder), PackageFileNames.Version(PackageName));
        var bad = path + ".bad";
        try
        {
            File.Move(path, bad, overwrite: true);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            TryDelete(path);
        }
        return Path.GetFileName(bad);
    }

    public void SaveCachedVersion(string version)
    {
        if (CacheFolder is null)
            return;
        NameRules.RequireFileName(version, "package version");
        AtomicFile.WriteAllBytes(NameRules.PathUnder(CacheFolder, PackageFileNames.Version(PackageName)), Encoding.UTF8.GetBytes(version));
    }

    public byte[]? ReadBuiltinManifest(string version) =>
        ReadIfExists(NameRules.PathUnder(BuiltinFolder, PackageFileNames.Manifest(PackageName, NameRules.RequireFileName(version, "package version"))));

    public byte[]? ReadCachedManifest(string version) =>
        ManifestsFolder is null ? null
            : ReadIfExists(NameRules.PathUnder(ManifestsFolder, PackageFileNames.Manifest(PackageName, NameRules.RequireFileName(version, "package version"))));

    public void SaveCachedManifest(string version, byte[] file)
    {
        if (ManifestsFolder is null)
            return;
        AtomicFile.WriteAllBytes(NameRules.PathUnder(ManifestsFolder, PackageFileNames.Manifest(PackageName, version)), file);
    }

    public void DeleteCachedManifest(string version)
    {
        if (ManifestsFolder is not null)
            TryDelete(NameRules.PathUnder(ManifestsFolder, PackageFileNames.Manifest(PackageName, version)));
    }

    // ---- bundles ----

    public string BuiltinPath(ManifestBundle bundle) => NameRules.PathUnder(BuiltinFolder, bundle.Name);

    public string CachePath(ManifestBundle bundle) => NameRules.PathUnder(Require(BundlesFolder), bundle.Name);

    /// <summary>The part file of a transfer, named by the content it is to become, so that a part of an older
    /// version of the same bundle is never resumed into a newer one.</summary>
    public string TempPath(ManifestBundle bundle) => NameRules.PathUnder(Require(TempFolder), bundle.Sha256 + ".part");

    private string VerifiedPath(ManifestBundle bundle) => NameRules.PathUnder(Require(VerifiedFolder), bundle.Name);

    /// <summary>True when the bundle ships in the built-in folder: offline mode looks at the folder; the other modes ask the built-in query first.</summary>
    public bool IsBuiltin(ManifestBundle bundle)
    {
        if (Mode != PlayMode.Offline && (BuildinQuery is null || !BuildinQuery.Query(PackageName, bundle.Name, bundle.Crc32)))
            return false;
        return File.Exists(BuiltinPath(bundle));
    }

    /// <summary>True when the cache holds the bundle, verified against this very manifest entry.</summary>
    public bool IsCachedAndVerified(ManifestBundle bundle)
    {
        if (!HasCache)
            return false;
        var path = CachePath(bundle);
        var info = new FileInfo(path);
        if (!info.Exists || info.Length != bundle.Size)
            return false;
        var marker = ReadIfExists(VerifiedPath(bundle));
        return marker is not null && Encoding.ASCII.GetString(marker) == bundle.Sha256;
    }

    public bool IsInMemory(ManifestBundle bundle) =>
        _memory.TryGetValue(bundle.Name, out var bytes) && _verifiedThisProcess.TryGetValue("mem|" + bundle.Name, out var sha) && sha == bundle.Sha256 && bytes.Length == bundle.Size;

    /// <summary>Where the bundle can be read now, without a download.</summary>
    public BundleSource Locate(ManifestBundle bundle, out string? path)
    {
        path = null;
        if (Mode == PlayMode.Web && IsInMemory(bundle))
            return BundleSource.Memory;
        if (IsBuiltin(bundle))
        {
            path = BuiltinPath(bundle);
            return BundleSource.Builtin;
        }
        if (Mode == PlayMode.Host && DeliveryQuery is not null && DeliveryQuery.Query(PackageName, bundle.Name))
        {
            path = Path.GetFullPath(DeliveryQuery.GetFilePath(PackageName, bundle.Name));
            return BundleSource.Delivery;
        }
        if (IsCachedAndVerified(bundle))
        {
            path = CachePath(bundle);
            return BundleSource.Cache;
        }
        return BundleSource.Missing;
    }

    /// <summary>True when a download must bring the bundle before it can be read.</summary>
    public bool NeedsDownload(ManifestBundle bundle) => Mode != PlayMode.Offline && Locate(bundle, out _) == BundleSource.Missing;

    public byte[] MemoryBytes(ManifestBundle bundle) => _memory[bundle.Name];

    /// <summary>Stores a downloaded bundle in memory (web mode) once its digest matched.</summary>
    public void PutInMemory(ManifestBundle bundle, byte[] bytes)
    {
        _memory[bundle.Name] = bytes;
        _verifiedThisProcess["mem|" + bundle.Name] = bundle.Sha256;
    }

    /// <summary>
    /// Moves a temp file whose length and SHA-256 were checked into the cache, replacing an older file,
    /// and records the digest it matched. The marker is written last: a crash in between leaves a file
    /// that the next downloader fetches again. Neither is flushed to disk: a file a crash damages fails the
    /// hash made before its first read in a process, and a damaged marker fails its comparison.
    /// </summary>
    public void CommitDownload(ManifestBundle bundle, string tempPath)
    {
        Directory.CreateDirectory(Require(BundlesFolder));
        Directory.CreateDirectory(Require(VerifiedFolder));
        var final = CachePath(bundle);
        TryDelete(VerifiedPath(bundle));
        File.Move(tempPath, final, overwrite: true);
        File.WriteAllBytes(VerifiedPath(bundle), Encoding.ASCII.GetBytes(bundle.Sha256));
        _verifiedThisProcess[final] = bundle.Sha256;
    }

    /// <summary>
    /// Makes sure a stored bundle file matches its manifest entry, hashing it the first time this process
    /// reads it. A cached file that fails is deleted so that it is downloaded again.
    /// </summary>
    /// <exception cref="InvalidDataException">The file's length or digest does not match; the message names the bundle.</exception>
    public void VerifyStored(ManifestBundle bundle, string path, BundleSource source)
    {
        if (_verifiedThisProcess.TryGetValue(path, out var sha) && sha == bundle.Sha256)
            return;
        string? problem = null;
        using (var stream = new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.Read, 1 << 16))
        {
            if (stream.Length != bundle.Size)
                problem = $"is {stream.Length} bytes long where the manifest says {bundle.Size}";
            else if (Convert.ToHexStringLower(SHA256.HashData(stream)) != bundle.Sha256)
                problem = "does not match its SHA-256 in the manifest";
        }
        if (problem is null)
        {
            _verifiedThisProcess[path] = bundle.Sha256;
            return;
        }
        var where = source switch
        {
            BundleSource.Builtin => "built-in bundle",
            BundleSource.Delivery => "delivered bundle",
            _ => "cached bundle",
        };
        if (source == BundleSource.Cache)
        {
            var removed = TryDelete(path);
            TryDelete(VerifiedPath(bundle));
            problem += removed
                ? "; it was removed from the cache and will be downloaded again"
                : "; it could not be removed from the cache (see the warning before this)";
        }
        throw new InvalidDataException($"{where} \"{bundle.Name}\" of package {PackageName} {problem}");
    }

    public void ForgetMemory() => _memory.Clear();

    /// <summary>Deletes the file if it is there; answers whether it is gone (a failure is logged).</summary>
    internal static bool TryDelete(string path) => AtomicFile.TryDelete(path);

    private static string Require(string? folder) =>
        folder ?? throw new InvalidOperationException("this package keeps no cache (only host mode does)");

    private static string? ReadVersionFile(string path)
    {
        var bytes = ReadIfExists(path);
        if (bytes is null)
            return null;
        var text = TextAsset.DecodeText(bytes).Trim();
        return NameRules.IsFileName(text)
            ? text
            : throw new InvalidDataException($"version file {Path.GetFileName(path)} holds \"{NameRules.Shorten(text)}\", which is not a version");
    }

    private static byte[]? ReadIfExists(string path)
    {
        try
        {
            return File.ReadAllBytes(path);
        }
        catch (FileNotFoundException)
        {
            return null;
        }
        catch (DirectoryNotFoundException)
        {
            return null;
        }
    }
}
