using System.Numerics;
using BenchmarkDotNet.Attributes;
using Novaro.Benchmarks.Infrastructure;
using Novaro.Engine.Hosting;
using Novaro.Engine.Rendering;
using Novaro.Engine.UI;

namespace Novaro.Benchmarks;

/// <summary>
/// One canvas of a given number of image rectangles, the hits under a point as the host finds them, against a
/// linear scan that tests the same rectangles' bounds from a plain array and collects the hits.
/// </summary>
internal sealed class RaycastRig : IDisposable
{
    public const int Points = 64;

    private readonly List<Rect> _plainHits = new(64);
    private readonly Rect[] _rects;
    private readonly Image[] _images;
    private readonly HeadlessHost _host;
    private int _changes;

    public RaycastRig(int count)
    {
        _host = new HeadlessHost(new EngineSettings { WindowWidth = 1280, WindowHeight = 720 });
        var canvasRect = RectTransform.Create("Canvas");
        canvasRect.SceneObject.AddComponent<Canvas>();
        var random = new Random(11);
        _rects = new Rect[count];
        _images = new Image[count];
        for (var i = 0; i < count; i++)
        {
            var w = random.Next(20, 120);
            var h = random.Next(20, 120);
            var x = random.Next(0, 1280 - w);
            var y = random.Next(0, 720 - h);
            var rect = RectTransform.Create("r" + i, canvasRect);
            rect.AnchorMin = rect.AnchorMax = rect.Pivot = Vector2.Zero;
            rect.SizeDelta = new Vector2(w, h);
            rect.AnchoredPosition = new Vector2(x, y);
            _images[i] = rect.SceneObject.AddComponent<Image>();
            _rects[i] = new Rect(x, y, w, h);
        }
        PointsToTest = Enumerable.Range(0, Points).Select(_ => new Vector2(random.Next(0, 1280), random.Next(0, 720))).ToArray();
        // Two frames: the canvas is built by the first and unchanged through the second.
        _host.Step(2);
    }

    public Vector2[] PointsToTest { get; }

    public List<RaycastResult> Results { get; } = new(64);

    public UIRuntime UI => UIRuntime.Current;

    /// <summary>What a frame changes on the canvas: one image's colour (another value each time), so the canvas is rebuilt at the next canvas step.</summary>
    public void ChangeOneGraphic()
    {
        _changes++;
        _images[0].Color = (_changes & 1) == 0 ? ColorRgba.White : new ColorRgba(250, 250, 250);
    }

    public int LinearScan(Vector2 p)
    {
        _plainHits.Clear();
        var rects = _rects;
        for (var i = rects.Length - 1; i >= 0; i--)
            if (rects[i].Contains(p))
                _plainHits.Add(rects[i]);
        return _plainHits.Count;
    }

    public void Dispose() => _host.Dispose();
}

/// <summary>The canvas of <see cref="Count"/> rectangles both raycast pairs measure.</summary>
public abstract class RaycastBenchmarkBase
{
    private protected RaycastRig _rig = null!;

    [Params(10000)]
    public int Count { get; set; }

    [GlobalSetup]
    public void Setup() => _rig = new RaycastRig(Count);

    [GlobalCleanup]
    public void Cleanup() => _rig.Dispose();
}

/// <summary>
/// A pointer raycast on the path real frames take: the canvas step of a frame (what the host runs at post-late
/// update, <see cref="UIRuntime.UpdateCanvases"/>), on a canvas that did not change, then one raycast at a point,
/// as the event system makes it at the next frame's early update. The reference runs the same canvas step and then
/// the linear scan for the same point. The canvas keeps its record and its raycast grid across unchanged frames.
/// </summary>
public class UIRaycastBenchmarks : RaycastBenchmarkBase
{
    [Benchmark(Baseline = true, OperationsPerInvoke = RaycastRig.Points)]
    [BenchmarkCategory("UI raycast after an unchanged frame")]
    public int LinearScanAfterFrame()
    {
        var found = 0;
        var ui = _rig.UI;
        foreach (var p in _rig.PointsToTest)
        {
            ui.UpdateCanvases();
            found += _rig.LinearScan(p);
        }
        return found;
    }

    [Benchmark(OperationsPerInvoke = RaycastRig.Points)]
    [BenchmarkCategory("UI raycast after an unchanged frame")]
    [Goal(0.2, NoAllocation = true)]
    public int RaycastAfterFrame()
    {
        var found = 0;
        var ui = _rig.UI;
        var results = _rig.Results;
        foreach (var p in _rig.PointsToTest)
        {
            ui.UpdateCanvases();
            ui.RaycastAll(p, results);
            found += results.Count;
        }
        return found;
    }
}

/// <summary>
/// The first pointer raycast right after a frame that changed the canvas: before each measured raycast (untimed) one
/// image changes colour and the canvas step rebuilds the canvas, which drops its raycast grid. The reference makes
/// the same change and canvas step, then the linear scan for the same point. One raycast is a few microseconds, so
/// each iteration times one call; read the means, not single iterations.
/// </summary>
/// <remarks>
/// With one call an iteration, the measured methods are called too seldom for the runtime to replace their first,
/// unoptimised code early: in a run with the job's six warm-up iterations the raycast's first twenty-odd measured
/// iterations took about 200 µs and the rest about 60 µs, the linear scan's time. A game calls them every frame and
/// runs the optimised code, so this pair warms up for 60 iterations before it measures.
/// </remarks>
[InvocationCount(1)]
[WarmupCount(60)]
[IterationCount(60)]
public class UIRaycastAfterChangeBenchmarks : RaycastBenchmarkBase
{
    private int _point;

    [IterationSetup]
    public void ChangeAndStepCanvases()
    {
        _rig.ChangeOneGraphic();
        _rig.UI.UpdateCanvases();
        _point = (_point + 1) % RaycastRig.Points;
    }

    [Benchmark(Baseline = true)]
    [BenchmarkCategory("UI raycast right after a change")]
    public int LinearScanAfterChange() => _rig.LinearScan(_rig.PointsToTest[_point]);

    [Benchmark]
    [BenchmarkCategory("UI raycast right after a change")]
    [Goal(1.5)]
    public int RaycastAfterChange()
    {
        _rig.UI.RaycastAll(_rig.PointsToTest[_point], _rig.Results);
        return _rig.Results.Count;
    }
}
