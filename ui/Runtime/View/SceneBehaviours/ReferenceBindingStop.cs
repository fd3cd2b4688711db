using Novaro.Engine.Scene;

namespace Novaro;

/// <summary>An authoring marker with no logic; nothing reads it at run time.</summary>
public sealed class ReferenceBindingStop : Behaviour
{
}
