namespace Novaro.View;

/// <summary>Marks the asset and view services' module; boot finds the module through this class.</summary>
public sealed class AssemblyMarker
{
}
