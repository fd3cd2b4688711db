namespace Novaro;

/// <summary>Marks the entity-framework module; boot finds the module through this class.</summary>
public sealed class AssemblyMarker
{
}
