using BenchmarkDotNet.Attributes;

namespace Novaro.Benchmarks;

/// <summary>
/// Making each kind of id against a plain 64-bit increment. Millions of ids share one frame time here,
/// so the per-second limits are passed all the time: the cost of moving on to the next second (and of
/// the overflow log call, with no sink installed) is part of the measurement.
/// </summary>
[MemoryDiagnoser]
public class IdGeneraterBenchmarks
{
    private readonly IdGenerater _ids = new();
    private long _counter;

    [GlobalSetup]
    public void Setup() => TimeInfo.Instance.Update();

    [Benchmark(Baseline = true)]
    public long PlainIncrement() => ++_counter;

    [Benchmark]
    public long ChildKey() => _ids.GenerateId();

    [Benchmark]
    public long InstanceId() => _ids.GenerateInstanceId();

    [Benchmark]
    public long UnitId() => _ids.GenerateUnitId(7);
}
