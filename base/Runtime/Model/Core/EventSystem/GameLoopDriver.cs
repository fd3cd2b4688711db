using Novaro.Engine.Hosting;
using Novaro.Engine.Loop;

namespace Novaro;

/// <summary>
/// Drives <see cref="Game"/> from the engine's frame loop: <see cref="Game.Update"/> at
/// <see cref="FrameStage.Update"/> (position <see cref="StepOrder.Framework"/>, after the main-thread continuations and
/// behaviours), <see cref="Game.LateUpdate"/> at <see cref="FrameStage.LateUpdate"/> (same order),
/// <see cref="Game.FixUpdate"/> at every <see cref="FrameStage.FixedUpdate"/> step, and
/// <see cref="Game.Close"/> when the loop is asked to stop or the driver is disposed (whichever comes
/// first; the steps are removed then, so nothing of the game runs after it closed).
/// </summary>
/// <remarks>
/// One driver per engine. Dispose it before the engine context: it removes its steps and closes the game.
/// A failing system never reaches the loop: the registry logs it and goes on.
/// </remarks>
public sealed class GameLoopDriver : IDisposable
{
    private static GameLoopDriver? s_attached;

    private readonly FrameLoop _loop;
    private readonly IDisposable[] _steps;
    private bool _disposed;

    private GameLoopDriver(EngineContext context)
    {
        _loop = context.Loop;
        _steps =
        [
            _loop.AddStep(FrameStage.Update, "Game.Update", Game.Update, StepOrder.Framework),
            _loop.AddStep(FrameStage.LateUpdate, "Game.LateUpdate", Game.LateUpdate, StepOrder.Framework),
            _loop.AddStep(FrameStage.FixedUpdate, "Game.FixUpdate", Game.FixUpdate, StepOrder.Framework),
        ];
        _loop.Stopping += OnStopping;
    }

    /// <summary>The root scene the driver's game runs under.</summary>
    public Scene Scene => Game.Scene;

    /// <summary>
    /// Hooks <see cref="Game"/> into <paramref name="context"/>'s frame loop and makes the root scene.
    /// </summary>
    /// <exception cref="InvalidOperationException">A driver is already attached.</exception>
    public static GameLoopDriver Attach(EngineContext context)
    {
        ArgumentNullException.ThrowIfNull(context);
        if (s_attached is not null)
            throw new InvalidOperationException("a game loop driver is already attached; dispose it first");
        var driver = new GameLoopDriver(context);
        s_attached = driver;
        _ = Game.Scene;
        return driver;
    }

    /// <summary>Removes the driver's steps and closes the game. A second call does nothing.</summary>
    public void Dispose()
    {
        if (_disposed)
            return;
        _disposed = true;
        _loop.Stopping -= OnStopping;
        foreach (var step in _steps)
            step.Dispose();
        if (ReferenceEquals(s_attached, this))
            s_attached = null;
        Game.Close();
    }

    private void OnStopping() => Dispose();
}
