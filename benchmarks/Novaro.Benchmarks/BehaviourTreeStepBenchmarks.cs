using BenchmarkDotNet.Attributes;

namespace Novaro.Benchmarks;

/// <summary>One step of a 1,000-node behaviour tree whose nodes all answer at once, against the same decisions made
/// by synchronous virtual calls over plain objects. Once warm a step allocates nothing.</summary>
[MemoryDiagnoser]
public class BehaviourTreeStepBenchmarks
{
    private BehaviourTree _tree = null!;
    private BehaviourTreeShapes.Plain _plain = null!;

    [GlobalSetup]
    public void Setup()
    {
        _tree = BehaviourTreeShapes.Tree().DeepClone();
        _tree.Bind(new Context());
        _plain = BehaviourTreeShapes.PlainTree();
        if (Step() != Node.State.Success || !DirectCalls())
            throw new InvalidOperationException("the benchmark trees do not succeed");
    }

    [Benchmark(Baseline = true)]
    public bool DirectCalls() => _plain.Tick();

    [Benchmark]
    public Node.State Step()
    {
        var step = _tree.Update();
        // Every node answers at once, so the step has completed when Update returns.
        return step.IsCompletedSuccessfully ? step.Result : throw new InvalidOperationException("the step did not complete at once");
    }
}
