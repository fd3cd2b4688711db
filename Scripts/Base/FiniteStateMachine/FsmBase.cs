namespace Corvane;

/// <summary>What every state machine tells about itself, whatever its owner type.</summary>
public abstract class FsmBase
{
    private string m_Name = string.Empty;

    /// <summary>The name the machine was made with; never null.</summary>
    public virtual string Name
    {
        get => m_Name;
        protected set => m_Name = value ?? string.Empty;
    }

    /// <summary>The owner type's full name, a dot and <see cref="Name"/>.</summary>
    public virtual string FullName => string.Format("{0}.{1}", OwnerType.FullName, Name);

    public abstract Type OwnerType { get; }

    public abstract int FsmStateCount { get; }

    public abstract bool IsRunning { get; }

    public abstract bool IsDestroyed { get; }

    /// <summary>The current state's full class name, or null when not running.</summary>
    public abstract string? CurrentStateName { get; }

    /// <summary>Seconds spent in the current state; 0 on every entry.</summary>
    public abstract float CurrentStateTime { get; }

    internal abstract void Update(float elapseSeconds);

    internal abstract void FixedUpdate(float elapseSeconds);

    internal abstract void LateUpdate(float elapseSeconds);

    internal abstract void Shutdown();
}
