using Novaro.Engine.Rendering;

namespace Novaro.Engine.Hosting;

public sealed partial class EngineContext
{
    private FrameRenderer? _rendering;

    /// <summary>The render stage and the frame's draw list. Set up first; dropped once the scene is gone.</summary>
    public FrameRenderer Rendering => _rendering ?? throw new ObjectDisposedException(nameof(EngineContext), "the engine has shut down");

    partial void InitRendering() =>
        _rendering = new FrameRenderer(Loop, Settings.WindowWidth, Settings.WindowHeight);

    partial void ShutdownRendering()
    {
        _rendering?.ResetStep.Dispose();
        _rendering = null;
    }
}
