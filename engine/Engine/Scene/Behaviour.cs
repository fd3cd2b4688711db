using Novaro.Engine.Diagnostics;

namespace Novaro.Engine.Scene;

/// <summary>
/// A component with frame callbacks. Override the ones you need; each runs on the main thread inside its
/// own guard (a throwing callback is reported to the <see cref="EngineConsole"/> and the engine goes on).
/// </summary>
/// <remarks>
/// <para>Lifecycle, in order:</para>
/// <list type="bullet">
/// <item><see cref="OnAwake"/>: once, the first time the object is active in the hierarchy with this
/// behaviour attached (at <c>AddComponent</c> on an active object, else at the activation), whether or not
/// the behaviour is <see cref="Enabled"/>.</item>
/// <item><see cref="OnEnabled"/>: right after awake when enabled, and each time the behaviour becomes
/// enabled and its object active in the hierarchy. Within one object, awake and enable run component by
/// component in attachment order.</item>
/// <item><see cref="OnStart"/>: once, at <see cref="Loop.FrameStage.PreUpdate"/> of the first frame that
/// finds the behaviour enabled and active, before its first update. A behaviour disabled before that frame
/// starts only once it is enabled again.</item>
/// <item><see cref="OnUpdate"/> at <see cref="Loop.FrameStage.Update"/>, <see cref="OnLateUpdate"/> at
/// <see cref="Loop.FrameStage.LateUpdate"/>, <see cref="OnFixedUpdate"/> once per fixed step at
/// <see cref="Loop.FrameStage.FixedUpdate"/>: only after start, and only while enabled and active.</item>
/// <item><see cref="OnDisabled"/>: each time an enabled, active behaviour stops being either, and before destroy.</item>
/// <item><see cref="OnDestroyed"/>: once, when the behaviour or its object is destroyed, if it had awoken.</item>
/// </list>
/// <para>Application callbacks (<see cref="OnApplicationFocusChanged"/>, <see cref="OnApplicationPauseChanged"/>,
/// <see cref="OnApplicationQuitting"/>) reach every awoken, alive behaviour whose object is active in the
/// hierarchy, enabled or not, when <see cref="SceneWorld"/> broadcasts them.</para>
/// </remarks>
public abstract class Behaviour : Component
{
    private bool _enabled = true;

    /// <summary>Whether the behaviour wants callbacks. Changing it on an active object runs enable or disable at once.</summary>
    public bool Enabled
    {
        get => _enabled;
        set
        {
            ThreadSafety.EnsureMainThread();
            if (_enabled == value)
                return;
            _enabled = value;
            NotifySubtreeChanged();
            if (IsAlive && HasAwoken && SceneObject.ActiveInHierarchy)
            {
                if (value)
                    SceneObject.World.EnableBehaviour(this);
                else
                    SceneObject.World.DisableBehaviour(this);
            }
        }
    }

    /// <summary>Enabled, alive and on an object active in the hierarchy.</summary>
    public bool IsActiveAndEnabled => _enabled && IsAlive && SceneObject.ActiveInHierarchy;

    /// <summary>True once <see cref="OnAwake"/> has been called.</summary>
    public bool HasAwoken { get; internal set; }

    /// <summary>True once <see cref="OnStart"/> has been called.</summary>
    public bool HasStarted { get; internal set; }

    /// <summary>True between an enable callback and the matching disable callback.</summary>
    internal bool IsLive { get; set; }

    /// <summary>Queued for a start at the next pre-update.</summary>
    internal bool StartQueued { get; set; }

    /// <summary>Slot in the world's list of live behaviours; -1 when not live.</summary>
    internal int LiveSlot = -1;

    /// <summary>Slot in the world's list of awoken behaviours; -1 when not there.</summary>
    internal int AwokenSlot = -1;

    protected internal virtual void OnAwake()
    {
    }

    protected internal virtual void OnEnabled()
    {
    }

    protected internal virtual void OnStart()
    {
    }

    protected internal virtual void OnUpdate()
    {
    }

    protected internal virtual void OnLateUpdate()
    {
    }

    protected internal virtual void OnFixedUpdate()
    {
    }

    protected internal virtual void OnDisabled()
    {
    }

    protected internal virtual void OnDestroyed()
    {
    }

    /// <param name="hasFocus">True when the application gained focus.</param>
    protected internal virtual void OnApplicationFocusChanged(bool hasFocus)
    {
    }

    /// <param name="paused">True when the application was paused (sent to the background).</param>
    protected internal virtual void OnApplicationPauseChanged(bool paused)
    {
    }

    /// <summary>The application is about to quit; objects are still alive.</summary>
    protected internal virtual void OnApplicationQuitting()
    {
    }
}
