using System.Reflection;
using System.Runtime.Loader;

namespace Novaro.Engine.HotUpdate;

/// <summary>How supplementary metadata for an ahead-of-time module is taken.</summary>
public enum MetadataMode
{
    /// <summary>The metadata must match the module's own exactly.</summary>
    Consistent,

    /// <summary>The metadata may be a superset of the module's own.</summary>
    SuperSet,
}

/// <summary>The answer of a metadata hand-over.</summary>
public enum LoadImageErrorCode
{
    OK = 0,
    BadImageFormat = 1,
    NotImplemented = 2,
    AotAssemblyNotFind = 3,
    HomologousOnlySupportAOTAssembly = 4,
    HomologousAssemblyHasLoaded = 5,
    InvalidHomologousMode = 6,
}

/// <summary>One metadata hand-over as the runtime recorded it.</summary>
public sealed record MetadataRecord(string Name, int Length, MetadataMode Mode, LoadImageErrorCode Result);

/// <summary>
/// The hot-update runtime of the desktop: code modules delivered as bytes are loaded with their symbols, each
/// into a collectible load context of its own; supplementary metadata for ahead-of-time modules is checked and
/// recorded (the desktop runtime compiles just in time and needs none, so the record is all it keeps).
/// </summary>
/// <remarks>
/// A module's references to modules loaded earlier through this runtime resolve to those; everything else
/// resolves in the default context, where the framework lives. Main thread only.
/// </remarks>
public static class HotUpdateRuntime
{
    private static readonly List<MetadataRecord> s_metadata = [];
    private static readonly Dictionary<string, Assembly> s_modules = new(StringComparer.Ordinal);

    /// <summary>Every metadata hand-over of this process, in order.</summary>
    public static IReadOnlyList<MetadataRecord> Metadata => s_metadata;

    /// <summary>The modules loaded through <see cref="LoadModule"/>, by simple name.</summary>
    public static IReadOnlyDictionary<string, Assembly> Modules => s_modules;

    /// <summary>
    /// Takes <paramref name="image"/> as supplementary metadata of the ahead-of-time module <paramref name="name"/>:
    /// an image without the portable-executable signature answers <see cref="LoadImageErrorCode.BadImageFormat"/>,
    /// a second hand-over of one name <see cref="LoadImageErrorCode.HomologousAssemblyHasLoaded"/>.
    /// </summary>
    public static LoadImageErrorCode LoadMetadataForAOTAssembly(string name, byte[] image, MetadataMode mode)
    {
        ArgumentNullException.ThrowIfNull(name);
        ArgumentNullException.ThrowIfNull(image);
        LoadImageErrorCode result;
        if (image.Length < 2 || image[0] != (byte)'M' || image[1] != (byte)'Z')
            result = LoadImageErrorCode.BadImageFormat;
        else if (s_metadata.Any(m => m.Name == name && m.Result == LoadImageErrorCode.OK))
            result = LoadImageErrorCode.HomologousAssemblyHasLoaded;
        else if (mode is not (MetadataMode.Consistent or MetadataMode.SuperSet))
            result = LoadImageErrorCode.InvalidHomologousMode;
        else
            result = LoadImageErrorCode.OK;
        s_metadata.Add(new MetadataRecord(name, image.Length, mode, result));
        return result;
    }

    /// <summary>
    /// Loads a code module from <paramref name="image"/> with the symbols <paramref name="symbols"/> (none: without)
    /// into a new collectible load context named after it.
    /// </summary>
    /// <exception cref="BadImageFormatException">The bytes are not a code module.</exception>
    public static Assembly LoadModule(byte[] image, byte[]? symbols)
    {
        ArgumentNullException.ThrowIfNull(image);
        var context = new ModuleLoadContext();
        using var code = new MemoryStream(image, writable: false);
        using var pdb = symbols is { Length: > 0 } ? new MemoryStream(symbols, writable: false) : null;
        var module = context.LoadFromStream(code, pdb);
        s_modules[module.GetName().Name ?? ""] = module;
        return module;
    }

    private sealed class ModuleLoadContext() : AssemblyLoadContext(isCollectible: true)
    {
        protected override Assembly? Load(AssemblyName assemblyName) =>
            assemblyName.Name is { } name && s_modules.TryGetValue(name, out var loaded) ? loaded : null;
    }
}
