/*
 * Fixes the protocol by which nodes are stepped, stopped, aborted and cancelled, along with
 * traversal, binding and child editing. A step runs the prev hook, starts the node if it has no
 * open run, steps it, stops it once it is decided, and then steps the post hook. Probes write
 * these events to the shared Log, so a test can compare the exact order. Step and StepOnce carry a
 * step to its result, while tests that interfere midway hold the task from Update, advance frames
 * with Host.Step, and read the end through RunUntilDone and Outcome.
 */
using Novaro.Engine.Diagnostics;
using static Novaro.Node;

namespace Novaro.BehaviourTrees.Tests;

public sealed class NodeProtocolTests : TreeFixture
{
    [Fact]
    public void A_prev_hook_answering_failure_keeps_the_node_and_its_post_hook_from_running()
    {
        var node = P("node", S);
        node.prev = P("prev", F);
        node.post = P("post", S);
        // Set by hand so the last assertion can tell that a blocked step returns Failure without
        // writing it to the node's state.
        node.state = R;

        Assert.Equal(F, StepOnce(node));
        Assert.Equal(["prev:start", "prev:step", "prev:stop"], Log);
        Assert.Equal(R, node.state);
    }

    /// <summary>
    /// Only Failure blocks. A prev hook that is still Running does not hold the node back: the node
    /// runs in the same step and its own answer is returned.
    /// </summary>
    [Theory]
    [InlineData(State.Running)]
    [InlineData(State.Success)]
    public void A_prev_hook_answering_other_than_failure_lets_the_node_run(State hook)
    {
        var node = P("node", F);
        node.prev = P("prev", hook);
        Assert.Equal(F, StepOnce(node));
        Assert.Equal(1, node.steps);
    }

    [Theory]
    [InlineData(State.Running, false)]
    [InlineData(State.Failure, true)]
    [InlineData(State.Success, true)]
    public void Only_a_decided_step_stops_the_node_while_the_post_hook_is_stepped_in_every_case(State answer, bool stops)
    {
        var seen = new List<(Node, State)>();
        // The callback is static and can hear the post hook too, so the test looks for this node's
        // pair instead of counting calls.
        Node.OnAfterNext = (n, s) => seen.Add((n, s));
        var node = P("node", answer);
        node.post = P("post", F);

        // The post hook answers Failure in each case, yet the caller gets the node's own answer.
        Assert.Equal(answer, StepOnce(node));
        Assert.Equal(stops ? 1 : 0, node.stops);
        Assert.Equal(1, Probes["post"].steps);
        Assert.Equal(stops, seen.Contains((node, answer)));
        Assert.Equal(!stops, node.started);
    }

    [Fact]
    public void A_root_without_a_child_answers_success()
    {
        Assert.Equal(S, Step(Tree(null)).Result);
    }

    [Fact]
    public void Update_stores_the_result_and_fails_without_a_root()
    {
        var tree = Tree(P("a", R));
        Assert.Equal(R, Step(tree).Result);
        Assert.Equal(R, tree.state);

        var empty = new BehaviourTree();
        // Update is called inside the lambda, so the exception is caught whether it is thrown
        // directly or stored in the returned step.
        Assert.Throws<NullReferenceException>(() => Outcome(empty.Update()));
    }

    [Fact]
    public void A_run_spanning_running_steps_starts_once_and_stops_once()
    {
        // The probe gives its answers in turn and then repeats the last one. The fourth step
        // therefore opens a new run that succeeds at once, which is the second start, step and
        // stop in the log.
        var a = P("a", R, R, S);
        var tree = Tree(Seq(a));
        Assert.Equal(R, Step(tree).Result);
        Assert.Equal(R, Step(tree).Result);
        Assert.Equal(S, Step(tree).Result);
        Assert.Equal(S, Step(tree).Result);

        Assert.Equal(["a:start", "a:step", "a:step", "a:step", "a:stop", "a:start", "a:step", "a:stop"], Log);
    }

