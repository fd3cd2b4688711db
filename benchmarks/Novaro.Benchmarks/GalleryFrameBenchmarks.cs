using System.Drawing;
using BenchmarkDotNet.Attributes;
using Novaro.App.Gallery;
using Novaro.Engine.Hosting;
using Novaro.Engine.Rendering;

namespace Novaro.Benchmarks;

/// <summary>
/// One idle headless frame of the UI gallery with a list long enough for about 500 graphics (two cameras, a blur
/// pass, layout, canvases, hit areas and the draw list), against a plain loop that records as many quads into
/// a list. An idle frame allocates nothing.
/// </summary>
public class GalleryFrameBenchmarks
{
    private readonly List<DrawCommand> _plain = new(1024);
    private HeadlessHost? _host;
    private GalleryScene? _gallery;
    private int _graphics;

    [GlobalSetup]
    public void Setup()
    {
        _host = new HeadlessHost(new EngineSettings { WindowWidth = 1280, WindowHeight = 720 });
        _gallery = GalleryScene.Create(_host.Context, listItems: 230);
        _host.Step(3);
        _graphics = Novaro.Engine.UI.UIRuntime.Current.Batches.Sum(b => b.Count);
        if (_graphics < 500)
            throw new InvalidOperationException($"the gallery holds {_graphics} graphics, fewer than 500");
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        _gallery?.Dispose();
        _host?.Dispose();
    }

    [Benchmark(Baseline = true)]
    [BenchmarkCategory("Gallery frame, 500 graphics")]
    public int PlainQuadRecording()
    {
        _plain.Clear();
        for (var i = 0; i < _graphics; i++)
            _plain.Add(new DrawCommand(DrawCommandKind.Quad, new RectangleF(i, i, 10, 10), ColorRgba.White) { Quad = Quad.FromRectangle(new RectangleF(i, i, 10, 10)) });
        return _plain.Count;
    }

    [Benchmark]
    [BenchmarkCategory("Gallery frame, 500 graphics")]
    public void IdleGalleryFrame() => _host!.Step(1);
}
