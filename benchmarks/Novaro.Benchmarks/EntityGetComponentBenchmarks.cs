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
public class EntityGetComponentBenchmarks
{
    private const int Loops = 64;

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

    [Benchmark(Baseline = true, OperationsPerInvoke = Loops)]
    [BenchmarkCategory("GetComponent")]
    public int DictionaryTryGetValue()
    {
        var found = 0;
        for (var i = 0; i < Loops; i++)
        {
            if ((_plain.TryGetValue(typeof(BenchPartC), out var o) ? (BenchPartC)o : null) is not null)
                found++;
        }
        return found;
    }

    [Benchmark(OperationsPerInvoke = Loops)]
    [BenchmarkCategory("GetComponent")]
    public int GetComponent()
    {
        var found = 0;
        for (var i = 0; i < Loops; i++)
        {
            if (_owner.GetComponent<BenchPartC>() is not null)
                found++;
        }
        return found;
    }
}
