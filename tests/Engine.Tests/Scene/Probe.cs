using Novaro.Engine.Scene;

namespace Novaro.Engine.Tests.Scene;

/// <summary>A behaviour that writes "object:callback" to a shared log for every callback it gets.</summary>
internal class Probe : Behaviour
{
    public List<string> Log { get; set; } = [];

    /// <summary>Runs inside a callback, after it is logged: lets a test act from within the lifecycle.</summary>
    public Action<Probe, string>? OnCallback { get; set; }

    protected internal override void OnAwake() => Note("awake");

    protected internal override void OnEnabled() => Note("enable");

    protected internal override void OnStart() => Note("start");

    protected internal override void OnUpdate() => Note("update");

    protected internal override void OnLateUpdate() => Note("late");

    protected internal override void OnFixedUpdate() => Note("fixed");

    protected internal override void OnDisabled() => Note("disable");

    protected internal override void OnDestroyed() => Note("destroy");

    protected internal override void OnApplicationFocusChanged(bool hasFocus) => Note("focus:" + hasFocus);

    protected internal override void OnApplicationPauseChanged(bool paused) => Note("pause:" + paused);

    protected internal override void OnApplicationQuitting() => Note("quit");

    private void Note(string callback)
    {
        Log.Add(Name + ":" + callback);
        OnCallback?.Invoke(this, callback);
    }
}

/// <summary>A plain data component.</summary>
internal sealed class Tag : Component
{
    public string Label { get; set; } = "";
}

internal interface IMarker;

internal sealed class MarkedProbe : Probe, IMarker;
