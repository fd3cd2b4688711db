namespace Corvane;

/// <summary>
/// Owns one procedure machine, made through <see cref="FsmManager"/> and filed under the short name of the type given
/// to <see cref="Initialize"/>. Needs the singleton registry open.
/// </summary>
public class ProcedureManager : IProcedureManager
{
    private IFsmManager? m_FsmManager;
    private IFsm<IProcedureManager>? m_ProcedureFsm;
    private Type? m_ProcedureFsmType;

    /// <summary>The procedure machine; null before <see cref="Initialize"/> and after <see cref="Destroy"/>.</summary>
    public IFsm<IProcedureManager>? ProcedureFsm => m_ProcedureFsm;

    /// <summary>Makes the machine of <paramref name="procedures"/>, in their order, owned by this manager; every procedure's <c>OnInit</c> runs.</summary>
    public void Initialize(Type type, IReadOnlyList<ProcedureBase> procedures)
    {
        ArgumentNullException.ThrowIfNull(type);
        m_FsmManager = FsmManager.Inst;
        var states = new List<FsmState<IProcedureManager>?>(procedures);
        // The type is kept so that Destroy unfiles the machine under the name it was filed under.
        m_ProcedureFsmType = type;
        m_ProcedureFsm = m_FsmManager!.CreateFsm<IProcedureManager>(type, this, states);
    }

    public void StartProcedure<T>() where T : ProcedureBase
    {
        if (m_ProcedureFsm is null)
        {
            Log.Error("ProcedureManager.StartProcedure Procedure not Initialized");
            return;
        }
        m_ProcedureFsm.Start<T>();
    }

    public bool HasProcedure<T>() where T : ProcedureBase => m_ProcedureFsm?.HasState<T>() ?? false;

    public T? GetProcedure<T>() where T : ProcedureBase => m_ProcedureFsm?.GetState<T>();

    /// <summary>Unfiles the machine from the state-machine manager and forgets it.</summary>
    public void Destroy()
    {
        if (m_FsmManager is null)
            return;
        if (m_ProcedureFsm is not null)
        {
            m_FsmManager.DestroyFsm(m_ProcedureFsmType);
            m_ProcedureFsm = null;
            m_ProcedureFsmType = null;
        }
        m_FsmManager = null;
    }
}
