using BenchmarkDotNet.Attributes;
using Novaro.Benchmarks.Infrastructure;

namespace Novaro.Benchmarks;

/// <summary>One step of a 1,000-node behaviour tree whose nodes all answer at once, against the same decisions made
/// by synchronous virtual calls over plain objects. Goal: once warm a step allocates nothing, and a node's step (an
/// awaitable that has already ended, its start and stop hooks and its state) costs at most 15 bare virtual calls.</summary>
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
    [Goal(15, NoAllocation = true)]
    public Node.State Step()
    {
        var step = _tree.Update();
        // Every node answers at once, so the step has completed when Update returns.
        return step.IsCompletedSuccessfully ? step.Result : throw new InvalidOperationException("the step did not complete at once");
    }
}
