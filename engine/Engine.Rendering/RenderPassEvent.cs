namespace Novaro.Engine.Rendering;

/// <summary>Where in a camera's render a pass runs. Passes before <see cref="AfterRenderingTransparents"/> run before the camera's content.</summary>
public enum RenderPassEvent
{
    BeforeRendering = 0,
    BeforeRenderingOpaques = 250,
    AfterRenderingOpaques = 300,
    BeforeRenderingTransparents = 450,
    AfterRenderingTransparents = 500,
    AfterRendering = 1000,
}
