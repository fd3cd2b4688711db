using Novaro.Engine.Scene;

namespace Corvane;

/// <summary>A screen companion that fits its object to the screen.</summary>
public abstract class UIAdaptBase : Behaviour
{
    public abstract void Adapt();
}
