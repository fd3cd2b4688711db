using System.Numerics;
using Novaro.Engine.Diagnostics;
using Novaro.Engine.Rendering;
using Novaro.Engine.Scene;

namespace Corvane;

/// <summary>Sets up the camera of the loading template placed on the launcher panel.</summary>
public static class AwakeHepler
{
    /// <summary>The culling mask of the layer "Default" (layer 0).</summary>
    public const int k_DefaultLayerMask = 1;

    /// <summary>
    /// Makes the template's "MainCamera" orthographic (size 5, field of view 60) just under the main camera, showing
    /// the "Default" layer only; then scales the instance by <paramref name="scale"/> and activates it.
    /// </summary>
    public static void ConfigureLoadingTemplate(SceneObject? instance, float scale = 600)
    {
        if (instance is null)
        {
            EngineConsole.Error("AwakeHepler: the loading template instance is empty; it cannot be configured");
            return;
        }
        var camera = instance.FindChild("MainCamera")?.GetComponent<Camera>();
        if (camera is null)
        {
            EngineConsole.Warning("AwakeHepler: the loading template has no MainCamera camera");
        }
        else
        {
            camera.Orthographic = true;
            camera.OrthographicSize = 5;
            camera.FieldOfView = 60;
            if (Camera.Main is { } main && !ReferenceEquals(main, camera))
            {
                camera.Depth = main.Depth - 1;
                camera.CullingMask = k_DefaultLayerMask;
                EngineConsole.Log("AwakeHepler: the loading template camera is configured");
            }
            else
            {
                EngineConsole.Warning("AwakeHepler: no main camera; the loading camera's depth cannot be set");
            }
        }
        instance.Transform.LocalScale = new Vector3(scale, scale, scale);
        instance.SetActive(true);
    }
}
