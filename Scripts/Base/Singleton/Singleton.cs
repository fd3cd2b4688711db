namespace Corvane;

/// <summary>
/// A lazily created singleton of the older layer. <see cref="Inst"/> makes the one instance on first use while the
/// registry is open (<see cref="SingletonMgr.Initialize"/>), runs <see cref="OnInitSingleton"/> and files it with
/// <see cref="SingletonMgr"/>; every access runs <see cref="OnUseSingleton"/>. Main thread only.
/// </summary>
/// <typeparam name="T">The derived class itself, made with its parameterless constructor.</typeparam>
public abstract class Singleton<T> : ISingleton, IDisposer where T : Singleton<T>, new()
{
    private static T? g_Inst;
    private bool m_Disposed;

    /// <summary>The instance, made on first use; null (with an error logged) while the registry is closed and none exists.</summary>
    public static T? Inst
    {
        get
        {
            var inst = g_Inst;
            if (inst is null)
            {
                if (SingletonMgr.Disposing)
                {
                    Log.Error(" " + typeof(T).Name + " 单例管理器已释放或未初始化 禁止使用");
                    return null;
                }
                inst = new T();
                g_Inst = inst;
                inst.OnInitSingleton();
                SingletonMgr.Add(inst);
            }
            inst.OnUseSingleton();
            return inst;
        }
    }

    /// <summary>True when an instance exists, without creating one or running its use hook.</summary>
    public static bool HasInst => g_Inst is not null;

    /// <summary>Disposes the instance when there is one; true otherwise.</summary>
    public static bool DisposeInst() => g_Inst?.Dispose() ?? true;

    public virtual bool Disposed => m_Disposed;

    /// <summary>Unfiles and clears the instance, then runs <see cref="OnDispose"/>; answers false when already disposed.</summary>
    public virtual bool Dispose()
    {
        if (m_Disposed)
            return false;
        // Unfile this instance, not whatever the class holds now: an older instance disposed late must not
        // unfile its successor.
        SingletonMgr.Remove(this);
        if (ReferenceEquals(g_Inst, this))
            g_Inst = null;
        m_Disposed = true;
        OnDispose();
        return true;
    }

    protected virtual void OnDispose()
    {
    }

    protected virtual void OnInitSingleton()
    {
    }

    protected virtual void OnUseSingleton()
    {
    }
}
