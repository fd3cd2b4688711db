using Corvane;
using Novaro.Engine.Hosting;
using Novaro.Engine.Scene;

namespace Novaro.App.Launcher;

/// <summary>
/// The alternative start path (<c>--launcher</c>): the first-stage launcher on the older base layer instead of the
/// boot chain. The layer's steps go into the frame loop, the launcher scene loads, and the launcher screen and the
/// launcher object are made; from there the launcher's procedures run.
/// </summary>
public sealed class LauncherScene : IDisposable
{
    public const string SceneName = "Launcher";

    private LauncherScene()
    {
    }

    public static LauncherScene Create(EngineContext context)
    {
        ArgumentNullException.ThrowIfNull(context);
        CorvaneStartup.Attach(context);
        context.Scenes.LoadScene(SceneName);
        LauncherScreen.Build();
        new SceneObject("GameLuncher").AddComponent<GameLuncher>();
        return new LauncherScene();
    }

    /// <summary>Disposes the layer's singletons while the engine is still up (nothing, once the game is quitting).</summary>
    public void Dispose() => SingletonMgr.Dispose();
}
