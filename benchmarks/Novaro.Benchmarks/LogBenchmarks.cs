using BenchmarkDotNet.Attributes;

namespace Novaro.Benchmarks;

/// <summary>
/// Filtered-out trace and debug calls against doing nothing. Both must report 0 B allocated: the level
/// test comes before any text, stack or callback work. The formatted form passes a prebuilt argument
/// array, since the params array of a literal call is the caller's allocation, not the logger's.
/// </summary>
[MemoryDiagnoser]
public class LogBenchmarks
{
    private static readonly object?[] s_args = [1, "two"];
    private int _counter;

    [GlobalSetup]
    public void Setup()
    {
        Log.log_level = LogLevel.Info;
        Log.SetLog(new ConsoleLogger());
        Log.DebugCallback = (_, _) => _counter++;
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        Log.SetLog(null);
        Log.DebugCallback = null;
        Log.log_level = LogLevel.Debug;
    }

    [Benchmark(Baseline = true)]
    public int Nothing() => _counter;

    [Benchmark]
    public void FilteredTrace() => Log.Trace("per-frame trace");

    [Benchmark]
    public void FilteredDebug() => Log.Debug("per-frame debug");

    [Benchmark]
    public void FilteredDebugFormat() => Log.Debug("value {0} of {1}", s_args);
}
