using BenchmarkDotNet.Attributes;
using Novaro.Engine.Loop;

namespace Novaro.Benchmarks;

/// <summary>One empty-ish frame of the loop against calling the same steps directly.</summary>
[MemoryDiagnoser]
public class FrameLoopBenchmarks
{
    private readonly FrameLoop _loop = new();
    private readonly Action[] _steps = new Action[9];
    private int _counter;

    [GlobalSetup]
    public void Setup()
    {
        for (var i = 0; i < _steps.Length; i++)
        {
            _steps[i] = () => _counter++;
            _loop.AddStep((FrameStage)i, "s" + i, _steps[i]);
        }
    }

    [Benchmark(Baseline = true)]
    public void DirectCalls()
    {
        foreach (var step in _steps)
            step();
    }

    [Benchmark]
    public void RunFrame() => _loop.RunFrame(0.0);
}
