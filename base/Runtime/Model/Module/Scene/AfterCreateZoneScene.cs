namespace Novaro.EventTypes;

/// <summary>Published by <see cref="SceneFactory.CreateZoneScene"/> once a zone scene is made and flagged.</summary>
public readonly struct AfterCreateZoneScene(Scene zone_scene)
{
    public readonly Scene zone_scene = zone_scene;
}
