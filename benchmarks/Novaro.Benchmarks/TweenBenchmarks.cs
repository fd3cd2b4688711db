using BenchmarkDotNet.Attributes;
using Novaro.Engine.Hosting;
using Novaro.Engine.Tweens;

namespace Novaro.Benchmarks;

/// <summary>
/// One headless frame stepping 1,000 endless out-quad float tweens, against a frame whose own step makes the same
/// eased writes by direct calls: per value its own elapsed time, the ease, and its setter delegate. A steady-state
/// frame of tweens should allocate nothing.
/// </summary>
[MemoryDiagnoser]
public class TweenBenchmarks
{
    private const int Count = 1000;
    private readonly float[] _values = new float[Count];
    private readonly float[] _elapsed = new float[Count];
    private readonly Action<float>[] _setters = new Action<float>[Count];
    private HeadlessHost? _host;

    [GlobalSetup(Target = nameof(PlainWrites))]
    public void SetupPlain()
    {
        _host = new HeadlessHost();
        for (var i = 0; i < Count; i++)
        {
            var index = i;
            _setters[i] = v => _values[index] = v;
        }
        _host.Context.Loop.AddStep(TweenRunner.Stage, "plain", WritePlain, TweenRunner.Position);
        _host.Step(2);
    }

    [GlobalSetup(Target = nameof(TweenFrame))]
    public void SetupTweens()
    {
        _host = new HeadlessHost();
        for (var i = 0; i < Count; i++)
        {
            var index = i;
            var tween = Tween.Float(0f, 1f, 2f, v => _values[index] = v);
            tween.Ease = Ease.OutQuad;
            tween.Loops = Tween.Endless;
        }
        _host.Step(2);
    }

    [GlobalCleanup]
    public void Cleanup() => _host?.Dispose();

    [Benchmark(Baseline = true)]
    public void PlainWrites() => _host!.Context.Loop.RunFrame(1.0 / 60.0);

    [Benchmark]
    public void TweenFrame() => _host!.Context.Loop.RunFrame(1.0 / 60.0);

    private void WritePlain()
    {
        var delta = (float)_host!.Context.Loop.Clock.DeltaTime;
        for (var i = 0; i < Count; i++)
        {
            var elapsed = (_elapsed[i] + delta) % 2f;
            _elapsed[i] = elapsed;
            _setters[i](EaseCurve.Evaluate(Ease.OutQuad, elapsed / 2f));
        }
    }
}
