using System.Numerics;
using Novaro.Engine.Rendering;
using Novaro.Engine.Scene;
using Novaro.Engine.UI;

namespace Novaro;

/// <summary>
/// Sets up a layer canvas template when it wakes: the canvas on its object is drawn by <see cref="camera"/>
/// (an overlay camera that does not clear), in front of which it is placed. The camera then follows the canvas
/// wherever code puts it (each late update it sits <see cref="Canvas.PlaneDistance"/> behind it), so moving the
/// canvas moves the layer, and the placement of the canvas in front of its camera keeps it where it was put.
/// </summary>
public sealed class UILayerCanvas : Behaviour
{
    public Camera? camera;

    protected override void OnAwake()
    {
        if (camera is null || SceneObject.GetComponent<Canvas>() is not { } canvas)
            return;
        camera.RenderType = CameraRenderType.Overlay;
        camera.ClearColor = false;
        camera.Orthographic = true;
        canvas.RenderMode = CanvasRenderMode.ScreenSpaceCamera;
        canvas.WorldCamera = camera;
        Follow(canvas);
    }

    protected override void OnLateUpdate()
    {
        if (SceneObject.GetComponent<Canvas>() is { } canvas)
            Follow(canvas);
    }

    private void Follow(Canvas canvas)
    {
        if (camera is not { IsAlive: true })
            return;
        camera.Transform.Rotation = Quaternion.Identity;
        camera.Transform.Position = canvas.Transform.Position - new Vector3(0, 0, canvas.PlaneDistance);
    }
}
