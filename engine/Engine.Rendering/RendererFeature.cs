namespace Novaro.Engine.Rendering;

/// <summary>
/// A pipeline extension: <see cref="Create"/> runs once when it is added to <see cref="RenderPipeline.AddFeature"/>,
/// then <see cref="AddRenderPasses"/> runs for every camera rendered, every frame.
/// </summary>
public abstract class RendererFeature
{
    public string Name { get; set; } = "";

    public bool IsActive { get; set; } = true;

    public abstract void Create();

    /// <summary>Adds this feature's passes for the camera about to render.</summary>
    public abstract void AddRenderPasses(RenderPassQueue queue, in CameraData camera);
}