    [Fact]
    public void Hook_nodes_start_and_stop_once_per_run_also_in_a_cloned_tree()
    {
        var node = P("node", R, S);
        // The hook has a run of its own: Running in the first step keeps it open, so it starts
        // once and stops in the second step. The post hook is decided each time and so starts and
        // stops in both.
        node.prev = P("prev", R, S);
        node.post = P("post", S);
        var source = Tree(Seq(node));
        var copy = source.DeepClone();
        copy.Bind(new Context());

        Step(copy);
        Step(copy);

        Assert.Equal(
            ["prev:start", "prev:step", "node:start", "node:step", "post:start", "post:step", "post:stop",
             "prev:step", "prev:stop", "node:step", "node:stop", "post:start", "post:step", "post:stop"],
            Log);
        // Only the copies ran: the asset's nodes were never started.
        Assert.All(Probes.Values, p => Assert.Equal(0, p.starts));
    }

    [Fact]
    public void A_failure_inside_a_node_reaches_the_caller_of_update_and_is_not_logged()
    {
        var failing = P("a", 2, S);
        failing.failure = new InvalidOperationException("broken node");
        var tree = Tree(Seq(P("b", S), Over(new InverterNode(), failing)));
        using var console = EngineConsole.Capture();

        var step = tree.Update();
        // The failure must pass through the inverter and the sequencer without being turned into a
        // state or wrapped; the same message is expected below.
        RunUntilDone(step, 5);

        var thrown = Assert.Throws<InvalidOperationException>(() => Outcome(step));
        Assert.Equal("broken node", thrown.Message);
        Assert.Empty(console.Entries);
    }

    [Fact]
    public void A_failed_step_ends_the_run_so_the_next_step_starts_anew()
    {
        var a = P("a", S);
        a.failure = new InvalidOperationException("once");
        var tree = Tree(a);
        Assert.Throws<InvalidOperationException>(() => Outcome(tree.Update()));
        a.failure = null;

        Assert.Equal(S, Step(tree).Result);
        Assert.Equal(2, a.starts);
        // The failed run ended without a stop. The single stop belongs to the second run, while
        // both runs were started.
        Assert.Equal(1, a.stops);
    }

    [Fact]
    public void Abort_stops_a_node_before_its_children_and_skips_hooks_and_leaves_state()
    {
        var inner = P("inner", R);
        inner.post = P("hook", S);
        var seq = Seq(P("a", S), Over(new SucceedNode(), inner));
        var tree = Tree(seq);
        Assert.Equal(R, Step(tree).Result);
        // Drops the events of the step, so that only those of the abort are compared.
        Log.Clear();

        AbortNow(seq);

        // The finished child a is told to stop again, because the abort walks the whole sub-tree
        // whatever each node's progress. The hook on inner is not part of that walk.
        Assert.Equal(["a:stop", "inner:stop"], Log);
        // The abort ends the run but leaves the last answer in place, so state must not be read as
        // a sign that a node is still running.
        Assert.Equal(R, inner.state);
        Assert.False(inner.started);
        Assert.False(seq.started);
        Assert.False(seq.HasCancellationSource);
        // It stood at 1, as a had succeeded and the second child was running; without the reset
        // the next run would skip a.
        Assert.Equal(0, seq._current);
    }

    [Fact]
    public void Abort_of_a_node_that_never_ran_only_walks_its_sub_tree()
    {
        var seq = Seq(P("a", S), P("b", S));
        AbortNow(seq);
        Assert.Equal(["a:stop", "b:stop"], Log);
        // Aborting must not create a source merely to cancel it.
        Assert.False(seq.HasCancellationSource);
    }

