namespace Novaro;

/// <summary>
/// Keeps one scene per zone. The logic modules add it before making zone scenes; its awake system makes it
/// <see cref="Instance"/>. A zone holds one scene: adding a newer one disposes the older with its subtree.
/// </summary>
public sealed class ZoneSceneManagerComponent : Entity
{
    public readonly Dictionary<int, Scene> zone_scenes = [];

    /// <summary>The manager that woke last; it keeps referring to a destroyed manager until another wakes.</summary>
    public static ZoneSceneManagerComponent? Instance { get; private set; }

    /// <summary>Stores <paramref name="zone_scene"/> under its zone, disposing the scene stored there before.</summary>
    public void Add(Scene zone_scene)
    {
        ArgumentNullException.ThrowIfNull(zone_scene);
        if (zone_scenes.TryGetValue(zone_scene.Zone, out var older) && !ReferenceEquals(older, zone_scene))
            older.Dispose();
        zone_scenes[zone_scene.Zone] = zone_scene;
    }

    public Scene? Get(int zone)
    {
        zone_scenes.TryGetValue(zone, out var scene);
        return scene;
    }

    public void Remove(int zone) => zone_scenes.Remove(zone);

    internal void Awake() => Instance = this;
}
