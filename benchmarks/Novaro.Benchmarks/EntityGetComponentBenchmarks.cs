using BenchmarkDotNet.Attributes;

namespace Novaro.Benchmarks;

public sealed class BenchPartA : Entity
{
}

public sealed class BenchPartB : Entity
{
}

public sealed class BenchPartC : Entity
{
}

public sealed class BenchPartD : Entity
{
}

/// <summary>Typed component lookup against a lookup in a plain type-keyed dictionary of the same content.</summary>
[MemoryDiagnoser]
public class EntityGetComponentBenchmarks
{
    private readonly Dictionary<Type, object> _plain = [];
    private Entity _owner = null!;

    [GlobalSetup]
    public void Setup()
    {
        Game.Close();
        _owner = Game.Scene.AddChild<BenchNode>();
        _owner.AddComponent<BenchPartA>();
        _owner.AddComponent<BenchPartB>();
        _owner.AddComponent<BenchPartC>();
        _owner.AddComponent<BenchPartD>();
        foreach (var (type, component) in _owner.Components)
            _plain.Add(type, component);
    }

    [GlobalCleanup]
    public void Cleanup() => Game.Close();

    [Benchmark(Baseline = true)]
    public BenchPartC? DictionaryTryGetValue() => _plain.TryGetValue(typeof(BenchPartC), out var o) ? (BenchPartC)o : null;

    [Benchmark]
    public BenchPartC? GetComponent() => _owner.GetComponent<BenchPartC>();
}
