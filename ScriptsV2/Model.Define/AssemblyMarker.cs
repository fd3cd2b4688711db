namespace Corvane.Model.Define;

/// <summary>Marks the definitions module; boot finds the module through this class.</summary>
public sealed class AssemblyMarker
{
}
