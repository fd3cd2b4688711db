using BenchmarkDotNet.Attributes;
using Novaro.Engine.Hosting;
using Novaro.Engine.Scene;
using Novaro.Engine.Tasks;

namespace Novaro.Benchmarks;

/// <summary>
/// One whole engine frame with <see cref="Count"/> started behaviours (update and late update each), against
/// the same callbacks called from a plain list. The variant with waits also keeps <see cref="Count"/>
/// condition waits pending, tested every frame; its reference tests as many conditions from a plain list.
/// A steady-state frame should allocate nothing.
/// </summary>
public class SceneFrameBenchmarks
{
    private readonly List<Counter> _plain = [];
    private readonly List<Func<bool>> _conditions = [];
    private HeadlessHost? _host;

    [Params(100, 1000)]
    public int Count { get; set; }

    [Params(false, true)]
    public bool WithWaits { get; set; }

    [GlobalSetup]
    public void Setup()
    {
        _host = new HeadlessHost();
        for (var i = 0; i < Count; i++)
        {
            _plain.Add(new Counter());
            new SceneObject("b" + i).AddComponent<Counter>();
            if (WithWaits)
            {
                _ = FrameTasks.WaitUntil(static () => false);
                _conditions.Add(static () => false);
            }
        }
        _host.Step(2); // starts done, lists settled
    }

    [GlobalCleanup]
    public void Cleanup() => _host?.Dispose();

    [Benchmark(Baseline = true)]
    [BenchmarkCategory("Scene frame")]
    public int PlainListLoop()
    {
        var met = 0;
        foreach (var condition in _conditions)
        {
            if (condition())
                met++;
        }
        foreach (var counter in _plain)
            counter.Update();
        foreach (var counter in _plain)
            counter.LateUpdate();
        return met;
    }

    [Benchmark]
    [BenchmarkCategory("Scene frame")]
    public void EngineFrame() => _host!.Context.Loop.RunFrame(1.0 / 60.0);

    public sealed class Counter : Behaviour
    {
        private long _calls;

        public void Update() => _calls++;

        public void LateUpdate() => _calls++;

        protected override void OnUpdate() => Update();

        protected override void OnLateUpdate() => LateUpdate();
    }
}
