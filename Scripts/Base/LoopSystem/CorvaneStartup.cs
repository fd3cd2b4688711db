using Novaro.Engine.Hosting;

namespace Corvane;

/// <summary>
/// The two steps the engine runs for the older layer: once the modules are loaded, its marker steps go into the
/// frame loop; after the first scene has loaded, <see cref="CorvaneLoop"/> registers for its stages.
/// </summary>
public static class CorvaneStartup
{
    /// <summary>
    /// Inserts the layer's steps into <paramref name="engine"/>'s frame loop now and registers the loop system at the
    /// end of the first <see cref="Novaro.Engine.Scene.SceneWorld.LoadScene"/> (at once when a scene is already loaded).
    /// </summary>
    public static void Attach(EngineContext engine)
    {
        ArgumentNullException.ThrowIfNull(engine);
        GameLoopSystem.InsertIntoEngineLoop(engine.Loop);
        Log.InstallFileWriter();
        if (engine.Scenes.ActiveSceneName.Length > 0)
        {
            CorvaneLoop.OnFirstSceneLoaded();
            return;
        }
        var scenes = engine.Scenes;
        void OnLoaded(string name)
        {
            scenes.SceneLoaded -= OnLoaded;
            CorvaneLoop.OnFirstSceneLoaded();
        }
        scenes.SceneLoaded += OnLoaded;
    }
}
