using Novaro.App.Boot;
using Novaro.Engine.Hosting;
using Novaro.Engine.Scene;

namespace Novaro.App;

/// <summary>
/// The scene the app starts with: the framework's root scene, driven by the frame loop, and the boot screen
/// object. Dispose it before the host: that closes the game (root scene, pools, registry) while the engine
/// still runs.
/// </summary>
public sealed class FirstScene : IDisposable
{
    private FirstScene(GameLoopDriver game, BootScreen bootScreen)
    {
        Game = game;
        BootScreen = bootScreen;
    }

    /// <summary>The driver that runs the root scene's queues every frame.</summary>
    public GameLoopDriver Game { get; }

    public BootScreen BootScreen { get; }

    /// <summary>Creates the root scene and the boot screen on <paramref name="context"/>, which must be running.</summary>
    public static FirstScene Create(EngineContext context)
    {
        var game = GameLoopDriver.Attach(context);
        try
        {
            return new FirstScene(game, new SceneObject("BootScreen").AddComponent<BootScreen>());
        }
        catch
        {
            game.Dispose();
            throw;
        }
    }

    public void Dispose() => Game.Dispose();
}
