using BenchmarkDotNet.Attributes;

namespace Novaro.Benchmarks;

/// <summary>
/// Making each kind of id against a plain 64-bit increment. Millions of ids share one frame time here,
/// so the per-second limits are passed all the time: the cost of moving on to the next second (and of
/// the overflow log call, with no sink installed) is part of the measurement.
/// </summary>
public class IdGeneraterBenchmarks
{
    private const int Loops = 64;

    private readonly IdGenerater _ids = new();
    private long _counter;

    [GlobalSetup]
    public void Setup() => TimeInfo.Instance.Update();

    [Benchmark(Baseline = true, OperationsPerInvoke = Loops)]
    [BenchmarkCategory("Child key")]
    public long PlainIncrement() => Increments();

    [Benchmark(OperationsPerInvoke = Loops)]
    [BenchmarkCategory("Child key")]
    public long ChildKey()
    {
        long x = 0;
        for (var i = 0; i < Loops; i++)
            x ^= _ids.GenerateId();
        return x;
    }

    [Benchmark(Baseline = true, OperationsPerInvoke = Loops)]
    [BenchmarkCategory("Instance id")]
    public long PlainIncrementForInstanceIds() => Increments();

    [Benchmark(OperationsPerInvoke = Loops)]
    [BenchmarkCategory("Instance id")]
    public long InstanceId()
    {
        long x = 0;
        for (var i = 0; i < Loops; i++)
            x ^= _ids.GenerateInstanceId();
        return x;
    }

    [Benchmark(Baseline = true, OperationsPerInvoke = Loops)]
    [BenchmarkCategory("Unit id")]
    public long PlainIncrementForUnitIds() => Increments();

    [Benchmark(OperationsPerInvoke = Loops)]
    [BenchmarkCategory("Unit id")]
    public long UnitId()
    {
        long x = 0;
        for (var i = 0; i < Loops; i++)
            x ^= _ids.GenerateUnitId(7);
        return x;
    }

    private long Increments()
    {
        long x = 0;
        for (var i = 0; i < Loops; i++)
            x ^= ++_counter;
        return x;
    }
}
