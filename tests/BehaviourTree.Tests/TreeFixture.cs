using Novaro.Engine.Hosting;
using static Novaro.Node;

namespace Novaro.BehaviourTrees.Tests;

/// <summary>A headless engine on a 1/8 s manual clock, and helpers to build and step small trees.</summary>
public abstract class TreeFixture : IDisposable
{
    public const double StepSeconds = 0.125;

    protected const State S = State.Success, F = State.Failure, R = State.Running;

    private int _next_guid;

    protected TreeFixture()
    {
        Host = new HeadlessHost(new EngineSettings { HeadlessStepSeconds = StepSeconds });
    }

    protected HeadlessHost Host { get; }

    private readonly EventLog _log = new();

    protected List<string> Log => _log.Entries;

    protected Dictionary<string, ProbeNode> Probes { get; } = [];

    public virtual void Dispose()
    {
        Node.OnAfterNext = null;
        Host.Dispose();
        GC.SuppressFinalize(this);
    }

    /// <summary>Steps the tree once, running frames until the step completes; answers its result and the frames it took.</summary>
    protected (State Result, int Frames) Step(BehaviourTree tree, int maxFrames = 200)
    {
        var step = tree.Update();
        var frames = Host.RunUntil(() => step.IsCompleted, maxFrames).GetAwaiter().GetResult();
        return (step.GetAwaiter().GetResult(), frames);
    }

    /// <summary>Runs frames until <paramref name="task"/> has completed, at most <paramref name="maxFrames"/>.</summary>
    protected void RunUntilDone(Task task, int maxFrames = 200) =>
        Host.RunUntil(() => task.IsCompleted, maxFrames).GetAwaiter().GetResult();

    /// <summary>The outcome of a completed task: its result, or its failure thrown.</summary>
    protected static T Outcome<T>(Task<T> task) => task.GetAwaiter().GetResult();

    /// <summary>Aborts <paramref name="node"/>; the abort of nodes that wait on nothing completes at once.</summary>
    protected static void AbortNow(Node node) => node.Abort().AsTask().GetAwaiter().GetResult();

    /// <summary>Steps <paramref name="node"/> as a tree's root child once.</summary>
    protected State StepOnce(Node node) => Step(Tree(node)).Result;

    /// <summary>A tree whose root has <paramref name="child"/>; its node list holds every node, guids given in order.</summary>
    protected BehaviourTree Tree(Node? child)
    {
        var root = new RootNode { child = child };
        var tree = new BehaviourTree { root = root };
        BehaviourTree.TraverseWithHooks(root, node =>
        {
            if (node.guid.Length == 0)
                node.guid = "n" + _next_guid++;
            tree.nodes.Add(node);
        });
        return tree;
    }

    protected ProbeNode P(string name, params State[] answers) => P(name, 0, answers);

    protected ProbeNode P(string name, int waitFrames, params State[] answers)
    {
        var probe = new ProbeNode { name = name, waitFrames = waitFrames, log = _log, guid = name };
        if (answers.Length > 0)
            probe.answers = answers;
        Probes[name] = probe;
        return probe;
    }

    protected static T With<T>(T node, params Node?[] children) where T : CompositeNode
    {
        node.children.AddRange(children);
        return node;
    }

    protected static T Over<T>(T node, Node? child) where T : DecoratorNode
    {
        node.child = child;
        return node;
    }

    protected static SequencerNode Seq(params Node?[] children) => With(new SequencerNode(), children);

    protected static SelectorNode Sel(params Node?[] children) => With(new SelectorNode(), children);

    protected static ParallelNode Par(ParallelNode.ParallelMode fail, ParallelNode.ParallelMode succeed, params Node?[] children) =>
        With(new ParallelNode { _fail_mode = fail, _succeed_mode = succeed }, children);

    /// <summary>Steps of each probe, as "name:count" in name order.</summary>
    protected string StepCounts() => string.Join(" ", Probes.OrderBy(p => p.Key, StringComparer.Ordinal).Select(p => $"{p.Key}:{p.Value.steps}"));
}
