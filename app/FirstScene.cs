using Corvane;
using Novaro.Engine.Hosting;
using Novaro.Engine.Scene;

namespace Novaro.App;

/// <summary>
/// The scene the app starts with: the boot screen and the runner, which starts the boot chain as it wakes and drives
/// the framework's frame entry points. Dispose it before the host: that closes the game (root scene, pools,
/// registry) while the engine still runs.
/// </summary>
public sealed class FirstScene : IDisposable
{
    private FirstScene(GameRunner runner, InitUI bootScreen)
    {
        Runner = runner;
        BootScreen = bootScreen;
    }

    public GameRunner Runner { get; }

    public InitUI BootScreen { get; }

    /// <summary>Creates the boot screen and the runner on <paramref name="context"/>, which must be running, both with <paramref name="settings"/>.</summary>
    public static FirstScene Create(EngineContext context, BootSettings? settings = null)
    {
        ArgumentNullException.ThrowIfNull(context);
        settings ??= BootSettings.Default;
        var screen = InitUI.Create(context, settings);
        var holder = new SceneObject("GameRunner");
        holder.SetActive(false);
        var runner = holder.AddComponent<GameRunner>();
        runner._initUI = screen;
        runner.Settings = settings;
        holder.SetActive(true);
        return new FirstScene(runner, screen);
    }

    public void Dispose()
    {
        if (Runner.SceneObject is { IsAlive: true } holder)
            holder.DestroyNow();
    }
}
