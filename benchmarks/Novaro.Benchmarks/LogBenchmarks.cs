using BenchmarkDotNet.Attributes;

namespace Novaro.Benchmarks;

/// <summary>
/// Filtered-out trace and debug calls against the level test they cannot avoid. They must report 0 B
/// allocated: the level test comes before any text, stack or callback work. The formatted form passes a
/// prebuilt argument array, since the params array of a literal call is the caller's allocation, not the
/// logger's.
/// </summary>
public class LogBenchmarks
{
    private const int Loops = 64;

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

    [Benchmark(Baseline = true, OperationsPerInvoke = Loops)]
    [BenchmarkCategory("Filtered log call")]
    public int LevelTest()
    {
        for (var i = 0; i < Loops; i++)
        {
            if (Log.log_level <= LogLevel.Debug)
                _counter++;
        }
        return _counter;
    }

    [Benchmark(OperationsPerInvoke = Loops)]
    [BenchmarkCategory("Filtered log call")]
    public int FilteredTrace()
    {
        for (var i = 0; i < Loops; i++)
            Log.Trace("per-frame trace");
        return _counter;
    }

    [Benchmark(OperationsPerInvoke = Loops)]
    [BenchmarkCategory("Filtered log call")]
    public int FilteredDebug()
    {
        for (var i = 0; i < Loops; i++)
            Log.Debug("per-frame debug");
        return _counter;
    }

    [Benchmark(OperationsPerInvoke = Loops)]
    [BenchmarkCategory("Filtered log call")]
    public int FilteredDebugFormat()
    {
        for (var i = 0; i < Loops; i++)
            Log.Debug("value {0} of {1}", s_args);
        return _counter;
    }
}
