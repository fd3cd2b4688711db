using BenchmarkDotNet.Attributes;

namespace Novaro.Benchmarks;

/// <summary>Deep-cloning a 1,000-node behaviour tree, against copying the plain mirror of the same shape with
/// hand-written copy methods.</summary>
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
    public BehaviourTree DeepClone() => _tree.DeepClone();
}
