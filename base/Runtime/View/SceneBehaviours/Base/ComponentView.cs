using Novaro.Engine.Scene;

namespace Novaro;

/// <summary>Shows which entity a scene object stands for.</summary>
public sealed class ComponentView : Behaviour
{
    public Entity? component { get; set; }
}
