using Novaro.Engine.Hosting;

namespace GameUpdate;

/// <summary>Answers whether a file of a package is built into the application, from <see cref="BuildinFileManifest"/>.</summary>
public static class BuildinFileHelper
{
    private static bool _isInit;
    private static readonly Dictionary<string, PackageQuery> _packages = [];

    /// <summary>The built-in files of one package, by file name.</summary>
    public sealed class PackageQuery
    {
        public readonly Dictionary<string, BuildinFileManifest.Element> Elements = [];
    }

    /// <summary>Reads the manifest once. A file listed twice for one package fails with an argument failure.</summary>
    public static void Init()
    {
        if (_isInit)
            return;
        _isInit = true;
        var manifest = EngineContext.CurrentOrNull?.Application.Resources.LoadJson<BuildinFileManifest>(BuildinFileManifest.k_ResourceName);
        if (manifest is null)
            return;
        foreach (var element in manifest.BuildinFiles)
        {
            if (!_packages.TryGetValue(element.PackageName, out var query))
                _packages[element.PackageName] = query = new PackageQuery();
            query.Elements.Add(element.FileName, element);
        }
    }

    /// <summary>Whether the package lists the file; with <see cref="GameQueryServices.CompareFileCRC"/> set, also whether its CRC matches.</summary>
    public static bool FileExists(string packageName, string fileName, string fileCRC)
    {
        Init();
        if (!_packages.TryGetValue(packageName, out var query) || !query.Elements.TryGetValue(fileName, out var element))
            return false;
        return !GameQueryServices.CompareFileCRC || element.FileCRC32 == fileCRC;
    }

    internal static void ResetForTests()
    {
        _isInit = false;
        _packages.Clear();
    }
}
