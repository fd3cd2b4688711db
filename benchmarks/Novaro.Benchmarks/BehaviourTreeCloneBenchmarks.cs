using BenchmarkDotNet.Attributes;
using Novaro.Benchmarks.Infrastructure;

namespace Novaro.Benchmarks;

/// <summary>Deep-cloning a 1,000-node behaviour tree, against copying the plain mirror of the same shape with
/// hand-written copy methods. Goal: at most 15 times the hand copy, which copies no node state, hooks or node list.</summary>
[MemoryDiagnoser]
public class BehaviourTreeCloneBenchmarks
{
    private BehaviourTree _tree = null!;
    private BehaviourTreeShapes.Plain _plain = null!;

    [GlobalSetup]
    public void Setup()
    {
        _tree = BehaviourTreeShapes.Tree();
        _plain = BehaviourTreeShapes.PlainTree();
        if (DeepClone().nodes.Count != BehaviourTreeShapes.NodeCount)
            throw new InvalidOperationException("the clone lost nodes");
    }

    [Benchmark(Baseline = true)]
    public object PlainCopy() => _plain.Copy();

    [Benchmark]
    [Goal(15)]
    public BehaviourTree DeepClone() => _tree.DeepClone();
}
