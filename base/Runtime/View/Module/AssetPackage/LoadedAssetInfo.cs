namespace Novaro;

/// <summary>One load or instance filed under a load group.</summary>
public sealed class LoadedAssetInfo(string path, object? asset, string group_name)
{
    /// <summary>The location after redirection.</summary>
    public string path = path;

    /// <summary>The asset or scene object; none until the load finishes.</summary>
    public object? asset = asset;

    /// <summary>The LRU group name of an instance; empty for assets.</summary>
    public string group_name = group_name;
}
