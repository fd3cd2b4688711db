using BenchmarkDotNet.Attributes;
using Novaro.Benchmarks.Infrastructure;
using Novaro.Engine.Loop;

namespace Novaro.Benchmarks;

/// <summary>
/// Frames of the loop with one step at every stage, against the same frame written by hand: the clocks advanced
/// with the same arithmetic, the running stage noted, and each of the nine steps called in a guard that reports a
/// failure and goes on. Each frame is one fixed step long, so the fixed-update stage runs exactly once, like every
/// other. (Nine bare delegate calls, about 7 ns, would put the reference at the floor of an empty frame.)
/// </summary>
public class FrameLoopBenchmarks
{
    private const int Frames = 100;

    private readonly FrameLoop _loop = new();
    private readonly Action[] _steps = new Action[9];
    private HandFrame _hand = null!;
    private int _counter;

    [GlobalSetup]
    public void Setup()
    {
        for (var i = 0; i < _steps.Length; i++)
        {
            _steps[i] = () => _counter++;
            _loop.AddStep((FrameStage)i, "s" + i, _steps[i]);
        }
        _hand = new HandFrame(_steps);
        _loop.RunFrame(FrameClock.FixedDeltaTime);
        _hand.RunFrame(FrameClock.FixedDeltaTime);
        if (_counter != 2 * _steps.Length)
            throw new InvalidOperationException($"two frames ran {_counter} steps, not {2 * _steps.Length}");
    }

    [Benchmark(Baseline = true, OperationsPerInvoke = Frames)]
    [BenchmarkCategory("Frame loop, 9 steps")]
    public int HandWrittenFrame()
    {
        var step = FrameClock.FixedDeltaTime;
        for (var f = 0; f < Frames; f++)
            _hand.RunFrame(step);
        return _counter + (int)_hand.Sum;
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

    /// <summary>The required work of a frame with one step per stage, by hand.</summary>
    private sealed class HandFrame(Action[] steps)
    {
        /// <summary>Each stage's steps, as the loop keeps them.</summary>
        private readonly Action[][] _stages = [.. steps.Select(step => new[] { step })];

        private readonly double _scale = 1;
        private double _accumulator, _delta, _unscaledDelta, _time, _unscaledTime, _realTime, _fixedTime;
        private long _frames;
        private int _failures;

        public FrameStage? Stage { get; private set; }

        /// <summary>Everything the frames wrote, so none of it is dead.</summary>
        public double Sum => _frames + _unscaledDelta + _time + _unscaledTime + _realTime + _fixedTime + _failures;

        public void RunFrame(double realDelta)
        {
            if (Stage is not null)
                throw new InvalidOperationException("not re-entrant");
            if (!double.IsFinite(realDelta) || realDelta < 0)
                realDelta = 0;
            _frames++;
            _unscaledDelta = realDelta;
            _delta = realDelta * _scale;
            _realTime += realDelta;
            _unscaledTime += realDelta;
            _time += _delta;
            _accumulator += Math.Min(_delta, FrameClock.MaximumFixedCatchUp);
            var fixedSteps = (int)Math.Floor((_accumulator + 1e-9) / FrameClock.FixedDeltaTime);
            _accumulator = Math.Max(0, _accumulator - fixedSteps * FrameClock.FixedDeltaTime);
            Run(FrameStage.Initialization);
            Run(FrameStage.EarlyUpdate);
            for (var i = 0; i < fixedSteps; i++)
            {
                _fixedTime += FrameClock.FixedDeltaTime;
                Run(FrameStage.FixedUpdate);
            }
            for (var stage = FrameStage.PreUpdate; stage <= FrameStage.EndOfFrame; stage++)
                Run(stage);
            Stage = null;
        }

        private void Run(FrameStage stage)
        {
            Stage = stage;
            foreach (var step in _stages[(int)stage])
            {
                try
                {
                    step();
                }
                catch (Exception)
                {
                    _failures++;
                }
            }
        }
    }
}
