namespace Corvane;

/// <summary>
/// Keeps the state machines by name and ticks them from the layer's frame stages (priority 1, before the other update
/// singletons). Machines created or destroyed during a pass take effect from the next pass.
/// </summary>
[Update(1)]
public sealed class FsmManager : Singleton<FsmManager>, IFsmManager, IUpdate
{
    private readonly Dictionary<string, FsmBase> m_Fsms = [];
    private readonly List<FsmBase> m_TempFsms = [];

    public int Count => m_Fsms.Count;

    /// <summary>The machine filed under <typeparamref name="T"/>'s short name; a machine of another owner type there fails with an invalid cast.</summary>
    public IFsm<T>? GetFsm<T>() where T : class =>
        m_Fsms.TryGetValue(typeof(T).Name, out var fsm) ? (IFsm<T>)fsm : null;

    public IFsm<T>? CreateFsm<T>(Type type, T owner, IReadOnlyList<FsmState<T>?> states) where T : class =>
        CreateFsm(type.Name, owner, states);

    /// <summary>
    /// Makes the machine and files it under <paramref name="name"/>. A refused machine (no owner, no states) is not
    /// filed and the answer is null; a name already filed fails with an argument failure.
    /// </summary>
    public IFsm<T>? CreateFsm<T>(string name, T owner, IReadOnlyList<FsmState<T>?> states) where T : class
    {
        var fsm = Fsm<T>.Create(name, owner, states);
        if (fsm is null)
            return null;
        m_Fsms.Add(name, fsm);
        return fsm;
    }

    public bool DestroyFsm<T>() where T : class => DestroyFsm(typeof(T));

    public bool DestroyFsm(Type? ownerType)
    {
        if (ownerType is null)
        {
            Log.Error("FsmManager.DestroyFsm Invalid fsm.");
            return false;
        }
        if (!m_Fsms.Remove(ownerType.Name, out var fsm))
            return false;
        fsm.Shutdown();
        return true;
    }

    public void Update(float deltaTime)
    {
        Snapshot();
        foreach (var fsm in m_TempFsms)
        {
            if (!fsm.IsDestroyed)
                fsm.Update(deltaTime);
        }
    }

    public void FixedUpdate(float deltaTime)
    {
        Snapshot();
        foreach (var fsm in m_TempFsms)
        {
            if (!fsm.IsDestroyed)
                fsm.FixedUpdate(deltaTime);
        }
    }

    public void LateUpdate(float deltaTime)
    {
        Snapshot();
        foreach (var fsm in m_TempFsms)
        {
            if (!fsm.IsDestroyed)
                fsm.LateUpdate(deltaTime);
        }
    }

    protected override void OnDispose()
    {
        foreach (var fsm in m_Fsms.Values)
            fsm.Shutdown();
        m_Fsms.Clear();
        m_TempFsms.Clear();
    }

    private void Snapshot()
    {
        m_TempFsms.Clear();
        if (m_Fsms.Count > 0)
            m_TempFsms.AddRange(m_Fsms.Values);
    }
}
