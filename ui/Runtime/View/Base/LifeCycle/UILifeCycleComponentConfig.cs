namespace Novaro;

/// <summary>The awake argument of <see cref="UILifeCycleComponent"/>.</summary>
public sealed class UILifeCycleComponentConfig(string canvasTemplatePath, int canvasPaddingX, int cameraDepthStart)
{
    /// <summary>Location of the layer canvas template; one template serves every layer.</summary>
    public string canvasTemplatePath = canvasTemplatePath;

    /// <summary>World units along x between consecutive layer canvases.</summary>
    public int canvasPaddingX = canvasPaddingX;

    /// <summary>Camera depth of the first layer canvas's camera.</summary>
    public int cameraDepthStart = cameraDepthStart;
}
