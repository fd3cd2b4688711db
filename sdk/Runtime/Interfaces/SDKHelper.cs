using Novaro.Engine.Scene;

namespace Novaro;

/// <summary>Holds the one <see cref="AndroidSDKAdaptor"/> and, from first use, the scene object that drains
/// <see cref="SDKMainThreadInvoke"/> every frame. Main thread only.</summary>
public static class SDKHelper
{
    private static ISDKCallback? _globalCallback;
    private static ISDKAdaptor? _adaptor;
    private static SceneObject? _pump;

    public static void Init(ISDKCallback? globalCallback)
    {
        EnsureCreated();
        _globalCallback = globalCallback;
    }

    public static void Restart()
    {
        EnsureCreated();
        (_adaptor as ISDKCaller)?.Restart();
    }

    /// <summary>The stored global callback (read by nothing in the system).</summary>
    internal static ISDKCallback? GlobalCallback => _globalCallback;

    /// <summary>Forgets the adaptor and the pump (tests, between engines).</summary>
    internal static void Reset() => (_adaptor, _pump, _globalCallback) = (null, null, null);

    private static void EnsureCreated()
    {
        if (_adaptor is not null && _pump is { IsAlive: true })
            return;
        _adaptor ??= new AndroidSDKAdaptor();
        _pump = new SceneObject("SceneObject") { KeepAcrossSceneLoads = true };
        _pump.AddComponent<SDKMainThreadInvoke>();
    }
}
