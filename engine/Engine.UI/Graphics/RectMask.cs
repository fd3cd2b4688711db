using Novaro.Engine.Scene;

namespace Novaro.Engine.UI;

/// <summary>
/// Clips the drawing and the raycasts of everything below its object to its rectangle's screen bounds
/// (nested masks intersect). The object's own graphic is not clipped by it.
/// </summary>
public sealed class RectMask : Behaviour
{
}
