using BenchmarkDotNet.Attributes;
using Novaro.Benchmarks.Infrastructure;
using Novaro.Engine.Hosting;
using Novaro.Engine.Scene;
using Novaro.Engine.UI;

namespace Novaro.Benchmarks;

/// <summary>
/// A click dispatched through the framework (the button's event, the click guard, the container's keyed lock
/// taken with its time-out and given back, the handler, and the lock service's update that frees the key) against
/// the same click written by hand: a listener on a button's event, the same guard in an async method, a
/// <see cref="SemaphoreSlim"/> for the lock with its time-out filed in a heap, the handler, the frame's time-out check. The difference is the keyed lock's price over a plain one
/// (its pooled lock entity, its time-out and its update). Each click is a frame of its own (16 ms of frame time), so
/// every time-out is filed under its own due time and later falls due, as in play.
/// </summary>
/// <remarks>
/// A click now allocates nothing and costs about 3.3× the hand-written one (259 ns against 78 ns in the trusted job),
/// against 6.9× and 224 B while the lock's time-out table was the framework's ordered tree: filing a due time made a
/// node, each check's walk made an enumerator, and the two with the removal cost about 445 ns a click with some 188
/// time-outs pending. The table (<see cref="AsyncLockComponent.timers"/>) is now an ordered map kept as a sorted run,
/// where a due time later than all others is filed with a store and a due one leaves from the front. Of what is
/// left, the keyed lock's grant and release take about 125 ns (<see cref="AsyncLockBenchmarks"/>) where the
/// hand-written click's semaphore takes 24 ns; the rest is the framework frame's update pass over the lock service.
/// </remarks>
[MemoryDiagnoser]
public class UIClickBenchmarks
{
    private const int Clicks = 1000;
    private HeadlessHost? _host;
    private Button _button = null!;
    private Button _handButton = null!;
    private readonly SemaphoreSlim _lock = new(1, 1);
    private readonly CancellationTokenSource _lifetime = new();
    private readonly PriorityQueue<long, long> _timeOuts = new();
    private bool _handClicking;
    private long _handGrants;
    private int _handFailures;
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
        _handButton = new SceneObject("hand button", root).AddComponent<Button>();
        ((IClickableEvent)_handButton).onClick.AddListener(() =>
        {
            var click = HandClick(_handler);
            if (!click.IsCompletedSuccessfully)
                _handFailures++;
        });
        Framework();
        HandWrittenClick();
        if (_count != 2 * Clicks || _handFailures != 0 || _timeOuts.Count == 0)
            throw new InvalidOperationException($"{_count} handler calls and {_handFailures} failures after a round of each form");
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        Game.Close();
        _host?.Dispose();
    }

    [Benchmark(Baseline = true, OperationsPerInvoke = Clicks)]
    [BenchmarkCategory("Click")]
    public int HandWrittenClick()
    {
        for (var i = 0; i < Clicks; i++)
        {
            TimeInfo.Instance.FrameTime += 16;
            ((IClickableEvent)_handButton).onClick.Invoke();
            // The frame's time-out check.
            var now = TimeInfo.Instance.FrameTime;
            while (_timeOuts.TryPeek(out _, out var due) && due <= now)
                _timeOuts.Dequeue();
        }
        return _count + _timeOuts.Count;
    }

    [Benchmark(OperationsPerInvoke = Clicks)]
    [BenchmarkCategory("Click")]
    [Goal(3, NoAllocation = true)]
    public int Framework()
    {
        for (var i = 0; i < Clicks; i++)
        {
            // One click a frame, as a player clicks: each lock's time-out has its own due time, and falls due.
            TimeInfo.Instance.FrameTime += 16;
            ((IClickableEvent)_button).onClick.Invoke();
            EventSystem.Instance.Update();
        }
        return _count;
    }

    private async Task HandClick(ButtonClickBinder handler)
    {
        if (_handClicking || _lifetime.IsCancellationRequested)
            return;
        _handClicking = true;
        try
        {
            await _lock.WaitAsync(_lifetime.Token);
            _timeOuts.Enqueue(++_handGrants, TimeInfo.Instance.FrameTime + 3000);
            try
            {
                await handler();
            }
            finally
            {
                _lock.Release();
            }
        }
        finally
        {
            _handClicking = false;
        }
    }
}
