using Novaro.Engine.Diagnostics;
using Novaro.Engine.Tasks;

namespace Novaro.Engine.Scene;

/// <summary>
/// Base of everything attached to a <see cref="Scene.SceneObject"/>. A component belongs to exactly one
/// object for its whole life: it is created by <see cref="SceneObject.AddComponent{T}"/> (or
/// <see cref="SceneObject.AddComponent(Type)"/>) and dies with its object or by <see cref="Destroy"/>.
/// Plain components hold data and get no callbacks; derive from <see cref="Behaviour"/> for callbacks.
/// </summary>
/// <remarks>All members are main-thread only. Async work a component (a behaviour, say) owns passes its
/// <see cref="Lifetime"/> to its waits, so that it ends when the component is destroyed.</remarks>
public abstract class Component
{
    private SceneObject? _owner;
    private LifetimeSource _lifetime;

    protected Component()
    {
        InstanceId = SceneObject.NextInstanceId();
    }

    /// <summary>Process-unique, never reused, never 0.</summary>
    public int InstanceId { get; }

    /// <summary>The object this component is attached to. Throws for a component made outside <c>AddComponent</c>.</summary>
    public SceneObject SceneObject =>
        _owner ?? throw new InvalidOperationException($"{GetType().Name} is not attached to a scene object; add it with AddComponent");

    /// <summary>The owning object's transform.</summary>
    public Transform Transform => SceneObject.Transform;

    /// <summary>The owning object's name.</summary>
    public string Name => SceneObject.Name;

    /// <summary>False once the component (or its object) has been destroyed; a pending <see cref="Destroy"/> keeps it alive until the end of the frame.</summary>
    public bool IsAlive { get; private set; } = true;

    /// <summary>
    /// Cancelled when this component (or its object) is destroyed, once the whole destruction has run;
    /// already cancelled once it is gone. Pass it to every wait of async work the component owns (see
    /// <see cref="LifetimeSource"/>).
    /// </summary>
    public CancellationToken Lifetime => IsAlive ? _lifetime.Token : LifetimeSource.Ended;

    /// <summary>Destroys this component at the end of the current frame (<see cref="Loop.FrameStage.EndOfFrame"/>). A transform cannot be destroyed on its own.</summary>
    public void Destroy()
    {
        ThreadSafety.EnsureMainThread();
        EnsureDestroyable();
        SceneObject.World.QueueDestroy(this);
    }

    /// <summary>Destroys this component now: disable and destroy callbacks run before this returns.</summary>
    public void DestroyNow()
    {
        ThreadSafety.EnsureMainThread();
        EnsureDestroyable();
        if (!IsAlive)
            return;
        SceneObject.RemoveComponent(this);
    }

    public override string ToString() => _owner is null ? GetType().Name : $"{_owner.Name} ({GetType().Name})";

    /// <summary>
    /// Reports a change of this component that alters what its object's tree draws (a colour, a sprite, a
    /// group's alpha) to the <see cref="ISubtreeChangeListener"/>s at and above its object; nothing before the
    /// component is attached. Changes the engine makes itself (transforms, activity, parenting) are reported
    /// without it.
    /// </summary>
    protected void NotifySubtreeChanged() => _owner?.NotifySubtreeChanged();

    /// <summary>Waiting in the world's deferred destroys.</summary>
    internal bool DestroyQueued { get; set; }

    internal void Attach(SceneObject owner) => _owner = owner;

    /// <summary>
    /// Runs once when the component dies: its object was destroyed or the component was removed. Unlike a
    /// behaviour's destroy callback it runs whether or not the component ever awoke (an object that was never
    /// active still hears it), after that callback; owners that must give something back use it. A failure is
    /// reported to the console and the destruction goes on.
    /// </summary>
    protected internal virtual void OnRemoved()
    {
    }

    internal void MarkDead()
    {
        if (!IsAlive)
            return;
        IsAlive = false;
        try
        {
            OnRemoved();
        }
        catch (Exception ex)
        {
            EngineConsole.Exception(ex);
        }
        _lifetime.End();
    }

    private void EnsureDestroyable()
    {
        if (this is Transform)
            throw new InvalidOperationException("a transform cannot be destroyed apart from its scene object; destroy the object");
    }
}
