namespace Corvane;

/// <summary>Checks for updates; the check started on entry completes at once and does nothing.</summary>
public sealed class UpdateCheckProcedure : ProcedureBase
{
    protected internal override void OnEnter(IFsm<IProcedureManager> fsm)
    {
        base.OnEnter(fsm);
        TMessenger.BroadCast(MainMessageDefine.GameInitMsg, GameLauncherStage.E_GameLauncher_CheckUpdate);
    }
}