    [Fact]
    public void Aborting_a_waiting_node_ends_its_step_with_a_cancellation()
    {
        var wait = new WaitNode { duration_ms = 10_000 };
        var tree = Tree(Seq(wait));
        var step = tree.Update();
        // Lets the wait get under way, so that the abort hits a pending step.
        Host.Step(2);

        AbortNow(tree.root!);
        RunUntilDone(step, 2);

        // The step must end as cancelled and not as faulted, well before the ten seconds are over.
        Assert.True(step.IsCanceled);
        Assert.ThrowsAny<OperationCanceledException>(() => Outcome(step));
    }

    [Fact]
    public void Starting_a_run_again_cancels_the_source_it_replaces()
    {
        var node = new RestartingNode();
        var first = node.Start();
        Assert.False(first.IsCancellationRequested);
        var second = node.Start();
        // Work still bound to the earlier run's token is ended by the new start, so two runs
        // cannot wait side by side.
        Assert.True(first.IsCancellationRequested);
        Assert.False(second.IsCancellationRequested);
    }

    [Fact]
    public void Cancelling_gives_up_the_waits_bound_to_the_run_and_the_next_step_starts_a_new_run()
    {
        var node = new GivingUpNode { child = P("slow", 10, S) };
        var tree = Tree(node);
        var step = tree.Update();
        Host.Step(1);

        // Cancels only this node's wait for its child. The step of the slow child is not bound to
        // that token and carries on.
        node.GiveUp();
        RunUntilDone(step, 2);

        Assert.ThrowsAny<OperationCanceledException>(() => Outcome(step));
        Assert.False(node.started);
        Assert.False(node.HasCancellationSource);
        // The child's own step goes on by itself; once it has ended, the node runs anew.
        Host.Step(10);
        Assert.Equal(S, Step(tree, 20).Result);
        // One start for the run that was given up and one for the run after it.
        Assert.Equal(2, node.starts);
    }

    [Fact]
    public void A_node_stepped_without_a_start_fails_with_a_null_reference_where_it_needs_its_source()
    {
        var node = new RestartingNode();
        // The source is made by the start, so without one there is no token to bind the child's
        // wait to.
        Assert.Throws<NullReferenceException>(() => node.StepWithoutStart(new WaitNode()));
    }

    [Fact]
    public void Traverse_and_bind_skip_dead_children_and_bind_reaches_hook_nodes()
    {
        var dead = P("dead", S);
        dead.Destroy();
        var hooked = P("hooked", S);
        var hook = Seq(P("under-hook", S));
        hooked.post = hook;
        hooked.prev = P("before", S);
        var tree = Tree(Sel(dead, hooked, null));
        var visited = new List<Node>();
        BehaviourTree.Traverse(tree.root, visited.Add);
        var context = new Context();
        tree.Bind(context);

        // The three are the root, the selector and hooked. Traverse leaves hooks out, while Bind
        // below also reaches both hooks and the child under one of them.
        Assert.Equal(3, visited.Count);
        Assert.DoesNotContain(dead, visited);
        Assert.DoesNotContain(hook, visited);
        foreach (var node in new Node[] { tree.root!, hooked, hook, Probes["under-hook"], Probes["before"] })
        {
            Assert.Same(context, node.context);
            Assert.Same(tree.blackboard, node.blackboard);
        }
        // Bind skips dead nodes as well, so this one never gets a context.
        Assert.Null(dead.context);
    }

    [Fact]
    public void The_awaitable_traversal_awaits_each_visit_before_the_children()
    {
        var tree = Tree(Seq(P("a", S), Sel(P("b", S))));
        var order = new List<string>();
        var walk = BehaviourTree.Traverse(tree.root, async node =>
        {
            var name = node.GetType().Name + (node is ProbeNode p ? ":" + p.name : "");
            order.Add("+" + name);
            // The pause of a frame exposes a walk that does not await: the next node's plus entry
            // would then come before this node's minus entry.
            await Engine.Tasks.FrameTasks.NextFrame();
            order.Add("-" + name);
        }).AsTask();
        RunUntilDone(walk, 10);

        Assert.Equal(
            ["+RootNode", "-RootNode", "+SequencerNode", "-SequencerNode", "+ProbeNode:a", "-ProbeNode:a",
             "+SelectorNode", "-SelectorNode", "+ProbeNode:b", "-ProbeNode:b"],
            order);
    }

