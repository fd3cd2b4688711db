/*
 * Checks what a parallel node and an interrupt selector do to the children they leave behind, by
 * counting the starts, steps and stops of scripted probes. Each test builds a small tree, updates
 * it one or more times through the fixture and then reads the counters. A stop on a probe that had
 * not finished is the trace an abort leaves.
 */
using static Novaro.Node;
using static Novaro.ParallelNode.ParallelMode;

namespace Novaro.BehaviourTrees.Tests;

public sealed class ParallelAndInterruptTests : TreeFixture
{
    [Fact]
    public void A_parallel_node_that_decided_leaves_no_child_step_to_carry_over()
    {
        var quick = P("quick", S);
        var slow = P("slow", 3, S);
        var tree = Tree(Par(One, One, quick, slow));

        var results = new List<State>();
        for (var update = 0; update < 3; update++)
        {
            // The quick child decides in the same frame, while the slow one still has 3 frames to
            // wait; a probe counts its step before it waits.
            results.Add(Step(tree).Result);
            Host.Step(1);
        }

        Assert.Equal([S, S, S], results);
        // The decided node stopped and aborted the slow child each time, so each update stepped both children anew.
        Assert.Equal(3, quick.steps);
        Assert.Equal(3, slow.steps);
        Assert.Equal(3, slow.stops);
    }

    [Fact]
    public void A_parallel_node_aborts_every_child_when_it_stops()
    {
        var slow = P("slow", 10, S);
        // The failing child comes first, so under One/One its answer decides ahead of the later
        // success.
        var tree = Tree(Par(One, One, P("fail", F), slow, P("done", S)));

        var (result, _) = Step(tree);
        Host.Step(1);

        Assert.Equal(F, result);
        // Each finished child stopped itself once and was stopped again by the abort; the slow one only by the abort.
        Assert.Equal(2, Probes["fail"].stops);
        Assert.Equal(2, Probes["done"].stops);
        Assert.Equal(1, slow.stops);
        Assert.False(slow.HasCancellationSource);
    }

    [Fact]
    public void An_interrupt_selector_aborts_the_child_left_running_when_an_earlier_child_now_decides()
    {
        // The first update gets F then R, leaving index 1 running; the second gets S from this
        // child.
        var first = P("first", F, S);
        var second = P("second", R);
        var node = With(new InterruptSelectorNode(), first, second);
        var tree = Tree(node);

        Assert.Equal(R, Step(tree).Result);
        Assert.Equal(1, node._current);
        Assert.Equal(0, second.stops);

        Assert.Equal(S, Step(tree).Result);
        Assert.Equal(1, second.stops);
        Assert.False(second.started);
    }

    [Fact]
    public void An_interrupt_selector_keeps_the_running_child_when_it_decides_again()
    {
        var second = P("second", R);
        var node = With(new InterruptSelectorNode(), P("first", F), second);
        var tree = Tree(node);

        Step(tree);
        Step(tree);

        // Two steps with one start show that the running child was resumed, not restarted.
        Assert.Equal(0, second.stops);
        Assert.Equal(2, second.steps);
        Assert.Equal(1, second.starts);
    }
}
