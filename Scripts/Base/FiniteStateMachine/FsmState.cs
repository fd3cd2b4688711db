namespace Corvane;

/// <summary>A state of a machine of owner <typeparamref name="T"/>. Every hook is empty by default.</summary>
public abstract class FsmState<T> where T : class
{
    /// <summary>Run once, when the machine is made.</summary>
    protected internal virtual void OnInit(IFsm<T> fsm)
    {
    }

    protected internal virtual void OnEnter(IFsm<T> fsm)
    {
    }

    protected internal virtual void OnUpdate(IFsm<T> fsm, float elapseSeconds)
    {
    }

    protected internal virtual void OnLateUpdate(IFsm<T> fsm, float elapseSeconds)
    {
    }

    /// <summary>Run when the machine moves on (<paramref name="isShutdown"/> false) or is cleared (true).</summary>
    protected internal virtual void OnLeave(IFsm<T> fsm, bool isShutdown)
    {
    }

    /// <summary>Run when the machine is cleared.</summary>
    protected internal virtual void OnDestroy(IFsm<T> fsm)
    {
    }

    protected void ChangeState<TState>(IFsm<T>? fsm) where TState : FsmState<T>
    {
        if (fsm is not Fsm<T> machine)
        {
            Log.Error("FsmState.ChangeState: Fsm implement is null");
            return;
        }
        machine.ChangeState<TState>();
    }

    protected void ChangeState(IFsm<T>? fsm, Type? stateType)
    {
        if (fsm is not Fsm<T> machine)
        {
            Log.Error("FsmState.ChangeState: Fsm implement is null");
            return;
        }
        if (stateType is null)
        {
            Log.Error("FsmState.ChangeState: Invalid state type");
            return;
        }
        machine.ChangeState(stateType);
    }
}
