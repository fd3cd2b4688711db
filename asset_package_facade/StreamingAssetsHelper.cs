using Novaro.Engine.Diagnostics;
using Novaro.Engine.Hosting;

namespace Novaro;

/// <summary>The list of built-in file names, read once from "BuildinFileManifest"; one list serves every package.</summary>
public static class StreamingAssetsHelper
{
    private static bool _inited;
    private static readonly HashSet<string> _cache = new(StringComparer.Ordinal);

    /// <summary>Reads the list on the first call; a missing asset leaves it empty. An unreadable one is reported and leaves it empty.</summary>
    public static void Init()
    {
        if (_inited)
            return;
        _inited = true;
        BuildinFileManifest? manifest;
        try
        {
            manifest = EngineContext.Current.Application.Resources.LoadJson<BuildinFileManifest>(BuildinFileManifest.AssetName);
        }
        catch (InvalidDataException e)
        {
            EngineConsole.Error("[StreamingAssetsHelper] " + e.Message);
            return;
        }
        if (manifest?.BuildinFiles is null)
            return;
        foreach (var record in manifest.BuildinFiles)
            if (record?.FileName is { Length: > 0 } name)
                _cache.Add(name);
    }

    /// <summary>Whether <paramref name="fileName"/> ships inside the app; the package name plays no part.</summary>
    public static bool FileExists(string packageName, string fileName)
    {
        if (!_inited)
            Init();
        return _cache.Contains(fileName);
    }

    internal static void ResetForTests()
    {
        _inited = false;
        _cache.Clear();
    }
}
