/*
 * Keeps one record per finished load or instantiation, so a location loaded twice under a group
 * holds two records and is given back twice. Adding creates the missing levels, and the lookups
 * never do.
 */
namespace Novaro;

/// <summary>Records by load group, then by location.</summary>
public sealed class LoadedAssetDictionary
{
    internal readonly Dictionary<int, Dictionary<string, List<LoadedAssetInfo>>> _assets = [];

    public void Add(int hash_code, string path, LoadedAssetInfo info)
    {
        if (!_assets.TryGetValue(hash_code, out var byPath))
            _assets.Add(hash_code, byPath = []);
        if (!byPath.TryGetValue(path, out var list))
            byPath.Add(path, list = []);
        list.Add(info);
    }

    /// <summary>
    /// Hands out the live inner dictionary, which the release methods empty in place; a released
    /// group therefore still answers true, with no entries.
    /// </summary>
    public bool TryGetValue(int hash_code, out Dictionary<string, List<LoadedAssetInfo>> byPath) =>
        _assets.TryGetValue(hash_code, out byPath!);

    /// <summary>The group's records of one location; true only when there is at least one.</summary>
    public bool TryGetValue(int hash_code, string path, out List<LoadedAssetInfo> list)
    {
        list = null!;
        return _assets.TryGetValue(hash_code, out var byPath) && byPath.TryGetValue(path, out list!) && list.Count > 0;
    }

    public bool TryGetFirstValue(int hash_code, string path, out LoadedAssetInfo info)
    {
        info = null!;
        if (!TryGetValue(hash_code, path, out var list))
            return false;
        // The lookup has already refused an empty list, so index 0 exists.
        info = list[0];
        return true;
    }
}
