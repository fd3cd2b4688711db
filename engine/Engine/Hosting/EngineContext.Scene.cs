using Novaro.Engine.Scene;

namespace Novaro.Engine.Hosting;

public sealed partial class EngineContext
{
    private SceneWorld? _scenes;

    /// <summary>The scene world: roots, behaviour callbacks and deferred destruction. Set up first, shut down last.</summary>
    public SceneWorld Scenes => _scenes ?? throw new ObjectDisposedException(nameof(EngineContext), "the engine has shut down");

    partial void InitScene() => _scenes = new SceneWorld(Loop);

    partial void ShutdownScene()
    {
        // Destroy callbacks still see the world; it is dropped only after them.
        _scenes?.Shutdown();
        _scenes = null;
    }
}
