using BenchmarkDotNet.Attributes;
using Novaro.Engine.Hosting;
using Novaro.Engine.Scene;

namespace Novaro.Benchmarks;

/// <summary>
/// Looking a component up on a scene object (a scan of its components with a type test) against the
/// dictionary lookup a type-keyed table would give, on an object with a transform and four components,
/// the wanted one last.
/// </summary>
public class SceneObjectBenchmarks
{
    private const int Loops = 64;

    private readonly Dictionary<Type, object> _table = [];
    private HeadlessHost? _host;
    private SceneObject? _object;

    [GlobalSetup]
    public void Setup()
    {
        _host = new HeadlessHost();
        _object = new SceneObject("bench");
        _table[typeof(Transform)] = _object.Transform;
        _table[typeof(First)] = _object.AddComponent<First>();
        _table[typeof(Second)] = _object.AddComponent<Second>();
        _table[typeof(Third)] = _object.AddComponent<Third>();
        _table[typeof(Wanted)] = _object.AddComponent<Wanted>();
    }

    [GlobalCleanup]
    public void Cleanup() => _host?.Dispose();

    [Benchmark(Baseline = true, OperationsPerInvoke = Loops)]
    [BenchmarkCategory("Scene object GetComponent")]
    public int DictionaryLookup()
    {
        var found = 0;
        for (var i = 0; i < Loops; i++)
        {
            if (_table.TryGetValue(typeof(Wanted), out var o) && o is not null)
                found++;
        }
        return found;
    }

    [Benchmark(OperationsPerInvoke = Loops)]
    [BenchmarkCategory("Scene object GetComponent")]
    public int GetComponent()
    {
        var found = 0;
        for (var i = 0; i < Loops; i++)
        {
            if (_object!.GetComponent<Wanted>() is not null)
                found++;
        }
        return found;
    }

    public sealed class First : Component;

    public sealed class Second : Component;

    public sealed class Third : Component;

    public sealed class Wanted : Component;
}
