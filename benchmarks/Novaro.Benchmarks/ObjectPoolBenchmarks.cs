using BenchmarkDotNet.Attributes;

namespace Novaro.Benchmarks;

/// <summary>
/// A fetch and recycle through <see cref="ObjectPool"/> against constructing a new object, and the cached
/// compiled factory (an empty pool) against reflection-based creation every time.
/// </summary>
[MemoryDiagnoser]
public class ObjectPoolBenchmarks
{
    public sealed class Pooled : Object
    {
        private readonly long[] _state = new long[8];

        public long First => _state[0];
    }

    [GlobalSetup]
    public void Setup()
    {
        ObjectPool.Instance.Dispose();
        ObjectPool.Instance.Recycle(new Pooled());
    }

    [Benchmark(Baseline = true)]
    public Object New() => new Pooled();

    [Benchmark]
    public Object FetchAndRecycle()
    {
        var pooled = ObjectPool.Instance.Fetch<Pooled>();
        ObjectPool.Instance.Recycle(pooled);
        return pooled;
    }

    [Benchmark]
    public Object CompiledFactory() => ObjectFactory.Create(typeof(Pooled), nonPublic: false);

    [Benchmark]
    public Object ReflectionEachTime() => (Object)Activator.CreateInstance(typeof(Pooled), nonPublic: true)!;
}
