namespace Novaro;

/// <summary>Marks a scene as a zone scene; its systems keep <see cref="ZoneSceneManagerComponent"/> up to date.</summary>
public sealed class ZoneSceneFlagComponent : Entity
{
}
