using Novaro.EventTypes;
using Novaro;
using Novaro.Engine.Analytics;
using Novaro.Engine.Hosting;
using Novaro.Engine.Scene;
using Novaro.Engine.Tasks;
using Plugins.Novaro.SDK.Runtime;

namespace Corvane;

/// <summary>What became of the boot chain.</summary>
public enum BootState
{
    Running,

    /// <summary>Every step answered true and the entry point was called.</summary>
    HandedOver,

    /// <summary>A step answered false or failed; <see cref="GameRunner.FailedStep"/> names it.</summary>
    Failed,
}

/// <summary>
/// The behaviour that owns the system's life: on wake it keeps its object across scene loads and starts the boot
/// chain (the five steps, then the hand-over to the logic modules) without awaiting it; it drives the framework's
/// frame entry points from the first frame, turns focus and pause changes into events, and closes the framework
/// when it is destroyed or the application quits.
/// </summary>
public sealed class GameRunner : Behaviour
{
    private readonly List<AInitTask> _initTasks = [];
    private GameLoopDriver? _driver;

    /// <summary>The boot screen handed to every step; set before the object wakes.</summary>
    public InitUI? _initUI;

    public BootState State { get; private set; }

    /// <summary>The class name of the step that ended the chain; none while it runs or after the hand-over.</summary>
    public string? FailedStep { get; private set; }

    /// <summary>The failure that ended the chain.</summary>
    public Exception? Failure { get; private set; }

    public IReadOnlyList<AInitTask> InitTasks => _initTasks;

    /// <summary>Raised on the main thread when the chain has handed over or failed.</summary>
    public event Action<GameRunner>? Finished;

    protected override void OnAwake()
    {
        UnobservedFailures.Reported += OnUnobserved;
        SceneObject.KeepAcrossSceneLoads = true;
        _driver = GameLoopDriver.Attach(EngineContext.Current);
        InitUI.TextLookup ??= key => LocalizeComponent.Instance?.GetText(key);
        _initTasks.Add(new Assembly_InitTask());
        _initTasks.Add(new ComponentInit_InitTask());
        _initTasks.Add(new DownloadRes_InitTask());
        _initTasks.Add(new LoadDlls_InitTask());
        _initTasks.Add(new CreateSDK_InitTask());
        RunChain().Forget(OnChainFailed);
    }

    protected override void OnApplicationFocusChanged(bool hasFocus) =>
        Game.EventSystem.Publish(new ApplicationFocus(hasFocus)).ForgetLog("[Veltrin]", "application focus changed");

    protected override void OnApplicationPauseChanged(bool paused) =>
        Game.EventSystem.Publish(new ApplicationPause(paused)).ForgetLog("[Veltrin]", "application pause changed");

    protected override void OnApplicationQuitting() => Game.Close();

    protected override void OnDestroyed()
    {
        UnobservedFailures.Reported -= OnUnobserved;
        _driver?.Dispose();
        _driver = null;
        Game.Close();
    }

    private async Task RunChain()
    {
        // The build settings name the lookup services; a build without any leaves the lookup as it was set up.
        if (AppConfig.ipLookupServiceUrls is { Count: > 0 } lookups)
            IPHelper.ServiceUrls = [.. lookups];
        await SDKUtils.InitializePublicGeoAsync();
        var analytics = AnalyticsSdk.Default;
        analytics.Logout();
        analytics.ClearSuperProperties();
        analytics.EnableAutoTrack(AutoTrack.AppStart | AutoTrack.AppEnd | AutoTrack.AppInstall);
        var clock = EngineContext.Current.Loop.Clock;
        for (var i = 0; i < _initTasks.Count; i++)
        {
            var task = _initTasks[i];
            var name = FailedStep = task.GetType().Name;
            var started = clock.FrameCount;
            Log.Info($"[GameRunner] step {i + 1}/{_initTasks.Count} {name} started");
            var goOn = await task.Run(_initUI ?? throw new InvalidOperationException("[GameRunner] no boot screen is set"));
            Log.Info($"[GameRunner] step {i + 1}/{_initTasks.Count} {name} ended after {clock.FrameCount - started} frames{(goOn ? "" : " and stops the chain")}");
            if (!goOn)
                throw new InvalidOperationException("running " + name + " has error!");
        }
        FailedStep = null;
        LoadDlls_InitTask.Entry();
        State = BootState.HandedOver;
        Log.Info("[GameRunner] boot finished; the logic modules have the game");
        Finished?.Invoke(this);
    }

    private void OnChainFailed(Exception failure)
    {
        State = BootState.Failed;
        FailedStep ??= "LoadDlls_InitTask.Entry";
        Failure = failure;
        Log.Error($"[GameRunner] boot stopped in {FailedStep}: {failure}");
        Finished?.Invoke(this);
    }

    private static void OnUnobserved(Exception failure) => Log.Error("[GameRunner] an awaited task failed unobserved: " + failure);
}
