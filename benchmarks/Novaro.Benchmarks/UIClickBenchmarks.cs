using BenchmarkDotNet.Attributes;
using Novaro.Benchmarks.Infrastructure;
using Novaro.Engine.Hosting;
using Novaro.Engine.Scene;
using Novaro.Engine.UI;

namespace Novaro.Benchmarks;

/// <summary>
/// A click dispatched through the framework (the button's event, the click guard, the container's lock
/// taken and given back, the handler, and the lock service's update that frees the key) against calling the
/// handler's delegate directly. The reference is a bare call of about a nanosecond, so the ratio is the
/// whole price of the guard, the lock and the lock service's update; the goal that matters is no allocation.
/// </summary>
[MemoryDiagnoser]
public class UIClickBenchmarks
{
    private const int Clicks = 1000;
    private HeadlessHost? _host;
    private Button _button = null!;
    private ButtonClickBinder _handler = null!;
    private int _count;

    [GlobalSetup]
    public void Setup()
    {
        Game.Close();
        _host = new HeadlessHost(new EngineSettings());
        Game.Scene.AddComponent<AsyncLockComponent, int>(1);
        var root = new SceneObject("UI");
        _button = new SceneObject("button", root).AddComponent<Button>();
        var container = Game.Scene.AddChild<UIBase>();
        container.uiConfig = root.AddComponent<UIConfig>();
        container.state = UILifeCycleState.Active;
        container.cts = new CancellationTokenSource();
        _handler = () =>
        {
            _count++;
            return Task.CompletedTask;
        };
        container.allBtns.Add(_button);
        container.allBinders.Add(_handler);
        container.RegisterButtons();
        Framework();
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        Game.Close();
        _host?.Dispose();
    }

    [Benchmark(Baseline = true, OperationsPerInvoke = Clicks)]
    [BenchmarkCategory("Click")]
    public int DirectDelegate()
    {
        for (var i = 0; i < Clicks; i++)
            _handler().GetAwaiter().GetResult();
        return _count;
    }

    [Benchmark(OperationsPerInvoke = Clicks)]
    [BenchmarkCategory("Click")]
    [Goal(2000, NoAllocation = true)]
    public int Framework()
    {
        for (var i = 0; i < Clicks; i++)
        {
            ((IClickableEvent)_button).onClick.Invoke();
            EventSystem.Instance.Update();
        }
        return _count;
    }
}
