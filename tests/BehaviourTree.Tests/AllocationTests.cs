using static Novaro.Node;

namespace Novaro.BehaviourTrees.Tests;

/// <summary>Stepping a tree whose nodes answer at once allocates nothing once warm (the first run of each node
/// makes its cancellation source; later runs reuse it).</summary>
public sealed class AllocationTests : TreeFixture
{
    [OptimizedBuildFact]
    public void A_warm_step_of_instant_standard_nodes_allocates_nothing()
    {
        var top = Seq(
            Sel(Over(new InverterNode(), new LogNode()), new LogNode()),
            Over(new SucceedNode(), new RandomFailureNode { chanceOfFailure = 1 }),
            Over(new InverterNode(), Over(new FailureNode(), new BreakpointNode())),
            Over(new TimeoutNode { duration = 100 }, new LogNode()));
        var tree = Tree(top).DeepClone();
        tree.Bind(new Context());
        for (var i = 0; i < 3; i++)
            Assert.Equal(State.Success, Step(tree).Result);

        var before = GC.GetAllocatedBytesForCurrentThread();
        for (var i = 0; i < 100; i++)
            tree.Update();
        var allocated = GC.GetAllocatedBytesForCurrentThread() - before;

        Assert.Equal(State.Success, tree.state);
        Assert.Equal(0, allocated);
    }
}
