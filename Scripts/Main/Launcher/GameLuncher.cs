using Novaro.Engine.Scene;
using Novaro.Engine.Tasks;

namespace Corvane;

/// <summary>
/// The first-stage launcher: on start it keeps itself across scene loads, waits one frame, opens the older layer's
/// singleton registry and runs the launcher's procedures from the logo onwards.
/// </summary>
public sealed class GameLuncher : Behaviour
{
    private static GameLuncher? s_Instance;
    private GameLauncherManager? m_GameLauncherManager;

    /// <summary>Set on the launcher's template; nothing reads it.</summary>
    public SceneObject? m_reporterObj;

    /// <summary>The last launcher that was enabled.</summary>
    public static GameLuncher? Instance => s_Instance;

    public GameLauncherManager? GameLauncherManager => m_GameLauncherManager;

    protected override void OnEnabled() => s_Instance = this;

    protected override void OnStart()
    {
        SceneObject.KeepAcrossSceneLoads = true;
        Begin().Forget(Log.Error);
    }

    protected override void OnDestroyed()
    {
        if (ReferenceEquals(s_Instance, this))
            s_Instance = null;
    }

    private async Task Begin()
    {
        await FrameTasks.NextFrame();
        SingletonMgr.Initialize();
        m_GameLauncherManager = new GameLauncherManager();
        m_GameLauncherManager.Initialize(
        [
            new LauncherStartLogo(2, 0.5f, 2),
            new LauncherPrepareProcedure(10),
            new UpdateCheckProcedure(),
            new GameAppUpdateProcedure(),
        ]);
        m_GameLauncherManager.StartProcedure<LauncherStartLogo>();
    }
}
