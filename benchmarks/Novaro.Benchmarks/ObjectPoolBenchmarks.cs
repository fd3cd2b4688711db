using BenchmarkDotNet.Attributes;
using Novaro.Benchmarks.Infrastructure;

namespace Novaro.Benchmarks;

/// <summary>
/// A fetch and recycle through <see cref="ObjectPool"/> against constructing a new object, and the cached
/// compiled factory (an empty pool) against reflection-based creation every time. Each pair has its own
/// category; every operation is looped and its result consumed. Goals: a pooled object costs no more than a new
/// one and allocates nothing; the cached factory is no slower than the runtime's own creation by class.
/// </summary>
public class ObjectPoolBenchmarks
{
    private const int Loops = 64;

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

    [Benchmark(Baseline = true, OperationsPerInvoke = Loops)]
    [BenchmarkCategory("Pooled object")]
    public long New()
    {
        long sum = 0;
        for (var i = 0; i < Loops; i++)
            sum += new Pooled().First;
        return sum;
    }

    [Benchmark(OperationsPerInvoke = Loops)]
    [BenchmarkCategory("Pooled object")]
    [Goal(1.0, NoAllocation = true)]
    public long FetchAndRecycle()
    {
        var pool = ObjectPool.Instance;
        long sum = 0;
        for (var i = 0; i < Loops; i++)
        {
            var pooled = pool.Fetch<Pooled>();
            sum += pooled.First;
            pool.Recycle(pooled);
        }
        return sum;
    }

    [Benchmark(Baseline = true, OperationsPerInvoke = Loops)]
    [BenchmarkCategory("Creation by class")]
    public long ReflectionEachTime()
    {
        long sum = 0;
        for (var i = 0; i < Loops; i++)
            sum += ((Pooled)Activator.CreateInstance(typeof(Pooled), nonPublic: true)!).First;
        return sum;
    }

    [Benchmark(OperationsPerInvoke = Loops)]
    [BenchmarkCategory("Creation by class")]
    [Goal(1.0)]
    public long CompiledFactory()
    {
        long sum = 0;
        for (var i = 0; i < Loops; i++)
            sum += ((Pooled)ObjectFactory.Create(typeof(Pooled), nonPublic: false)).First;
        return sum;
    }
}
