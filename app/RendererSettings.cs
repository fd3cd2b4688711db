using Novaro.Engine.Rendering;

namespace Novaro.App;

/// <summary>The renderer's settings: the features every camera of the app renders with.</summary>
public static class RendererSettings
{
    /// <summary>Adds the app's renderer features to the current engine's pipeline: the screen grab
    /// ("_TamselGrabTex" after transparent objects). Adding twice keeps one.</summary>
    public static void Apply()
    {
        var pipeline = RenderPipeline.Current;
        if (!pipeline.Features.Any(f => f is TamselGrab))
            pipeline.AddFeature(new TamselGrab());
    }
}
