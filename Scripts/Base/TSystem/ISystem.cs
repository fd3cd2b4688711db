namespace Corvane;

/// <summary>Base of the logic modules' systems kept by <see cref="SystemMgr"/>.</summary>
public abstract class ISystem
{
    public virtual void OnConnected()
    {
    }

    public virtual void OnDisconnected()
    {
    }

    public virtual void OnRoleLogin()
    {
    }

    public virtual void OnRoleLogout()
    {
    }

    public abstract void OnConfigDataUpdate();

    public abstract void OnInitialize();

    public abstract void OnUninitialize();
}
