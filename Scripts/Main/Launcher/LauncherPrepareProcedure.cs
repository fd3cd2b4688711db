using Novaro.Engine.Assets;
using Novaro.Engine.Hosting;
using Novaro.Engine.Tasks;

namespace Corvane;

/// <summary>
/// Prepares the resource package and the legacy UI root, then moves on to the update check. The preparation runs
/// beside the procedure's updates; its result is picked up by the next update after it arrives.
/// </summary>
/// <remarks>
/// The procedure gives up instead of waiting for ever: a package initialisation that failed is reported at once, and
/// when <see cref="PrepareLimit"/> seconds pass from entry without success (no operation, one still running, or no UI
/// root yet) it reports a time-out. Either report is logged as an error and shown as the panel's tip.
/// </remarks>
public sealed class LauncherPrepareProcedure(float prepareLimit) : ProcedureBase
{
    public const string k_FailedTip = "资源初始化失败，请检查网络后重启游戏";
    public const string k_TimeoutTip = "游戏准备超时，请检查网络后重启游戏";

    private InitializationOperation? m_InitOperation;
    private float m_PrepareLimit = prepareLimit;
    private bool m_Reported;

    /// <summary>Seconds left before the preparation gives up.</summary>
    public float PrepareLimit => m_PrepareLimit;

    /// <summary>True once a failure or a time-out has been reported.</summary>
    public bool PrepareFailed => m_Reported;

    protected internal override void OnEnter(IFsm<IProcedureManager> fsm)
    {
        base.OnEnter(fsm);
        TMessenger.BroadCast(MainMessageDefine.GameInitMsg, GameLauncherStage.E_GameLauncher_Prapare);
        Prepare().Forget(ex => Report("LauncherPrepareProcedure: the preparation failed: " + ex.Message, k_FailedTip));
    }

    protected internal override void OnUpdate(IFsm<IProcedureManager> fsm, float elapseSeconds)
    {
        base.OnUpdate(fsm, elapseSeconds);
        if (m_Reported)
            return;
        m_PrepareLimit -= elapseSeconds;
        if (m_InitOperation is { Status: OperationStatus.Succeeded } && UIManager.Inst is { UIRoot: not null, UICamera: not null })
        {
            ChangeState<UpdateCheckProcedure>(fsm);
            return;
        }
        if (m_InitOperation is { Status: OperationStatus.Failed } failed)
            Report("LauncherPrepareProcedure: the resource package failed to initialise: " + failed.Error, k_FailedTip);
        else if (m_PrepareLimit <= 0)
            Report("LauncherPrepareProcedure: the preparation did not finish in time", k_TimeoutTip);
    }

    protected internal override void OnLeave(IFsm<IProcedureManager> fsm, bool isShutdown)
    {
    }

    private async Task Prepare()
    {
        EngineContext.Current.Application.TargetFrameRate = 60;
        m_InitOperation = await ResManager.Inst!.InitResPackage();
    }

    private void Report(string error, string tip)
    {
        if (m_Reported)
            return;
        m_Reported = true;
        Log.Error(error);
        TMessenger.BroadCast(MainMessageDefine.GameAppUpdateTips, tip);
    }
}
