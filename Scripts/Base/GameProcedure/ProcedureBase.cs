namespace Corvane;

/// <summary>
/// A procedure: a state of the machine a <see cref="ProcedureManager"/> owns. Entering and leaving are logged as
/// warnings; a derived procedure runs these hooks first and moves on with <c>ChangeState&lt;next&gt;</c>.
/// </summary>
public abstract class ProcedureBase : FsmState<IProcedureManager>
{
    protected IFsm<IProcedureManager>? m_OwnerFsm;

    protected internal override void OnInit(IFsm<IProcedureManager> fsm)
    {
        base.OnInit(fsm);
        m_OwnerFsm = fsm;
    }

    protected internal override void OnEnter(IFsm<IProcedureManager> fsm)
    {
        base.OnEnter(fsm);
        Log.Warning(string.Format("ProcedureBase.OnEnter {0}", GetType().FullName));
    }

    protected internal override void OnUpdate(IFsm<IProcedureManager> fsm, float elapseSeconds) => base.OnUpdate(fsm, elapseSeconds);

    protected internal override void OnLateUpdate(IFsm<IProcedureManager> fsm, float elapseSeconds) => base.OnLateUpdate(fsm, elapseSeconds);

    protected internal override void OnLeave(IFsm<IProcedureManager> fsm, bool isShutdown)
    {
        base.OnLeave(fsm, isShutdown);
        Log.Warning(string.Format("ProcedureBase.OnLeave {0}", GetType().FullName));
    }

    protected internal override void OnDestroy(IFsm<IProcedureManager> fsm) => base.OnDestroy(fsm);
}
