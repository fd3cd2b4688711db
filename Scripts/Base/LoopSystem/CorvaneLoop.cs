namespace Corvane;

/// <summary>
/// Runs the singleton registry from the layer's stages: fixed update at <see cref="GameLoopStage.FixedUpdate"/>, update
/// at <see cref="GameLoopStage.Update"/>, late update at <see cref="GameLoopStage.PreLateUpdate"/>.
/// </summary>
public sealed class CorvaneLoop : IGameLoopSystem
{
    private static CorvaneLoop? s_instance;

    private CorvaneLoop()
    {
    }

    public static CorvaneLoop? Instance => s_instance;

    /// <summary>Run after the first scene has loaded: makes the one instance and registers it for its three stages.</summary>
    public static void OnFirstSceneLoaded()
    {
        s_instance ??= new CorvaneLoop();
        s_instance.RegisterGameUpdate(GameLoopStage.FixedUpdate);
        s_instance.RegisterGameUpdate(GameLoopStage.Update);
        s_instance.RegisterGameUpdate(GameLoopStage.PreLateUpdate);
    }

    public void ExecuteUpdate(GameLoopStage updateStage)
    {
        switch (updateStage)
        {
            case GameLoopStage.FixedUpdate:
                SingletonMgr.FixedUpdate();
                break;
            case GameLoopStage.Update:
                SingletonMgr.Update();
                break;
            case GameLoopStage.PreLateUpdate:
                SingletonMgr.LateUpdate();
                break;
        }
    }
}
