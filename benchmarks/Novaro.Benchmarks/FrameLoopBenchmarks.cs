using BenchmarkDotNet.Attributes;
using Novaro.Benchmarks.Infrastructure;
using Novaro.Engine.Loop;

namespace Novaro.Benchmarks;

/// <summary>
/// Frames of the loop with one step at every stage, against calling the same nine steps directly. Each
/// frame is one fixed step long, so the fixed-update stage runs exactly once, like every other.
/// </summary>
public class FrameLoopBenchmarks
{
    private const int Frames = 100;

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
        _loop.RunFrame(FrameClock.FixedDeltaTime);
        if (_counter != _steps.Length)
            throw new InvalidOperationException($"a frame ran {_counter} steps, not {_steps.Length}");
    }

    [Benchmark(Baseline = true, OperationsPerInvoke = Frames)]
    [BenchmarkCategory("Frame loop, 9 steps")]
    public int DirectCalls()
    {
        for (var f = 0; f < Frames; f++)
        {
            foreach (var step in _steps)
                step();
        }
        return _counter;
    }

    [Benchmark(OperationsPerInvoke = Frames)]
    [BenchmarkCategory("Frame loop, 9 steps")]
    [Goal(3, NoAllocation = true)]
    public int RunFrame()
    {
        var step = FrameClock.FixedDeltaTime;
        for (var f = 0; f < Frames; f++)
            _loop.RunFrame(step);
        return _counter;
    }
}
