namespace Corvane;

/// <summary>Prepares the resource package and the legacy UI root, then moves on to the update check.</summary>
public sealed class LauncherPrepareProcedure(float prepareLimit) : ProcedureBase
{
    private float m_PrepareLimit = prepareLimit;

    /// <summary>Seconds left before the preparation gives up.</summary>
    public float PrepareLimit => m_PrepareLimit;

    protected internal override void OnEnter(IFsm<IProcedureManager> fsm)
    {
        base.OnEnter(fsm);
        TMessenger.BroadCast(MainMessageDefine.GameInitMsg, GameLauncherStage.E_GameLauncher_Prapare);
    }

    protected internal override void OnUpdate(IFsm<IProcedureManager> fsm, float elapseSeconds)
    {
        base.OnUpdate(fsm, elapseSeconds);
        m_PrepareLimit -= elapseSeconds;
    }

    protected internal override void OnLeave(IFsm<IProcedureManager> fsm, bool isShutdown)
    {
    }
}
