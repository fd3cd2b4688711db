using BenchmarkDotNet.Attributes;

namespace Novaro.Benchmarks;

/// <summary>A temporary list of 16 items from the pool against a new list each time.</summary>
[MemoryDiagnoser]
public class ListComponentBenchmarks
{
    [GlobalSetup]
    public void Setup() => ListComponent<int>.Create().Dispose();

    [Benchmark(Baseline = true)]
    public int NewList()
    {
        var list = new List<int>();
        for (var i = 0; i < 16; i++)
            list.Add(i);
        return list.Count;
    }

    [Benchmark]
    public int PooledList()
    {
        var list = ListComponent<int>.Create();
        for (var i = 0; i < 16; i++)
            list.Add(i);
        var count = list.Count;
        list.Dispose();
        return count;
    }
}
