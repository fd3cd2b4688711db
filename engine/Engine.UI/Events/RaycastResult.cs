using System.Numerics;
using Novaro.Engine.Rendering;
using Novaro.Engine.Scene;

namespace Novaro.Engine.UI;

/// <summary>One graphic under a raycast point. <see cref="Index"/> is its place in the result list (0 topmost).</summary>
public readonly record struct RaycastResult(
    SceneObject SceneObject, Graphic Graphic, Canvas Canvas, Camera? EventCamera, Vector2 ScreenPosition, int SortingOrder, int Index)
{
    public bool IsValid => SceneObject is not null;
}
