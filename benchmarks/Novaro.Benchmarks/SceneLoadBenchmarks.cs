using BenchmarkDotNet.Attributes;
using Novaro.Benchmarks.Infrastructure;
using Novaro.Engine.Hosting;
using Novaro.Engine.Scene;

namespace Novaro.Benchmarks;

/// <summary>
/// Loading a scene of <see cref="Count"/> objects (each a root with a behaviour, awoken, enabled and started
/// by one frame), then destroying them: by loading the next scene, or by a deferred destroy of every object
/// carried out at the end of a frame. The reference builds the same number of plain objects with a
/// component list each, keeps them in a list and empties it. The goal is linear cost: the ratio to the
/// (linear) reference stays the same at every size, so ten times the objects cost about ten times as much.
/// </summary>
[MemoryDiagnoser]
public class SceneLoadBenchmarks
{
    private HeadlessHost? _host;

    [Params(1_000, 10_000, 100_000)]
    public int Count { get; set; }

    [GlobalSetup]
    public void Setup() => _host = new HeadlessHost();

    [GlobalCleanup]
    public void Cleanup() => _host?.Dispose();

    [Benchmark(Baseline = true)]
    public int PlainObjects()
    {
        var all = new List<PlainObject>();
        for (var i = 0; i < Count; i++)
        {
            var o = new PlainObject();
            o.Components.Add(new Ticker());
            all.Add(o);
        }
        var n = all.Count;
        all.Clear();
        return n;
    }

    [Benchmark]
    [Goal(6)]
    public int LoadThenLoadNext()
    {
        Populate();
        _host!.Context.Scenes.LoadScene("next");
        return _host.Context.Scenes.Roots.Count;
    }

    [Benchmark]
    [Goal(6)]
    public int LoadThenDestroyEach()
    {
        var roots = Populate();
        foreach (var root in roots)
            root.Destroy();
        _host!.Step();
        return _host.Context.Scenes.Roots.Count;
    }

    private List<SceneObject> Populate()
    {
        var roots = new List<SceneObject>(Count);
        for (var i = 0; i < Count; i++)
        {
            var o = new SceneObject("o");
            o.AddComponent<Ticker>();
            roots.Add(o);
        }
        _host!.Step();
        return roots;
    }

    public sealed class Ticker : Behaviour
    {
        public int Ticks;

        protected override void OnUpdate() => Ticks++;
    }

    private sealed class PlainObject
    {
        public List<object> Components { get; } = [];
    }
}
