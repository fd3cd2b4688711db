namespace Novaro.UI.View;

/// <summary>The UI framework's module: boot hands this type's assembly to the registry.</summary>
public sealed class AssemblyMarker
{
}
