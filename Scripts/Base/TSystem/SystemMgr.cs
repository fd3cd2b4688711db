namespace Corvane;

/// <summary>The system registry kept for the logic modules. It holds no systems yet: registration and the frame hooks do nothing.</summary>
[Update(5)]
public sealed class SystemMgr : Singleton<SystemMgr>, IUpdate
{
    private readonly Dictionary<Type, ISystem> m_Systems = [];

    public int SystemCount => m_Systems.Count;

    public void RegisterSystem(ISystem system)
    {
    }

    public void UnregisterSystem(ISystem system)
    {
    }

    public void FixedUpdate(float deltaTime)
    {
    }

    public void Update(float deltaTime)
    {
    }

    public void LateUpdate(float deltaTime)
    {
    }
}
