using Novaro.Engine.Scene;

namespace Novaro;

/// <summary>One red dot, by type and id: the sources that switch it on per group, its group filter, whether it shows and its bound marks.</summary>
internal sealed class RedDot(string type, string id)
{
    public string type { get; } = type;

    public string id { get; } = id;

    /// <summary>The group filter; null for none.</summary>
    public string[]? group;

    /// <summary>Per group, the sources switching this dot on; a group is a key only while its set is non-empty.</summary>
    public readonly Dictionary<string, HashSet<RedDot>> active_group = [];

    public bool showed;

    public readonly HashSet<SceneObject> gos = [];
}
