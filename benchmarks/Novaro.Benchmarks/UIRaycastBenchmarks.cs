using System.Numerics;
using BenchmarkDotNet.Attributes;
using Novaro.Benchmarks.Infrastructure;
using Novaro.Engine.Hosting;
using Novaro.Engine.UI;

namespace Novaro.Benchmarks;

/// <summary>
/// A UI raycast through every hit under a point, over <see cref="Count"/> rectangles of one canvas, against a
/// linear scan that tests the same rectangles' screen bounds from a plain array and collects the hits.
/// Both answer the hits under the same <see cref="Points"/> points. The raycast files the rectangles in a grid
/// on the first raycast after each canvas update; the second pair measures that first raycast (the filing
/// included) against a scan for one point.
/// </summary>
public class UIRaycastBenchmarks
{
    private const int Points = 64;

    private readonly List<RaycastResult> _results = new(64);
    private readonly List<Rect> _plainHits = new(64);
    private Vector2[] _points = [];
    private Rect[] _rects = [];
    private HeadlessHost? _host;

    [Params(1000, 10000)]
    public int Count { get; set; }

    [GlobalSetup]
    public void Setup()
    {
        _host = new HeadlessHost(new EngineSettings { WindowWidth = 1280, WindowHeight = 720 });
        var canvasRect = RectTransform.Create("Canvas");
        canvasRect.SceneObject.AddComponent<Canvas>();
        var random = new Random(11);
        _rects = new Rect[Count];
        for (var i = 0; i < Count; i++)
        {
            var w = random.Next(20, 120);
            var h = random.Next(20, 120);
            var x = random.Next(0, 1280 - w);
            var y = random.Next(0, 720 - h);
            var rect = RectTransform.Create("r" + i, canvasRect);
            rect.AnchorMin = rect.AnchorMax = rect.Pivot = Vector2.Zero;
            rect.SizeDelta = new Vector2(w, h);
            rect.AnchoredPosition = new Vector2(x, y);
            rect.SceneObject.AddComponent<Image>();
            _rects[i] = new Rect(x, y, w, h);
        }
        _points = Enumerable.Range(0, Points).Select(_ => new Vector2(random.Next(0, 1280), random.Next(0, 720))).ToArray();
        _host.Step(1);
        Canvas.ForceUpdateCanvases();
    }

    [GlobalCleanup]
    public void Cleanup() => _host?.Dispose();

    [Benchmark(Baseline = true, OperationsPerInvoke = Points)]
    [BenchmarkCategory("UI raycast")]
    public int LinearContainsScan()
    {
        var found = 0;
        foreach (var p in _points)
        {
            _plainHits.Clear();
            var rects = _rects;
            for (var i = rects.Length - 1; i >= 0; i--)
                if (rects[i].Contains(p))
                    _plainHits.Add(rects[i]);
            found += _plainHits.Count;
        }
        return found;
    }

    [Benchmark(OperationsPerInvoke = Points)]
    [BenchmarkCategory("UI raycast")]
    [Goal(1.5, NoAllocation = true)]
    public int RaycastAll()
    {
        var found = 0;
        var ui = UIRuntime.Current;
        foreach (var p in _points)
        {
            ui.RaycastAll(p, _results);
            found += _results.Count;
        }
        return found;
    }

    [Benchmark(Baseline = true)]
    [BenchmarkCategory("UI raycast, first after a canvas update")]
    public int LinearContainsScanOnce()
    {
        _plainHits.Clear();
        var p = _points[0];
        var rects = _rects;
        for (var i = rects.Length - 1; i >= 0; i--)
            if (rects[i].Contains(p))
                _plainHits.Add(rects[i]);
        return _plainHits.Count;
    }

    [Benchmark]
    [BenchmarkCategory("UI raycast, first after a canvas update")]
    public int FirstRaycastAfterUpdate()
    {
        var ui = UIRuntime.Current;
        foreach (var batch in ui.Batches)
            _ = batch;
        ui.RaycastAll(_points[0], _results);
        return _results.Count;
    }
}
