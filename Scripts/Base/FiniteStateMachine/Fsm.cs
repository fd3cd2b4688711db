/*
 * Runs one state at a time for an owner, looking states up by their exact runtime class. Create
 * checks and files the states, Start enters the first one, and ChangeState swaps it through
 * OnLeave and OnEnter. Update and LateUpdate, ticked by FsmManager, pass on to the current state.
 * A null current state is what marks the machine as stopped, and Clear brings it back to that with
 * no owner or states.
 */
namespace Corvane;

/// <summary>
/// A finite-state machine of owner <typeparamref name="T"/>: one state per class, made stopped, running from
/// <see cref="Start{TState}"/> until <see cref="Clear"/>. Refusals are logged and leave the machine as it was; what a
/// hook throws passes through. Main thread only.
/// </summary>
public sealed class Fsm<T> : FsmBase, IFsm<T> where T : class
{
    private readonly Dictionary<Type, FsmState<T>> m_States = [];
    private T? m_Owner;
    private FsmState<T>? m_CurrentState;
    private float m_CurrentStateTime;
    /// <summary>
    /// Starts true and turns false only in Create; FsmManager skips machines for which it is true.
    /// </summary>
    private bool m_IsDestroyed = true;

    private Fsm()
    {
    }

    public T? Owner => m_Owner;

    public override Type OwnerType => typeof(T);

    public override int FsmStateCount => m_States.Count;

    public override bool IsRunning => m_CurrentState is not null;

    public override bool IsDestroyed => m_IsDestroyed;

    public FsmState<T>? CurrentState => m_CurrentState;

    public override string? CurrentStateName => m_CurrentState?.GetType().FullName;

    public override float CurrentStateTime => m_CurrentStateTime;

    /// <summary>Makes a stopped machine holding <paramref name="states"/> and runs each state's <c>OnInit</c>; null when refused.</summary>
    public static Fsm<T>? Create(string? name, T? owner, IReadOnlyList<FsmState<T>?>? states)
    {
        if (owner is null)
        {
            Log.Error("FSM Invalid Owner");
            return null;
        }
        if (states is null || states.Count == 0)
        {
            Log.Error("FSM Invalid States");
            return null;
        }
        var fsm = new Fsm<T> { Name = name!, m_Owner = owner, m_IsDestroyed = false };
        // A null or repeated entry is logged and skipped: two states of class A and a null leave
        // one state filed, the first A.
        foreach (var state in states)
        {
            if (state is null)
            {
                Log.Error("FSM Invalid State");
                continue;
            }
            var type = state.GetType();
            if (fsm.m_States.ContainsKey(type))
            {
                Log.Error("FSM State already exists for type " + type.FullName);
                continue;
            }
            fsm.m_States.Add(type, state);
            // OnInit runs while the list is still being filed, so a state can find itself and
            // earlier ones but not later ones; ChangeState is refused here because nothing is
            // current yet.
            state.OnInit(fsm);
        }
        return fsm;
    }

    public void Start<TState>() where TState : FsmState<T>
    {
        if (IsRunning)
        {
            Log.Error("FSM " + OwnerName + " is already running");
            return;
        }
        if (!m_States.TryGetValue(typeof(TState), out var state))
        {
            Log.Error(string.Format("FSM {0} can not start state {1} which does not exist", OwnerName, typeof(TState).FullName));
            return;
        }
        m_CurrentStateTime = 0;
        // Set before OnEnter so that the hook sees a running machine and may itself call
        // ChangeState.
        m_CurrentState = state;
        state.OnEnter(this);
    }

    public bool HasState<TState>() where TState : FsmState<T> => m_States.ContainsKey(typeof(TState));

    /// <summary>
    /// IsStateType logs and rejects null or a type not derived from the state class; it must come
    /// first, because a null key makes the dictionary throw.
    /// </summary>
    public bool HasState(Type? stateType) => IsStateType(stateType) && m_States.ContainsKey(stateType!);

    public TState? GetState<TState>() where TState : FsmState<T> =>
        m_States.TryGetValue(typeof(TState), out var state) ? (TState)state : null;

    public FsmState<T>? GetState(Type? stateType) =>
        IsStateType(stateType) && m_States.TryGetValue(stateType!, out var state) ? state : null;

    public void ChangeState<TState>() where TState : FsmState<T> => ChangeState(typeof(TState));

    /// <summary>Leaves the current state and enters the state of <paramref name="stateType"/>; changing to the current class leaves and re-enters it.</summary>
    public void ChangeState(Type stateType)
    {
        if (m_CurrentState is null)
        {
            Log.Error("FSM.ChangeState Invalid State " + stateType?.FullName);
            return;
        }
        var next = GetState(stateType);
        if (next is null)
        {
            Log.Error(string.Format("FSM.ChangeState {0} Invalid State {1}", OwnerName, stateType?.FullName));
            return;
        }
        // The target is resolved before this, so a refused change never runs OnLeave. During the
        // hook the old state and its time are still current.
        m_CurrentState.OnLeave(this, false);
        m_CurrentStateTime = 0;
        m_CurrentState = next;
        next.OnEnter(this);
    }

    /// <summary>Leaves the current state as a shut-down, destroys every state and empties the machine.</summary>
    public void Clear()
    {
        // The hooks run before the fields are reset, so they can still read the owner, the name
        // and the other states.
        m_CurrentState?.OnLeave(this, true);
        foreach (var state in m_States.Values)
            state.OnDestroy(this);
        Name = string.Empty;
        m_Owner = null;
        m_States.Clear();
        m_CurrentState = null;
        m_CurrentStateTime = 0;
        m_IsDestroyed = true;
    }

    internal override void Update(float elapseSeconds)
    {
        if (m_CurrentState is null)
            return;
        // Time is added before the hook, so OnUpdate sees this frame included: after entry, two
        // updates of 0.5 read 0.5, then 1.
        m_CurrentStateTime += elapseSeconds;
        m_CurrentState.OnUpdate(this, elapseSeconds);
    }

    internal override void LateUpdate(float elapseSeconds) => m_CurrentState?.OnLateUpdate(this, elapseSeconds);

    internal override void FixedUpdate(float elapseSeconds)
    {
    }

    internal override void Shutdown()
    {
    }

    /// <summary>
    /// Falls back to the declared type once Clear has dropped the owner, so log messages still name
    /// one.
    /// </summary>
    private string? OwnerName => m_Owner?.GetType().FullName ?? typeof(T).FullName;

    private static bool IsStateType(Type? stateType)
    {
        if (stateType is null)
        {
            Log.Error("FSM.HashState Invalid State");
            return false;
        }
        if (!typeof(FsmState<T>).IsAssignableFrom(stateType))
        {
            Log.Error("FSM.HashState Invalid State " + stateType.FullName);
            return false;
        }
        return true;
    }
}
