using Novaro.Engine.Scene;

namespace Novaro;

/// <summary>Marks a scene object as localised; it has no fields and no operations.</summary>
public sealed class Localize : Behaviour
{
}
