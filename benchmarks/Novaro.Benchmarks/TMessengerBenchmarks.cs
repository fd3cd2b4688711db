using BenchmarkDotNet.Attributes;
using Corvane;

namespace Novaro.Benchmarks;

/// <summary>
/// Broadcasting one message with one argument to 100 handlers on the older layer's bus, against calling the same 100
/// handlers directly from an array. A warm broadcast allocates nothing.
/// </summary>
[MemoryDiagnoser]
public class TMessengerBenchmarks
{
    private const int Msg = 77001;
    private const int Listeners = 100;
    private readonly Action<int>[] _direct = new Action<int>[Listeners];
    private int _sum;

    [GlobalSetup]
    public void Setup()
    {
        for (var i = 0; i < Listeners; i++)
        {
            Action<int> handler = v => _sum += v;
            _direct[i] = handler;
            TMessenger.AddListener(Msg, handler);
        }
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        foreach (var handler in _direct)
            TMessenger.RemoveListener(Msg, handler);
    }

    [Benchmark(Baseline = true)]
    public int HundredDirectCalls()
    {
        foreach (var call in _direct)
            call(1);
        return _sum;
    }

    [Benchmark]
    public int BroadcastToHundredListeners()
    {
        TMessenger.BroadCast(Msg, 1);
        return _sum;
    }
}
