namespace Novaro.Engine.Rendering;

/// <summary>
/// Content that cameras draw (the UI's canvases, sprite renderers). The pipeline calls <see cref="DrawForCamera"/>
/// while each camera renders (after passes before transparent objects, before passes after them), and
/// <see cref="DrawOverlay"/> once after every camera, for content drawn straight over the frame.
/// </summary>
public interface ICameraDrawer
{
    /// <summary>Drawers run in ascending order within a camera.</summary>
    int DrawOrder { get; }

    void DrawForCamera(RenderContext context, in CameraData camera);

    void DrawOverlay(RenderContext context);
}
