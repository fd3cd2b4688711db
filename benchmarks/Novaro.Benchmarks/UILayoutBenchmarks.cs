/*
 * Compares the engine's forced layout pass with the bare arithmetic of stacking the same children.
 * Setup creates a canvas, a list under it and the children, and records each preferred height in
 * an array for the plain loop. The spacing and heights must stay equal on both sides, or the two
 * would compute different stacks.
 */
using System.Numerics;
using BenchmarkDotNet.Attributes;
using Novaro.Engine.Hosting;
using Novaro.Engine.UI;

namespace Novaro.Benchmarks;

/// <summary>
/// A full layout rebuild of a vertical layout group with 1,000 children (each with a layout element), against
/// a plain loop that computes the same stacked positions and sizes from arrays.
/// </summary>
public class UILayoutBenchmarks
{
    private const int Children = 1000;

    private readonly float[] _heights = new float[Children];
    private readonly Vector2[] _positions = new Vector2[Children];
    private HeadlessHost? _host;
    private RectTransform? _root;

    [GlobalSetup]
    public void Setup()
    {
        _host = new HeadlessHost();
        var canvas = RectTransform.Create("Canvas");
        canvas.SceneObject.AddComponent<Canvas>();
        _root = RectTransform.Create("List", canvas);
        _root.SizeDelta = new Vector2(300, 100);
        var group = _root.SceneObject.AddComponent<VerticalLayoutGroup>();
        group.Spacing = 2;
        group.ChildForceExpandHeight = false;
        _root.SceneObject.AddComponent<ContentSizeFitter>().VerticalFit = FitMode.PreferredSize;
        for (var i = 0; i < Children; i++)
        {
            var child = RectTransform.Create("c" + i, _root);
            // Heights cycle from 20 to 26, and the next line must use the same formula to keep the
            // reference in step.
            child.SceneObject.AddComponent<LayoutElement>().PreferredHeight = 20 + i % 7;
            _heights[i] = 20 + i % 7;
        }
        _host.Step(1);
    }

    [GlobalCleanup]
    public void Cleanup() => _host?.Dispose();

    [Benchmark(Baseline = true)]
    [BenchmarkCategory("Layout rebuild, 1000 children")]
    public float PlainStackingLoop()
    {
        var y = 0f;
        for (var i = 0; i < Children; i++)
        {
            // Stores the child's centre, with y growing downwards as negative values: heights 20
            // and 21 give -10 and then -32.5.
            _positions[i] = new Vector2(0, -y - _heights[i] / 2);
            // The 2 repeats the group's Spacing and is added after the last child too, so the
            // returned sum is 24997.
            y += _heights[i] + 2;
        }
        return y;
    }

    [Benchmark]
    [BenchmarkCategory("Layout rebuild, 1000 children")]
    public Vector2 RebuildNow()
    {
        LayoutRebuilder.ForceRebuildLayoutImmediate(_root!);
        return _root!.Size;
    }
}