    [Fact]
    public void A_leaf_refuses_children()
    {
        var leaf = new LogNode();
        Assert.Equal("Can not AddChild", Assert.Throws<InvalidOperationException>(() => leaf.AddChild(new LogNode())).Message);
        Assert.ThrowsAny<Exception>(() => leaf.RemoveChild(new LogNode()));
    }

    [Fact]
    public void Composites_and_decorators_add_and_remove_children()
    {
        var a = new LogNode();
        var b = new LogNode();
        var seq = new SequencerNode();
        seq.AddChild(a);
        seq.AddChild(b);
        seq.AddChild(a);
        // Only the first match goes: a, b, a becomes b, a.
        Assert.True(seq.RemoveChild(a));
        Assert.Equal([b, a], seq.children);
        Assert.False(seq.RemoveChild(new LogNode()));

        var inverter = new InverterNode();
        inverter.AddChild(a);
        // A decorator has one slot, so b replaces a. Removing a then answers false and leaves b in
        // place.
        inverter.AddChild(b);
        Assert.False(inverter.RemoveChild(a));
        Assert.True(inverter.RemoveChild(b));
        Assert.Null(inverter.child);
    }

    [Theory]
    [InlineData(typeof(ActionNode), 152, 206, 0)]
    [InlineData(typeof(CompositeNode), 246, 174, 45)]
    [InlineData(typeof(DecoratorNode), 137, 166, 251)]
    [InlineData(typeof(RootNode), 124, 93, 62)]
    public void The_bases_carry_their_editor_colours_divided_by_256(Type type, int r, int g, int b)
    {
        // Without inheritance, each base has to carry an attribute of its own.
        var colour = ((NodeColorAttribute)Attribute.GetCustomAttribute(type, typeof(NodeColorAttribute), inherit: false)!).color;
        Assert.Equal(new System.Numerics.Vector4(r / 256f, g / 256f, b / 256f, 1f), colour);
        // The divisor is 256, so 256 gives exactly 1, and 152 gives 0.59375.
        Assert.Equal(1f, new NodeColorAttribute(256, 0, 0).color.X);
    }

    [Fact]
    public void Every_node_is_constructed_with_auto_desc_set()
    {
        foreach (var type in NodeTypeAllowList.Standard.Types)
            Assert.True(((Node)Activator.CreateInstance(type)!).auto_desc, type.Name);
    }

    /// <summary>A decorator that awaits its child bound to its run and can give that run up.</summary>
    private sealed class GivingUpNode : DecoratorNode
    {
        public int starts;

        /// <summary>
        /// Cancels the run from outside a step, while _OnNext is still waiting.
        /// </summary>
        public void GiveUp() => _Cancel();

        protected override ValueTask _OnStart()
        {
            starts++;
            // The base start makes the cancellation source that _OnNext needs; skipping it would
            // break the child's step.
            return base._OnStart();
        }

        protected override ValueTask<State> _OnNext() => StepChildWithCancellation(child);
    }

    /// <summary>Exposes the start and an unstarted wait to tests.</summary>
    private sealed class RestartingNode : ActionNode
    {
        /// <summary>
        /// Runs the start alone and returns the token of the new run, so tokens of successive runs
        /// can be compared.
        /// </summary>
        public CancellationToken Start()
        {
            _OnStart().AsTask().GetAwaiter().GetResult();
            return _Token;
        }

        public ValueTask<State> StepWithoutStart(Node child) => StepChildWithCancellation(child);

        protected override ValueTask<State> _OnNext() => new(State.Success);
    }
}
